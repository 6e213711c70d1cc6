using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Tests.Cards;

/// <summary>The looks of the speed cards and the Supercharger on the runner that plays them (offline, this client is the master).</summary>
[Collection(GameCollection.Name)]
public sealed class CardLookTests
{
    private static void Send(PlayerControl runner, string call, params object?[] args) => runner.View!.Rpc(call, RpcTarget.AllViaServer, args);

    [Fact]
    public void Two_overlapping_speed_cards_keep_the_blur_until_the_last_one_ends_and_each_look_ends_with_its_card()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 2f), 0f);
        f.Frames(1);
        f.Go();
        var spell = runner.playerSpell!;
        Send(runner, "cardSprintRPC", 2f, 1.3f, runner.View!.ViewId);
        Send(runner, "cardSpeedBoostRPC", 4f, 1.3f, 20f, runner.View.ViewId);
        f.Frames(2);
        Assert.NotNull(spell.LookOf(CardName.Sprint));
        Assert.NotNull(spell.LookOf(CardName.Raging_Bull));
        Assert.True(runner.playerCamera!.IsSpeedBlurOn);
        f.Seconds(2.2);
        Assert.Null(spell.LookOf(CardName.Sprint));
        Assert.True(runner.playerCamera.IsSpeedBlurOn, "Raging Bull still runs");
        f.Seconds(2);
        Assert.Null(spell.LookOf(CardName.Raging_Bull));
        Assert.False(runner.playerCamera.IsSpeedBlurOn);
    }

    [Fact]
    public void A_bots_speed_card_shows_its_look_without_the_blur_and_a_supercharger_glows_without_it()
    {
        var f = new RaceFixture();
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 2f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(f.Tile(1), 8f, 2f), 0f);
        f.Frames(1);
        f.Go();
        Send(bot, "cardSpeedBoostRPC", 3f, 1.3f, 20f, bot.View!.ViewId);
        Send(person, "cardSuperchargerRPC", 3f, 2);
        f.Frames(2);
        Assert.NotNull(bot.playerSpell!.LookOf(CardName.Raging_Bull));
        Assert.False(bot.playerCamera?.IsSpeedBlurOn ?? false);
        Assert.NotNull(person.playerSpell!.LookOf(CardName.Supercharger));
        Assert.False(person.playerCamera!.IsSpeedBlurOn);
    }
}
