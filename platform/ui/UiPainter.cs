using System.Numerics;
using Racer.Platform.Input;
using Racer.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Racer.Platform.Ui;

/// <summary>
/// Draws UI geometry with raylib's 2D batch. Points come in a graphic's local space and go through
/// its world matrix, then to the window: directly for screen-space canvases (y flipped for raylib),
/// through the event camera for world-space ones. Quads of one texture batch together.
/// </summary>
internal sealed class UiPainter
{
    private readonly Stack<Rect> _clips = new();
    private Camera? _camera;
    private int _screenHeight;
    private Matrix4x4 _matrix;
    private bool _visibleMatrix;

    public int QuadCount { get; private set; }

    public void BeginFrame()
    {
        QuadCount = 0;
        _screenHeight = Screen.Height;
        _clips.Clear();
        Rlgl.DisableBackfaceCulling();
    }

    public void EndFrame()
    {
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void BeginCanvas(Canvas canvas) => _camera = canvas.EventCamera;

    public void SetMatrix(Matrix4x4 localToWorld)
    {
        _matrix = localToWorld;
        _visibleMatrix = true;
    }

    /// <summary>A local point to raylib window coordinates (y down).</summary>
    public Vector2 Map(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), _matrix);
        if (_camera != null)
        {
            var s = CameraProjection.WorldToScreen(_camera, w);
            if (s.Z <= 0f) _visibleMatrix = false;
            return new Vector2(s.X, _screenHeight - s.Y);
        }
        return new Vector2(w.X, _screenHeight - w.Y);
    }

    /// <summary>The window rectangle (y up) covered by a local rectangle, for clipping.</summary>
    public Rect ScreenBounds(Rect local)
    {
        var a = Map(local.Min);
        var b = Map(new Vector2(local.X, local.YMax));
        var c = Map(local.Max);
        var d = Map(new Vector2(local.XMax, local.Y));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, _screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    public void PushClip(Rect screenRect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(screenRect) : screenRect;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void ApplyClip(Rect r)
    {
        var x = (int)MathF.Floor(r.X);
        var yTop = (int)MathF.Floor(_screenHeight - r.YMax);
        Raylib.BeginScissorMode(x, yTop, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(_screenHeight - r.Y) - yTop));
    }

    /// <summary>A quad from local corners (lower-left, upper-left, upper-right, lower-right) and their texture coordinates.</summary>
    public void Quad(Texture2D texture, Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr,
        Vector2 uvLl, Vector2 uvUl, Vector2 uvUr, Vector2 uvLr, Rendering.Color color)
    {
        if (color.A <= 0f) return;
        var a = Map(ll);
        var b = Map(ul);
        var c = Map(ur);
        var d = Map(lr);
        if (!_visibleMatrix) return;
        var rc = color.ToRaylib();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.TexCoord2f(uvUl.X, uvUl.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvLl.X, uvLl.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvLr.X, uvLr.Y);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(uvUr.X, uvUr.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        QuadCount++;
    }

    public void Rect(Texture2D texture, Rect local, Vector2 uvMin, Vector2 uvMax, Rendering.Color color, bool flipV = false)
    {
        // uvMin is the texture coordinate of the lower-left corner (v grows downwards in the texture).
        var v0 = flipV ? uvMax.Y : uvMin.Y;
        var v1 = flipV ? uvMin.Y : uvMax.Y;
        Quad(texture, local.Min, new Vector2(local.X, local.YMax), local.Max, new Vector2(local.XMax, local.Y),
            new Vector2(uvMin.X, v0), new Vector2(uvMin.X, v1), new Vector2(uvMax.X, v1), new Vector2(uvMax.X, v0), color);
    }

    /// <summary>A solid rectangle in local space.</summary>
    public void Fill(Rect local, Rendering.Color color)
    {
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rect(white, local, Vector2.Zero, Vector2.One, color);
    }

    /// <summary>A fan of triangles from <paramref name="centre"/> through <paramref name="rim"/> points (local, with uvs).</summary>
    public void Fan(Texture2D texture, Vector2 centre, Vector2 centreUv, ReadOnlySpan<Vector2> rim, ReadOnlySpan<Vector2> rimUv, Rendering.Color color)
    {
        if (color.A <= 0f || rim.Length < 2) return;
        var rc = color.ToRaylib();
        var c = Map(centre);
        Rlgl.CheckRenderBatchLimit(rim.Length * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        for (var i = 0; i + 1 < rim.Length; i++)
        {
            var p = Map(rim[i]);
            var q = Map(rim[i + 1]);
            // A degenerate quad (two corners at the centre) is a triangle in the quad batch.
            Rlgl.TexCoord2f(centreUv.X, centreUv.Y);
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f(rimUv[i].X, rimUv[i].Y);
            Rlgl.Vertex2f(p.X, p.Y);
            Rlgl.TexCoord2f(rimUv[i + 1].X, rimUv[i + 1].Y);
            Rlgl.Vertex2f(q.X, q.Y);
            Rlgl.TexCoord2f(centreUv.X, centreUv.Y);
            Rlgl.Vertex2f(c.X, c.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        QuadCount++;
    }

    internal static RlColor White => new(255, 255, 255, 255);
}
