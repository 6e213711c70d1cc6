using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// Text standing in the 3D world at its object, seen through the main camera (floating numbers,
/// labels over runners). <see cref="CharacterSize"/> is world units per text pixel.
/// </summary>
public sealed class WorldText : Behaviour
{
    private Text? _text;
    private Canvas? _canvas;

    public float CharacterSize { get; set; } = 0.01f;

    public Text Text => _text ?? throw new InvalidOperationException("The world text is not awake yet.");

    protected override void Awake()
    {
        var holder = new GameObject(Name + " Text");
        holder.Transform.SetParent(Transform, false);
        _canvas = holder.AddComponent<Canvas>();
        _canvas.RenderMode = RenderMode.WorldSpace;
        var rt = _canvas.RectTransform;
        rt.SizeDelta = new Vector2(400, 100);
        holder.Transform.LocalScale = new Vector3(CharacterSize);
        _text = holder.AddComponent<Text>();
        _text.Alignment = TextAnchor.MiddleCenter;
        _text.RaycastTarget = false;
    }

    public Camera? Camera
    {
        get => _canvas?.WorldCamera;
        set { if (_canvas != null) _canvas.WorldCamera = value; }
    }
}
