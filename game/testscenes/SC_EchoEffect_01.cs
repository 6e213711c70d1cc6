namespace Racer.Game.TestScenes;

/// <summary>The echo prop whose echoes fade after half a second.</summary>
public sealed class SC_EchoEffect_01 : SC_EchoEffect_00
{
    public const float ECHO_LIFE = 0.5f;

    protected override float? EchoLife => ECHO_LIFE;
}
