using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Shrinks its element evenly, just enough that its width fits its canvas's with a margin at each side; it never grows it.</summary>
public sealed class FitToCanvasWidth : Behaviour
{
    public float margin = 20f;

    private Canvas? canvas;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        canvas ??= GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null || GetComponent<RectTransform>() is not { } rt || rt.SizeDelta.X <= 0f) return;
        var k = Scale(canvas.RectTransform.SizeDelta.X, rt.SizeDelta.X, margin);
        var scale = new Vector3(k, k, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    /// <summary>The even scale that fits <paramref name="width"/> into <paramref name="room"/> less a margin each side, at most 1.</summary>
    public static float Scale(float room, float width, float margin) => Math.Clamp((room - 2f * margin) / width, 0.01f, 1f);
}
