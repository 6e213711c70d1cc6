using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>The renderer's own per-camera shader inputs (the u_... uniforms).</summary>
internal sealed class FrameUniforms
{
    public long Stamp;
    public Vector3 ViewPos;
    public Vector3 ViewDir;
    public float Time;
    public Vector3 SunDir = -Vector3.UnitY;
    public Vector3 SunColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientEquator;
    public Vector3 AmbientGround;
    public Vector4 FogColor;
    /// <summary>Mode (0 off, 1 linear, 2 exponential, 3 squared), start, end, density.</summary>
    public Vector4 FogParams;
    public int PointCount;
    public readonly Vector4[] PointPos = new Vector4[Light.MaxPointLights];
    public readonly Vector4[] PointColor = new Vector4[Light.MaxPointLights];
    public readonly Vector4[] PointSpot = new Vector4[Light.MaxPointLights];
    public Matrix4x4 ViewProj = Matrix4x4.Identity;
    public Matrix4x4 InvViewProj = Matrix4x4.Identity;
    /// <summary>Near, far, 1 when orthographic, 0.</summary>
    public Vector4 Clip;
    /// <summary>Width, height, 1 / width, 1 / height of the camera's image.</summary>
    public Vector4 ScreenSize;
    /// <summary>The camera's screen fog (see data/Shaders/screen_fog.glsl); drawn only while <see cref="ScreenFogOn"/>.</summary>
    public bool ScreenFogOn;
    public Vector4 ScreenFog, ScreenFogEnd, ScreenFogFlow, ScreenFogSky, ScreenFogColor, ScreenFogColor2;
}
