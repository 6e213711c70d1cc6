using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>
/// The names, pictures and upgrade boosts of the consumable power-ups, kept across scene loads so the menus and
/// the level's HUD read the same table; it also cycles the selected power-up through the consumables.
/// </summary>
public sealed class PowerUpDisplayData : Behaviour
{
    public sealed class ConsumablePowerUpData
    {
        public PowerUpType powerUpType;
        public string textID = "";
        public Sprite? powerupSprite;
        public float upgradeBoost;
    }

    /// <summary>The consumables in the order the selection cycles through them.</summary>
    public static readonly IReadOnlyList<PowerUpType> Cycle = [PowerUpType.ZNuke, PowerUpType.MagicBoots, PowerUpType.SlowTime, PowerUpType.SpeedBoost];

    private static readonly EngineLocal<Dictionary<PowerUpType, ConsumablePowerUpData>> _powerUpDictionary = new(static () => new(4));

    public static Dictionary<PowerUpType, ConsumablePowerUpData> powerUpDictionary => _powerUpDictionary.Value!;

    public List<ConsumablePowerUpData> powerUpList = new(4);

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        powerUpDictionary.Clear();
        foreach (var data in powerUpList)
            if (!powerUpDictionary.TryAdd(data.powerUpType, data)) Log.Error($"The power-up {data.powerUpType} is listed twice in the display data.");
        powerUpList = [];
    }

    public static string getPowerUpName(PowerUpType type) =>
        powerUpDictionary.TryGetValue(type, out var d) ? LocalizationManager.Instance.getText(d.textID) : LocalizationManager.Instance.getText("POWER_UP_" + type.ToString().ToUpperInvariant());

    public static Sprite? getPowerUpSprite(PowerUpType type) => powerUpDictionary.TryGetValue(type, out var d) ? d.powerupSprite : null;

    public static float getUpgradeBoostValue(PowerUpType type) => powerUpDictionary.TryGetValue(type, out var d) ? d.upgradeBoost : 0f;

    public static PowerUpType getNextPowerUp() => step(+1);

    public static PowerUpType getPreviousPowerUp() => step(-1);

    private static PowerUpType step(int by)
    {
        var i = -1;
        var selected = StoryStats.Instance.getPowerUpSelected();
        for (var k = 0; k < Cycle.Count; k++)
            if (Cycle[k] == selected) i = k;
        if (i < 0) return by > 0 ? Cycle[0] : Cycle[^1];
        return Cycle[(i + by + Cycle.Count) % Cycle.Count];
    }
}
