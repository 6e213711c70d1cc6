/*
 * Builds the first-run character screen entirely from code. Build makes the camera, light and
 * stage first, then adds the CharacterScreenMenu and hands it the figures, texts, buttons and
 * popup as it creates them. The menu is the shared state: Figure supplies its two models, Label
 * its texts, and NamePopup fills in the name box and its fields. From then on control runs through
 * the listeners: Change calls changeSelection, Select opens the popup, and OK and Skip both end in
 * confirmSelection.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// Scene 24, the first-run character screen: the hero in front and the heroine behind on a stage, the
/// change and select buttons, and the name popup with its OK and skip buttons.
/// </summary>
public static class CharacterScene
{
    public const int Index = (int)GameScenes.CharacterScreen;
    public const HeroName MaleHero = HeroName.CALUM;
    public const HeroName FemaleHero = HeroName.DELPHINE;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        cam.AddComponent<Racer.Game.Presentation.MainMenuPostProcessingManager>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = new Color(0.12f, 0.14f, 0.26f);
        cam.Transform.Position = new Vector3(0f, 1.7f, -5.2f);
        // LookAt works from the current position, so the position is set first. From a height of
        // 1.7 to 1.2 over a depth of 6.7, the view tilts down by about 4 degrees.
        cam.Transform.LookAt(new Vector3(0f, 1.2f, 1.5f));
        new GameObject("Sun").AddComponent<Light>().Intensity = 1.1f;
        var ground = new GameObject("Stage");
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Material = new Material(new Color(0.22f, 0.3f, 0.42f));
        ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);

        using (GameObject.Construct())
        {
            // The menu has to exist before the rest, because the figures stand at its own
            // locations and the buttons bind to its methods.
            var menu = new GameObject("Character Screen").AddComponent<CharacterScreenMenu>();
            // Either figure may be null here, since Figure returns null when it finds no hero.
            menu.male = Figure(MaleHero, menu.frontLocation);
            menu.female = Figure(FemaleHero, menu.backRightLocation);
            var canvas = UiFactory.Canvas("Character Screen Canvas");
            MenuCanvasFit.On(canvas).stageCamera = c;
            var t = canvas.Transform;
            // The texts on this screen start empty and only their references are stored, so the
            // wording must come from whoever holds the menu.
            menu.titleText = Label(t, "Title", new Vector2(0, 440), new Vector2(1600, 120), 72, MenuLayout.TitleColor);
            menu.pickMeContentText = Label(t, "Pick Me", new Vector2(520, 160), new Vector2(700, 200), 44, Color.White);
            var change = UiFactory.Button(t, "Change", "", new Vector2(-360, -430), new Vector2(420, 110), MenuLayout.ButtonColor);
            change.OnClick.AddListener(menu.changeSelection);
            menu.changeButton = change.GameObject;
            menu.changeButtonText = change.GetComponentInChildren<Text>();
            var select = UiFactory.Button(t, "Select", "", new Vector2(360, -430), new Vector2(420, 110), MainMenuScene.PlayColor);
            select.OnClick.AddListener(menu.showUserNamePopup);
            menu.confirmButton = select.GameObject;
            menu.confirmButtonText = select.GetComponentInChildren<Text>();
            NamePopup(t, menu);
        }
    }

    private static Text Label(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var text = UiFactory.Text(parent, name, "", position, size, fontSize);
        text.Color = color;
        return text;
    }

    /// <summary>The hero's first skin standing at <paramref name="position"/>, facing the camera; none when the catalogue lacks it.</summary>
    private static GameObject? Figure(HeroName name, Vector3 position)
    {
        // The pattern covers both a missing manager and a failed lookup: either gives null and no
        // model is created.
        if (HeroManager.Instance?.getHeroCharacterByName(name) is not { } hero) return null;
        // The half turn about the vertical axis points the model towards negative Z, where the
        // camera stands.
        return MenuHeroModel.Create(hero, 0, position, Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f));
    }

    private static void NamePopup(Transform parent, CharacterScreenMenu menu)
    {
        var box = UiFactory.Image(parent, "User Name Popup", new Vector2(380, 0), new Vector2(900, 460), UserNamePanelBuilder.BoxColor, UiSprites.Panel);
        // Positions below are relative to the box, not the canvas: OK at x 170 in a box at x 380
        // lands at 550.
        var b = box.Transform;
        menu.userNameTitleText = Label(b, "Title", new Vector2(0, 160), new Vector2(840, 70), 44, UserNamePanelBuilder.InkColor);
        menu.userNameText = UiFactory.InputField(b, "User Name Field", new Vector2(0, 30), new Vector2(720, 90), "");
        // The cast gives null if the field's placeholder is not a Text.
        menu.userNamePlaceholderText = menu.userNameText.Placeholder as Text;
        var ok = UiFactory.Button(b, "OK", "", new Vector2(170, -140), new Vector2(300, 100), MenuLayout.ButtonColor);
        ok.OnClick.AddListener(menu.confirmSelection);
        menu.okayButtonText = ok.GetComponentInChildren<Text>();
        var skip = UiFactory.Button(b, "Skip", "", new Vector2(-170, -140), new Vector2(300, 100), MenuLayout.BackColor);
        // Skip takes the same path as OK, but the field must be cleared first, or a name already
        // typed would still be in it when the choice is confirmed.
        skip.OnClick.AddListener(() =>
        {
            menu.userNameText.Value = "";
            menu.confirmSelection();
        });
        menu.skipButtonText = skip.GetComponentInChildren<Text>();
        menu.userNamePopup = box.GameObject;
        // The popup starts hidden, after its widgets are built and their references stored on the
        // menu.
        box.GameObject.SetActive(false);
    }
}
