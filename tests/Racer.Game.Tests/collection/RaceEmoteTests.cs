/*
 * Runs an offline race with one person and one bot and checks which emotes are picked, accepted
 * and shown. Start builds the race, the emote catalogue and both handlers, and the tests then act
 * in two ways: they call emoteReceived as if a message had come in, or they work the menu and the
 * result screen and let race time pass. Whatever gets through lands in the handler's shown list,
 * and a bubble is found by the view id of its runner. Menu and bot reactions need time, so the
 * tests step frames or seconds between action and check.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Runner;
using Racer.Platform.Mathematics;
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Collection;

/// <summary>The race's emote menu, the bots' emotes and who may speak for a runner, in an offline race on Forest (this client is the master, actor 1).</summary>
public sealed class RaceEmoteTests
{
    private const int Me = 1;
    /// <summary>
    /// An actor number that owns neither runner in this race.
    /// </summary>
    private const int Stranger = 2;

    private sealed record Race(RaceFixture F, EmoteHandler Emotes, BotEmoteHandler Bots, PlayerControl Person, PlayerControl Bot);

    /// <summary>
    /// The order matters: Catalogue makes a fresh emote record with nothing equipped, so equipping
    /// has to follow it. The emote at position i of the arguments goes into slot i. The two frames
    /// let handlers and runners start before a test uses them.
    /// </summary>
    private static Race Start(params EmoteName[] equipped)
    {
        var f = new RaceFixture(hud: true);
        Catalogue();
        for (var i = 0; i < equipped.Length; i++) GameManager.Instance.playerEmotes!.equipEmoteInSlot(equipped[i], i);
        var (emotes, bots, _) = RaceEmoteBuilder.Build();
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 2f, -2f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(f.Tile(1), 2f, 2f), 0f, "Botty");
        f.Frames(2);
        return new Race(f, emotes, bots, person, bot);
    }

    /// <summary>The emote catalogue, and a player who owns every emote.</summary>
    internal static void Catalogue()
    {
        var go = new GameObject("Emote Catalogue");
        // The data is assigned inside the construct scope, so the component has it by the time the
        // scope closes.
        using (GameObject.Construct()) go.AddComponent<EmoteManager>().emotesData = EmotesData.Load();
        var record = GameManager.Instance.playerEmotes!;
        // A new record starts with most emotes locked, so unlocking has to come second or it would
        // be lost.
        record.createNewPlayerEmotes();
        record.unlockAllEmotes();
    }

    /// <summary>
    /// Sets the finish flag and names the person as the local runner; the frame afterwards lets the
    /// emote handler see both.
    /// </summary>
    private static void Through(Race r)
    {
        r.Person.playerRace!.playerCrossedFinishLine = true;
        RaceSession.Current.LocalRunner = r.Person.playerRace;
        r.F.Frames(1);
    }

    private static int ViewOf(PlayerControl r) => r.View!.ViewId;

    /// <summary>
    /// Forty fixed seeds make the draws repeatable. The set drawn must equal the allowed one
    /// exactly, so an emote that does not fit fails the test and so does a fitting one that is
    /// never drawn.
    /// </summary>
    [Theory]
    [InlineData(HeroName.SOPHIA, EmoteType.APPROPRIATE_WHEN_BOT_LOST, new[] { EmoteName.HERO_SOPHIA_SAD, EmoteName.HERO_SOPHIA_FUMING })]
    [InlineData(HeroName.CALUM, EmoteType.APPROPRIATE_WHEN_BOT_WON, new[] { EmoteName.HERO_CALUM_HURRAY, EmoteName.HERO_CALUM_HAPPY })]
    [InlineData(HeroName.NONE, EmoteType.APPROPRIATE_WHEN_BOT_WON, new EmoteName[0])]          // no hero, no emote list: nothing
    public void A_bots_emote_is_drawn_from_its_heros_emotes_of_the_type_or_always_fitting(HeroName hero, EmoteType type, EmoteName[] allowed)
    {
        var r = Start();
        var seen = new HashSet<EmoteName>();
        for (var seed = 0; seed < 40; seed++)
        {
            LocalRandom.Seed(seed);
            seen.Add(r.Emotes.getEmoteUniqueID(type, hero));
        }
        // A hero with nothing to choose from yields NOT_SET on every seed.
        Assert.Equal(allowed.Length == 0 ? [EmoteName.NOT_SET] : allowed.ToHashSet(), seen);
    }

    /// <summary>
    /// In a race for four the second place is still a win for the bot and the third a loss; with
    /// two runners that moves up to first and second. Other places, and a race of three, give null,
    /// meaning no emote. In coop the place is ignored: last place with waves at 5 counts as won,
    /// first place with waves at 4 as lost.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 4, RacePosition.SECOND_PLACE, EmoteType.APPROPRIATE_WHEN_BOT_WON)]
    [InlineData(false, 0, 4, RacePosition.THIRD_PLACE, EmoteType.APPROPRIATE_WHEN_BOT_LOST)]
    [InlineData(false, 0, 4, RacePosition.DEFEAT, null)]
    [InlineData(false, 0, 2, RacePosition.FIRST_PLACE, EmoteType.APPROPRIATE_WHEN_BOT_WON)]
    [InlineData(false, 0, 2, RacePosition.SECOND_PLACE, EmoteType.APPROPRIATE_WHEN_BOT_LOST)]
    [InlineData(false, 0, 2, RacePosition.THIRD_PLACE, null)]
    [InlineData(false, 0, 3, RacePosition.FIRST_PLACE, null)]
    [InlineData(true, 5, 2, RacePosition.DEFEAT, EmoteType.APPROPRIATE_WHEN_BOT_WON)]            // six waves triggered
    [InlineData(true, 4, 2, RacePosition.FIRST_PLACE, EmoteType.APPROPRIATE_WHEN_BOT_LOST)]
    public void A_bots_result_decides_whether_its_emote_is_happy_sad_or_not_sent(bool coop, int waves, int players, RacePosition place, EmoteType? type) =>
        Assert.Equal(type, BotEmoteHandler.EmoteTypeFor(coop, waves, players, place));

    [Theory]
    [InlineData("person", Me, true)]
    [InlineData("person", Stranger, false)]    // someone else's client speaking for the person
    [InlineData("bot", Me, true)]              // the master speaks for its bots
    [InlineData("bot", Stranger, false)]
    [InlineData("nobody", Me, false)]
    public void An_emote_counts_only_from_the_client_that_speaks_for_the_named_runner(string who, int actor, bool shown)
    {
        var r = Start();
        var name = who switch { "person" => r.Person.GameObject.Name, "bot" => r.Bot.GameObject.Name, _ => "Nobody" };
        // The handler's answer and its shown list must agree, so a refused message leaves no trace
        // behind.
        Assert.Equal(shown, r.Emotes.emoteReceived((int)EmoteName.CAT_HAPPY, name, actor));
        Assert.Equal(shown ? 1 : 0, r.Emotes.shown.Count);
        // The bubble is looked up by the view id noted with the emote, which ties the check to the
        // runner and not to its name.
        if (shown) Assert.Equal(EmoteName.CAT_HAPPY, r.Emotes.BubbleOf(r.Emotes.shown[0].RunnerViewId)!.Shown!.name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(305)]
    [InlineData(-7)]
    public void An_emote_id_no_emote_has_shows_nothing(int id)
    {
        var r = Start();
        Assert.False(r.Emotes.emoteReceived(id, r.Person.GameObject.Name, Me));
    }

    [Fact]
    public void Two_runners_of_one_name_keep_their_own_bubbles()
    {
        var r = Start();
        // This client is the master and the person's owner: a message under the shared name goes to the first runner of that name only.
        r.Bot.GameObject.Name = r.Person.GameObject.Name;
        Assert.True(r.Emotes.emoteReceived((int)EmoteName.ROBOT_SAD, r.Person.GameObject.Name, Me));
        // With the person renamed, the next message under the shared name can only reach the bot.
        // The person's bubble must still be found, as view ids do not change with the name.
        r.Person.GameObject.Name = "Elsewhere";
        Assert.True(r.Emotes.emoteReceived((int)EmoteName.CAT_SAD, r.Bot.GameObject.Name, Me));
        Assert.NotSame(r.Emotes.BubbleOf(ViewOf(r.Person)), r.Emotes.BubbleOf(ViewOf(r.Bot)));
        Assert.Equal(EmoteName.ROBOT_SAD, r.Emotes.BubbleOf(ViewOf(r.Person))!.Shown!.name);
        Assert.Equal(EmoteName.CAT_SAD, r.Emotes.BubbleOf(ViewOf(r.Bot))!.Shown!.name);
    }

    [Fact]
    public void The_menu_builds_a_button_per_equipped_emote_up_to_four_and_a_second_tap_while_it_opens_is_ignored()
    {
        // Only two slots are filled, so two buttons are expected, in slot order.
        var r = Start(EmoteName.CAT_HAPPY, EmoteName.ROBOT_SAD);
        Through(r);
        Assert.Equal([EmoteName.CAT_HAPPY, EmoteName.ROBOT_SAD], r.Emotes.slotEmotes.Select(e => e.name));
        Assert.Equal(2, r.Emotes.instanciatedEmotes.Count);
        r.Emotes.Toggle();
        r.F.Frames(1);
        // One frame after the first toggle the menu is still opening. Had this second toggle
        // counted, the menu would be closed after 0.3 seconds.
        r.Emotes.Toggle();
        r.F.Seconds(0.3);
        Assert.True(r.Emotes.isOpened);
        Assert.True(r.Emotes.emoteHolder!.ActiveSelf);

        // A tap on an emote while the menu closes: the emote goes, the close request is ignored.
        r.Emotes.Toggle();
        r.F.Frames(1);
        Assert.True(r.Emotes.isAnimating);
        // Sending must work during the closing animation, but its own request to close must not
        // turn the menu round and open it again.
        r.Emotes.sendEmote(EmoteName.ROBOT_SAD);
        r.F.Frames(2);
        Assert.Equal((ViewOf(r.Person), EmoteName.ROBOT_SAD), Assert.Single(r.Emotes.shown));
        r.F.Seconds(0.3);
        Assert.False(r.Emotes.isOpened);
    }

    [Fact]
    public void The_toggle_shows_only_once_the_local_runner_is_through()
    {
        var r = Start();
        Assert.False(r.Emotes.toggleButton!.GameObject.ActiveSelf);
        Through(r);
        Assert.True(r.Emotes.toggleButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The decoy case and the early exit each remove one condition for a reaction; the first case
    /// has both in place.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]      // its only bot is a decoy
    [InlineData(false, true, false)]      // the room was left before the delay ran out
    public void When_the_results_show_a_bot_may_react_once_after_a_moment(bool decoy, bool leaves, bool sent)
    {
        var r = Start();
        r.Bot.playerRace!.isDecoy = decoy;
        // With two runners, first place is a result that earns an emote, so the result does not
        // stop the reaction.
        r.Bot.playerRace.raceFinalPosition = RacePosition.FIRST_PLACE;
        // A chance above 1 takes luck out of the test.
        r.Bots.percentageChanceEmoteWillBeSent = 1.01f;
        r.Bots.ResultsDisplayed();
        // The delay is bracketed: nothing may show after 1.4 seconds, and the emote must be there
        // after 3.1. The cancel falls in between, while the reaction is still pending.
        r.F.Seconds(1.4);
        Assert.Empty(r.Emotes.shown);
        if (leaves) r.Bots.CancelEmote();
        r.F.Seconds(1.7);
        // A count of exactly 1 also rules out a second reaction.
        Assert.Equal(sent, r.Emotes.shown.Count == 1);
        if (sent) Assert.Equal(ViewOf(r.Bot), r.Emotes.shown[0].RunnerViewId);
    }
}
