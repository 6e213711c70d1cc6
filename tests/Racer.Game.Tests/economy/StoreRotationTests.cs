/*
 * Checks when StoreManager replaces the daily cards, emotes and timed modules, and when it must
 * leave them alone. Time is whatever the test puts in f.Now, and f.Restart between runs leaves
 * only stored state to carry an offer over. RunRotations writes its outcome to Prefs, so the tests
 * compare stored lists and start times and not objects. VisibleModules works differently: it
 * filters the catalogue handed to it and also removes ended modules from it.
 */
using Racer.Game.Economy;
using Racer.Platform.Device;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Economy;

/// <summary>The daily rotations over an injected clock: across midnight, 24 hours on, a clock set back, and restarts between.</summary>
public sealed class StoreRotationTests
{
    /// <summary>
    /// Four emotes against an offer of three, so the next rotation has one that was not shown yet.
    /// </summary>
    private static readonly StoreData Emotes = Catalogue("A", "B", "C", "D");

    private static StoreData Catalogue(params string[] emotes) => new()
    {
        m_modules = [StoreFixture.Module(StoreData.ModuleType.Emotes, [.. emotes.Select(static e => StoreFixture.Pack(e, 1, hp: 5))])],
    };

    /// <summary>
    /// Reads cards and start time together, so one comparison shows both that the offer stayed and
    /// that its clock was not restarted.
    /// </summary>
    private static (string Cards, string Start) Offer() => (Prefs.GetString(StoreManager.CURRENT_DAILY_DEALS_CARDS_KEY), Prefs.GetString(StoreManager.DAILY_DEALS_START_TIME_KEY));

    [Fact]
    public void An_offer_keeps_across_midnight_and_changes_24_hours_on_counting_from_the_wake_with_restarts_between()
    {
        var f = StoreFixture.Launch();
        f.Manager.RunRotations(Emotes);
        var first = Offer();
        Assert.NotEmpty(first.Cards);
        Assert.Equal("A,B,C,", Prefs.GetString(StoreManager.CURRENT_EMOTES_KEY));

        // Later times are counted from here and not from f.Now, which the test moves.
        var start = f.Now;
        f.Restart();
        f.Now = start.AddHours(1);
        // Picks the last index of any draw. It is set again after each restart, before the run
        // that could use it.
        f.Manager.Draw = static n => n - 1;
        f.Manager.RunRotations(Emotes);
        // One hour on, neither the cards nor the start time may change.
        Assert.Equal(first, Offer());

        f.Restart();
        // 25 hours after the first run, so the 24 hours have passed.
        f.Now = start.AddHours(25);
        f.Manager.Draw = static n => n - 1;
        f.Manager.RunRotations(Emotes);
        var second = Offer();
        Assert.NotEqual(first.Cards, second.Cards);
        // The new start is the time of this run, 25 hours on, and not the old start plus 24 hours.
        Assert.Equal(DateText.Write(f.Now), second.Start);
        // The replaced offer has to move to the previous list.
        Assert.Equal(first.Cards, Prefs.GetString(StoreManager.PREVIOUS_DAILY_DEALS_CARDS_KEY));
        // After A, B and C the emotes go on with D and wrap round to A and B. The trailing comma
        // is part of the stored form.
        Assert.Equal("D,A,B,", Prefs.GetString(StoreManager.CURRENT_EMOTES_KEY));
    }

    [Fact]
    public void A_clock_set_back_keeps_the_offer_and_starts_its_24_hours_again_from_then()
    {
        var f = StoreFixture.Launch();
        f.Manager.RunRotations(Emotes);
        var first = Offer();
        // Three days before the stored start, so the age of the offer would come out negative.
        var back = f.Now.AddDays(-3);

        f.Restart();
        f.Now = back;
        f.Manager.RunRotations(Emotes);
        // The cards stay but the start moves to the earlier time. With the old start kept, the
        // offer would last three days longer.
        Assert.Equal((first.Cards, DateText.Write(back)), Offer());

        f.Restart();
        // One hour short of a full day from the new start: still the same cards.
        f.Now = back.AddHours(23);
        f.Manager.RunRotations(Emotes);
        Assert.Equal(first.Cards, Offer().Cards);

        f.Restart();
        // Exactly 24 hours is enough for a change, so the limit itself counts as expired.
        f.Now = back.AddHours(24);
        f.Manager.Draw = static n => n - 1;
        f.Manager.RunRotations(Emotes);
        Assert.NotEqual(first.Cards, Offer().Cards);
    }

    [Fact]
    public void Fewer_eligible_cards_than_slots_offers_each_card_once_and_an_empty_pool_refills_without_the_cards_drawn()
    {
        var f = StoreFixture.Launch();
        var eligible = StoreManager.EligibleCards();
        Assert.NotEmpty(eligible);

        // An empty first argument means no card was shown yet. Asking for five more than exist
        // must give each eligible card once, without repeats or padding.
        var all = StoreManager.SplitList(f.Manager.GetRandomCards("", eligible.Count + 5));
        Assert.Equal(eligible.Count, all.Count);
        Assert.Equal(all.Count, all.Distinct().Count());

        // Everything was shown already: the draw takes from every eligible card but the ones drawn in the same call.
        var again = StoreManager.SplitList(f.Manager.GetRandomCards(StoreManager.JoinList(eligible.Select(static c => c.ToString())), 2));
        Assert.Equal(2, again.Distinct().Count());
    }

    [Fact]
    public void A_slot_gained_during_a_cycle_adds_a_card_not_shown_and_not_on_sale()
    {
        var f = StoreFixture.Launch();
        f.Manager.RunRotations(Emotes);
        var before = StoreManager.ReadList(StoreManager.CURRENT_DAILY_DEALS_CARDS_KEY);
        // A new player starts with one slot, which leaves room to gain more.
        Assert.Equal(1, Prefs.GetInt(StoreManager.CURRENT_AVAILABLE_SLOTS_NUMBER_KEY));

        // The experience is raised in the restarted records, so the next run finds more slots than
        // the stored number.
        f.Restart(r => r.playerProfile.totalXPEarned = 1_000_000);
        // Two hours on is still within the cycle, so a full rotation cannot explain the added
        // cards.
        f.Now = f.Now.AddHours(2);
        f.Manager.RunRotations(Emotes);

        var after = StoreManager.ReadList(StoreManager.CURRENT_DAILY_DEALS_CARDS_KEY);
        // The old cards keep their places at the front and new ones are appended.
        Assert.Equal(before, after.Take(before.Count));
        Assert.True(after.Count > before.Count);
        Assert.Equal(after.Count, after.Distinct().Count());
    }

    [Fact]
    public void An_expired_timed_module_leaves_the_catalogue_at_its_stored_end_and_stays_away_when_fetched_again()
    {
        var f = StoreFixture.Launch();
        // Parses a new catalogue on each call, because VisibleModules removes modules from the one
        // it is given. Both modules have the same type, while only the first has an end date.
        StoreData Fetch() => StoreData.Parse("""
            {"m_modules":[{"t":2,"rt":true,"sds":"3/1/2026 12:00:00 AM","eds":"3/11/2026 12:00:00 AM","p":[{"uid":"ev","hp":5,"i":[{"ID":"soft_currency","q":10}]}]},
                          {"t":2,"p":[{"uid":"plain","hp":5,"i":[{"ID":"soft_currency","q":10}]}]}]}
            """, []);
        static string[] Shown(List<(StoreData.ModuleInfo Module, int Index)> modules) => [.. modules.Select(static m => m.Module.p[0].uid)];
        var held = Fetch();
        Assert.Equal(["ev", "plain"], Shown(f.Manager.VisibleModules(held)));
        // The end is stored under the module type once the module has been visible.
        Assert.True(Prefs.HasKey(StoreManager.MODULE_END_DATE + StoreData.ModuleType.Credits));

        // The sweep takes the ended module out of the catalogue in memory and deletes its end; the untimed module of the same type stays.
        f.Now = new DateTime(2026, 3, 11, 0, 0, 0);
        // The clock stands exactly at the end date, which already counts as ended. The remaining
        // module now has index 0, so indexes follow the list after the removal.
        Assert.Equal([("plain", 0)], f.Manager.VisibleModules(held).Select(static m => (m.Module.p[0].uid, m.Index)));
        Assert.Single(held.m_modules);
        Assert.False(Prefs.HasKey(StoreManager.MODULE_END_DATE + StoreData.ModuleType.Credits));

        f.Restart();
        f.Now = new DateTime(2026, 3, 11, 0, 0, 1);
        // The new catalogue holds the ended module again, yet it must stay hidden even though its
        // stored end was deleted.
        Assert.Equal(["plain"], Shown(f.Manager.VisibleModules(Fetch())));
        // Now before the module's start date, so setting the clock back does not return it either.
        f.Now = new DateTime(2026, 2, 28);
        Assert.Equal(["plain"], Shown(f.Manager.VisibleModules(Fetch())));
    }
}
