using System.Collections;
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>
/// One card's play: on the caster's owning client the place check and the master call; on the master client
/// the master call's checks (who sent it, whether the caster can still be helped, the level within the
/// rarity's maximum) before the card's effect. The components sit on the card handler's object, so every
/// master call travels on its network view.
/// </summary>
public abstract class Card : NetworkBehaviour
{
    public CardName cardName;

    /// <summary>Where, in the caster's own space, the card's object goes and where the place check looks.</summary>
    public Vector3 spawnOffset = new(0f, 0f, 6f);

    public Vector3 coopSpawnOffset = new(0f, 0f, 6f);

    public abstract string GetCardMasterRPC();

    /// <summary>Sends the card's master call (each card names its own handler).</summary>
    protected abstract void SendMasterCall(NetworkView view, int level, int casterViewId);

    protected static void SendToMaster(string masterCall, NetworkView view, int level, int casterViewId) =>
        view.Rpc(masterCall, RpcTarget.MasterClient, level, casterViewId);

    /// <summary>Whether the place check applies (the cards that put an object on the track).</summary>
    public virtual bool CheckIfAllowed() => false;

    /// <summary>The place check, then the master call; false when the check refused the card.</summary>
    public bool activateCard(int casterViewId, int level)
    {
        if (!CanBePlayed(casterViewId)) return false;
        if (View is not { } view)
        {
            Log.Warn($"The card {cardName} has no network view: not played.");
            return false;
        }
        SendMasterCall(view, level, casterViewId);
        return true;
    }

    public bool CanBePlayed(int casterViewId) => !CheckIfAllowed() || isAllowed(casterViewId);

    /// <summary>False when the card's spawn point lies inside the finish line's box.</summary>
    public bool isAllowed(int casterViewId)
    {
        var caster = getPlayerTransform(casterViewId);
        if (caster == null) return false;
        if (TrackServices.Current.FinishLineColliderBounds is not { } bounds) return true;
        return !bounds.Contains(caster.TransformPoint(spawnOffset));
    }

    public static PlayerControl? getPlayerControl(int networkId) => RaceSession.Current.FindByViewId(networkId)?.playerControl;

    public static Transform? getPlayerTransform(int networkId) => RaceSession.Current.FindByViewId(networkId)?.Transform;

    /// <summary>
    /// The master's checks on a master call: the caster is a runner of this race, alive and not finished, and the
    /// sender is the client that plays its cards (its owner; the master for a bot, whose view the master owns); a
    /// peer's card must be one its runner holds and can pay for (<see cref="PeerCardCheck"/>). The level comes back
    /// within the card's rarity maximum and, for a peer, within its deck's level.
    /// </summary>
    protected bool AcceptMasterCall(int level, int casterViewId, NetMessageInfo info, out PlayerControl caster, out CardsData.CardData card, out int actingLevel)
    {
        caster = null!;
        card = null!;
        actingLevel = 0;
        if (CardManager.Instance?.getCardByName(cardName) is not { } data) return false;
        var runner = RaceSession.Current.FindByViewId(casterViewId);
        if (runner?.playerControl is not { } control || runner.View is not { } casterView)
        {
            WarnAbout(info.SenderActorNumber, "runner", $"{GetCardMasterRPC()} for unknown runner {casterViewId} from actor {info.SenderActorNumber} ignored.");
            return false;
        }
        // Owner-or-master: a person's cards come from their own client, a bot's from the master, its view's owner.
        if (info.SenderActorNumber != casterView.OwnerActorNumber)
        {
            WarnAbout(info.SenderActorNumber, "owner", $"{GetCardMasterRPC()} for runner {casterViewId} from actor {info.SenderActorNumber}, not its owner: ignored.");
            return false;
        }
        if (control.deathType != DeathType.Alive || control.playerCharacterState == PlayerCharacterState.Dying || runner.playerCrossedFinishLine)
            return false;
        var maxLevel = CardManager.getMaxCardLevelForThisRarity(data.rarity);
        // The master's own hand and its bots paid and were checked where they played; a peer's card is checked here.
        if (info.SenderActorNumber != casterView.Net().LocalPlayer.ActorNumber
            && !PeerCardCheck.Accept(casterView, control, data, info.SenderActorNumber, GetCardMasterRPC(), ref maxLevel))
            return false;
        caster = control;
        card = data;
        actingLevel = Math.Clamp(level, 0, maxLevel);
        return true;
    }

    /// <summary>A refused master call's warning, folded with its repeats from the same sender.</summary>
    private void WarnAbout(int sender, string why, string message)
    {
        if (View is { } view) view.Net().WarnAboutPeer(sender, $"{GetCardMasterRPC()} {why}", message);
        else Log.Warn(message);
    }

    /// <summary>
    /// The decoy rule: a target with decoys out is swapped, with the same chance each, for one of them or kept. The
    /// shared generator is re-seeded from values every client knows, so every client that repeats the draw agrees.
    /// </summary>
    public static PlayerRace? DecoyVerification(int casterViewId, PlayerRace? selectedTarget, PlayerControl caster, CardName card)
    {
        if (selectedTarget?.playerSpell is not { } spell || spell.casterDecoyList.Count == 0) return selectedTarget;
        var candidates = new List<PlayerRace>(spell.casterDecoyList.Count + 1);
        candidates.AddRange(spell.casterDecoyList);
        candidates.Add(selectedTarget);
        static int TileSeed(PlayerControl? c) => c?.currentTile is { } t ? (int)MathF.Round(t.Transform.Position.LengthSquared(), MidpointRounding.ToEven) : 0;
        var seed = casterViewId + (selectedTarget.View?.ViewId ?? 0) + TileSeed(caster) + caster.numberOfTimesDiedDuringRace
            + TileSeed(selectedTarget.playerControl) + (selectedTarget.playerControl?.numberOfTimesDiedDuringRace ?? 0);
        Racer.Platform.Mathematics.SharedRandom.Seed(seed);
        var chosen = candidates[Racer.Platform.Mathematics.SharedRandom.Range(0, candidates.Count)];
        if (chosen != selectedTarget && selectedTarget.View is { } targetView)
            CardServices.Current.Announcer?.showDecoyTargeted(targetView.ViewId, card, casterViewId);
        return chosen;
    }

    // ---------------------------------------------------------------- what the master calls share

    /// <summary>Whether the race is a co-operative one (the cards then aim at the creatures).</summary>
    protected static bool IsCoop => GameManager.Instance.isCoopPlayMode();

    /// <summary>The caster found nothing to aim at: its person sees it, a pending Steal is refunded.</summary>
    internal static void SendNoTarget(PlayerControl caster) => caster.View?.Rpc(CallNames.CardNoTarget, RpcTarget.All);

    /// <summary>The hero's voice-over when the card hits (the hero's voice data says whether it speaks now or when played).</summary>
    protected void SendHitVoiceOver(PlayerControl caster) => caster.View?.Rpc(CallNames.ActivateCardVoiceOver, RpcTarget.All, (int)cardName, true);

    internal void SendHitVoiceOverFor(PlayerControl caster) => SendHitVoiceOver(caster);

    /// <summary>
    /// Where a card aimed at <paramref name="target"/> lands: back on the caster when the target reflects it (the
    /// target's Reflect line shows), else on the target or one of its decoys.
    /// </summary>
    protected static PlayerRace? FinalTarget(PlayerControl caster, PlayerRace target, CardName card, out bool reflected)
    {
        reflected = target.playerSpell?.isCardActive(CardName.Reflect) ?? false;
        var casterViewId = caster.View?.ViewId ?? 0;
        if (!reflected) return DecoyVerification(casterViewId, target, caster, card);
        Log.Info($"Runner {target.View?.ViewId} reflects a card back on runner {caster.View?.ViewId}.");
        CardServices.Current.Announcer?.showCardReflected(casterViewId, card, target.View?.ViewId ?? 0);
        return caster.playerRace;
    }

    /// <summary>The runner-aimed target of the card: by the card's own competition bits, nearest or best-placed.</summary>
    protected static PlayerRace? GetTarget(PlayerControl caster, CardsData.CardData card, int level) =>
        caster.playerRace is { } race ? CardEfficiency.GetTarget(race, card.conditionsEfficienciesCardPLAYER.ModeCompetition, card, level) : null;

    /// <summary>Creates a room object on every client (the master only).</summary>
    protected GameObject? CreateRoomObject(string template, Vector3 position, Quaternion rotation, object?[] data) =>
        View is { } view ? view.Net().InstantiateRoomObject(template, position, rotation, data) : null;

    /// <summary>Runs <paramref name="act"/> after <paramref name="delay"/> seconds of game time (at once when 0).</summary>
    protected void AfterDelay(float delay, Action act)
    {
        if (delay <= 0f) act();
        else StartRoutine(Delayed(delay, act));
    }

    private static IEnumerator Delayed(float delay, Action act)
    {
        yield return Wait.Seconds(delay);
        act();
    }

    /// <summary>
    /// A card on the creatures of a co-operative race: those within the card's RADIUS in front of the caster, the
    /// first MAX_TARGETS of them; none found means no target.
    /// </summary>
    protected void HitCreatures(PlayerControl caster, CardsData.CardData card, int level, Action<ICreatureTarget, PlayerControl> hit, Action? before = null)
    {
        var found = CreatureTargets.Current.InFrontWithinRange(caster.Transform, Value(card, CardPropertyType.RADIUS, level));
        if (found.Count == 0)
        {
            SendNoTarget(caster);
            return;
        }
        before?.Invoke();
        SendHitVoiceOver(caster);
        var n = Math.Min((int)Value(card, CardPropertyType.MAX_TARGETS, level), found.Count);
        for (var i = 0; i < n; i++) hit(found[i], caster);
    }

    /// <summary>
    /// Where a card puts its object on the ground at <paramref name="x"/>: a ray straight down from 2 above, at
    /// most 30 long, then from four points a unit around; the first hit gives the height (plus
    /// <paramref name="height"/>) under x's own x and z. With no ground the point is x, raised when asked.
    /// </summary>
    public static Vector3 GroundPlacement(Vector3 x, float height, bool raiseWhenMissing)
    {
        ReadOnlySpan<Vector3> around = [Vector3.Zero, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var o in around)
            if (Racer.Platform.Physics.Physics.Raycast(x + o + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 30f, MaskHandler.GetMaskGround(), includeTriggers: true))
                return new Vector3(x.X, hit.Point.Y + height, x.Z);
        return raiseWhenMissing ? x + new Vector3(0f, height, 0f) : x;
    }

    /// <summary>In the co-operative modes, the middle of the creatures in front within <paramref name="range"/>, raised by <paramref name="lift"/>; else (or with none) the spawn point.</summary>
    protected Vector3 CentroidOrSpawn(PlayerControl caster, float range, float lift)
    {
        if (!IsCoop) return SpawnPoint(caster.Transform);
        var found = CreatureTargets.Current.InFrontWithinRange(caster.Transform, range);
        if (found.Count == 0) return SpawnPoint(caster.Transform);
        var sum = Vector3.Zero;
        foreach (var c in found) sum += c.Transform.Position;
        return sum / found.Count + new Vector3(0f, lift, 0f);
    }

    /// <summary>In the co-operative modes, <paramref name="ahead"/> in front of the nearest creature within <paramref name="range"/>; else (or with none) the zipline-safe spawn point.</summary>
    protected Vector3 CreatureOrSpawn(PlayerControl caster, float range, float ahead) =>
        IsCoop && CreatureTargets.Current.NearestInFront(caster.Transform, range) is { } creature
            ? creature.Transform.TransformPoint(new Vector3(0f, 0f, ahead))
            : caster.Transform.TransformPoint(getSpawnOffset(true, caster));

    /// <summary>Within this distance of where its caster left a zipline, an object is pulled back so it does not land at the cable's end.</summary>
    public const float ZIPLINE_SAFE_DISTANCE = 25f;

    /// <summary>
    /// The spawn offset: the co-operative one in those modes; else, when asked to keep clear of a zipline's end and the
    /// spawn point lies within 25 of where the caster last left a zipline, the offset with its forward part cut to 25
    /// less the caster's distance from there.
    /// </summary>
    public Vector3 getSpawnOffset(bool keepSafeDistanceFromZiplineEnd, PlayerControl? caster)
    {
        if (IsCoop) return coopSpawnOffset;
        if (!keepSafeDistanceFromZiplineEnd || caster == null) return spawnOffset;
        var end = caster.positionWhenLastDetachedFromZipline;
        if (!float.IsFinite(end.X) || Vector3.Distance(caster.Transform.TransformPoint(spawnOffset), end) > ZIPLINE_SAFE_DISTANCE) return spawnOffset;
        return spawnOffset with { Z = ZIPLINE_SAFE_DISTANCE - Vector3.Distance(caster.Transform.Position, end) };
    }

    /// <summary>The card's spawn point in the caster's own space (the co-operative offset in those modes).</summary>
    protected Vector3 SpawnPoint(Transform caster) => caster.TransformPoint(IsCoop ? coopSpawnOffset : spawnOffset);

    protected static int Whole(CardsData.CardData card, CardPropertyType type, int level) => (int)card.getCardPropertyValue(type, level);

    protected static float Value(CardsData.CardData card, CardPropertyType type, int level) => card.getCardPropertyValue(type, level);

    /// <summary>How long the card's effect lasts at a level: its timed duration, else its plain one.</summary>
    public static float EffectDuration(CardsData.CardData card, int level) =>
        card.doesCardHaveThisProperty(CardPropertyType.DURATION_WITH_TIMER, out _)
            ? card.getCardPropertyValue(CardPropertyType.DURATION_WITH_TIMER, level)
            : card.getCardPropertyValue(CardPropertyType.DURATION, level);
}
