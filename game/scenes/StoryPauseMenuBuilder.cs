/*
 * Puts two hidden question panels over the HUD and wires the HUD's own pause and give-up controls
 * to the StoryPauseMenu that owns them. Build must run once the HUD has its pauseButton and
 * saveMeCanvas, since it changes both; where one is missing, that wiring is skipped.
 */
using Racer.Game.Story;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The story level's pause and give-up questions over its HUD: the HUD's pause picture becomes the button that
/// pauses, and the save-me choice's Give up asks first (<see cref="StoryPauseMenu"/>).
/// </summary>
public static class StoryPauseMenuBuilder
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Box = new(0.08f, 0.1f, 0.2f, 0.95f);

    public static StoryPauseMenu Build(Transform root, HUDHandler hud)
    {
        var pause = Panel(root, "Pause", out var pauseBox);
        Title(pauseBox, "Title", "STORY_PAUSED", new Vector2(0, 130), 64, MenuLayout.TitleColor);
        var ask = Panel(root, "Give Up", out var askBox);
        Title(askBox, "Question", "STORY_GIVE_UP_ASK", new Vector2(0, 150), 52, MenuLayout.TitleColor);
        var word = Title(askBox, "What Follows", "", new Vector2(0, 60), 34, Color.White);
        var run = Title(askBox, "The Run", "", new Vector2(0, 0), 34, new Color(1f, 0.85f, 0.35f));

        // The menu is made before the buttons because their click handlers are its methods.
        var menu = root.GameObject.AddComponent<StoryPauseMenu>();
        menu.pausePanel = pause;
        menu.giveUpPanel = ask;
        menu.giveUpWord = word;
        menu.runWord = run;
        MenuLayout.Button(pauseBox, "Resume", "STORY_RESUME", new Vector2(0, 10), menu.Resume, size: new Vector2(520, 100));
        MenuLayout.Button(pauseBox, "Give Up", "STORY_QUIT", new Vector2(0, -130), menu.AskGiveUp, MenuLayout.BackColor, new Vector2(520, 100));
        MenuLayout.Button(askBox, "Yes", "STORY_QUIT", new Vector2(-200, -130), menu.ConfirmGiveUp, MenuLayout.BackColor, new Vector2(340, 100));
        MenuLayout.Button(askBox, "Keep Going", "STORY_KEEP_GOING", new Vector2(200, -130), menu.KeepGoing, size: new Vector2(340, 100));
        pause.SetActive(false);
        ask.SetActive(false);

        if (hud.pauseButton is { } picture)
        {
            // BuildHud makes the picture ignore taps, so it has to become a target again before a
            // button on it can be pressed.
            if (picture.GetComponent<Image>() is { } image) image.RaycastTarget = true;
            var button = picture.GetComponent<Button>() ?? picture.AddComponent<Button>();
            button.OnClick.AddListener(menu.Pause);
        }
        if (hud.saveMeCanvas?.Transform.Find("Quit")?.GameObject.GetComponent<Button>() is { } giveUp)
        {
            // A fresh event drops the handler BuildSaveMe put there, which quits at once; adding
            // to it would quit and ask together. The button is found by its name, Quit, so the two
            // must agree.
            giveUp.OnClick = new UiEvent();
            giveUp.OnClick.AddListener(menu.AskGiveUp);
        }
        return menu;
    }

    private static GameObject Panel(Transform root, string name, out Transform box)
    {
        // The dimming image is the panel's root and covers the screen, so switching it off hides
        // the box with it.
        var dim = UiFactory.Image(root, name, Vector2.Zero, Vector2.Zero, Dim);
        dim.RectTransform.Stretch();
        box = UiFactory.Image(dim.Transform, "Box", new Vector2(0, 20), new Vector2(900, 460), Box, UiSprites.Panel).Transform;
        return dim.GameObject;
    }

    private static Text Title(Transform parent, string name, string key, Vector2 position, float size, Color color)
    {
        // An empty key gives an empty text, for the two lines that are handed to the menu as
        // fields.
        var t = UiFactory.Text(parent, name, key.Length > 0 ? MenuLayout.Text(key) : "", position, new Vector2(860, size * 1.6f), size);
        t.Color = color;
        return t;
    }
}
