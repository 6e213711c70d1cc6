/*
 * Runs the collection screens in a window from a list of named steps and captures a picture for
 * each one. Run prepares a new player, registers the game's scenes, boots the hero collection and
 * gives the steps to a WindowScript, which ScriptedWindow.Host then plays to the end. The steps
 * build on one another: each starts from the screen, popup or selection the previous one left, so
 * their order matters. Only after the window closes are the captures, the mouth movement and the
 * resulting player records checked.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Platform.Audio;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Collection;

/// <summary>
/// The collection screens in a real window, driven as a player would: the hero list, the menu hero
/// tapped (it speaks, its mouth opens), the detail popup's skins and voice lines, the emote collection
/// with its slot-choice panel, and the icons. Each step is captured (to $RACER_CAPTURE_DIR, else a
/// "collection" folder in the temp folder) for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CollectionWindowTests
{
    /// <summary>
    /// The pattern accepts the variable only when it is set and not empty; in both other cases the
    /// temp folder is used.
    /// </summary>
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "collection");

    [WindowFact]
    public void The_collection_screens_at_1280_by_720() => Run(1280, 720);

    [WindowFact]
    public void The_collection_screens_at_1024_by_768() => Run(1024, 768);

    /// <summary>
    /// The set-up order matters: the store is replaced before anything reads it, the persistent
    /// objects exist before the records are loaded, and cards, gems, voice line and icon are given
    /// before the first scene boots and draws them. The memory store keeps the run apart from the
    /// preferences of whoever runs it.
    /// </summary>
    private static void Run(int width, int height)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        Prefs.Use(new MemoryKeyValueStore());
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        Players.Load();
        CollectionScreens.GiveFirstHeroCards();
        GameManager.Instance.playerInventory!.setGemBalance(350, true);
        GameManager.Instance.playerVoiceLines!.unlockVoiceLineAndSave(102);
        GameManager.Instance.playerIcons!.unlockPlayerIcon(9);
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot(HeroCollectionScene.Index);

        // Each window size gets its own folder, so the two tests do not overwrite each other's
        // pictures, which share the same names.
        var folder = Path.Combine(CaptureDirectory, $"{width}x{height}");
        var script = new GameObject("Collection Script").AddComponent<WindowScript>();
        // Steps 07 and 10 load another scene, which would destroy the script along with the old
        // scene's objects and end the run half way.
        EngineObject.DontDestroyOnLoad(script.GameObject);
        script.Folder = folder;
        // These hold the widest opening seen so far. The step conditions update them each time
        // they are evaluated, so a mouth that opens briefly and shuts again still counts, and the
        // values remain for the final assertion.
        float mouth = 0f, popupMouth = 0f;
        script.Steps =
        [
            new WindowStep("01-hero-list", null, () => GameTime.FrameCount > 20),
            new WindowStep("02-menu-hero-speaking", () => InputSystem.Current.InjectTap(HeroPoint(Find<GetLastHeroPlayed>().hero!)),
                () => (mouth = MathF.Max(mouth, Lips(Find<GetLastHeroPlayed>().hero)?.MouthOpen ?? 0f)) > 0.6f),
            new WindowStep("03-hero-chosen", () => Click(Cell(HeroName.SOPHIA)._heroButton!.GameObject), null),
            new WindowStep("04-detail-skins", () => Click(ButtonNamed("Details")), null),
            new WindowStep("05-detail-locked-skin", () => Find<HeroDetailPopup>().OnClickRightSkin(), null),
            new WindowStep("06-detail-voice-lines", () =>
            {
                var popup = Find<HeroDetailPopup>();
                // Turns the popup from skins to voice lines. Step 06b calls it again to get back
                // to the skins before it tries to buy one.
                popup.OnClickToggle();
                popup.OnClickRightVoice();
                popup.OnClickListenVoiceLine();
            }, () => (popupMouth = MathF.Max(popupMouth, Lips(Find<HeroDetailPopup>().hero)?.MouthOpen ?? 0f)) > 0.6f),
            new WindowStep("06a-hero-card-details", () => Click(Find<HeroDetailPopup>().cardUI!.GameObject), null),
            new WindowStep("06b-not-enough-gems", () =>
            {
                var popup = Find<HeroDetailPopup>();
                // The card details opened by the previous step are closed first, so that the popup
                // beneath is the one in use.
                Click(popup.cardDetails!.buttonBack);
                popup.OnClickToggle();
                // The player began with 350 gems; emptying the balance makes the purchase below
                // end in the refusal this step wants to capture.
                GameManager.Instance.playerInventory!.setGemBalance(0, true);
                popup.OnClickPurchaseSkin();
            }, null),
            new WindowStep("07-emotes", () => SceneManager.LoadScene(EmoteCollectionScene.Index), null, 20),
            new WindowStep("08-emote-panel", () =>
            {
                var cell = EngineObject.FindObjectsOfType<EmoteCollectionManager>().First(c => c._emoteUnlocked!.ActiveSelf);
                // The first tap selects the emote and swaps the cell to its selected look, so the
                // second tap has to go to that other object to open the slot panel.
                Click(cell._emoteUnlocked);
                Click(cell._emoteSelected);
            }, null),
            new WindowStep("09-emote-in-slot", () => Click(Find<MenuEmotesManager>()._swapButtonList[1]), null),
            new WindowStep("10-icons", () => SceneManager.LoadScene(IconCollectionScene.Index), null, 20),
            new WindowStep("11-icon-selected", () => Click(EngineObject.FindObjectsOfType<IconCollectionManager>().First(t => t._iconUnlocked!.ActiveSelf)._iconUnlocked), null),
        ];
        // Display and capture handler exist only while the window runs. The inner using ends
        // first, so the handler is removed before the display is released.
        using (new PrivateDisplay(width, height))
        using (engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            var code = ScriptedWindow.Host(engine, width, height);
            Assert.Equal(0, code);
        }

        // Passes the script's own failure text as the message, so a broken step is named before
        // the comparison of pictures below.
        Assert.True(script.Failure == null, script.Failure);
        // Compares names and order, so a skipped, repeated or early-ended step fails even when the
        // host returned 0.
        Assert.Equal(script.Steps.Select(s => s.Name), script.Shots);
        foreach (var shot in script.Shots) Assert.True(File.Exists(Path.Combine(folder, shot + ".png")), shot);
        Assert.True(mouth > 0.6f && popupMouth > 0.6f, $"the mouths opened to {mouth} and {popupMouth}");
        // Confirms that the taps changed the records and not just the picture: Sophia was tapped
        // in step 03 and one emote was put into a slot in step 09.
        Assert.Equal(HeroName.SOPHIA, GameManager.Instance.playerProfile!.selectedHeroName);
        Assert.Single(GameManager.Instance.playerEmotes!.GetSortedEquippedEmoteList());
    }

    /// <summary>
    /// Single throws when there is no such component or more than one, so a step fails at once
    /// instead of acting on an arbitrary object.
    /// </summary>
    private static T Find<T>() where T : Component => EngineObject.FindObjectsOfType<T>().Single();

    private static LipSync? Lips(GameObject? model) => model?.GetComponent<LipSync>();

    /// <summary>
    /// A cell knows its hero only by index, so the name is looked up in the player's hero list at
    /// that index.
    /// </summary>
    private static HeroUIDetails Cell(HeroName hero) =>
        EngineObject.FindObjectsOfType<HeroUIDetails>().Single(c => GameManager.Instance.playerHeroes!.playerHeroDataList[c.index].heroName == hero);

    private static GameObject ButtonNamed(string name) => EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == name).GameObject;

    private static void Click(GameObject? target) => EventSystem.SendPointerClick(target!);

    /// <summary>
    /// Aims 1.2 units above the model's position and projects that point through the main camera.
    /// It is computed when the step runs, so it fits the window size and the place where the hero
    /// then stands.
    /// </summary>
    private static Vector2 HeroPoint(GameObject model)
    {
        var p = Camera.Main!.WorldToScreenPoint(model.Transform.Position + Vector3.UnitY * 1.2f);
        return new Vector2(p.X, p.Y);
    }
}
