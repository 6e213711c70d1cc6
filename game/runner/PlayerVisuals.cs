/*
 * Turns a networked runner object into a named, dressed racer and then drives the effects on its
 * body. OnNetworkInstantiate vets the creator and takes the bot path or the person path; both read
 * the creation data before they change anything, and on the master they leave a template name that
 * Start turns into the skin. AttachSkin wires that skin to the animator, ragdoll and death
 * teleport, so effects that need renderers have nothing to work on before it. Later calls report
 * movement states, impacts, heals, death and respawn, while LateUpdate polls armour and
 * visibility. Invisibility, read from the runner's spell state, holds back the dust, impact and
 * footstep particles.
 */
using System.Collections;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner.Effects;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Runner;

/// <summary>
/// The looks of a runner. When the networking service creates the runner it reads the creation data (and,
/// for a person's runner, the creating player's "Hero" and "SkinID"), names the runner, picks its hero,
/// fills the bot's identity, sets up a decoy and registers the runner with the linear map. The hero's body,
/// the skin, is a room object that only the master creates; the other clients dress their copy when it
/// arrives. Creation data that does not fit its layout is refused with a log line, and the runner is left
/// without identity or skin.
/// </summary>
public sealed class PlayerVisuals : Behaviour
{
    public const float DEFAULT_NIGHT_EMISSION = 0.33f;
    /// <summary>
    /// ShowSkin finds the skin among the runner's children by this name, so AttachSkin has to give
    /// it to whatever object it attaches.
    /// </summary>
    public const string HERO_SKIN_NAME = "Hero Skin";
    public const string DECOY_SUFFIX = " (Decoy)";
    public const int PERSON_DATA_ITEMS = PersonCreationData.Items;
    public const int BOT_DATA_ITEMS = BotCreationData.Items;
    public const int DECOY_DATA_ITEMS = DecoyCreationData.Items;

    public float nightEmission = DEFAULT_NIGHT_EMISSION;
    public Color localPlayerIconBackgroundColor = new(0.15f, 0.55f, 1f);
    public Color localPlayerHeroIconColor = Color.White;
    public GameObject? shadowCaster;
    /// <summary>
    /// Index into the hero's skin list, kept at 0 when the list is empty. For a bot it is drawn on
    /// the master alone; elsewhere instantiateBot leaves it untouched and the look comes with the
    /// skin object.
    /// </summary>
    public int selectedHeroSkinID;
    public HeroesData.HeroCharacter? selectedHero;
    public HeroesData.BotHeroCharacter? botHero;

    /// <summary>
    /// The skin now worn. AttachSkin overwrites it, and GetPlayerSkin fills it by search when it is
    /// still null.
    /// </summary>
    private PlayerSkinInfo? _playerSkinInfo;
    private bool _isDecoy;
    private float _decoyDuration;
    /// <summary>
    /// Seconds a decoy has been shown. It advances in DecoyShading, so it stays at 0 on a runner
    /// that is not a decoy.
    /// </summary>
    private float _onCreationTimer;
    /// <summary>
    /// True from the death teleport until the respawn. It tells the respawn whether a body has to
    /// be rebuilt, and lets a late HideSkinAfterFall do nothing once the runner is back.
    /// </summary>
    private bool _hasBeenTeleportedOut;
    private PlayerControl? playerControl;
    private PlayerRace? playerRace;

    /// <summary>Why the creation data was refused; empty when it was taken.</summary>
    public string refusal = "";

    protected override void Awake()
    {
        playerControl = GetComponent<PlayerControl>();
        playerRace = GetComponent<PlayerRace>();
    }

    private NetworkView? _view;

    /// <summary>
    /// Looked up on first use and then kept; while no view is found the search is repeated at the
    /// next read.
    /// </summary>
    private NetworkView? View => _view != null ? _view : _view = GetComponent<NetworkView>();

    // ---------------------------------------------------------------- creation

    // Each client's own: the person's runner of each player, by actor number.
    private static readonly Racer.Platform.Objects.EngineLocal<Dictionary<int, int>> personRunners = new();

    private void OnNetworkInstantiate(NetMessageInfo info)
    {
        // The creator is checked before the data is put to use. A refused runner is destroyed at
        // once, before it gets a name, a hero or a radar icon, whereas data that fails to read
        // later leaves the runner in place through Refuse.
        if (View is { } view && RefusedCreation(view) is { } why)
        {
            Log.Warn($"Runner '{Name}' (view {view.ViewId}) created by actor {view.CreatorActorNumber} is refused: {why}.");
            DestroyImmediate(GameObject);
            return;
        }
        // The PlayerAI component, not the creation data, decides which layout is expected, so the
        // template that was instantiated settles whether this is a bot or a person.
        if (GetComponent<PlayerAI>() != null) instantiateBot(info);
        else instantiateHuman(info);
    }

    /// <summary>Why this client does not take the runner: a player has one runner of its own, bots come from the master, a decoy from the card its caster played (its owner's or the master's).</summary>
    private string? RefusedCreation(NetworkView view)
    {
        // A null result means the runner is taken; any text is the reason that goes into the log
        // line.
        var data = view.InstantiationData;
        if (GetComponent<PlayerAI>() != null)
        {
            if (!BotCreationData.IsDecoy(data)) return view.IsRoomObject ? null : "only the master creates bots";
            // Decoy data that does not read is let through here on purpose of order:
            // instantiateBot reads it again and refuses it there with the exact fault.
            if (!DecoyCreationData.TryRead(data, out var read, out _)) return null;
            if (view.IsRoomObject) return null;
            // A decoy outlives its caster, but one of a player's own comes from a runner of that player.
            var caster = view.Net().GetView(read!.CasterViewId);
            // The caster must still exist, must not be a decoy itself, and must belong to the
            // actor that created this one. With a caster owned by actor 3, a decoy created by
            // actor 3 passes and one created by actor 4 is refused.
            return caster?.GetComponent<PlayerRace>() is { isDecoy: false } && view.CreatorActorNumber == caster.OwnerActorNumber
                ? null : "a decoy comes from the card its caster played";
        }
        if (view.IsRoomObject) return "a person's runner is its player's own object";
        var runners = personRunners.Value ??= [];
        var actor = view.OwnerActorNumber;
        // An earlier entry blocks the new runner only while its view still exists, is not
        // destroyed and carries a PlayerControl. A stale id therefore gives way to a player's next
        // runner, and the same view id arriving again is accepted.
        if (runners.TryGetValue(actor, out var known) && known != view.ViewId && view.Net().GetView(known) is { IsDestroyed: false } other
            && other.GetComponent<PlayerControl>() != null)
            return $"its player already has runner {known}";
        runners[actor] = view.ViewId;
        return null;
    }

    /// <summary>
    /// Keeps the reason in refusal and logs it. The callers return straight after, and since they
    /// have changed nothing by then the object stays as it was instantiated.
    /// </summary>
    private bool Refuse(string why)
    {
        refusal = why;
        Log.Warn($"Runner '{Name}' (view {View?.ViewId}): {why}; it is left without identity and skin.");
        return false;
    }

    public void instantiateHuman(NetMessageInfo info)
    {
        var view = View;
        if (view == null) return;
        // The read comes before the first change, so a fault leaves no half-filled runner.
        if (!PersonCreationData.TryRead(view.InstantiationData, out var person, out var fault)) { Refuse(fault); return; }
        playerControl?.playerPower?.SetStartPower(person.Row);
        var creator = view.Net().GetPlayer(view.CreatorActorNumber);
        // When the creating player is no longer known, the object's own name is cleaned and used
        // instead.
        GameObject.Name = RunnerNames.Clean(creator?.NickName ?? GameObject.Name);
        var properties = creator?.CustomProperties;
        var heroes = IHeroCatalogue.Instance;
        var heroNumber = properties != null && properties.TryGet(PlayerProperties.Hero, out var h) ? h : (int)HeroName.CALUM;
        // Falls back step by step: a player without a hero property gets CALUM, a number the
        // catalogue does not know gets the first hero listed, and without a catalogue the hero
        // stays null, which later gives the default skin and a run speed of 1.
        selectedHero = heroes?.getHeroCharacterByName((HeroName)heroNumber) ?? heroes?.getAllHeroes().FirstOrDefault();
        var skinId = properties != null && properties.TryGet(PlayerProperties.SkinId, out var s) ? s : 0;
        var skinCount = selectedHero?.skinList.Count ?? 0;
        // Keeps a player-supplied index inside the list: with 3 skins, 7 becomes 2 and -1 becomes
        // 0. The empty list is handled apart because Math.Clamp throws when its upper bound, here
        // -1, is below its lower one.
        selectedHeroSkinID = skinCount > 0 ? Math.Clamp(skinId, 0, skinCount - 1) : 0;
        if (view.Net().IsMasterClient) CreateSkin(selectedHero, selectedHeroSkinID);
        // The owner's client also makes this runner the session's local runner and registers it
        // with the map and the HUD; on the others it gets just a radar icon.
        if (view.IsMine)
        {
            if (playerRace != null) RaceSession.Current.LocalRunner = playerRace;
            var hud = RaceSession.Current.Hud;
            hud.registerLocalPlayerOnMap(Transform);
            hud.registerNewRadarObject(GameObject, RadarObjectType.Player, selectedHero?.minimapIcon, 0f);
            hud.changeColorOfLocalPlayerIcon(GameObject, localPlayerIconBackgroundColor, localPlayerHeroIconColor);
            // The HUD is given the template name worked out from hero and index, since the skin
            // object does not exist yet: it is made in Start.
            if (playerRace != null) hud.registerLocalPlayer(playerRace, SkinTemplateName(selectedHero, selectedHeroSkinID));
        }
        else
        {
            RaceSession.Current.Hud.registerNewRadarObject(GameObject, RadarObjectType.Player, selectedHero?.minimapIcon, 0f);
        }
        if (playerControl != null) playerControl.animationRunSpeed = selectedHero?.runAnimationSpeed ?? 1f;
    }

    public void instantiateBot(NetMessageInfo info)
    {
        var view = View;
        if (view == null) return;
        var data = view.InstantiationData;
        DecoyCreationData? decoy = null;
        // Both reads come before any change. For a plain bot decoy stays null, and that null is
        // what skips SetUpDecoy further down.
        if (BotCreationData.IsDecoy(data) && !DecoyCreationData.TryRead(data, out decoy, out var decoyFault)) { Refuse(decoyFault); return; }
        if (!BotCreationData.TryRead(data, out var read, out var fault)) { Refuse(fault); return; }
        var (hero, league, level, icon, userName, skill, deck, drivesCamera, tutorialBot, points, row) = read!;

        var heroes = IHeroCatalogue.Instance;
        var heroRow = heroes?.getHeroCharacterByName((HeroName)hero) ?? heroes?.getAllHeroes().FirstOrDefault();
        // A copy of the hero's row joined with the bot's own values, each brought into range. An
        // undefined league becomes Tutorial, negative points become 0, and the skill is cut down
        // to a multiple of ten from 0 to 60: 37 gives 30, 75 gives 70 and then 60.
        botHero = new HeroesData.BotHeroCharacter
        {
            name = heroRow?.name ?? (HeroName)hero,
            sex = heroRow?.sex ?? default,
            heroIcon = heroRow?.heroIcon,
            minimapIcon = heroRow?.minimapIcon,
            reservedCard = heroRow?.reservedCard ?? CardName.None,
            skinList = heroRow?.skinList ?? [],
            runAnimationSpeed = heroRow?.runAnimationSpeed ?? 1f,
            league = Enum.IsDefined((League)league) ? (League)league : League.Tutorial,
            level = Math.Clamp(level, IProgression.MIN_LEVEL, IProgression.MAX_LEVEL),
            playerIcon = icon,
            userName = RunnerNames.Clean(userName),
            skillLevel = (BotSkillLevel)Math.Clamp(skill / 10 * 10, 0, 60),
            botCardDataList = recreateBotCardList(deck),
            competitionPoints = Math.Max(0, points),
        };
        playerControl?.playerPower?.SetStartPower(row);
        // Has to precede SetUpDecoy, which appends the decoy suffix to this name.
        GameObject.Name = botHero.userName;

        if (decoy != null) SetUpDecoy(decoy.Duration, decoy.CasterViewId);

        var ai = GetComponent<PlayerAI>();
        if (ai != null)
        {
            ai.botHero = botHero;
            if (tutorialBot) ai.isTutorialBot = true;
        }
        playerRace?.storeUserName();
        LevelManager.Instance.addPlayerMatchData(new PlayerMatchData(botHero.userName, botHero.playerIcon, botHero.level, 0, botHero.competitionPoints));
        // The skin is drawn at random, so one client must choose; the others receive the result as
        // the room object the master creates.
        if (view.Net().IsMasterClient)
        {
            var camera = GetComponent<PlayerCamera>();
            // The creation data's camera flag is applied in bot-against-bot play and ignored in
            // other modes.
            if (camera != null && GameManager.Instance.getPlayMode() == PlayMode.PlayBotAgainstBot) camera.isBeingControlledByBot = drivesCamera;
            var skins = botHero.skinList.Count;
            selectedHeroSkinID = skins > 0 ? SharedRandom.Range(0, skins) : 0;
            CreateSkin(botHero, selectedHeroSkinID);
        }
        if (playerControl != null) playerControl.animationRunSpeed = botHero.runAnimationSpeed;
        // A tutorial bot starts hidden under the CLOAK requester and gets no radar icon. Its skin
        // is attached later, which is why AttachSkin checks the invisibility again.
        if (tutorialBot) playerControl?.playerSpell?.makePlayerInvisible(INVISIBILITY_REQUESTER.CLOAK, false);
        else RaceSession.Current.Hud.registerNewRadarObject(GameObject, RadarObjectType.Player, botHero.minimapIcon, 0f);
    }

    /// <summary>
    /// Takes over the caster's place in the race and starts the decoy's life. Without a caster the
    /// collision, list and progress steps are skipped, but the runner is still marked, timed and
    /// set running.
    /// </summary>
    private void SetUpDecoy(float duration, int casterId)
    {
        var caster = RaceSession.Current.FindByViewId(casterId);
        if (caster != null)
        {
            // Decoy and caster run in the same place at first, so their colliders must ignore each
            // other or they would push one another apart.
            if (caster.playerCollider != null && GetComponent<CapsuleCollider>() is { } own) Physics.IgnoreCollision(caster.playerCollider, own, true);
            caster.playerSpell?.AddDecoy(playerRace!);
            if (playerRace != null)
            {
                // The progress values are copied so that the decoy continues from the caster's
                // point on the track instead of from the start; the tile index and the distance on
                // the tile below belong to the same state.
                playerRace.distanceRemaining = caster.distanceRemaining;
                playerRace.distanceTravelledOnThisTile = caster.distanceTravelledOnThisTile;
            }
            if (playerControl != null && caster.playerControl != null)
            {
                playerControl.tileDistanceTraveled = caster.playerControl.tileDistanceTraveled;
                playerControl.tileIndex = caster.playerControl.tileIndex;
            }
        }
        // RefusedCreation reads this mark: a decoy cannot serve as the caster of another
        // player-made decoy.
        if (playerRace != null) playerRace.isDecoy = true;
        _decoyDuration = duration;
        // A decoy whose caster has left still lives its time out.
        playerControl?.playerSpell?.StartDecoyCountdown(duration, caster);
        GameObject.Name += DECOY_SUFFIX;
        if (playerControl != null) StartRoutine(playerControl.makeBotRun());
        // From here on Update runs the decoy shading.
        _isDecoy = true;
    }

    /// <summary>The bot's deck from its text: pairs of a card name and a level; a part that does not read gives card None or level 0.</summary>
    public static List<PlayerDeck.PlayerCardData> recreateBotCardList(string cardDeckAsString)
    {
        var list = new List<PlayerDeck.PlayerCardData>();
        var parts = cardDeckAsString.Split(',');
        // Steps over whole pairs, so a last name without a level is dropped: five parts give two
        // cards. A text without a comma gives an empty list.
        for (var i = 0; i + 1 < parts.Length; i += 2)
        {
            // Enum.TryParse also accepts numbers, so a part that reads as an integer is turned
            // down explicitly and becomes None. IsDefined does the same for a value that parses
            // but names no card, and the match is case-sensitive.
            var name = Enum.TryParse<CardName>(parts[i].Trim(), false, out var c) && Enum.IsDefined(c) && !int.TryParse(parts[i], out _) ? c : CardName.None;
            var level = int.TryParse(parts[i + 1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0;
            list.Add(new PlayerDeck.PlayerCardData { name = name, level = level });
        }
        return list;
    }

    // ---------------------------------------------------------------- the skin

    private static string SkinTemplateName(HeroesData.HeroCharacter? hero, int skinId) =>
        hero != null && skinId >= 0 && skinId < hero.skinList.Count ? hero.skinList[skinId].skinTemplateName : RunnerTemplates.DEFAULT_SKIN;

    /// <summary>
    /// On the master: the skin as a room object carrying the runner's network id, put on the runner at once.
    /// It is made when the runner starts, once the runner's own creation has gone out, so every client meets
    /// the runner before its skin.
    /// </summary>
    private void CreateSkin(HeroesData.HeroCharacter? hero, int skinId) => pendingSkin = SkinTemplateName(hero, skinId);

    /// <summary>
    /// Template name waiting for Start. It is null when there is nothing to create, as on clients
    /// that were not the master when the runner arrived.
    /// </summary>
    private string? pendingSkin;

    protected override void Start()
    {
        if (pendingSkin == null) return;
        var view = View;
        var template = pendingSkin;
        // Cleared before the checks below, so the request is used up even when they fail.
        pendingSkin = null;
        // Room and master role are asked again because either may have changed between the
        // runner's creation and its start.
        if (view == null || !view.Net().InRoom || !view.Net().IsMasterClient) return;
        var skin = view.Net().InstantiateRoomObject(template, Vector3.Zero, Quaternion.Identity, new SkinCreationData(view.ViewId).Write());
        // The master dresses its own copy here; the runner's view id in the creation data tells
        // the other clients which runner the skin belongs to.
        if (skin != null) AttachSkin(skin, nightEmission);
    }

    /// <summary>Dresses the runner in <paramref name="skin"/>: its child "Hero Skin", posed by the runner's animator.</summary>
    public void AttachSkin(GameObject skin, float emission)
    {
        skin.Name = HERO_SKIN_NAME;
        skin.Transform.SetParent(Transform, false);
        // Sets the skin exactly on the runner's origin, whatever pose it was instantiated with.
        skin.Transform.LocalPosition = Vector3.Zero;
        skin.Transform.LocalRotation = Quaternion.Identity;
        var info = skin.GetComponent<PlayerSkinInfo>();
        // Stored before the steps below, because CreateDeathTeleportInstance gets its renderers
        // through GetPlayerSkin.
        _playerSkinInfo = info;
        var animator = GetComponent<Animator>();
        if (animator != null && info != null)
        {
            // A skin without an avatar of its own is posed from its root transform. Rebind comes
            // after avatar and controller are both in place, so that the animator binds to the new
            // body.
            animator.Avatar = info.animatorAvatar != null ? info.animatorAvatar : skin.Transform;
            if (info.runtimeAnimatorController != null) animator.Controller = info.runtimeAnimatorController;
            animator.Rebind();
        }
        GetComponent<PlayerRagdoll>()?.initializeRagdoll(animator, info?.ragdollRigidBodyParent, GetComponent<CapsuleCollider>());
        GetComponent<ProceduralPose>()?.Rebind();
        if (playerControl != null)
        {
            playerControl.optionalAnimator = info?.optionalAnimator;
            // A skin without a PlayerSkinInfo counts as having the omni-tool animation.
            playerControl.hasOmniToolAnimation = info?.hasOmniToolAnimation ?? true;
        }
        enableNightEmission(skin, emission);
        CreateDeathTeleportInstance();
        // The runner may have become invisible before its skin arrived, so the fresh renderers are
        // switched off here; otherwise a cloaked runner would show as soon as it was dressed.
        if (playerControl?.playerSpell is { } spell && spell.IsPlayerInvisible())
            foreach (var r in skin.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = false;
        if (playerControl != null) HyperFocus.AddIfWanted(playerControl);
    }

    /// <summary>
    /// Inactive children are searched too. A failed search is not remembered, so a skin that
    /// arrives later is still found.
    /// </summary>
    public PlayerSkinInfo? GetPlayerSkin() => _playerSkinInfo ??= GetComponentInChildren<PlayerSkinInfo>(includeInactive: true);

    public void enableNightEmission(GameObject skin, float emission)
    {
        // Applies on the night-city circuit alone; with no circuit selected the comparison fails
        // as well and the materials keep their own emission.
        if (LevelManager.Instance.getSelectedCircuit()?.sunType != SunType.Sky_city_night) return;
        // Materials with "omnitool" in their name, in any case, keep their own emission.
        foreach (var r in skin.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            foreach (var m in r.Materials)
                if (!m.Name.Contains("omnitool", StringComparison.OrdinalIgnoreCase)) m.EmissionColor = new Color(emission, emission, emission, 1f);
    }

    public void enablePlayerShadow(bool activate)
    {
        // Invisibility wins over the request: asking for the shadow while the runner is hidden
        // switches it off.
        if (shadowCaster != null) shadowCaster.SetActive(activate && !(playerControl?.playerSpell?.IsPlayerInvisible() ?? false));
    }

    /// <summary>How strongly a decoy shows as one over its life (0 to 1 of its duration): in quickly, held, out at the end.</summary>
    public AnimationCurve decoyAmountCurve = new(new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.85f, 1f), new Keyframe(1f, 0f));

    /// <summary>The decoy look the skin shows now, 0 to 1.</summary>
    public float DecoyAmount { get; private set; }

    protected override void Update()
    {
        if (_isDecoy) DecoyShading();
    }

    private void DecoyShading()
    {
        // Reads the curve at the share of life used up. For a 10 second decoy the look is full
        // from 1 s, starts to fade at 8.5 s and is gone at 10 s. A duration of 0 stays at the
        // curve's start, which also avoids dividing by zero.
        DecoyAmount = decoyAmountCurve.Evaluate(_decoyDuration > 0f ? _onCreationTimer / _decoyDuration : 0f);
        if (GetPlayerSkin() is { } skin)
        {
            // Set again on every update, so a skin that is attached after the decoy was set up
            // picks up the look without further steps.
            foreach (var r in skin.AllSkinMeshRenderers())
                foreach (var m in r.Materials)
                {
                    m.EnableKeyword("_DECOY_ACTIVATED_ON");
                    m.SetFloat("_DECOY_ACTIVATED", 1f);
                    m.SetFloat("_DecoyVFX", DecoyAmount);
                }
        }
        // Advanced after the curve is read, so the first update shows age 0. It runs on even while
        // there is no skin.
        _onCreationTimer += GameTime.DeltaTime;
    }

    /// <summary>In a window, the shadow stays on the ground under an airborne runner (a jump, a fall, a zipline).</summary>
    protected override void LateUpdate()
    {
        // Armour and dust are handled before the early return, since they must keep up also when
        // there is no shadow or no window.
        UpdateArmorLook();
        HideRunningDustWhileInvisible();
        if (shadowCaster == null || !shadowCaster.ActiveSelf || !Engine.Current.HasWindow) return;
        var p = Transform.Position;
        var shadow = shadowCaster.Transform;
        // The ray starts above the runner's origin, so ground level with the feet is still hit.
        // The shadow takes the height of the hit and the runner's X and Z; with no ground in reach
        // it goes back to the runner's origin.
        if (Physics.Raycast(p + Vector3.UnitY * PlayerControl.GROUND_RAYCAST_VERTICAL_OFFSET, -Vector3.UnitY, out var hit, SHADOW_REACH, MaskHandler.GetMaskGround()))
            shadow.Position = new Vector3(p.X, hit.Point.Y, p.Z);
        else
            shadow.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Length of the downward ray, counted from its raised start and not from the feet.
    /// </summary>
    private const float SHADOW_REACH = 30f;

    /// <summary>The running dust goes with the runner's visibility: off while hidden, back when it shows running again.</summary>
    private void HideRunningDustWhileInvisible()
    {
        if (runVFX == null) return;
        var invisible = Invisible;
        // The flag is set when hiding is what stopped the dust. Dust that was already still is not
        // marked, and so is not started when the runner shows again.
        if (invisible && runVFX.IsEmitting)
        {
            runVFX.Stop();
            _runVFXHidden = true;
        }
        else if (!invisible && _runVFXHidden)
        {
            // Cleared even if the dust is not played: a runner that reappears in a jump gets its
            // dust back from the next running state instead.
            _runVFXHidden = false;
            if (playerControl?.getCharacterState() is PlayerCharacterState.Running or PlayerCharacterState.StartRunning) runVFX.Play();
        }
    }

    private bool _runVFXHidden;

    /// <summary>How far through its life a decoy is, 0 to 1.</summary>
    public float DecoyAge => _decoyDuration > 0f ? MathF.Min(1f, _onCreationTimer / _decoyDuration) : 0f;

    // A runner destroyed where no race HUD was ever registered (a figure outside a race) has no icon to take off.
    protected override void OnDestroy() => RaceSession.Current.RegisteredHud?.deregisterNewRadarObject(GameObject);

    // ---------------------------------------------------------------- effects

    public ParticleSystem? impactVFX;
    public ParticleSystem? impactSmokeVFX;
    public Light? impactLight;
    public ParticleSystem? runVFX;
    public ParticleSystem? leftFootstepRunVFX;
    public ParticleSystem? rightFootstepRunVFX;
    public ParticleSystem? dustPuff;
    public ParticleSystem? landVFX;
    public ParticleSystem? waterSplashWhileSliding;
    public Prefab? swipeAnimMissed;
    public Prefab? swipeAnimSucceed;
    public Prefab? healVFX;
    public OnBodyMaterialData? healBodyVFX;
    public Prefab? energizerVFX;
    public OnBodyMaterialData? energizerBodyVFX;
    public Ease energizerBodyVFXCurve = Ease.OutQuad;
    public Prefab? deathTeleportHelperTemplate;

    public const float HEAL_GLOW_DURATION = 1.8f;
    public const float EFFECT_COPY_LIFETIME = 5f;
    public const float SWIPE_FEEDBACK_DISTANCE = 10f;

    private DeathTeleportHelper? _deathTeleportHelperInst;
    private Routine? _healVFXRoutine;
    private GameObject? _healVFXCopy;
    /// <summary>
    /// Remembers that the pause stopped the running dust, so that resuming does not start dust that
    /// was still before; _dustPuffPaused does the same for the puff.
    /// </summary>
    private bool _runVFXPaused;
    private bool _dustPuffPaused;
    private PlayerSounds? _sounds;
    /// <summary>
    /// Armour blend from -1, no armour showing, to 1, fully showing. The tween moves it and
    /// UpdateArmorLook passes it on to the renderers.
    /// </summary>
    private float _armorCharacterShadingValue = -1f;
    /// <summary>
    /// True from the moment the armour look is switched on until its fade-out has ended, so it also
    /// covers the steady time between the two tweens.
    /// </summary>
    private bool _isArmorShadingAnimated;
    private bool _hasArmorVFX;
    private Tweener<float>? _armorShadingTween;
    /// <summary>
    /// One block reused for all renderers; ArmorBlock refills it from a renderer before changing
    /// it, so nothing carries over from the one before.
    /// </summary>
    private readonly MaterialPropertyBlock _armorBlock = new();

    public static readonly int ActivateArmorId = Shader.PropertyToID("_ActivateArmor");
    public static readonly int ArmorBlendId = Shader.PropertyToID("_ArmorBlend");

    public DeathTeleportHelper? DeathTeleportInstance => _deathTeleportHelperInst;

    public bool HasBeenTeleportedOut => _hasBeenTeleportedOut;

    public bool HasArmorLook => _hasArmorVFX;

    public float ArmorShadingValue => _armorCharacterShadingValue;

    private PlayerSounds? Sounds => _sounds ??= GetComponent<PlayerSounds>();

    /// <summary>
    /// A runner without a spell component counts as visible.
    /// </summary>
    private bool Invisible => playerControl?.playerSpell is { } spell && spell.IsPlayerInvisible();

    private OnBodyMaterialHandler? BodyHandler => GetPlayerSkin()?.onBodyMaterialHandler;

    /// <summary>The running dust follows the movement state.</summary>
    public void handlePlayerStateChange(PlayerCharacterState newState)
    {
        if (runVFX == null) return;
        switch (newState)
        {
            case PlayerCharacterState.StartRunning:
                // A new start plays the dust outright, while Running below plays it only if it is
                // not already going, so that repeated reports do not restart it.
                if (!Invisible) runVFX.Play();
                break;
            case PlayerCharacterState.Sliding or PlayerCharacterState.Turning_and_sliding:
                runVFX.Stop();
                // The splash is started here but not ended in this method; stopDustAndSplash or
                // playWaterSplashWhileSliding(false) has to do that.
                if (Sounds?.groundType == "Water") playWaterSplashWhileSliding(true);
                break;
            case PlayerCharacterState.Running:
                if (!runVFX.IsPlaying && !Invisible) runVFX.Play();
                break;
            case PlayerCharacterState.Idle or PlayerCharacterState.Jumping or PlayerCharacterState.Dying
                or PlayerCharacterState.Falling or PlayerCharacterState.Ziplining or PlayerCharacterState.DoubleJumping:
                runVFX.Stop();
                break;
        }
    }

    public void pausePlayer(bool isPaused)
    {
        if (isPaused)
        {
            // Notes which effects are playing at the moment of the pause; resuming plays just
            // those and then clears both marks.
            _runVFXPaused = runVFX != null && runVFX.IsPlaying;
            if (_runVFXPaused) runVFX!.Pause();
            _dustPuffPaused = dustPuff != null && dustPuff.IsPlaying;
            if (_dustPuffPaused) dustPuff!.Pause();
            return;
        }
        if (_runVFXPaused) runVFX?.Play();
        if (_dustPuffPaused) dustPuff?.Play();
        _runVFXPaused = _dustPuffPaused = false;
    }

    public void pauseEffects(bool paused) => pausePlayer(paused);

    public void playImpactVFX()
    {
        if (Invisible) return;
        impactVFX?.Play();
        impactSmokeVFX?.Play();
        if (impactLight != null)
        {
            // The lambdas hold this local, so the tween stays with the light it began on even if
            // the field changes. Intensity falls from 3 to 0 in 0.4 s, and then the light is
            // turned off.
            var light = impactLight;
            light.Enabled = true;
            light.Intensity = 3f;
            Tweens.To(() => light.Intensity, v => light.Intensity = v, 0f, 0.4f).SetTarget(light).OnCompleted(() => light.Enabled = false);
        }
    }

    public void OnLand()
    {
        if (!Invisible) landVFX?.Play();
    }

    public void playLandingEffect() => OnLand();

    public void playDustPuff(bool activate, bool loop)
    {
        if (dustPuff == null) return;
        dustPuff.Loop = loop;
        // A request to play while invisible ends in Stop, so it also ends a puff that is still
        // running.
        if (activate && !Invisible) dustPuff.Play();
        else dustPuff.Stop();
    }

    public void playDustPuff() => playDustPuff(true, false);

    public void playWaterSplashWhileSliding(bool activate)
    {
        if (waterSplashWhileSliding == null) return;
        if (activate) waterSplashWhileSliding.Play();
        else waterSplashWhileSliding.Stop();
    }

    public void stopDustAndSplash()
    {
        playDustPuff(false, false);
        playWaterSplashWhileSliding(false);
    }

    public void Footstep_left()
    {
        if (!Invisible) leftFootstepRunVFX?.Play();
    }

    public void Footstep_right()
    {
        if (!Invisible) rightFootstepRunVFX?.Play();
    }

    /// <summary>The turn-swipe feedback in front of the camera, shown only with the developer's turn mechanic on.</summary>
    public void TurnSwipeEndResult(bool turnSuccess, bool isGoingRight)
    {
        // A missing debug configuration gives null, which is not true, so the feedback stays off
        // then too.
        if (GameManager.Instance.playerDebugConfiguration?.GetTurnMechanic() != true) return;
        var template = turnSuccess ? swipeAnimSucceed : swipeAnimMissed;
        var camera = Camera.Main;
        if (template == null || camera == null) return;
        // The middle of the view, 10 units ahead of the camera. Parenting with the world position
        // kept makes the copy travel with the camera from there.
        var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        var at = ray.Origin + ray.Direction * SWIPE_FEEDBACK_DISTANCE;
        var copy = GameObject.Instantiate(template, at, Quaternion.Identity);
        copy.Transform.SetParent(camera.Transform, true);
        copy.Transform.LookAt(camera.Transform.Position);
        // The template serves right turns as it is; a left turn shows it turned half round.
        if (!isGoingRight) copy.Transform.Rotate(new Vector3(0f, 180f, 0f));
        copy.GetComponentInChildren<ParticleSystem>()?.Play();
        Destroy(copy, EFFECT_COPY_LIFETIME);
    }

    /// <summary>A rise of the health: the heal sparkles and the skin's heal glow, restarted by every heal.</summary>
    public void PlayHealthVFX()
    {
        // A stopped routine never reaches its own clean-up, so the old sparkles are removed here
        // before the new routine starts. Without that they would stay on the runner.
        if (_healVFXRoutine != null) StopRoutine(_healVFXRoutine);
        _healVFXRoutine = null;
        EndHealCopy();
        _healVFXRoutine = StartRoutine(HealVFX());
    }

    private IEnumerator HealVFX()
    {
        if (healVFX != null && !Invisible)
        {
            _healVFXCopy = GameObject.Instantiate(healVFX, Transform.Position, Quaternion.Identity);
            _healVFXCopy.Transform.SetParent(Transform, true);
        }
        // Held across the wait, so the glow is ended on the handler it was started on even if the
        // skin is replaced meanwhile.
        var handler = BodyHandler;
        handler?.ActivateEffect(healBodyVFX, this, true, 1);
        yield return Wait.Seconds(HEAL_GLOW_DURATION);
        // The energizer's glow has the same owner: the heal's end leaves it alone.
        if (handler != null && handler.CurrentData == healBodyVFX) handler.DisableEffect(this, true);
        EndHealCopy();
        _healVFXRoutine = null;
    }

    private void EndHealCopy()
    {
        if (_healVFXCopy != null) Destroy(_healVFXCopy);
        _healVFXCopy = null;
    }

    public void ActivateEnergizerVFX()
    {
        // Invisibility holds back the particles only; the glow on the body below is started
        // regardless.
        if (energizerVFX != null && !Invisible)
        {
            var copy = GameObject.Instantiate(energizerVFX, Transform.Position, Quaternion.Identity);
            copy.Transform.SetParent(Transform, true);
            Destroy(copy, EFFECT_COPY_LIFETIME);
        }
        var handler = BodyHandler;
        if (energizerBodyVFX == null || handler == null) return;
        // A local copy lets the completion compare against the effect started here, not against
        // whatever the field holds by then.
        var data = energizerBodyVFX;
        handler.ActivateEffect(data, this, false, 1);
        handler.BlendValueNormalized = 0f;
        // The blend waits 0.25 s at 0 and then rises for 0.75 s, so the glow ends one second after
        // the call.
        Tweens.To(() => handler.BlendValueNormalized, v => handler.BlendValueNormalized = v, 1f, 0.75f)
            .SetDelay(0.25f).SetEase(energizerBodyVFXCurve).SetTarget(handler)
            .OnCompleted(() =>
            {
                // A heal glow started meanwhile has the same owner: the energizer's end leaves it alone.
                if (handler.CurrentData == data) handler.DisableEffect(this, false);
            });
    }

    /// <summary>A fire wall's flames on the runner for five seconds.</summary>
    public void TriggerFireVFX(Prefab? template)
    {
        if (template == null) return;
        var copy = GameObject.Instantiate(template, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        Destroy(copy, EFFECT_COPY_LIFETIME);
    }

    public void playAppearPuff() => playDustPuff(true, false);

    // ---------------------------------------------------------------- the death teleport

    /// <summary>The runner's teleport effect: a child of the runner, with the skin's renderers, kept off until the first death.</summary>
    public void CreateDeathTeleportInstance()
    {
        if (deathTeleportHelperTemplate == null) return;
        // The old helper holds the renderers of the skin before, so a newly attached skin needs a
        // new one.
        if (_deathTeleportHelperInst != null) Destroy(_deathTeleportHelperInst.GameObject);
        var copy = GameObject.Instantiate(deathTeleportHelperTemplate, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        var helper = copy.GetComponent<DeathTeleportHelper>();
        if (helper == null) return;
        // A snapshot taken now: renderers added to the skin later are not part of the teleport.
        // Without a skin the list is empty.
        helper.allRenderers = [.. GetPlayerSkin()?.AllSkinMeshRenderers() ?? []];
        helper.deathVC?.GameObject.SetActive(false);
        helper.m_isLocalPlayer = playerControl != null && playerControl.isLocalHuman;
        copy.SetActive(false);
        _deathTeleportHelperInst = helper;
    }

    /// <summary>The death teleport: the body dissolves where it fell.</summary>
    public void OnDeathTeleportAnimation(Vector3 characterDeathPosition, Vector3 characterDeathGroundPosition)
    {
        if (RaceSession.Current.TutorialBotKilledWithPlayer) return;
        _hasBeenTeleportedOut = true;
        if (_deathTeleportHelperInst == null)
        {
            // Without a teleport effect the skin is simply hidden once the fall is over. The call
            // is pending by name, so a respawn has to cancel it by the same name.
            Invoke(nameof(HideSkinAfterFall), PlayerControl.DEATH_FALL_DURATION);
            return;
        }
        // The helper is kept inactive after its creation and must be switched on before it can
        // play.
        _deathTeleportHelperInst.GameObject.SetActive(true);
        _deathTeleportHelperInst.TeleportsOut(characterDeathPosition, Transform.Rotation, characterDeathGroundPosition);
    }

    public void HideSkinAfterFall()
    {
        if (_hasBeenTeleportedOut) ShowSkin(false);
    }

    /// <summary>
    /// The respawn teleport at the respawn point. Without a teleport-out the two calls come a frame apart; with
    /// one the body is rebuilt and the second call comes when it reappears: the runner runs again on that call.
    /// </summary>
    public void RespawnTeleportAnimation(Vector3 teleportPosition, Quaternion teleportRotation, Action? startRespawningAction = null, Action? resumeRunningAction = null)
    {
        // A hide still pending from the death would make the respawned runner vanish. After that
        // the ragdoll is released and the skin shown, before either way of respawning begins.
        CancelInvoke(nameof(HideSkinAfterFall));
        GetComponent<PlayerRagdoll>()?.controlRagdoll(false);
        ShowSkin(true);
        // Without a helper, or without a teleport-out before, there is no body to rebuild, so the
        // two callbacks run from a plain routine.
        if (_deathTeleportHelperInst == null || !_hasBeenTeleportedOut)
        {
            _hasBeenTeleportedOut = false;
            StartRoutine(PlainRespawn(startRespawningAction, resumeRunningAction));
            return;
        }
        // Reset before the teleport-in, so code run from its callbacks already sees the runner as
        // returned.
        _hasBeenTeleportedOut = false;
        _deathTeleportHelperInst.GameObject.SetActive(true);
        _deathTeleportHelperInst.TeleportsIn(teleportPosition, teleportRotation, GetPlayerSkin()?.runMesh, startRespawningAction, resumeRunningAction);
    }

    private static IEnumerator PlainRespawn(Action? startRespawning, Action? resumeRunning)
    {
        startRespawning?.Invoke();
        yield return Wait.NextFrame;
        resumeRunning?.Invoke();
    }

    private void ShowSkin(bool shown)
    {
        // A hidden runner stays hidden whatever is asked, so a respawn under a Cloak does not
        // reveal it.
        if (Invisible) shown = false;
        var skin = Transform.Find(HERO_SKIN_NAME);
        if (skin == null) return;
        foreach (var r in skin.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = shown;
    }

    // ---------------------------------------------------------------- armour look

    /// <summary>The armour look follows the armour: on when it rises above 0, off when it falls to 0.</summary>
    private void UpdateArmorLook()
    {
        var armor = playerControl?.playerHealth?.getArmor() ?? 0;
        if (armor > 0 && !_hasArmorVFX)
        {
            // The flag makes this act on the change alone: armour going from 50 to 20 starts
            // nothing new, while 20 to 0 starts the fade-out.
            _hasArmorVFX = true;
            ActivateArmorEffect(true);
        }
        else if (armor <= 0 && _hasArmorVFX)
        {
            _hasArmorVFX = false;
            ActivateArmorEffect(false);
        }
        // The blend is written while its tween moves it, not every frame of the armor.
        if (_isArmorShadingAnimated && (_armorCharacterShadingValue != _armorBlendWritten || GetPlayerSkin()?.AllSkinMeshRenderers() != _armorBlendRenderers))
            ArmorBlock(ArmorBlendId, _armorCharacterShadingValue);
    }

    /// <summary>
    /// Last blend value sent to the renderers. NaN differs from every number, itself included, so
    /// the first comparison leads to a write.
    /// </summary>
    private float _armorBlendWritten = float.NaN;
    /// <summary>
    /// The list the blend was last written to. A different list, as a new skin brings, forces a
    /// write even when the value has not moved.
    /// </summary>
    private List<MeshRenderer>? _armorBlendRenderers;

    public void ActivateArmorEffect(bool activate)
    {
        var renderers = GetPlayerSkin()?.AllSkinMeshRenderers();
        if (renderers == null || renderers.Count == 0) return;
        // A tween still running is finished before the start value is set below; otherwise two
        // tweens would move the same value.
        _armorShadingTween?.Complete();
        _armorShadingTween = null;
        _armorCharacterShadingValue = activate ? -1f : 1f;
        // Switching on enables the shader before the blend rises from -1 to 1. Switching off waits
        // until the blend has fallen back to -1, or the fade would not be seen.
        if (activate) ActivateEffectOnShader(true);
        _armorShadingTween = Tweens.To(() => _armorCharacterShadingValue, v => _armorCharacterShadingValue = v, activate ? 1f : -1f, 1f).SetTarget(this);
        if (!activate) _armorShadingTween.OnCompleted(() => ActivateEffectOnShader(false));
    }

    public void ActivateEffectOnShader(bool activate)
    {
        // Opens or closes the blend updates in UpdateArmorLook.
        _isArmorShadingAnimated = activate;
        ArmorBlock(ActivateArmorId, activate ? 1f : 0f);
        if (activate) ArmorBlock(ArmorBlendId, _armorCharacterShadingValue);
    }

    private void ArmorBlock(int id, float value)
    {
        var renderers = GetPlayerSkin()?.AllSkinMeshRenderers();
        if (renderers == null) return;
        foreach (var r in renderers)
        {
            if (r == null) continue;
            // Reads the renderer's present block first, so that setting one value keeps the other
            // properties already on it.
            r.GetPropertyBlock(_armorBlock);
            _armorBlock.SetFloat(id, value);
            r.SetPropertyBlock(_armorBlock);
        }
        // Only blend writes are remembered. Recording the on/off value too would make
        // UpdateArmorLook compare the blend with the wrong number.
        if (id != ArmorBlendId) return;
        _armorBlendWritten = value;
        _armorBlendRenderers = renderers;
    }

    // ---------------------------------------------------------------- sounds, played by the runner's sound source

    public void stopSounds() => Sounds?.stopAudioSource();

    public void playJumpSound(bool isDoubleJump) => Sounds?.playJumpingSound(isDoubleJump);

    public void playSideMoveSound() => Sounds?.playSideMoveSound();

    /// <summary>
    /// Callers may pass any object; one that is not an AudioClip reaches the sound component as
    /// null.
    /// </summary>
    public void playCollisionSound(object? clip) => Sounds?.playCollisionSounds(clip as AudioClip);

    public void playZiplineSound() => Sounds?.playZiplineSound();

    /// <summary>
    /// Handed on to the sound component, whose groundType handlePlayerStateChange reads when a
    /// slide begins, so the change must be reported before the slide for the splash to show.
    /// </summary>
    public void groundTypeChanged(string groundType) => Sounds?.groundTypeChanged(groundType);
}
