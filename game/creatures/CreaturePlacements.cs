using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Track;
using Racer.Platform.Net;

namespace Racer.Game.Creatures;

/// <summary>
/// The placed creatures of the race track shared through the room. Every client builds the whole track, but a creature
/// built on a track tile in a room of two or more is only a placement there: it stays hidden. The master creates one
/// room object per placement (<see cref="PlacedCreatureHost"/>, with the placement's key: its tile and its place in the
/// tile's hierarchy, the same on every client), and every client, the master included, fills that room object with a
/// copy of its own placement, so every client sees the one creature the master drives. A client that becomes master
/// creates whatever placements it has not seen created, so a creation record of the old master's still on its way can
/// arrive after the new master made its own: of two room objects for one placement, every client keeps the one with
/// the lower view id and drops the other, so all of them keep the same one. The master creates them once the race is
/// under way, after the runners. One per scene; the race scene makes it.
/// </summary>
public sealed class CreaturePlacements : Behaviour
{
    public const string TEMPLATE = "Creatures/Placed Creature";

    private readonly Dictionary<string, PlacedCreature> copies = new(StringComparer.Ordinal);
    private bool scanned;
    private bool running;

    public static CreaturePlacements? Instance => SingleInstance<CreaturePlacements>.Current;

    /// <summary>The scene's placements, made when the race scene is built (or when first asked for).</summary>
    public static CreaturePlacements Ensure()
    {
        if (Instance is { } live) return live;
        var made = new GameObject("Creature Placements").AddComponent<CreaturePlacements>();
        SingleInstance<CreaturePlacements>.Claim(made, SecondCopy.LaterIdles);
        return made;
    }

    /// <summary>Whether <paramref name="creature"/> is a placement: built on a tile of the track, without a network view, in a room that others may share.</summary>
    public static bool Shares(PlacedCreature creature)
    {
        var client = Network.Client;
        return client.InRoom && client.CurrentRoom is { MaxPlayers: > 1 } && creature.GetComponent<NetworkView>() == null && KeyOf(creature) != null;
    }

    /// <summary>
    /// The key of a placement: the index of its track tile, then each object's name from the tile down to it, with its
    /// rank among same-named siblings ("12:Goblin Spearman#0/Goblin Spearman#0"). Names, not places, so objects added
    /// to or removed from a tile as the race goes (copies, fences, cleared obstacles) change no key; none for a
    /// creature off the track or with a name the key cannot hold.
    /// </summary>
    public static string? KeyOf(PlacedCreature creature)
    {
        if (creature.GetComponentInParent<PlacedCreatureHost>() != null || creature.GetComponentInParent<SegmentInfo>() is not { } segment
            || GenerateLevel.Instance?.getTileAt(segment.tileIndex) != segment.GameObject)
            return null;
        var steps = new List<string>();
        for (var t = creature.Transform; t != segment.Transform; t = t.Parent!)
        {
            if (t.Name.AsSpan().IndexOfAny(":/#") >= 0) return null;
            var rank = 0;
            foreach (var sibling in t.Parent!.Children)
            {
                if (sibling == t) break;
                if (sibling.Name == t.Name && !IsCopy(sibling)) rank++;
            }
            steps.Add($"{t.Name}#{rank}");
        }
        steps.Reverse();
        var key = $"{segment.tileIndex}:{string.Join('/', steps)}";
        return PlacedCreatureCreationData.IsKey(key) ? key : null;
    }

    /// <summary>The placement of <paramref name="key"/> on this client's track; none when the key names nothing there.</summary>
    public static PlacedCreature? Find(string key)
    {
        var colon = key.IndexOf(':');
        if (colon <= 0 || !int.TryParse(key.AsSpan(0, colon), out var tileIndex) || GenerateLevel.Instance?.getTileAt(tileIndex) is not { } tile) return null;
        var t = tile.Transform;
        foreach (var step in key[(colon + 1)..].Split('/'))
        {
            var hash = step.LastIndexOf('#');
            if (hash <= 0 || !int.TryParse(step.AsSpan(hash + 1), out var rank)) return null;
            var name = step[..hash];
            Transform? next = null;
            foreach (var child in t.Children)
                if (child.Name == name && !IsCopy(child) && rank-- == 0)
                {
                    next = child;
                    break;
                }
            if (next == null) return null;
            t = next;
        }
        return t.GetComponent<PlacedCreature>() is { PlacementKey: null } p ? p : null;
    }

    private static bool IsCopy(Transform t) => t.GetComponent<PlacedCreatureHost>() != null;

    /// <summary>The room copy of placement <paramref name="key"/>, once it is here.</summary>
    public PlacedCreature? CopyOf(string key) => copies.TryGetValue(key, out var c) && !c.IsDestroyed ? c : null;

    /// <summary>The live copy of <paramref name="creature"/> when it is a placement; the creature itself otherwise.</summary>
    public static PlacedCreature? Live(PlacedCreature? creature)
    {
        if (creature == null || creature.PlacementKey != null || Instance is not { } all || KeyOf(creature) is not { } key) return creature;
        return all.CopyOf(key) ?? creature;
    }

    /// <summary>
    /// Whether the room object <paramref name="view"/> may hold the copy of placement <paramref name="key"/>: not when
    /// another room object already holds it with a lower view id; when the other one's id is higher, that one goes.
    /// </summary>
    internal bool Admits(string key, NetworkView view)
    {
        if (CopyOf(key) is not { } held || held.View is not { } other || other == view) return true;
        if (other.ViewId < view.ViewId) return false;
        held.GetComponentInParent<PlacedCreatureHost>()?.Withdraw(view.ViewId);
        copies.Remove(key);
        return true;
    }

    internal void Adopt(string key, PlacedCreature copy) => copies[key] = copy;

    protected override void Awake()
    {
        SingleInstance<CreaturePlacements>.Claim(this, SecondCopy.LaterIdles);
        RaceSession.Current.RunningStarted += OnRunningStarted;
    }

    protected override void OnDestroy()
    {
        RaceSession.Current.RunningStarted -= OnRunningStarted;
        SingleInstance<CreaturePlacements>.Release(this);
    }

    // The runners and bots of the race are made before the start: the creatures come after them.
    private void OnRunningStarted() => running = true;

    protected override void Update()
    {
        var client = Network.Client;
        if (!client.InRoom || !client.IsMasterClient || client.CurrentRoom is not { MaxPlayers: > 1 })
        {
            // A client that is not the master scans again once it becomes the master.
            scanned = false;
            return;
        }
        if (scanned || !running || GenerateLevel.Instance is not { } level || level.worldRoadSegments.Count == 0) return;
        scanned = true;
        foreach (var tile in level.worldRoadSegments)
            foreach (var p in tile.GetComponentsInChildren<PlacedCreature>(includeInactive: true))
            {
                if (p.PlacementKey != null || KeyOf(p) is not { } key || copies.ContainsKey(key)) continue;
                var at = p.Transform;
                client.InstantiateRoomObject(TEMPLATE, at.Position, at.Rotation, new PlacedCreatureCreationData(key, p.Name).Write());
            }
    }

    /// <summary>The room object of a placement, filled when it arrives.</summary>
    public static GameObject BuildHost()
    {
        var go = new GameObject("Placed Creature");
        go.AddComponent<NetworkView>();
        go.AddComponent<PlacedCreatureHost>();
        return go;
    }
}
