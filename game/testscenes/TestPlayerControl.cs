namespace Racer.Game.TestScenes;

/// <summary>The test runner: a runner stand-in whose physics step moves it by the arrow keys, <see cref="speed"/> units a second.</summary>
public sealed class TestPlayerControl : Behaviour
{
    public float speed = 6f;
    public Transform? rb;

    protected override void Awake() => rb ??= Transform;

    protected override void FixedUpdate()
    {
        if (rb != null) rb.Position += new Vector3(TestKeys.Horizontal, 0f, TestKeys.Vertical) * speed * GameTime.FixedDeltaTime;
    }
}
