/*
 * Captures pictures of the encounters from real windows, with each test giving Play a scene and an
 * ordered script of named moments. Play starts a fresh engine, boots the scene and hangs a local
 * Step on the Draw phase; Step taps to play, polls the first moment still wanted and takes its
 * picture when it is ready. When the script runs out the application quits, and Play then checks
 * that no moment is left and that the files exist. The moments made by After share one static
 * timer, which works because only the head of the queue is polled.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Platform.Hosting;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>
/// The story's scripted encounters in real windows, each in its developer scene, started by tap-to-play and
/// captured (to $RACER_CAPTURE_DIR, else an "story-encounters" folder in the temp folder) at its moments; every
/// wanted moment must come. $RACER_ENCOUNTER_SHAPE (WIDTHxHEIGHT) plays them in another window shape.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoryEncounterWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "story-encounters");

    /// <summary>
    /// Needs two whole numbers around a lower-case x: "1024x768" gives 1024 by 768, while an unset
    /// variable, "1024" or "1024xhigh" falls back to 1280 by 720.
    /// </summary>
    private static (int Width, int Height) Shape =>
        Environment.GetEnvironmentVariable("RACER_ENCOUNTER_SHAPE")?.Split('x') is [var w, var h] && int.TryParse(w, out var width) && int.TryParse(h, out var height)
            ? (width, height)
            : (1280, 720);

    private static DarkQueenController? Queen => GameObject.FindWithTag("DarkQueen")?.GetComponent<DarkQueenController>();

    /// <summary>
    /// Without a queen, an animation player or the clip, the pattern fails to match and the answer
    /// is false, so it can be polled before she appears.
    /// </summary>
    private static bool Playing(string clip) => Queen?.anim?[clip] is { IsPlaying: true };

    private static bool Menu => GameManager.Instance.getGameState() == GameState.Menu;

    /// <summary>
    /// The time the current moment's condition first held, or null while it is still awaited. One
    /// field is enough because tests of one collection do not run side by side.
    /// </summary>
    private static float? since;

    /// <summary>True <paramref name="seconds"/> after <paramref name="condition"/> first held.</summary>
    private static Func<bool> After(Func<bool> condition, float seconds) => () =>
    {
        // The condition only has to hold once: it starts the timer and is not asked again, even if
        // it turns false meanwhile. With 0.6 seconds and a condition first met at 10.0, the moment
        // is ready from 10.6.
        if (since == null && condition()) since = GameTime.Time;
        if (since == null || GameTime.Time - since < seconds) return false;
        // Cleared for the next moment in the script, which would otherwise inherit this start time
        // and fire too early.
        since = null;
        return true;
    };

    [WindowFact]
    public void The_opening_waits_at_the_door_then_blows_it_in_and_the_fairy_warns_of_the_troll() => Play(StoryEncounterScenes.Opening, "opening",
    [
        ("at-the-door", After(() => Menu, 1f)),
        ("door-blown-in", After(() => GameObject.FindObjectOfType<OpeningSequence>()?.door is { ActiveSelf: false }, 0.3f)),
        ("troll-warning", After(() => GameObject.FindWithTag("Fairy")?.GetComponent<FairyController>()?.fairyState == FairyState.Hover, 3.3f)),
    ]);

    /// <summary>
    /// The arrival is caught by its place in the clip, past 70 percent, rather than by a delay; the
    /// other two moments wait on the timer.
    /// </summary>
    [WindowFact]
    public void The_kraken_encounter_plays_the_queens_arrival_her_spell_and_raises_the_tentacles() => Play(StoryEncounterScenes.Kraken, "kraken",
    [
        ("queen-arrives", () => Queen?.anim?[DarkQueenController.ARRIVE_CLIP] is { IsPlaying: true, NormalizedTime: > 0.7f }),
        ("spell", After(() => Playing(DarkQueenController.SPELL_CLIP), 0.6f)),
        ("tentacles", After(() => GameEventManager.Instance?.tentaclesList.Count(t => t.ActiveSelf) >= 2, 0.9f)),
    ],
    // The tentacles' places come from the engine's local generator: seeded, the run is the same every time
    // (unseeded, some draws never have two tentacles up at once before the road ends).
    localDraws: 62);

    /// <summary>
    /// The last two moments share a condition, but the timer restarts once the first is taken. The
    /// dead are therefore captured about 0.7 + 2.5 = 3.2 seconds after the hand came up, and the
    /// hand must still be active when the second wait begins.
    /// </summary>
    [WindowFact]
    public void The_cemetery_encounter_plays_the_queens_line_and_raises_the_hand_and_the_dead() => Play(StoryEncounterScenes.Cemetery, "cemetery",
    [
        ("queen-speaks", After(() => Playing(DarkQueenController.IDLE_CLIP), 0.8f)),
        ("hand", After(() => GameEventManager.Instance?.zombieHandsList.FirstOrDefault() is { ActiveSelf: true }, 0.7f)),
        ("zombies", After(() => GameEventManager.Instance?.zombieHandsList.FirstOrDefault() is { ActiveSelf: true }, 2.5f)),
    ]);

    [WindowFact]
    public void The_summon_skeletons_scene_strikes_its_lightning_cuts_to_the_look_over_the_edge_and_sends_the_skeletons_at_the_runner() => Play(StoryEncounterScenes.SummonSkeletons, "skeletons",
    [
        ("lightning", After(() => GameObject.FindObjectOfType<SummonSkeletonsSequence>()?.lightningStrike is { IsPlaying: true }, 0.15f)),
        ("over-the-edge", After(() => GameObject.FindWithTag("Player")?.GetComponent<StoryCamera>()?.cutscene == CutsceneType.SummonSkeletons, 2.5f)),
        ("skeletons-walk", After(() => GameObject.FindObjectsOfType<SkeletonController>().Any(s => s.getCreatureState() == CreatureState.Walking), 0.4f)),
        ("skeletons-strike", After(() => GameObject.FindObjectsOfType<SkeletonController>().Any(s => s.getCreatureState() == CreatureState.Attacking), 0.3f)),
    ]);

    [WindowFact]
    public void The_storm_bringer_strikes_its_lightning_and_turns_on_the_storms_fog() => Play(StoryEncounterScenes.StormBringer, "storm-bringer",
    [
        ("queen-speaks", After(() => Playing(DarkQueenController.IDLE_CLIP), 1f)),
        ("lightning", After(() => GameObject.FindObjectOfType<BlizzardStormBringerSequence>()?.lightningStrike is { IsPlaying: true }, 0.15f)),
        ("storm", After(() => Camera.Main?.GetComponent<ScreenFog>() is { Enabled: true }, 7f)),
    ]);

    private static void Play(int scene, string name, List<(string Name, Func<bool> Ready)> script, int? localDraws = null)
    {
        // A run that ended in the middle of a wait would leave its start time behind for this one.
        since = null;
        var (width, height) = Shape;
        var engine = Engine.StartFresh(hasWindow: true);
        // Caps the game time a frame may add, so a slow frame, such as one that writes a picture,
        // cannot jump over a short moment.
        engine.Time.MaximumDeltaTime = 1f / 60f;
        SharedRandom.Seed(scene);
        if (localDraws is { } seed) LocalRandom.Seed(seed);
        // Settings live in memory for the run, so it neither reads nor changes those stored on the
        // machine.
        Prefs.Use(new MemoryKeyValueStore());
        GameManager.Instance.setMultiplayerMode(false);
        GameManager.Instance.setGameMode(GameMode.Story);
        StoryEncounterScenes.Register(engine.Scenes);
        engine.Scenes.Boot(scene);
        Directory.CreateDirectory(CaptureDirectory);
        var wanted = new Queue<(string Name, Func<bool> Ready)>(script);
        var taken = new List<string>();
        var tapped = false;
        void Step()
        {
            // The player taps to play once the level offers it (the opening is captured at its door first).
            if (!tapped && Menu && (scene != StoryEncounterScenes.Opening || taken.Count > 0))
            {
                tapped = true;
                HUDHandler.hudHandler?.startPlaying();
            }
            // At most one moment is taken per frame, and in script order: a later one that is
            // already true waits until those before it are captured.
            if (wanted.Count == 0 || !wanted.Peek().Ready()) return;
            var (moment, _) = wanted.Dequeue();
            var path = Path.Combine(CaptureDirectory, $"{name}-{moment}-{width}x{height}.png");
            Screenshot.Capture(path);
            taken.Add(path);
            if (wanted.Count == 0) Application.Quit();
        }
        using (new PrivateDisplay(width, height))
        using (engine.AddPhaseHandler(EnginePhase.Draw, 300, Step))
        {
            Assert.Equal(0, ScriptedWindow.Host(engine, width, height));
        }
        // Checked after the window has closed, so that a run that ended early names the moments it
        // missed.
        Assert.True(wanted.Count == 0, $"not reached: {string.Join(", ", wanted.Select(w => w.Name))}");
        foreach (var path in taken) Assert.True(File.Exists(path), path);
    }
}
