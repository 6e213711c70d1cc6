using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Cards;

/// <summary>
/// The decoy and reflect marks a card leaves on the race HUD, offline on Forest's straight tile 1 with the HUD of
/// the scene: this client is the master and its person, "Tester", stands at 20 m; the bots stand ahead of it.
/// </summary>
public sealed class CardMarkTests
{
    private sealed record Race(RaceFixture F, HUDMultiplayer Hud, PlayerControl Person, PlayerControl[] Bots);

    private static Race Racing(int bots)
    {
        var f = new RaceFixture(hud: true);
        var tile = f.Tile(1);
        var person = f.Person(RaceFixture.OnTile(tile, 20f), 0f);
        var others = Enumerable.Range(0, bots).Select(i => f.Bot(RaceFixture.OnTile(tile, 30f + i, i % 2 == 0 ? 2f : -2f), 0f, "Bot" + i)).ToArray();
        f.Frames(2);
        foreach (var r in RaceSession.Current.Runners) r.playerControl!.playerCharacterState = PlayerCharacterState.Running;
        var hud = (HUDMultiplayer)RaceSession.Current.Hud!;
        Assert.Same(person, hud.localPlayerControl);
        return new Race(f, hud, person, others);
    }

    /// <summary>Draws, over the caster's death counts, until one goes to a decoy (or keeps the target); the marks of the others are cleared.</summary>
    private static void DrawUntil(Race r, PlayerControl caster, PlayerRace target, bool toADecoy)
    {
        for (var deaths = 0; deaths < 100; deaths++)
        {
            caster.numberOfTimesDiedDuringRace = deaths;
            var chosen = Card.DecoyVerification(caster.View!.ViewId, target, caster, CardName.Freeze);
            if (ReferenceEquals(chosen, target) != toADecoy) return;
            r.F.Frames(1);
            r.Hud.hideHitMarks();
        }
        Assert.Fail("no draw gave the wanted runner");
    }

    [Theory]
    [InlineData(true, true, "green")]    // a bot's card aimed at me went to my decoy
    [InlineData(false, true, "red")]     // my card aimed at a bot went to its decoy
    [InlineData(true, false, "none")]    // the draw kept the target: no mark
    public void A_card_drawn_to_a_decoy_marks_the_decoys_owner_green_and_the_caster_red(bool aimedAtMe, bool toADecoy, string mark)
    {
        var r = Racing(2);
        var target = aimedAtMe ? r.Person.playerRace! : r.Bots[0].playerRace!;
        var caster = aimedAtMe ? r.Bots[0] : r.Person;
        target.playerSpell!.AddDecoy(r.Bots[1].playerRace!);
        DrawUntil(r, caster, target, toADecoy);
        r.F.Frames(2);
        var image = r.Hud.hitMarks!;
        Assert.Equal(mark != "none", image.GameObject.ActiveSelf);
        if (mark != "none") Assert.Equal(mark == "green" ? Color.Green : Color.Red, image.Color);
        r.F.Seconds(HUDMultiplayer.CARD_MARK_DURATION + 0.1);
        Assert.False(image.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(CardName.Freeze)]
    [InlineData(CardName.Shrink)]
    public void A_card_turned_back_by_reflect_shows_the_reflected_mark_to_its_caster(CardName card)
    {
        var r = Racing(1);
        r.Bots[0].playerSpell!.activeCardList.Add(CardName.Reflect);
        Assert.True(CardHandler.Instance!.activateCard(r.Person, card, "Tester", 1));
        r.F.Frames(3);
        Assert.True(r.Hud.hitMarks!.GameObject.ActiveSelf);
        Assert.Same(r.Hud.cardReflected ?? UiSprites.Circle, r.Hud.hitMarks.OverrideSprite);
    }
}
