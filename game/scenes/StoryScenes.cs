/*
 * Assembles the playable story level in code: camera and sun, HUD, power-ups, track keeper,
 * runner, troll and fairy. Build runs the steps in order, and StoryEncounterScenes reuses several
 * of them for its own scenes. PrepareLevel comes first, as it readies the singletons and templates
 * the later steps use; BuildHud comes before BuildPowerUps, which draws into the HUD's canvas.
 * Several components are added inside a GameObject.Construct scope, which holds back their waking
 * until their fields are set. The menu's way into the story and the challenge badge for its button
 * are here too.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Game.Track.Building;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The story and endless level scene: the track keeper builds the current episode's track from the theme's
/// tile templates; the story runner with its camera, the troll and the fairy stand at its start; the HUD
/// canvas holds the banner, the star meter, the top panel, the power-up display, the friend challenge, the
/// message panel and the save-me choice.
/// </summary>
public static class StoryScenes
{
    /// <summary>
    /// OpenFromMenu loads the scene by this same number, so registration and menu stay in step.
    /// </summary>
    public const int StoryScene = 40;

    private static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Accent = MenuLayout.TitleColor;

    public static void Register(SceneDirector scenes) => scenes.Register(StoryScene, "Story", _ => Build());

    public static void Build()
    {
        PrepareLevel();
        BuildCameraAndSun();

        var hud = BuildHud();
        var powerUps = BuildPowerUps(hud);
        var generator = new GameObject("Level Generator");
        var keeper = generator.AddComponent<GenerateLevel>();
        keeper.tileGroupManager = generator.AddComponent<TileGroupManager>();
        // When the resource does not load, the list is empty rather than null. It has to be in
        // place before fillDictionary, which takes no argument and works from the manager's own
        // state.
        keeper.tileGroupManager.tileGroupList = Resources.Load<TileGroupManager.TileGroupList>(TileGroupManager.ResourcePath)?.tileGroupList ?? [];
        keeper.tileGroupManager.fillDictionary();
        keeper.powerUpManager = powerUps;

        // The director of the scripted scenes hears the runner announce itself, so it comes first.
        new GameObject("Game Event Manager").AddComponent<GameEventManager>();
        // The cemetery's dead rise through the zombie manager; the jungle's skeletons are the track's creatures.
        CreatureTemplates.Install();
        new GameObject("Zombie Manager").AddComponent<ZombieManager>();
        var runner = BuildRunner();
        var troll = BuildTroll();
        var fairy = BuildFairy();
        runner.trollController = troll;
        runner.fairyController = fairy;
        AddFairyRemarks(runner, fairy);
        var level = new GameObject("Story Level").AddComponent<StoryLevel>();
        level.saveMePanel = hud.saveMeCanvas;
    }

    /// <summary>What every story level needs before its objects: templates, masks, the episode list, the stored story data, the room of one, the score and the state.</summary>
    public static void PrepareLevel()
    {
        // BuildRunner later takes the runner's skin and animator from RunnerTemplates, so the
        // templates must be in by then.
        TrackContent.Install();
        RunnerTemplates.Install();
        // A story level is single-player however it is reached (a developer scene too): its HUD stays only then.
        GameManager.Instance.setMultiplayerMode(false);
        var levelManager = LevelManager.Instance;
        // Level data already set is left alone, so an episode chosen earlier is kept; a scene
        // opened directly, with none, loads it here.
        if (levelManager.getLevelData() == null) levelManager.setLevelData(LevelData.LoadOrEmpty());
        // A level mask of zero is taken to mean that no MaskHandler has set it yet; otherwise no
        // second one is made.
        if (MaskHandler.GetMaskLevel() == 0) new GameObject("Masks").AddComponent<MaskHandler>();
        StoryStats.Instance.loadStoryData();
        // A room of one: the track's devices (teleporters, jump pads) speak to the runner through its network view.
        var client = Network.Client;
        if (!client.InRoom)
        {
            // Offline mode is set before the room is created, so the room is made locally and
            // needs no server.
            client.OfflineMode = true;
            client.CreateRoom(null, new RoomOptions { MaxPlayers = 1 });
        }
        StoryStats.Instance.resetDistanceTravelled();
        // A restart from a checkpoint keeps the score the checkpoint saved, and the torches out when it lies past the dark mines.
        var restart = levelManager.getNumberOfCheckpointsPassed() > 0;
        // With 2 checkpoints passed and 150 coins saved at the last, the level starts at 150; with
        // none passed it starts at 0, whatever was saved.
        levelManager.setScore(restart ? levelManager.getCoinsAtLastCheckpoint() : 0);
        // Torches are off in one case: a restart whose last checkpoint had them out. A fresh start
        // turns them on even if that flag is still set.
        levelManager.setEnableTorches(!(restart && levelManager.getTorchesOutAtLastCheckpoint()));
        GameManager.Instance.setGameState(GameState.BeforeTapToPlayAllowed);
        // The dictionary is static and outlives the scene, so a second level finds it filled and
        // does not build the data object again.
        if (PowerUpDisplayData.powerUpDictionary.Count == 0) BuildPowerUpDisplayData();
    }

    /// <summary>The main camera with its speed blur, pointer raycaster and storm, and the sun tagged "Sunlight".</summary>
    public static (Camera Camera, Light Sun) BuildCameraAndSun()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.FarClip = 420f;
        camera.NearClip = 0.2f;
        cam.AddComponent<StorySpeedBlur>();
        cam.AddComponent<PhysicsRaycaster>();
        var storm = cam.AddComponent<StormManager>();
        storm.worldSoundManager = Racer.Game.Presentation.WorldSoundManager.Build();
        storm.fog = SceneLook.CameraFog(camera);
        var sun = new GameObject("Sun") { Tag = "Sunlight" };
        var sunLight = sun.AddComponent<Light>();
        // This is a plain default; an encounter scene sets its own intensity and direction on the
        // returned light.
        sunLight.Intensity = 1f;
        sun.AddComponent<SunlightHandler>();
        return (camera, sunLight);
    }

    // ---------------------------------------------------------------- the runner, the troll and the fairy

    public static PlayerController BuildRunner()
    {
        // Everything wakes together at the end, the network view with its id already set.
        using var _ = GameObject.Construct();
        var go = new GameObject("Player") { Tag = "Player", Layer = MaskHandler.playerLayer };
        go.Transform.Position = new Vector3(0f, 0f, 0.6f);
        var controller = go.AddComponent<CharacterController>();
        controller.Radius = 0.4f;
        controller.Height = 1.8f;
        // The capsule's centre is at half its height of 1.8, so its foot is at the object's origin
        // and the runner stands on the road at y = 0.
        controller.Center = new Vector3(0f, 0.9f, 0f);
        RunnerTemplates.AddPosedAnimator(go, RunnerTemplates.ANIMATOR_CONTROLLER);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        go.AddComponent<NetworkView>().SceneViewId = PlayerController.SCENE_VIEW_ID;
        go.AddComponent<StoryCamera>();

        var figure = RunnerTemplates.BuildSkin(RunnerTemplates.DEFAULT_SKIN);
        figure.Name = "Hero";
        figure.Transform.SetParent(go.Transform, false);

        var shadow = new GameObject("Blob Shadow Projector") { Layer = MaskHandler.ignoreRaycastLayer };
        shadow.Transform.SetParent(go.Transform, false);
        // The disc lies 2 cm above the runner's feet so that the road does not hide it, and its
        // own shadow is turned off because it stands for one.
        var disc = ModelBuilder.Part(shadow.Transform, "Disc", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.8f, 0.005f, 0.8f),
            new Material(new Color(0f, 0f, 0f, 0.35f)) { Surface = SurfaceMode.Transparent });
        disc.ShadowCasting = ShadowCastingMode.Off;

        var magnet = new GameObject("Magnet Sphere") { Layer = MaskHandler.ignoreRaycastLayer };
        magnet.Transform.SetParent(go.Transform, false);
        // The sphere's centre is 1 m ahead, so with a radius of 6 it reaches 7 m in front of the
        // runner and 5 m behind.
        magnet.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
        var sphere = magnet.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 6f;
        // A kinematic body moves with its parent and not by forces, yet lets the trigger report
        // what it touches.
        magnet.AddComponent<Rigidbody>().IsKinematic = true;
        magnet.AddComponent<CoinAttractor>();

        // The picture camera behind the runner, with its flash.
        var shot = new GameObject("screenShotCamera");
        shot.Transform.SetParent(go.Transform, false);
        var shotCamera = shot.AddComponent<Camera>();
        shotCamera.FieldOfView = 50f;
        // The camera starts switched off and its flash inactive; while enabled, it would draw
        // alongside the main camera.
        shotCamera.Enabled = false;
        var flash = new GameObject("Camera Flash");
        flash.Transform.SetParent(shot.Transform, false);
        var flashLight = flash.AddComponent<Light>();
        flashLight.Type = LightType.Point;
        flashLight.Range = 12f;
        flash.SetActive(false);

        go.AddComponent<Torch>();
        var runner = go.AddComponent<PlayerController>();
        // The autopilot is on the runner but off, so it does not steer unless something enables
        // it.
        go.AddComponent<StoryAutopilot>().Enabled = false;
        // The animator was added before the skin was hung under it, so it binds again to find the
        // figure's parts. The ! relies on AddPosedAnimator having added an Animator.
        go.GetComponent<Animator>()!.Rebind();
        return runner;
    }

    /// <summary>The fairy's remarks on the run, each now and then as the runner passes through the track's volumes.</summary>
    public static readonly string[] FairyRemarks = ["VO_FA_RUN_FASTER", "VO_FA_KEEP_GOING", "VO_FA_WATCH_YOUR_STEP", "VO_FA_COINS"];

    /// <summary>
    /// The value goes unscaled into percentageChanceEventTriggered, so it must be in the unit
    /// RandomVoiceOverTrigger reads.
    /// </summary>
    public const float FAIRY_REMARK_CHANCE = 0.03f;

    public static void AddFairyRemarks(PlayerController runner, FairyController fairy)
    {
        var remarks = runner.GameObject.AddComponent<RandomVoiceOverTrigger>();
        // The component sits on the runner, which passes through the volumes, but the voice comes
        // from the fairy, whose AudioSource BuildFairy adds.
        remarks.objectWhichWillPlayVO = fairy.GameObject;
        // The spread copies the array, so a change to this runner's list leaves the shared remarks
        // as they are.
        remarks.possibleVoiceOvers = [.. FairyRemarks];
        remarks.percentageChanceEventTriggered = FAIRY_REMARK_CHANCE;
    }

    public static TrollController BuildTroll()
    {
        var go = new GameObject("Troll") { Layer = MaskHandler.creatureLayer };
        // The troll starts 4.6 m behind the runner, which stands at z = 0.6.
        go.Transform.Position = new Vector3(0f, 0f, -4f);
        var body = ModelBuilder.Humanoid("Troll Body", new Material(new Color(0.33f, 0.45f, 0.25f)), new Material(new Color(0.35f, 0.24f, 0.16f)),
            new Material(new Color(0.45f, 0.55f, 0.32f)), 2.1f);
        body.Transform.SetParent(go.Transform, false);
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        var troll = go.AddComponent<TrollController>();
        troll.body = body;
        return troll;
    }

    public static FairyController BuildFairy()
    {
        var go = new GameObject("Fairy") { Tag = "Fairy", Layer = MaskHandler.ignoreRaycastLayer };
        // She starts 0.7 m ahead of the runner, to its left and above its height of 1.8.
        go.Transform.Position = new Vector3(-0.6f, 2.1f, 1.3f);
        var glow = new Material(new Color(1f, 0.85f, 0.95f)) { EmissionColor = new Color(0.9f, 0.6f, 1f) };
        var wing = new Material(new Color(0.7f, 0.9f, 1f, 0.55f)) { Surface = SurfaceMode.Transparent };
        ModelBuilder.Part(go.Transform, "Body", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.22f, 0.3f, 0.22f), glow);
        ModelBuilder.Part(go.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0f, 0.24f, 0f), new Vector3(0.16f), glow);
        ModelBuilder.Part(go.Transform, "Wing Left", PrimitiveShape.Sphere, new Vector3(-0.2f, 0.08f, -0.06f), new Vector3(0.3f, 0.22f, 0.03f), wing, new Vector3(0f, 20f, 25f));
        ModelBuilder.Part(go.Transform, "Wing Right", PrimitiveShape.Sphere, new Vector3(0.2f, 0.08f, -0.06f), new Vector3(0.3f, 0.22f, 0.03f), wing, new Vector3(0f, -20f, -25f));
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        var fairy = go.AddComponent<FairyController>();
        // The parts are laid out at full size and the root is scaled afterwards, so the whole
        // fairy shrinks together.
        go.Transform.LocalScale = new Vector3(FairyController.SPECK_SCALE);
        return fairy;
    }

    // ---------------------------------------------------------------- power-ups

    /// <summary>The consumables' names and pictures, kept across the story's scenes.</summary>
    private static void BuildPowerUpDisplayData()
    {
        using var _ = GameObject.Construct();
        // The scope keeps the object from waking until the list has been filled below.
        var data = new GameObject("Power Up Display Data").AddComponent<PowerUpDisplayData>();
        foreach (var (type, _, color) in PowerUps)
        {
            // Types outside the consumables' cycle get no entry here, though BuildPowerUps still
            // makes them available to spawn.
            if (!PowerUpDisplayData.Cycle.Contains(type)) continue;
            // The text key is the type's name in capitals, without separators: SlowTime gives
            // POWER_UP_SLOWTIME. A type added to the cycle needs a text under such a key.
            data.powerUpList.Add(new PowerUpDisplayData.ConsumablePowerUpData
            {
                powerUpType = type,
                textID = "POWER_UP_" + type.ToString().ToUpperInvariant(),
                powerupSprite = new Sprite(Texture.Solid(4, 4, color), name: type.ToString()),
                upgradeBoost = type == PowerUpType.ZNuke ? 2f : 1f,
            });
        }
    }

    /// <summary>The badge on the story button: how many friends' challenges of the episode wait to be started.</summary>
    public static void AddChallengeBadge(Transform? button)
    {
        // Without a button, or on one without a RectTransform, no badge is made and nothing is
        // reported.
        if (button?.GetComponent<RectTransform>() is not { } rect) return;
        var size = rect.SizeDelta;
        // The centre sits 16 in from the button's top right corner. On a button of 300 by 100 that
        // is (134, 34), and the disc, 24 in radius, juts 8 over both edges.
        var disc = UiFactory.Image(button, "Challengers", new Vector2(size.X * 0.5f - 16, size.Y * 0.5f - 16), new Vector2(48, 48), new Color(0.9f, 0.2f, 0.2f), UiSprites.Circle);
        disc.RaycastTarget = false;
        var badge = disc.GameObject.AddComponent<ChallengeDetails>();
        badge.numberOfChallengersText = Label(disc.Transform, "Count", "", Vector2.Zero, new Vector2(48, 48), 28, Color.White);
        badge.configure(LevelManager.Instance.getCurrentEpisodeNumber());
    }

    /// <summary>The Play Modes screen's way into the story: the episode last played (the first at the start).</summary>
    public static void OpenFromMenu()
    {
        // The launch is prepared before the load, since the scene builds its track from the
        // current episode. This is StoryLaunch's method, not the PrepareLevel above.
        StoryLaunch.PrepareLevel(GameMode.Story);
        SceneManager.LoadScene(StoryScene);
    }

    /// <summary>
    /// One table drives the timers, pickups, icon colours and display data. A duration of 0 means
    /// that no timer box is made. The order matters: BuildPowerUps reads the shield's colour at
    /// index 0 and the magnet's at index 1, so new rows belong after them.
    /// </summary>
    private static readonly (PowerUpType Type, float Duration, Color Color)[] PowerUps =
    [
        (PowerUpType.Shield, 10f, new Color(0.35f, 0.7f, 1f)),
        (PowerUpType.Magnet, 10f, new Color(0.9f, 0.25f, 0.25f)),
        (PowerUpType.ZNuke, 0f, new Color(1f, 0.55f, 0.1f)),
        (PowerUpType.MagicBoots, 0f, new Color(0.55f, 0.9f, 0.35f)),
        (PowerUpType.SlowTime, 8f, new Color(0.7f, 0.5f, 1f)),
        (PowerUpType.SpeedBoost, 6f, new Color(1f, 0.9f, 0.2f)),
        (PowerUpType.Life, 0f, new Color(1f, 0.4f, 0.7f)),
        (PowerUpType.StoryUnlock, 0f, new Color(1f, 1f, 1f)),
    ];

    public static PowerUpManager BuildPowerUps(HUDHandler hud)
    {
        var go = new GameObject("PowerUpManager") { Tag = "PowerUpManager" };
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        using (GameObject.Construct())
        {
            var manager = go.AddComponent<PowerUpManager>();
            // The HUD's canvas must be set already; BuildHud does that, and the ! does not check
            // it.
            var ui = hud.hudCanvas!;
            var (holder, equipped) = LeftHolder(ui, "Equipped Power Up", -380, new Vector2(200, 120), Shadow, UiSprites.Panel);
            manager.equippedPowerUp = holder;
            manager.equippedPowerUpName = Label(equipped.Transform, "Name", "", new Vector2(0, 22), new Vector2(210, 50), 30, Color.White);
            manager.equippedPowerUpQuantity = Label(equipped.Transform, "Quantity", "", new Vector2(0, -26), new Vector2(210, 50), 40, Accent);
            manager.magnetPowerUp = Icon(ui, "Magnet Icon", -250, PowerUps[1].Color);
            manager.shieldPowerUp = Icon(ui, "Shield Icon", -130, PowerUps[0].Color);
            // Counts the timer boxes made, not the table rows, so rows without a duration leave no
            // gap in the column.
            var timers = 0;
            foreach (var (type, duration, color) in PowerUps)
            {
                PowerUpTimer? timer = null;
                if (duration > 0f)
                {
                    var box = UiFactory.Image(ui, type + " Timer", new Vector2(760, -250 + 90 * timers), new Vector2(240, 80), Shadow, UiSprites.Panel);
                    box.RaycastTarget = false;
                    // The boxes stack upwards from -250 in steps of 90: shield at -250, magnet at
                    // -160, slow time at -70, speed boost at 20. The counter goes up here, after
                    // both uses of its value.
                    Corner(box.RectTransform, 1f, 0.5f, new Vector2(-30, -250 + 90 * timers++));
                    timer = box.GameObject.AddComponent<PowerUpTimer>();
                    timer.timeRemaining = Label(box.Transform, "Time", "", Vector2.Zero, new Vector2(230, 70), 44, color);
                    box.GameObject.SetActive(false);
                }
                // A row carries a factory instead of a finished pickup, so each call builds a new
                // object. The lambda runs later and holds the type and colour of its own row.
                var kind = type;
                manager.powerUpList.Add(new PowerUpManager.PowerUpData
                {
                    powerUpType = type,
                    duration = duration,
                    powerUpTimer = timer,
                    upgradeBoost = type == PowerUpType.ZNuke ? 2f : 1f,
                    powerUpToSpawn = () => BuildPickup(kind, color),
                });
            }
            return manager;
        }
    }

    private static RectTransform Icon(Transform ui, string name, float y, Color color) => LeftHolder(ui, name, y, new Vector2(90, 90), color, UiSprites.Circle).Holder;

    /// <summary>
    /// A power-up element that slides in from the left edge: its holder's x is the sliding place, the image sits
    /// 55 to its right, so at the hidden place it is off the screen and at the shown place just inside it.
    /// </summary>
    private static (RectTransform Holder, Image Image) LeftHolder(Transform ui, string name, float y, Vector2 size, Color color, Sprite sprite)
    {
        var holder = UiFactory.Rect(ui, name, Vector2.Zero, new Vector2(10, 10));
        // The holder is anchored to the left middle of the screen, with its x at the manager's
        // hidden place; this replaces the position given when it was made.
        holder.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(PowerUpManager.START_X_POSITION, y), new Vector2(10, 10));
        // The offset puts the image's left edge 45 left of the holder's point at any width: a
        // width of 200 gives a centre of 55, a width of 90 a centre of 0.
        var image = UiFactory.Image(holder.Transform, "Image", new Vector2(55f + size.X / 2f - 100f, 0f), size, color, sprite);
        image.RaycastTarget = false;
        return (holder, image);
    }

    private static GameObject BuildPickup(PowerUpType type, Color color)
    {
        var go = new GameObject("PowerUp " + type) { Layer = MaskHandler.collectableLayer };
        var collider = go.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        // The trigger's radius of 0.8 is twice the visible orb's 0.4, so passing close by already
        // counts as a touch.
        collider.Radius = 0.8f;
        ModelBuilder.Part(go.Transform, "Orb", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.8f), new Material(color) { EmissionColor = color * 0.6f });
        go.AddComponent<Rotator>();
        var pickup = go.AddComponent<PowerUp>();
        pickup.powerUpType = type;
        // Shield and magnet are marked Automatic; a type added to the table becomes Consumable
        // unless it is listed here.
        pickup.activationType = type is PowerUpType.Shield or PowerUpType.Magnet ? ActivationType.Automatic : ActivationType.Consumable;
        return go;
    }

    // ---------------------------------------------------------------- the HUD

    public static HUDHandler BuildHud()
    {
        var canvas = UiFactory.Canvas("HUD Canvas", 10);
        canvas.GameObject.Tag = "HUD Canvas";
        // The HUD's elements hang under this root and not directly under the canvas, so the group
        // put on it below can fade them as a whole.
        var root = UiFactory.Rect(canvas.Transform, "Level UI", Vector2.Zero, new Vector2(1920, 1080)).Stretch().Transform;
        var go = new GameObject("HUD");
        using (GameObject.Construct())
        {
            var hud = go.AddComponent<HUDHandler>();
            hud.hudCanvas = root;

            var banner = UiFactory.Image(root, "Episode Banner", new Vector2(0, 540 + 60), new Vector2(900, 120), Shadow, UiSprites.Panel);
            banner.RaycastTarget = false;
            // Anchored to the top edge with its centre 60 above it, the 120 high banner ends
            // exactly at the edge and is out of sight.
            banner.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 120));
            hud.episodeNamePanel = banner.RectTransform;
            hud.episodeNameText = Label(banner.Transform, "Text", "", Vector2.Zero, new Vector2(880, 110), 60, Accent);

            hud.userMessageText = Label(root, "User Message", "", new Vector2(0, 200), new Vector2(1400, 160), 120, Accent);
            hud.userMessageText.GameObject.SetActive(false);

            var coinLabel = Label(root, "Coin Label", "+0", new Vector2(-200, 380), new Vector2(260, 70), 54, new Color(1f, 0.85f, 0.2f));
            // The coin and key labels are templates the HUD holds, so they are kept inactive and
            // do not show themselves.
            coinLabel.GameObject.SetActive(false);
            hud.coinLabelTemplate = coinLabel.RectTransform;

            var keyLabel = UiFactory.Image(root, "Key Label", new Vector2(-200, 300), new Vector2(90, 90), new Color(1f, 0.8f, 0.25f), UiSprites.Circle);
            keyLabel.RaycastTarget = false;
            Label(keyLabel.Transform, "Plus", "+1", new Vector2(90, 0), new Vector2(120, 70), 50, new Color(1f, 0.85f, 0.3f));
            keyLabel.GameObject.SetActive(false);
            hud.treasureKeyLabelTemplate = keyLabel.RectTransform;

            var restart = UiFactory.Image(root, "Restart From Checkpoint", new Vector2(0, -60), new Vector2(760, 100), Shadow, UiSprites.Panel);
            restart.RaycastTarget = false;
            hud.restartFromCheckpointText = Label(restart.Transform, "Text", "", Vector2.Zero, new Vector2(740, 90), 46, Color.White);
            hud.restartFromCheckpointPanel = restart.GameObject;
            restart.GameObject.SetActive(false);

            var picture = UiFactory.Image(root, "Picture Preview", new Vector2(560, -160), new Vector2(300, 375), Color.White, UiSprites.Panel);
            picture.RaycastTarget = false;
            picture.GameObject.SetActive(false);
            var camera = go.AddComponent<TakeScreenshot>();
            camera.picturePreview = picture;
            StorySounds.Source(go, "Shutter");

            var tap = UiFactory.Button(root, "Tap To Play", "", new Vector2(0, -200), new Vector2(640, 120), new Color(0.2f, 0.5f, 0.9f, 0.9f));
            hud.tapToPlayButton = tap.GameObject;
            hud.tapToPlayText = tap.GetComponentInChildren<Text>();
            // The button is wired while inactive, so it cannot start the run until something shows
            // it.
            tap.OnClick.AddListener(hud.startPlaying);
            tap.GameObject.SetActive(false);

            var pause = UiFactory.Image(root, "Pause Button", new Vector2(880, 460), new Vector2(90, 90), Shadow, UiSprites.Panel);
            // The picture ignores taps here; StoryPauseMenuBuilder, called below, turns them on
            // again and adds the button.
            pause.RaycastTarget = false;
            Corner(pause.RectTransform, 1f, 1f, new Vector2(-30, -30));
            Label(pause.Transform, "Bars", "II", Vector2.Zero, new Vector2(80, 80), 50, Color.White);
            hud.pauseButton = pause.GameObject;
            hud.pauseButton.SetActive(false);

            // Star meter: the score, the bar and three star markers.
            var meter = UiFactory.Image(root, "Star Meter", new Vector2(-560, 450), new Vector2(720, 130), Shadow, UiSprites.Panel);
            meter.RaycastTarget = false;
            // Corner replaces the position above with an anchor, so the meter keeps its distance
            // from the corner when the screen's shape changes.
            Corner(meter.RectTransform, 0f, 1f, new Vector2(30, -25));
            var stars = meter.GameObject.AddComponent<StarMeterHandler>();
            stars.coinMeterScore = Label(meter.Transform, "Score", "", new Vector2(0, 30), new Vector2(700, 60), 44, new Color(1f, 0.85f, 0.2f));
            var slider = UiFactory.Slider(meter.Transform, "Slider", new Vector2(0, -30), 640f, 0f, 1f, 0f);
            slider.Interactable = false;
            stars.starMeterSlider = slider;
            // The markers' strip has the slider's place and its width of 640, so an x along it
            // matches a point on the bar.
            var markers = UiFactory.Rect(meter.Transform, "Markers", new Vector2(0, -30), new Vector2(640, 40));
            stars.StarMarkersPanel = markers;
            (stars.leftStarMarker, stars.leftStar) = Star(markers.Transform, "Left");
            (stars.middleStarMarker, stars.middleStar) = Star(markers.Transform, "Middle");
            (stars.rightStarMarker, stars.rightStar) = Star(markers.Transform, "Right");

            // Top panel: lives and keys (story) or the distance (endless).
            var top = UiFactory.Image(root, "Top Panel", new Vector2(560, 450), new Vector2(420, 130), Shadow, UiSprites.Panel);
            top.RaycastTarget = false;
            Corner(top.RectTransform, 1f, 1f, new Vector2(-150, -25));
            var panel = top.GameObject.AddComponent<HUDTopPanelManager>();
            panel.numberOfLivesText = Label(top.Transform, "Lives", "", new Vector2(-130, 0), new Vector2(140, 100), 50, new Color(1f, 0.45f, 0.55f));
            var keys = UiFactory.Image(top.Transform, "Keys Icon", new Vector2(-20, 0), new Vector2(50, 50), new Color(1f, 0.8f, 0.3f), UiSprites.Circle);
            keys.RaycastTarget = false;
            panel.keysIcon = keys;
            panel.numberOfKeysText = Label(top.Transform, "Keys", "", new Vector2(100, 0), new Vector2(180, 100), 50, Color.White);
            // The keys and the distance take up the same part of the panel, so they would cover
            // each other if both were shown.
            panel.distanceText = Label(top.Transform, "Distance", "", new Vector2(70, 0), new Vector2(260, 100), 50, Color.White);
            var doubler = UiFactory.Image(top.Transform, "Coin Doubler", new Vector2(180, 40), new Vector2(40, 40), new Color(1f, 0.85f, 0.2f), UiSprites.Coin);
            doubler.RaycastTarget = false;
            panel.coinDoublerIcon = doubler;

            BuildChallenge(root);
            BuildMessagePanel(root);
            // The save-me panel has to be stored before the pause menu is built, because that
            // looks for its Quit button through hud.saveMeCanvas.
            hud.saveMeCanvas = BuildSaveMe(root);
            StoryPauseMenuBuilder.Build(root, hud);

            // The scripted scenes' white fade covers the screen over the HUD, outside the group that fades the HUD away.
            hud.canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
            // As a later child of the canvas than the root, the image is drawn over the HUD. It
            // begins fully transparent and lets taps through, so it does not block the buttons
            // under it.
            var fade = UiFactory.Image(canvas.Transform, "Fade Image", Vector2.Zero, new Vector2(1920, 1080), new Color(1f, 1f, 1f, 0f));
            fade.RectTransform.Stretch();
            fade.RaycastTarget = false;
            hud.fadeImage = fade;
            return hud;
        }
    }

    /// <summary>Pins an element to a corner of the screen (anchor and pivot there), <paramref name="offset"/> in from it.</summary>
    private static void Corner(RectTransform rect, float x, float y, Vector2 offset) =>
        rect.Set(new Vector2(x, y), new Vector2(x, y), new Vector2(x, y), offset, rect.SizeDelta);

    private static (RectTransform, Image) Star(Transform markers, string name)
    {
        var marker = UiFactory.Rect(markers, name + " Marker", Vector2.Zero, new Vector2(44, 44));
        // The marker is anchored to the strip's left end, so x counts from 0 there to 640 at the
        // right: halfway along the bar is 320.
        marker.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        var star = UiFactory.Image(marker.Transform, name + " Star", Vector2.Zero, new Vector2(44, 44), new Color(0.4f, 0.4f, 0.45f), UiSprites.Circle);
        star.RaycastTarget = false;
        return (marker, star);
    }

    private static void BuildChallenge(Transform root)
    {
        // The box reaches from 155 left of the holder's point to 55 right of it: off the screen at the hidden place, flush with its edge when shown.
        var holder = UiFactory.Rect(root, "Challenge", new Vector2(0, 250), new Vector2(10, 10));
        holder.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ChallengeHUD.START_X_POSITION, 250), new Vector2(10, 10));
        var box = UiFactory.Image(holder.Transform, "Box", new Vector2(-50, 0), new Vector2(210, 110), Shadow, UiSprites.Panel);
        box.RaycastTarget = false;
        var challenge = holder.GameObject.AddComponent<ChallengeHUD>();
        challenge.panel = holder;
        challenge.portrait = SocialWidgetsBuilder.Portrait(box.Transform, "Portrait", new Vector2(-62, 0), 80, player: false);
        challenge.label = Label(box.Transform, "Name", "", new Vector2(40, 24), new Vector2(124, 50), 30, Color.White);
        challenge.score = Label(box.Transform, "Score", "", new Vector2(40, -24), new Vector2(124, 50), 34, Accent);
    }

    private static void BuildMessagePanel(Transform root)
    {
        // The panel rests off the screen to the left; it slides away by its own width (1500) to the right, off the screen again.
        var holder = UiFactory.Rect(root, "Message Panel", new Vector2(-1500, -300), new Vector2(1500, 170));
        // At -1500 the box spans -2000 to -1000, beyond the left edge at -960 of a 1920 wide
        // screen. One slide of 1500 brings it to the middle, -500 to 500, and a second to 1000 to
        // 2000, past the right edge.
        var box = UiFactory.Image(holder.Transform, "Box", Vector2.Zero, new Vector2(1000, 170), new Color(0.08f, 0.1f, 0.2f, 0.85f), UiSprites.Panel);
        box.RaycastTarget = false;
        var icon = UiFactory.Image(box.Transform, "Portrait", new Vector2(-400, 0), new Vector2(130, 130), Color.White, UiSprites.Circle);
        icon.RaycastTarget = false;
        var text = Label(box.Transform, "Text", "", new Vector2(80, 0), new Vector2(800, 150), 38, Color.White);
        text.Alignment = TextAnchor.MiddleLeft;
        // The scope lets DialogManager wake with its panel, text and portraits set.
        using (GameObject.Construct())
        {
            var dialog = holder.GameObject.AddComponent<DialogManager>();
            dialog.messagePanel = holder;
            dialog.messageIcon = icon;
            dialog.messageText = text;
            dialog.fairyPortrait = Portrait(new Color(0.95f, 0.7f, 1f));
            dialog.darkQueenPortrait = Portrait(new Color(0.35f, 0.1f, 0.4f));
            dialog.heroPortrait = Portrait(new Color(0.4f, 0.6f, 1f));
        }
    }

    private static Sprite Portrait(Color color) => new(Texture.Solid(4, 4, color), name: "portrait");

    private static GameObject BuildSaveMe(Transform root)
    {
        var panel = UiFactory.Image(root, "Save Me", Vector2.Zero, new Vector2(760, 420), new Color(0.08f, 0.1f, 0.2f, 0.92f), UiSprites.Panel);
        Label(panel.Transform, "Title", MenuLayout.Text("STORY_SAVE_ME"), new Vector2(0, 120), new Vector2(700, 100), 64, Accent);
        var revive = UiFactory.Button(panel.Transform, "Revive", MenuLayout.Text("STORY_REVIVE"), new Vector2(0, -20), new Vector2(520, 100), new Color(0.2f, 0.6f, 0.3f));
        // StoryLevel.Current is looked up at the tap, because the HUD is built before the level;
        // with no level the tap does nothing.
        revive.OnClick.AddListener(() => StoryLevel.Current?.revive());
        var quit = UiFactory.Button(panel.Transform, "Quit", MenuLayout.Text("STORY_QUIT"), new Vector2(0, -140), new Vector2(520, 90), new Color(0.5f, 0.2f, 0.2f));
        // StoryPauseMenuBuilder finds this button by the name Quit and puts its own question in
        // place of this handler, so under another name the button would quit at once.
        quit.OnClick.AddListener(() => StoryLevel.Current?.quit());
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// The value is shown as given; unlike the pause menu's Title it does not look up a text key,
    /// so callers pass MenuLayout.Text where they want one.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var t = UiFactory.Text(parent, name, value, position, size, fontSize);
        t.Color = color;
        return t;
    }
}
