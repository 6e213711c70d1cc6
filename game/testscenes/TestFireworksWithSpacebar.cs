using Racer.Platform.Rendering;

namespace Racer.Game.TestScenes;

/// <summary>The fireworks test: Space would send "StartFireworks" to the effect; its per-frame step is empty, so only a direct call starts them.</summary>
public sealed class TestFireworksWithSpacebar : Behaviour
{
    public const string START_FIREWORKS = "StartFireworks";

    public ParticleSystem? ve;

    protected override void Update()
    {
    }

    public void SendEvent(string name)
    {
        if (name == START_FIREWORKS) ve?.Play();
    }
}
