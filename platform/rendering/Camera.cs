using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>A perspective camera looking along its transform's forward. Cameras draw in order of <see cref="Depth"/>.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public float Depth { get; set; }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first live camera tagged "MainCamera", else the first live camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in FindObjectsOfType<Camera>())
            {
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }
}
