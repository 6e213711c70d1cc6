using Racer.Platform.Input;
using Racer.Platform.Rendering;

namespace Racer.Game.TestScenes;

/// <summary>A demonstration prop that eases towards the point under the cursor at a fixed distance from the camera.</summary>
public sealed class SC_FollowCursor_02 : Behaviour
{
    public float speed = 8f;
    public float distanceFromCamera = 5f;

    protected override void Update()
    {
        if (Camera.Main is not { } camera) return;
        var mouse = Input.MousePosition;
        var goal = camera.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, distanceFromCamera));
        Transform.Position = Vector3.Lerp(Transform.Position, goal, 1f - MathF.Exp(-speed * GameTime.DeltaTime));
    }
}
