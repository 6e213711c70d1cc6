using Racer.Game.Race;
using Racer.Game.Track;
using Racer.Platform.Net;

namespace Racer.Game.Runner;

// What the owner of a person's runner claims about its pose (corrections, zipline and jump-pad poses, teleport targets,
// the tile of a death), checked on the other clients against what the runner's own movement could have done. The
// master client's word and the moves a copy makes itself are trusted.
public sealed partial class PlayerControl
{
    /// <summary>Metres a teleport's target may lie from a receiver's arrival point.</summary>
    public const float TELEPORT_TARGET_TOLERANCE = 1f;

    /// <summary>What this copy trusts of its owner's moves.</summary>
    public readonly RunnerMoveCheck moveCheck = new();

    /// <summary>The fastest the runner's own movement takes it: the map's start speed at the overall multiplier's cap.</summary>
    public float speedCap => (playerRun?.getLevelRunStartSpeed() ?? 0f) * PlayerRun.MAX_OVERALL_SPEED_MULTIPLIER;

    /// <summary>The network time of the pose the body has now.</summary>
    private double PoseTime => (View?.Net() ?? Network.Client).Time - WorldLag;

    /// <summary>A claim from <paramref name="sender"/> is checked here: it comes from another player than this client and the master.</summary>
    public bool isCheckedClaim(int sender)
    {
        if (View?.Net() is not { InRoom: true } net) return false;
        return sender > 0 && sender != net.MasterActorNumber && sender != net.LocalPlayer.ActorNumber;
    }

    /// <summary>The copy moved by itself (a respawn, a teleport, a zipline's end) or on the master's word: only this pose is trusted now.</summary>
    public void trustOwnMove(float radius = 0f) => moveCheck.Restart(Transform.Position, PoseTime, radius);

    /// <summary>
    /// An owner's claim that the runner stood at <paramref name="position"/> at network time <paramref name="sentTime"/>
    /// (later than now counts as now): true when its own movement could have taken it there. A claim beyond reach is
    /// refused with a warning, folded with its repeats.
    /// </summary>
    public bool acceptClaim(Vector3 position, double sentTime, int sender, string call)
    {
        if (View?.Net() is not { } net) return true;
        var now = net.Time;
        var time = Math.Min(sentTime, now);
        if (moveCheck.IsEmpty) moveCheck.Restart(Transform.Position, time);
        if (moveCheck.Reachable(position, time, Transform.Position, now, speedCap, out var why))
        {
            moveCheck.Trust(position, time);
            return true;
        }
        net.WarnAboutPeer(sender, call + " reach", $"'{Name}': {call} from actor {sender} refused: {why}; the copy stays where it was.");
        return false;
    }

    /// <summary>
    /// An owner's teleport: its target must be a transmitter's receiver (raised as the transmitter raises it) and the
    /// runner must have been able to reach that transmitter.
    /// </summary>
    public bool acceptTeleport(Vector3 destination, int sender, string call)
    {
        var keeper = generateLevel != null ? generateLevel : RaceSession.Current.Track;
        if (keeper != null)
            foreach (var go in keeper.worldRoadSegments)
            {
                if (GenerateLevel.getSegmentInfo(go)?.device is not Teleporter { type: Teleporter.TeleporterType.Transmitter, teleporterRx: { } rx } transmitter) continue;
                var target = rx.Position + new Vector3(0f, transmitter.playerHeightForRx, 0f);
                if (Vector3.Distance(target, destination) > TELEPORT_TARGET_TOLERANCE) continue;
                return acceptClaim(transmitter.Transform.Position, double.PositiveInfinity, sender, call);
            }
        View?.Net().WarnAboutPeer(sender, call + " target", $"'{Name}': {call} from actor {sender} refused: no teleporter sends a runner to {destination}.");
        return false;
    }

    /// <summary>
    /// The tile an owner says its runner died on, where the copy comes back: this copy's tile or the next (the owner
    /// may have entered it first), or one behind; any other falls back to this copy's own tile.
    /// </summary>
    private (string Name, int Index) CheckedDeathTile(string tileName, int deathTileIndex, int sender)
    {
        var keeper = generateLevel != null ? generateLevel : RaceSession.Current.Track;
        if (keeper == null) return (tileName, deathTileIndex);
        var index = tileName.Length > 0 && keeper.TryGetSegmentInfoFromTileName(tileName, out var named) && named != null ? named.tileIndex : deathTileIndex;
        if (index >= tileIndex - 1 && index <= tileIndex + 1) return (tileName, deathTileIndex);
        View?.Net().WarnAboutPeer(sender, nameof(playerDiedRPC) + " tile",
            $"'{Name}': {nameof(playerDiedRPC)} from actor {sender} names tile {index} ('{tileName}'), not near this copy's tile {tileIndex}: it comes back on its own.");
        return (currentTile != null ? currentTile.Name : "", tileIndex);
    }

    /// <summary>How far apart a tile's respawn places lie from <paramref name="chosen"/>: the copy and its owner may pick different ones.</summary>
    private static float RespawnSpread(SegmentInfo tile, Vector3 chosen)
    {
        var spread = 0f;
        foreach (var location in tile.respawnLocationList)
            if (location != null) spread = MathF.Max(spread, Vector2.Distance(new Vector2(location.Position.X, location.Position.Z), new Vector2(chosen.X, chosen.Z)));
        return spread;
    }
}
