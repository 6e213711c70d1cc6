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

    /// <summary>
    /// The owner's last claim was refused: the copy waits where it was (running on by itself it would pass what kills
    /// a runner, as only its owner declares its deaths) until a pose it can take arrives or it moves on its own.
    /// </summary>
    public bool heldForRefusedClaim;

    /// <summary>The fastest the runner's own movement takes it: the map's start speed at the overall multiplier's cap.</summary>
    public float speedCap => (playerRun?.getLevelRunStartSpeed() ?? 0f) * PlayerRun.MAX_OVERALL_SPEED_MULTIPLIER;

    /// <summary>The network time of the pose the body has now.</summary>
    private double PoseTime => (View?.Net() ?? Network.Client).Time - WorldLag;

    /// <summary>
    /// How long the owner's last move message (a death, a zipline's end, a teleport) took from the server to here: the
    /// copy makes the move that much after its owner, so the pose it reaches is dated back by it.
    /// </summary>
    public double lastMoveLag;

    /// <summary>Notes how late a move message of the owner came (see <see cref="lastMoveLag"/>).</summary>
    public void noteMoveMessage(NetMessageInfo info)
    {
        var now = (View?.Net() ?? Network.Client).Time;
        lastMoveLag = double.IsFinite(info.ServerTime) ? Math.Clamp(now - info.ServerTime, 0.0, 5.0) : 0.0;
    }

    /// <summary>A claim from <paramref name="sender"/> is checked here: it comes from another player than this client and the master.</summary>
    public bool isCheckedClaim(int sender)
    {
        if (View?.Net() is not { InRoom: true } net) return false;
        return sender > 0 && sender != net.MasterActorNumber && sender != net.LocalPlayer.ActorNumber;
    }

    /// <summary>The copy moved by itself (a respawn, a teleport, a zipline's end) or on the master's word: only this pose is trusted now.</summary>
    public void trustOwnMove(float radius = 0f, double lag = 0.0) => trustPose(Transform.Position, PoseTime - lag, radius);

    /// <summary>Only <paramref name="position"/> (at network time <paramref name="time"/>) is trusted from now on, and the copy moves again.</summary>
    public void trustPose(Vector3 position, double time, float radius = 0f)
    {
        moveCheck.Restart(position, time, radius, (View?.Net() ?? Network.Client).Time);
        heldForRefusedClaim = false;
    }

    /// <summary>
    /// An owner's claim that the runner stood at <paramref name="position"/> at network time <paramref name="sentTime"/>
    /// (later than now counts as now): true when its own movement could have taken it there. A dated claim (a
    /// correction) joins the trusted poses; an undated one (a zipline or jump-pad pose, checked as of now) does not. A
    /// claim beyond reach is refused with a warning, folded with its repeats, and the copy waits.
    /// </summary>
    public bool acceptClaim(Vector3 position, double sentTime, int sender, string call, bool dated = true, float spread = 0f)
    {
        if (View?.Net() is not { } net) return true;
        var now = net.Time;
        var time = Math.Min(sentTime, now);
        if (moveCheck.IsEmpty) moveCheck.Restart(Transform.Position, time);
        if (moveCheck.Reachable(position, time, Transform.Position, now, speedCap, out var why, trust: dated, spread: spread))
        {
            heldForRefusedClaim = false;
            return true;
        }
        net.WarnAboutPeer(sender, call + " reach", $"'{Name}': {call} from actor {sender} refused: {why}; the copy waits where it was.");
        if (!heldForRefusedClaim && body != null) body.Velocity = Vector3.Zero;
        heldForRefusedClaim = true;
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
                return acceptClaim(transmitter.Transform.Position, double.PositiveInfinity, sender, call, dated: false);
            }
        View?.Net().WarnAboutPeer(sender, call + " target", $"'{Name}': {call} from actor {sender} refused: no teleporter sends a runner to {destination}.");
        return false;
    }

    /// <summary>
    /// The tile an owner says its runner died on, where the copy comes back: one its runner could have reached (some
    /// place on it within reach); any other falls back to this copy's own tile.
    /// </summary>
    private (string Name, int Index) CheckedDeathTile(string tileName, int deathTileIndex, int sender)
    {
        var keeper = generateLevel != null ? generateLevel : RaceSession.Current.Track;
        if (keeper == null) return (tileName, deathTileIndex);
        var tile = tileName.Length > 0 && keeper.TryGetSegmentInfoFromTileName(tileName, out var named) && named != null
            ? named
            : GenerateLevel.getSegmentInfo(keeper.getTileAt(deathTileIndex));
        if (tile != null && acceptClaim(tile.Transform.Position, double.PositiveInfinity, sender, nameof(playerDiedRPC), dated: false, spread: GenerateLevel.LengthOf(tile) * 1.5f))
            return (tileName, deathTileIndex);
        View?.Net().WarnAboutPeer(sender, nameof(playerDiedRPC) + " tile",
            $"'{Name}': {nameof(playerDiedRPC)} from actor {sender} names tile {tile?.tileIndex ?? deathTileIndex} ('{tileName}'), which its runner could not have reached: it comes back on this copy's tile {tileIndex}.");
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
