using Racer.Game.Runner;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Bots;

/// <summary>A fire wall's caster, as the bots read it.</summary>
internal sealed class TestCastHazard : Behaviour, ICastHazard
{
    public string caster = "";

    public string casterName => caster;
}
