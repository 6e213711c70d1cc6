/*
 * Stages a caster and one bot, plays Decoy once both are already running, and measures how far the
 * spawned runner gets along Z.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Runner;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Cards;

/// <summary>A decoy is made in the middle of a race, after the start: it runs on from its caster's place.</summary>
public sealed class DecoyRunTests
{
    [Fact]
    public void A_decoy_made_after_the_start_runs_ahead()
    {
        var f = new RaceFixture();
        var tile = f.Tile(1);
        var caster = f.Person(RaceFixture.OnTile(tile, 20f), 0f);
        f.Bot(RaceFixture.OnTile(tile, 60f), 0f, "Botty");
        using (GameObject.Construct()) RaceSessionBuilder.BuildCards();
        f.Frames(2);
        // Running is set by hand, so the decoy is created among runners already past their start.
        foreach (var r in RaceSession.Current.Runners) r.playerControl!.playerCharacterState = PlayerCharacterState.Running;

        Assert.True(CardHandler.Instance!.activateCard(caster, CardName.Decoy, "Tester", 1));
        f.Seconds(0.2);
        // The 0.2 seconds give the decoy time to appear; Single then fails unless there is exactly
        // one.
        var decoy = EngineObject.FindObjectsOfType<PlayerRace>().Single(r => r.isDecoy).playerControl!;
        var from = decoy.Transform.Position;
        f.Seconds(1.0);

        Assert.Equal(PlayerCharacterState.Running, decoy.playerCharacterState);
        // The decoy must gain more than 3 units of Z within the second just simulated.
        Assert.True(decoy.Transform.Position.Z > from.Z + 3f, $"the decoy runs on: from {from} to {decoy.Transform.Position}");
    }
}
