/*
 * Assembles the bounty road scene from code: camera, canvas, road components, popups and tutorial.
 * Build first readies the records, loot-box services and rewards list, then lays out the canvas
 * with the dots at the back. The road's map, biome, camera and popup components sit on one object
 * and are wired to each other inside a Construct scope. The back button, the popups and the
 * tutorial follow in that order, since the popups need the manager made in the scope.
 */
using Racer.Game.BountyRoad;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>Scene 22: the bounty road, its landscape, dots and popups, with the back button to the main menu.</summary>
public static class BountyRoadScene
{
    public const int Index = (int)GameScenes.BountyRoad;

    public static void Build(Scene scene)
    {
        CollectionLayout.EnsureRecords();
        // A box's popup asks the loot-box client for its odds, and a claimed box opens at once over the road.
        LootBoxServices.EnsureSlotsCanOpen();
        // Fetches only when the normal rewards list is empty, so a list already loaded is reused
        // on a later visit; without a client the step is skipped.
        if (RewardsClientManager.Instance is { } client && client.rewardsList.rewardListNormal.Count == 0) client.FetchActiveRewardsFromServer();

        var cam = new GameObject("Bounty Road Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        // This is half the height of the view, so the camera shows 10 world units from top to
        // bottom.
        camera.OrthographicSize = 5f;
        camera.NearClip = 1f;
        camera.FarClip = 200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.5f, 0.72f, 0.88f);
        camera.AllowPostProcessing = false;

        var canvas = UiFactory.Canvas("Bounty Road");
        MenuCanvasFit.On(canvas);
        var root = canvas.Transform;
        // First on the canvas, so the title, shortcuts and back button draw over the dots.
        var dots = UiFactory.Rect(root, "Dots", Vector2.Zero, Vector2.Zero);
        dots.Stretch();
        var titleBack = UiFactory.Image(root, "Title Back", new Vector2(0, 480), new Vector2(560, 96), new Color(0.1f, 0.08f, 0.12f, 0.92f), UiSprites.Panel);
        titleBack.Type = ImageType.Sliced;
        // Anchors the band to the top centre, replacing the position given above: its centre stays
        // 60 below the top edge whatever the canvas height. The title text below uses the same
        // anchor and offset, so change both together.
        titleBack.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0, -60), new Vector2(560, 96));
        titleBack.RaycastTarget = false;
        var title = UiFactory.Text(root, "Title", MenuLayout.Text("MENU_BOUNTY_ROAD"), new Vector2(0, 480), new Vector2(1200, 100), 64);
        title.Color = MenuLayout.TitleColor;
        title.RaycastTarget = false;
        title.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0, -60), new Vector2(1200, 100));

        var road = new GameObject("Bounty Road");
        SagaMapPopupManager popups;
        // References between the components are set inside this scope, so they are complete when
        // it closes; new wiring belongs in here too.
        using (GameObject.Construct())
        {
            var map = road.AddComponent<SagaMap>();
            map.m_sagaMapCamera = camera;
            map.m_dotLayer = dots.Transform;
            var biomes = road.AddComponent<SagaMapBiomeManager>();
            biomes._sagaMap = map;
            // Needs _sagaMap set first. The tilt about the X axis comes from the camera
            // controller's own pitch constant, so art and camera change together; the factor turns
            // degrees into radians (90 becomes about 1.571).
            biomes.CreateArt(Quaternion.CreateFromAxisAngle(Vector3.UnitX, SagaMapCameraController.CAMERA_PITCH_DEGREES * MathF.PI / 180f));
            var controller = road.AddComponent<SagaMapCameraController>();
            controller._sagaMap = map;
            controller._sagaMapBiomeManager = biomes;
            popups = road.AddComponent<SagaMapPopupManager>();
            // The two shortcuts are 120 high with centres 170 apart, which leaves 50 between them.
            controller._currentPositionShortcut = Shortcut(root, "Player Shortcut", 40f, player: true);
            controller._rewardPositionShortcut = Shortcut(root, "Reward Shortcut", -130f, player: false);
        }
        // The map is looked up when the button is tapped, not now; with no map the tap does
        // nothing.
        var back = CollectionLayout.Back(root, () => SagaMap.Instance?.BackToMainMenu());
        back.Transform.SetAsLastSibling();
        // After the back button, so the shade and popups cover it while one is open.
        BountyRoadPopupsBuilder.Build(root, popups);
        MenuTutorialScenes.BountyRoad(root);
    }

    /// <summary>An edge button pointing at the player's dot or at the next reward to claim, out of view.</summary>
    private static SagaMapPositionShortcut Shortcut(Transform root, string name, float y, bool player)
    {
        var rt = UiFactory.Rect(root, name, Vector2.Zero, new Vector2(150, 120));
        // Anchored and pivoted at the middle of the left edge, so y counts from mid-height and the
        // shortcut stays at the edge on wider screens.
        rt.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0, y), new Vector2(150, 120));
        var shortcut = rt.GameObject.AddComponent<SagaMapPositionShortcut>();
        shortcut._rectTransform = rt;
        // Arrow and button fill the 150 wide rectangle side by side: the arrow spans -75 to -39,
        // the button -37 to 73.
        var arrow = UiFactory.Image(rt.Transform, "Arrow", new Vector2(-57, 0), new Vector2(36, 54), new Color(1f, 0.85f, 0.35f), SagaMapBiomeArt.Arrow());
        arrow.RaycastTarget = false;
        shortcut._arrow = arrow.RectTransform;
        var button = UiFactory.Image(rt.Transform, "Button", new Vector2(18, 0), new Vector2(110, 110), new Color(0.16f, 0.18f, 0.26f, 0.92f), UiSprites.Panel);
        button.Type = ImageType.Sliced;
        var click = button.GameObject.AddComponent<Button>();
        click.TargetGraphic = button;
        click.OnClick.AddListener(shortcut.OnClick);
        shortcut._button = button.RectTransform;
        var icon = UiFactory.Image(button.Transform, player ? "Player Icon" : "Reward Icon", Vector2.Zero, new Vector2(84, 84), Color.White);
        icon.RaycastTarget = false;
        // One icon is made per shortcut, and the other field stays unset; that tells the player's
        // shortcut from the reward's.
        if (player) shortcut._playerIcon = icon;
        else shortcut._rewardIcon = icon;
        return shortcut;
    }
}
