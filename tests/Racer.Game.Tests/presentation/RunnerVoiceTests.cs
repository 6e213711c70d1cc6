/*
 * Checks when a runner speaks, which line it picks and how loud it is, using runners placed in a
 * RaceFixture scene. Voice swaps a runner's lines for hand-made ones, each with a generated tone
 * as its clip, while the shipped-line test loads the real catalogue. Tests trigger a moment of the
 * race and then read lastLine, which holds the line last started. Lines occupy real time on the
 * fixture's clock, so a test has to let one finish before it expects the next.
 */
using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Presentation;

/// <summary>The runners' voices in a race scene: a line on a lead change heard in the mix, no line over another, the volumes, the casting announcements and the taunt's cooldown.</summary>
public sealed class RunnerVoiceTests
{
    private static AudioClip Tone(string name, float seconds = 1f)
    {
        var samples = new float[(int)(44100 * seconds)];
        // A sine of amplitude 0.5 has an RMS near 0.35, well above the 0.05 margin that the mix
        // test asks for.
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 2f * MathF.PI * 440f / 44100f);
        return AudioClip.FromSamples(name, samples, 1, 44100);
    }

    private static VoiceOversData.VoiceOverData Line(VoiceOverType type, CardName card = CardName.None, bool onActivation = true, int id = 0) =>
        new() { name = type.ToString(), type = type, cardName = card, playOnActivationOnly = onActivation, uniqueId = id, heroName = HeroName.GIN, clipAudio = Tone(type.ToString()) };

    private static PlayerVoiceOvers Voice(PlayerControl runner, params VoiceOversData.VoiceOverData[] lines)
    {
        var voice = runner.GetComponent<PlayerVoiceOvers>()!;
        voice.initializeVoiceOvers(HeroName.GIN);
        // Assigned after initialisation, so that the runner ends up with exactly these lines.
        voice.voiceOverList = [.. lines];
        return voice;
    }

    [Fact]
    public void The_leader_speaks_its_line_heard_in_the_mix_and_a_line_never_cuts_another()
    {
        var f = new RaceFixture(hud: true);
        var tile = f.Tile(1);
        var person = f.Person(RaceFixture.OnTile(tile, 3f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(tile, 3f, 2f), 0f);
        f.Frames(2);
        var voice = Voice(person, Line(VoiceOverType.VO_Took_Lead), Line(VoiceOverType.VO_Stumble));
        var samples = new float[8192];
        // The result of this read is thrown away. The next one, three frames later, gives the
        // level of the race without a voice, for comparison.
        AudioSystem.Current.GetOutputData(samples, 0);
        f.Frames(3);
        AudioSystem.Current.GetOutputData(samples, 0);
        var before = AudioAnalysis.Rms(samples);

        person.playerRace!.racePosition = RacePosition.FIRST_PLACE;
        bot.playerRace!.racePosition = RacePosition.SECOND_PLACE;
        // The person has 20 less to go than the bot, so the distances agree with the places set by
        // hand.
        person.playerRace.distanceRemaining = 500f;
        bot.playerRace.distanceRemaining = 520f;
        person.playerRace.tookTheLead();
        Assert.Equal(VoiceOverType.VO_Took_Lead, voice.lastLine?.type);
        // The tone lasts 1 s, so after 0.3 s the line is still sounding, both for this measurement
        // and for the request that must be dropped.
        f.Seconds(0.3);
        AudioSystem.Current.GetOutputData(samples, 0);
        Assert.True(AudioAnalysis.Rms(samples) > before + 0.05f, $"the line is heard: {AudioAnalysis.Rms(samples)} against {before}");

        voice.playRaceVoice(RaceVoiceLine.Stumble); // still speaking: dropped
        Assert.Equal(VoiceOverType.VO_Took_Lead, voice.lastLine?.type);
        // Brings the total to 1.3 s, past the end of the line, so the same request is now
        // accepted.
        f.Seconds(1);
        voice.playRaceVoice(RaceVoiceLine.Stumble);
        Assert.Equal(VoiceOverType.VO_Stumble, voice.lastLine?.type);
    }

    [Fact]
    public void The_person_is_heard_flat_and_full_and_a_bot_positional_and_quiet()
    {
        var f = new RaceFixture(hud: true);
        var tile = f.Tile(1);
        var person = f.Person(RaceFixture.OnTile(tile, 3f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(tile, 3f, 2f), 0f);
        f.Frames(2);
        var mine = person.GetComponent<PlayerVoiceOvers>()!.voiceOverAudioSource!;
        var bots = bot.GetComponent<PlayerVoiceOvers>()!.voiceOverAudioSource!;
        // A spatial blend of 0 plays the sound the same wherever its source is, and 1 makes it
        // fully positional.
        Assert.Equal((0f, 1f), (mine.SpatialBlend, mine.Volume));
        Assert.Equal((1f, PlayerVoiceOvers.OTHER_RUNNER_VOLUME), (bots.SpatialBlend, bots.Volume));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_cast_is_announced_only_when_the_hero_has_a_line_with_that_flag(bool playedOnActivation, bool announced)
    {
        var f = new RaceFixture(hud: true);
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        f.Frames(2);
        // The only line carries the activation flag, so a cast announced with false finds no match
        // and stays silent.
        var voice = Voice(person, Line(VoiceOverType.VO_Casting_Spell, CardName.Heal, onActivation: true));
        person.GetComponent<IRunnerVoice>()!.announceCardVoiceOver((int)CardName.Heal, playedOnActivation);
        f.Frames(1);
        Assert.Equal(announced, voice.lastLine?.cardName == CardName.Heal);
        // A card number that matches nothing has to pass without an exception; no further result
        // is checked.
        person.GetComponent<IRunnerVoice>()!.announceCardVoiceOver(99_999, true); // no such card
    }

    /// <summary>
    /// The first value selects the branch that brings the moment about, and the other two identify
    /// the line expected. "sprint" and "armour" have no branch of their own and share the default
    /// one, which casts the row's card.
    /// </summary>
    public static TheoryData<string, VoiceOverType, CardName> RaceLines => new()
    {
        { "zipline", VoiceOverType.VO_Zipline, CardName.None },
        { "resurrect", VoiceOverType.VO_Resurrect, CardName.None },
        { "shrunk", VoiceOverType.VO_Affected_by_Spell, CardName.Shrink },
        { "sprint", VoiceOverType.VO_Casting_Spell, CardName.Sprint },
        { "armour", VoiceOverType.VO_Casting_Spell, CardName.Armor },
    };

    /// <summary>Every hero of the shipped catalogue speaks at these moments of a race; the runner here is the person's.</summary>
    [Theory]
    [MemberData(nameof(RaceLines))]
    public void A_runner_says_its_heros_shipped_line_as_it_rides_a_zipline_comes_back_is_shrunk_or_casts(string moment, VoiceOverType type, CardName card)
    {
        var f = new RaceFixture(hud: true);
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        f.Frames(2);
        var catalogue = VoiceOverManager.Instance ?? new GameObject("Voices").AddComponent<VoiceOverManager>();
        // A catalogue already filled by the scene is kept, and the shipped data is loaded only
        // when the list is empty.
        if (catalogue.voiceOverList.Count == 0) catalogue.voiceOverList = VoiceOversData.Load().voiceOverList;
        foreach (var hero in Enum.GetValues<HeroName>().Where(h => h != HeroName.NONE))
            Assert.Contains(catalogue.getHeroVoiceOverList(hero), v => v.type == type && v.cardName == card);
        var voice = person.GetComponent<PlayerVoiceOvers>()!;
        // Choosing a hero here lets the last assertion prove that the line came from that hero's
        // own list.
        voice.initializeVoiceOvers(HeroName.SOPHIA);
        // The cards are built before the switch because its default branch casts through
        // CardHandler.Instance.
        using (GameObject.Construct()) Racer.Game.Scenes.RaceSessionBuilder.BuildCards();
        f.Frames(1);
        switch (moment)
        {
            case "zipline": person.attach_to_zipline_completed(); break;
            case "resurrect": person.resurrectEnd(); break;
            // The shrink arrives as a remote call to all clients, so the line is tested along the
            // path a networked spell takes.
            case "shrunk": person.View!.Rpc("shrinkSpellRPC", Racer.Net.RpcTarget.All, 3f); break;
            default: Racer.Game.Cards.CardHandler.Instance!.activateCard(person, card, "Tester", 1); break;
        }
        f.Frames(2);
        Assert.Equal((type, card), (voice.lastLine?.type, voice.lastLine?.cardName));
        Assert.Equal(HeroName.SOPHIA, voice.lastLine!.heroName);
    }

    [Theory]
    [InlineData(4.0, 1)]
    [InlineData(5.1, 2)]
    public void The_taunt_button_plays_at_most_once_every_five_seconds(double gap, int plays)
    {
        var f = new RaceFixture(hud: true);
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        f.Frames(2);
        var voices = new GameObject("Voices").AddComponent<VoiceOverManager>();
        var hero = GameManager.Instance.playerProfile!.selectedHeroName;
        // The line carries the id equipped for the selected hero, since that is the taunt the
        // button looks for.
        var taunt = Line(VoiceOverType.VO_Taunt, id: GameManager.Instance.playerVoiceLines!.getEquippedVoiceLineIdForHero(hero));
        taunt.heroName = hero;
        voices.voiceOverList = [taunt];
        voices.registerLocalPlayer(person.Transform);
        var button = new GameObject("Taunt").AddComponent<Taunt>();
        var voice = person.GetComponent<PlayerVoiceOvers>()!;

        button.playTaunt(); // within the first five seconds: nothing
        Assert.Null(voice.lastLine);
        f.Seconds(5.2);
        var count = 0;
        button.playTaunt();
        if (ReferenceEquals(voice.lastLine, taunt)) count++;
        // Cleared so that the second check cannot count the first taunt again when the button
        // refuses.
        voice.lastLine = null;
        // A gap of 4 s falls inside the cooldown and leaves the count at 1, while 5.1 s is just
        // beyond it and gives 2.
        f.Seconds(gap);
        button.playTaunt();
        if (ReferenceEquals(voice.lastLine, taunt)) count++;
        Assert.Equal(plays, count);
    }
}
