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

    private static int maskDamageable;
    private static int maskDanger;
    private static int maskWithPlayersWithCreatures;
    private static int maskMovableLayer;
    private static int maskGround;
    private static int maskLevel;
    private static int maskDestructible;
    private static int maskPlayer;
    private static int maskCreature;
    private static int maskCollectable;

    static MaskHandler()
    {
        StaticState.Register(() =>
        {
            maskDamageable = maskDanger = maskWithPlayersWithCreatures = maskMovableLayer = maskGround = 0;
            maskLevel = maskDestructible = maskPlayer = maskCreature = maskCollectable = 0;
        });
    }

    /// <summary>Runners, destructibles and creatures.</summary>
    public static int GetMaskDamageable() => maskDamageable;

    /// <summary>Destructibles, obstacles, creatures and weapons.</summary>
    public static int GetMaskDanger() => maskDanger;

    public static int GetMaskPlayersAndCreatures() => maskWithPlayersWithCreatures;

    public static int GetMaskMovable() => maskMovableLayer;

    /// <summary>The level, destructibles and obstacles: what runners and creatures stand on.</summary>
    public static int GetMaskGround() => maskGround;

    public static int GetMaskLevel() => maskLevel;

    public static int GetMaskDestructible() => maskDestructible;

    public static int GetMaskPlayer() => maskPlayer;

    public static int GetMaskCreatures() => maskCreature;

    public static int GetMaskCollectable() => maskCollectable;

    public static int GetDestructibleLayer() => destructibleLayer;

    protected override void Awake()
    {
        maskDamageable = Bits(playerLayer, destructibleLayer, creatureLayer);
        maskDanger = Bits(destructibleLayer, obstacleLayer, creatureLayer, weaponLayer);
        maskWithPlayersWithCreatures = Bits(playerLayer, creatureLayer);
        maskMovableLayer = Bits(movableLayer);
        maskGround = Bits(levelLayer, destructibleLayer, obstacleLayer);
        maskLevel = Bits(levelLayer);
        maskDestructible = Bits(destructibleLayer);
        maskPlayer = Bits(playerLayer);
        maskCreature = Bits(creatureLayer);
        maskCollectable = Bits(collectableLayer);
    }

    private static int Bits(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers) mask |= 1 << layer;
        return mask;
    }
}
