using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>
/// Lets the UI draw through a material: between <see cref="Begin"/> and <see cref="End"/>, raylib's
/// 2D drawing (DrawTexturePro and friends) runs the material's shader with its inputs. The shader
/// must be a 2D one: attributes vertexPosition, vertexTexCoord, vertexColor; uniforms mvp and
/// texture0 (the image drawn, as raylib binds it); any other named inputs as usual.
/// </summary>
internal static class MaterialDraw2D
{
    private static readonly FrameUniforms Frame = new();

    /// <summary>False (and nothing to end) when there is no window yet or the shader does not compile.</summary>
    public static bool Begin(Material material)
    {
        var rs = RenderSystem.Current;
        var program = rs.Gpu?.Program(material.Shader, false);
        if (program == null) return false;
        Raylib.BeginShaderMode(program.Handle);
        Frame.Stamp = -rs.DrawnFrame - 1;
        Frame.Time = (float)rs.Engine.Time.Time;
        Frame.ScreenSize = new System.Numerics.Vector4(Screen.Width, Screen.Height, 1f / Screen.Width, 1f / Screen.Height);
        program.SetFrame(Frame);
        program.Bind(material, null, rs.Globals, TextureOverrides.None, forBatch: true);
        return true;
    }

    public static void End() => Raylib.EndShaderMode();
}
