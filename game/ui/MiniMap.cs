/*
 * Places icons and a finish flag on a HUD strip by how far their owners are from the local runner,
 * and shows a one-line card feed below. Objects are registered with an owner, and later calls find
 * their record by that owner; PlaceIcons then moves the records every frame, once
 * registerLocalPlayer has supplied the runner that distances are measured from. Feed lines and
 * notices go out as remote calls on the map's network view, and the receiving methods check them
 * before showing them. Runner state changes arrive through a static event and swap or restore
 * icons.
 */
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The linear map: a strip of the race HUD showing what lies a short way ahead of and behind the local runner
/// (the other runners, card objects, devices, marked level objects and the finish flag), and under it the card
/// feed. Its object has its own network view, on which the card feed and the decoy and reflect notices travel.
/// </summary>
public sealed class MiniMap : NetworkBehaviour, ILinearMap
{
    /// <summary>
    /// Seconds a feed line stays up, counted from the last displayMessage.
    /// </summary>
    public const float CARD_FEED_TTL = 5.0f;

    /// <summary>The scene view id of the map's network view.</summary>
    public const int SceneViewId = 13;

    /// <summary>One registered icon.</summary>
    public sealed class NewRadarObject
    {
        public GameObject? iconHolder { get; set; }
        public RectTransform? iconHolderRT { get; set; }
        public GameObject? owner { get; set; }
        public RadarObjectType type { get; set; }
        public PlayerControl? playerControl { get; set; }
        public PlayerRace? playerRace { get; set; }
        /// <summary>
        /// Set for fixed objects; a runner's distance is read afresh from its components at each
        /// placing.
        /// </summary>
        public float distanceFromStartTile { get; set; }
        /// <summary>
        /// While true, PlaceIcons leaves the icon alone, so it stays off even inside the window.
        /// </summary>
        public bool isHidden { get; set; }
    }

    /// <summary>The running engine's map.</summary>
    public static MiniMap? Instance => TrackServices.Current.MiniMap as MiniMap;

    /// <summary>
    /// Distance shown on either side of the local runner; it is scaled onto linearMapHalfLength, so
    /// the defaults give 357 / 200 = 1.785 units of strip per unit of track.
    /// </summary>
    public float distanceWindow = 200f;
    public float linearMapHalfLength = 357f;
    /// <summary>
    /// Both ends are worked out from linearMapHalfLength in Awake, which overwrites values set
    /// earlier.
    /// </summary>
    public float linearMapFarLeft;
    public float linearMapFarRight;
    public Transform? linearMapIconHolder;

    /// <summary>Makes one icon under the holder: its children by index are 0 highlight, 1 background, 2 icon.</summary>
    public Func<Transform, GameObject>? linearMapIconTemplate;

    public RectTransform? flagIcon;
    /// <summary>
    /// Latch that lets the flag's bounce start once; nothing in this class resets it.
    /// </summary>
    public bool isFlagScalingUp;
    public Sprite? playerDeadSprite;
    public Text? cardFeed;
    /// <summary>The dark band behind the card feed, as wide as its line, so the line reads over any sky; hidden while the feed is empty.</summary>
    public RectTransform? cardFeedBack;
    public float cardFeedTimeOfLastEntry;
    public readonly List<NewRadarObject> newRadarObjects = [];
    public PlayerRace? localPlayerRace;
    public PlayerControl? localPlayerControl;

    /// <summary>The track length the flag is placed against; the track keeper's when left at 0.</summary>
    public float levelLengthInMeters;

    /// <summary>
    /// The engine this map woke in, kept so that events raised under another engine can be told
    /// apart.
    /// </summary>
    private Engine? engine;

    protected override void Awake()
    {
        engine = Engine.Current;
        TrackServices.Current.MiniMap = this;
        linearMapFarLeft = -linearMapHalfLength;
        linearMapFarRight = linearMapHalfLength;
        flagIcon?.GameObject.SetActive(false);
        ShowFeed("");
    }

    protected override void OnDestroy()
    {
        // Clears the slot if it still holds this map, so a map that has since taken its place
        // stays registered.
        if (ReferenceEquals(TrackServices.Current.MiniMap, this)) TrackServices.Current.MiniMap = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The event is static and would keep a disabled map reachable, so OnDisable must undo
        // this.
        PlayerControl.multiplayerStateChanged += OnRunnerStateChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PlayerControl.multiplayerStateChanged -= OnRunnerStateChanged;
    }

    // ---------------------------------------------------------------- registration

    public void registerLocalPlayer(GameObject player)
    {
        // Until both components are found here, Update returns early: no icon or flag is placed
        // and the feed does not expire.
        localPlayerControl = player.GetComponent<PlayerControl>();
        localPlayerRace = player.GetComponent<PlayerRace>();
    }

    public void registerNewRadarObject(GameObject owner, RadarObjectType radarObjectType, Sprite? icon, float distanceFromStart)
    {
        // Without a template or holder no record is made, and later calls for this owner find
        // nothing and do nothing.
        if (linearMapIconTemplate == null || linearMapIconHolder == null) return;
        var holder = linearMapIconTemplate(linearMapIconHolder);
        holder.Transform.SetAsFirstSibling();
        // Stays off until PlaceIcons has a distance for it, so it is not shown at the template's
        // position.
        holder.SetActive(false);
        var record = new NewRadarObject
        {
            iconHolder = holder,
            iconHolderRT = holder.GetComponent<RectTransform>(),
            owner = owner,
            type = radarObjectType,
        };
        if (radarObjectType == RadarObjectType.Player)
        {
            // If the owner lacks either component, PlaceIcons treats its distance as 0 and the
            // icon sits at the centre.
            record.playerControl = owner.GetComponent<PlayerControl>();
            record.playerRace = owner.GetComponent<PlayerRace>();
        }
        else
        {
            record.distanceFromStartTile = distanceFromStart;
        }
        // A null icon keeps the template's own picture.
        if (icon != null && IconImage(record, 2) is { } image) image.Sprite = icon;
        if (IconImage(record, 1) is { } back) back.Color = BackgroundOf(radarObjectType);
        newRadarObjects.Add(record);
    }

    /// <summary>The icon's background: other runners red, card objects purple, the track's devices slate.</summary>
    public static Color BackgroundOf(RadarObjectType type) => type switch
    {
        RadarObjectType.Player => new Color(0.85f, 0.2f, 0.25f, 1f),
        RadarObjectType.Card => new Color(0.55f, 0.25f, 0.8f, 1f),
        _ => new Color(0.25f, 0.3f, 0.38f, 1f),
    };

    public void deregisterNewRadarObject(GameObject owner)
    {
        // Takes the first record of this owner; an unknown owner is ignored. The icon object is
        // destroyed along with its record, since the map made it.
        var index = newRadarObjects.FindIndex(r => ReferenceEquals(r.owner, owner));
        if (index < 0) return;
        if (newRadarObjects[index].iconHolder is { } holder) Destroy(holder);
        newRadarObjects.RemoveAt(index);
    }

    public NewRadarObject? Find(GameObject owner)
    {
        // Compares by reference and returns the first match, so an owner registered twice is
        // reached through its earlier record.
        foreach (var r in newRadarObjects)
            if (ReferenceEquals(r.owner, owner)) return r;
        return null;
    }

    private static Image? IconImage(NewRadarObject record, int child)
    {
        // Gives null when the holder has too few children or the child has no Image, and callers
        // then skip the change.
        var t = record.iconHolder?.Transform;
        return t != null && t.ChildCount > child ? t.GetChild(child).GameObject.GetComponent<Image>() : null;
    }

    public void changeColorOfNewRadarObject(GameObject owner, Color newColor)
    {
        if (Find(owner) is { } r && IconImage(r, 2) is { } image) image.Color = newColor;
    }

    public void changeColorOfLocalPlayerIcon(GameObject owner, Color backgroundColor, Color heroColor)
    {
        if (Find(owner) is not { } r) return;
        if (IconImage(r, 1) is { } back) back.Color = backgroundColor;
        if (IconImage(r, 2) is { } hero) hero.Color = heroColor;
    }

    public void overrideIconOfNewRadarObject(GameObject owner, Sprite? overrideSprite)
    {
        if (Find(owner) is { } r && IconImage(r, 2) is { } image) image.OverrideSprite = overrideSprite;
    }

    public void hideNewRadarObject(GameObject owner, bool hide)
    {
        if (Find(owner) is not { } r) return;
        // The flag is needed as well as SetActive, because PlaceIcons would otherwise switch the
        // icon on again at its next pass. On showing, the icon appears at its last position until
        // that pass moves or hides it.
        r.isHidden = hide;
        r.iconHolder?.SetActive(!hide);
    }

    public void HighlightLinearMapIcon(GameObject owner) => SetHighlight(owner, true);

    public void HideHighlightLinearMapIcon(GameObject owner) => SetHighlight(owner, false);

    private void SetHighlight(GameObject owner, bool on)
    {
        if (Find(owner)?.iconHolder?.Transform is { ChildCount: > 0 } t) t.GetChild(0).GameObject.SetActive(on);
    }

    // ---------------------------------------------------------------- placing

    protected override void Update()
    {
        if (localPlayerControl == null || localPlayerRace == null) return;
        PlaceIcons();
        // Checking for text first means an empty feed is not cleared again every frame.
        if (GameTime.Time - cardFeedTimeOfLastEntry > CARD_FEED_TTL && cardFeed != null && cardFeed.Value.Length > 0) ShowFeed("");
    }

    /// <summary>
    /// A positive length set on the map wins, then the race track's own length, then 0 when there
    /// is no track.
    /// </summary>
    private float TrackLength => levelLengthInMeters > 0f ? levelLengthInMeters : RaceSession.Current.Track?.levelLengthInMeters ?? 0f;

    /// <summary>
    /// Length of the tiles already passed plus progress on the current one: 120 and 7.5 give 127.5.
    /// </summary>
    private static float DistanceFromStart(PlayerControl control, PlayerRace race) => control.tileDistanceTraveled + race.distanceTravelledOnThisTile;

    /// <summary>One pass over the icons: each is placed by its distance from the local runner, within the window or pinned or hidden.</summary>
    public void PlaceIcons()
    {
        if (localPlayerControl == null || localPlayerRace == null) return;
        var local = DistanceFromStart(localPlayerControl, localPlayerRace);
        PlaceFlag(TrackLength - local);
        foreach (var r in newRadarObjects)
        {
            if (r.isHidden || r.iconHolderRT == null || r.iconHolder == null) continue;
            float b;
            if (r.type == RadarObjectType.Player)
            {
                // The local runner's own icon stays at the centre, as does a runner whose
                // components are missing.
                if (r.playerControl == null || r.playerRace == null || ReferenceEquals(r.playerControl, localPlayerControl)) b = 0f;
                else b = DistanceFromStart(r.playerControl, r.playerRace) - local;
            }
            else
            {
                b = r.distanceFromStartTile - local;
            }
            float x;
            if (MathF.Abs(b) <= distanceWindow)
            {
                // Linear from the centre: 50 ahead gives 357 * 50 / 200 = 89.25, and 200 behind
                // gives -357, the left end.
                x = linearMapHalfLength * b / distanceWindow;
            }
            else if (r.type == RadarObjectType.Player)
            {
                // Runners beyond the window are pinned to an end, so one 350 behind still shows at
                // -357.
                x = b < 0f ? linearMapFarLeft : linearMapFarRight;
            }
            else
            {
                // Other objects beyond the window are switched off; they come back when the local
                // runner is near enough again.
                if (r.iconHolder.ActiveSelf) r.iconHolder.SetActive(false);
                continue;
            }
            if (!r.iconHolder.ActiveSelf) r.iconHolder.SetActive(true);
            var p = r.iconHolderRT.AnchoredPosition;
            // Writes the position just when it changed, and keeps the height the icon already had.
            if (p.X != x) r.iconHolderRT.AnchoredPosition = new Vector2(x, p.Y);
        }
    }

    /// <summary>The finish flag, placed on its own so it moves whether or not any icon shows.</summary>
    private void PlaceFlag(float remaining)
    {
        // The flag stays off until the finish is nearer than the window. Past the line the
        // remaining distance is negative and the flag moves left of centre: -10 gives -17.85.
        if (flagIcon == null || remaining >= distanceWindow) return;
        if (!flagIcon.GameObject.ActiveSelf) flagIcon.GameObject.SetActive(true);
        // Starts the bounce within the last unit of track; the latch keeps later frames from
        // starting it again.
        if (remaining <= 1f && !isFlagScalingUp)
        {
            isFlagScalingUp = true;
            flagIcon.GetComponent<UIBounceEffect>()?.scaleUp();
        }
        var x = linearMapHalfLength * remaining / distanceWindow;
        var p = flagIcon.AnchoredPosition;
        if (p.X != x) flagIcon.AnchoredPosition = new Vector2(x, p.Y);
    }

    private void OnRunnerStateChanged(Transform runner, PlayerCharacterState previous, PlayerCharacterState next)
    {
        // The event is shared by engines in the same process, so changes raised under another
        // engine than this map's are dropped.
        if (!ReferenceEquals(Engine.Current, engine)) return;
        if (next == PlayerCharacterState.Dying) overrideIconOfNewRadarObject(runner.GameObject, playerDeadSprite ?? UiSprites.Circle);
        else if (next == PlayerCharacterState.StartRunning)
        {
            // A null override brings back the picture the icon was registered with.
            overrideIconOfNewRadarObject(runner.GameObject, null);
            // A death hides the runner's icon; it comes back when the runner runs again (a card effect such as a cloak ends with the death).
            if (previous == PlayerCharacterState.Respawning) hideNewRadarObject(runner.GameObject, false);
        }
    }

    // ---------------------------------------------------------------- the card feed

    public void displayMessage(string message)
    {
        ShowFeed(message);
        // Restarts the display time, so a new line gets its full time even when it replaces one
        // about to expire.
        cardFeedTimeOfLastEntry = GameTime.Time;
    }

    /// <summary>
    /// Total added to the text's width, not a margin per side.
    /// </summary>
    private const float FeedBackMargin = 36f;

    private void ShowFeed(string message)
    {
        if (cardFeed != null) cardFeed.Value = message;
        if (cardFeedBack == null) return;
        // An empty message hides the band and leaves its size as it was.
        cardFeedBack.GameObject.SetActive(message.Length > 0);
        if (message.Length == 0 || cardFeed == null) return;
        // Text 300 wide gives a band of 336, but the band never exceeds the feed's own box: in a
        // box of 320 it is 320.
        var width = Math.Min(cardFeed.PreferredWidth + FeedBackMargin, cardFeed.RectTransform.SizeDelta.X);
        cardFeedBack.SizeDelta = cardFeedBack.SizeDelta with { X = width };
    }

    public void displayMessage(string userName, int cardName)
    {
        var name = (CardName)cardName;
        var card = CardManager.Instance?.getCardByName(name);
        // With no card manager or no such card, the line now in the feed stays.
        if (card == null) return;
        var texts = LocalizationManager.Instance;
        var colour = CardManager.Instance!.getCardColorHexValue(card.rarity);
        // The text key is built from the enum member's name in capitals, so renaming a CardName
        // member also needs its localization key changed.
        var cardText = texts.getText("CARD_NAME_" + name.ToString().ToUpperInvariant());
        // The localized template receives the user name as {0}, the rarity colour as {1} and the
        // card's text as {2}.
        displayMessage(string.Format(CultureInfo.InvariantCulture, texts.getText("MINIMAP_CARD_PLAYED"), userName, colour, cardText));
    }

    /// <summary>Sends the card-played line to everyone; the caster's owner sends it, with the caster's user name.</summary>
    public void cardPlayedMessage(string userName, int cardName)
    {
        // In a room the line comes back through minimapRPC, so it is not shown here too; outside
        // one it is shown directly, with the name sanitized the same way.
        if (View is { } view && Client.InRoom) view.Rpc(nameof(minimapRPC), RpcTarget.All, userName, cardName);
        else displayMessage(UserNameText.Sanitize(userName), cardName);
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void minimapRPC(string userName, int cardName, NetMessageInfo info)
    {
        // The name is sanitized before the lookup, so it must equal a runner's userName in that
        // form. An undefined card number, an unknown name or a runner without a view drops the
        // line.
        var name = UserNameText.Sanitize(userName);
        if (!Enum.IsDefined((CardName)cardName)) return;
        // The line is the caster's: it comes from the owner of a runner of that name.
        if (FindRunnerByName(name) is not { } runner || runner.View?.OwnerActorNumber != info.SenderActorNumber) return;
        displayMessage(name, cardName);
    }

    private static PlayerRace? FindRunnerByName(string userName)
    {
        foreach (var r in RaceSession.Current.Runners)
            if (r != null && r.userName == userName) return r;
        return null;
    }

    public void decoyMessage(int decoyCasterViewID, int cardName, int cardCasterViewID)
    {
        // Outside a room nothing is sent or shown. The receiver accepts this call from the master
        // client, so the master must be the one to send it; reflectMessage follows the same rule.
        if (View is { } view && Client.InRoom) view.Rpc(nameof(decoyWasTargetedRPC), RpcTarget.All, decoyCasterViewID, cardName, cardCasterViewID);
    }

    public void reflectMessage(int casterViewID, int cardName, int playerWithReflectViewID)
    {
        if (View is { } view && Client.InRoom) view.Rpc(nameof(reflectMessageRPC), RpcTarget.All, casterViewID, cardName, playerWithReflectViewID);
    }

    [RemoteCall(RemoteSender.Master)]
    private void decoyWasTargetedRPC(int decoyCasterViewID, int cardName, int cardCasterViewID)
    {
        if (!Enum.IsDefined((CardName)cardName)) return;
        var decoyCaster = FindRunnerByView(decoyCasterViewID);
        var cardCaster = FindRunnerByView(cardCasterViewID);
        // Both runners must still be in the race here, since the notice is about the pair; if one
        // is gone it is dropped.
        if (decoyCaster == null || cardCaster == null) return;
        (RaceSession.Current.Hud as HUDMultiplayer)?.displayCardDecoy(decoyCaster, cardName, cardCaster);
    }

    [RemoteCall(RemoteSender.Master)]
    private void reflectMessageRPC(int casterViewID, int cardName, int playerWithReflectViewID)
    {
        // An unknown caster, or a HUD that is not a HUDMultiplayer, shows nothing.
        if (FindRunnerByView(casterViewID) is { } caster) (RaceSession.Current.Hud as HUDMultiplayer)?.displayCardReflected(caster);
    }

    private static PlayerControl? FindRunnerByView(int viewId)
    {
        // A missing runner or view compares as null and so never matches a view id.
        foreach (var r in RaceSession.Current.Runners)
            if (r?.View?.ViewId == viewId) return r.playerControl;
        return null;
    }

    public void displaySecondaryIcon(int viewID, int card, float duration)
    {
        if (View is { } view && Client.InRoom) view.Rpc(nameof(minimapSecondaryRPC), RpcTarget.All, viewID, card, duration);
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void minimapSecondaryRPC(int viewID, int card, float duration)
    {
    }

    public void hideSecondaryIcon(GameObject owner)
    {
    }
}
