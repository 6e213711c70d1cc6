namespace Racer.Game.Core;

/// <summary>
/// The game's physics layers and its ten layer masks (bit n for layer n). The masks are 0, hitting
/// nothing, until a MaskHandler has woken in the scene.
/// </summary>
public sealed class MaskHandler : Behaviour
{
    public const int ignoreRaycastLayer = 2;
    public const int playerLayer = 8;
    public const int levelLayer = 9;
    public const int destructibleLayer = 11;
    public const int movableLayer = 12;
    public const int obstacleLayer = 13;
    public const int creatureLayer = 14;
    public const int collectableLayer = 15;
    public const int weaponLayer = 16;

    private static readonly int maskDamageable = Bits(playerLayer, destructibleLayer, creatureLayer);
    private static readonly int maskDanger = Bits(destructibleLayer, obstacleLayer, creatureLayer, weaponLayer);
    private static readonly int maskWithPlayersWithCreatures = Bits(playerLayer, creatureLayer);
    private static readonly int maskMovableLayer = Bits(movableLayer);
    private static readonly int maskGround = Bits(levelLayer, destructibleLayer, obstacleLayer);
    private static readonly int maskLevel = Bits(levelLayer);
    private static readonly int maskDestructible = Bits(destructibleLayer);
    private static readonly int maskPlayer = Bits(playerLayer);
    private static readonly int maskCreature = Bits(creatureLayer);
    private static readonly int maskCollectable = Bits(collectableLayer);

    // Whether a MaskHandler has woken in this engine: until then every mask is 0.
    private static readonly EngineLocal<bool> _woken = new();

    /// <summary>Runners, destructibles and creatures.</summary>
    public static int GetMaskDamageable() => _woken.Value ? maskDamageable : 0;

    /// <summary>Destructibles, obstacles, creatures and weapons.</summary>
    public static int GetMaskDanger() => _woken.Value ? maskDanger : 0;

    public static int GetMaskPlayersAndCreatures() => _woken.Value ? maskWithPlayersWithCreatures : 0;

    public static int GetMaskMovable() => _woken.Value ? maskMovableLayer : 0;

    /// <summary>The level, destructibles and obstacles: what runners and creatures stand on.</summary>
    public static int GetMaskGround() => _woken.Value ? maskGround : 0;

    public static int GetMaskLevel() => _woken.Value ? maskLevel : 0;

    public static int GetMaskDestructible() => _woken.Value ? maskDestructible : 0;

    public static int GetMaskPlayer() => _woken.Value ? maskPlayer : 0;

    public static int GetMaskCreatures() => _woken.Value ? maskCreature : 0;

    public static int GetMaskCollectable() => _woken.Value ? maskCollectable : 0;

    public static int GetDestructibleLayer() => destructibleLayer;

    protected override void Awake() => _woken.Value = true;

    private static int Bits(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers) mask |= 1 << layer;
        return mask;
    }
}
