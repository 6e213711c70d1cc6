using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Platform.Net;

namespace Racer.Game.Runner;

/// <summary>
/// A runner's power, 0 to 10 points, that pays for cards. It refills every frame while the race is in
/// progress at the game mode's rate, faster while a power state is held (the rubber-band boost, the
/// last-minute rush, a Supercharger). Every client computes the power of every copy; the copy that counts is
/// the one on the client that plays the runner's cards.
/// </summary>
public sealed class PlayerPower : Behaviour
{
    public const float MAX_POWER = 10f;

    public float defaultRefillRate;
    public float currentRefillRate;
    public float emergencyRefillRateBonus = 0.035f;
    public float lastMinuteRushRefillRateBonus = 0.07f;
    public float power;
    public readonly List<PowerState> powerStateRequesterList = [];

    private PlayerControl? control;
    private int superchargerLevel;

    protected override void Awake()
    {
        control = GetComponent<PlayerControl>();
        var settings = RunnerSettings.Current;
        emergencyRefillRateBonus = settings.emergencyRefillRateBonus;
        lastMinuteRushRefillRateBonus = settings.lastMinuteRushRefillRateBonus;
    }

    protected override void Start()
    {
        defaultRefillRate = GameModeManager.Instance?.getCurrentGameModeData()?.powerBarRefillRate ?? defaultRefillRate;
        RecomputeRate();
    }

    private bool IsLocalHuman => control != null ? control.isLocalHuman : GetComponent<NetworkView>()?.IsMine ?? false;

    /// <summary>The start power of a start row: row 0 keeps the power, rows 1 to 3 give 0, 0.5 and 1.</summary>
    public void SetStartPower(byte row)
    {
        if (row == 0) return;
        power = (row - 1) * 0.5f;
        if (IsLocalHuman) RaceSession.Current.Hud.InitialisePower(power);
    }

    public float GetPower() => power;

    public void SetPower(float value) => power = MathF.Min(value, MAX_POWER);

    public void AddPower(int points) => power = MathF.Min(MAX_POWER, power + points);

    public void DeductPower(int cost) => power = MathF.Max(0f, power - cost);

    public bool HasEnoughPower(int cost) => power >= cost;

    public float GetDefaultRefillRate() => defaultRefillRate;

    public void AddPowerState(PowerState state) => AddPowerState(state, 0);

    /// <summary>
    /// Holds a power state. A Supercharger brings the level of the card that was played, so its bonus is that
    /// card's, whoever's copy this is (not the level of the local player's own Supercharger).
    /// </summary>
    public void AddPowerState(PowerState state, int cardLevel)
    {
        if (state == PowerState.SUPERCHARGER) superchargerLevel = cardLevel;
        if (powerStateRequesterList.Contains(state)) return;
        powerStateRequesterList.Add(state);
        if (IsLocalHuman) RaceSession.Current.Hud.ChangeRefillRateSpeed(RefillRateSpeed.FAST);
        RecomputeRate();
    }

    public void RemovePowerState(PowerState state)
    {
        if (!powerStateRequesterList.Remove(state)) return;
        if (IsLocalHuman) RaceSession.Current.Hud.ChangeRefillRateSpeed(powerStateRequesterList.Count > 0 ? RefillRateSpeed.FAST : RefillRateSpeed.NORMAL);
        RecomputeRate();
    }

    public void RemoveAllPowerStates()
    {
        powerStateRequesterList.Clear();
        currentRefillRate = defaultRefillRate;
    }

    private void RecomputeRate()
    {
        currentRefillRate = defaultRefillRate;
        foreach (var state in powerStateRequesterList)
        {
            currentRefillRate += state switch
            {
                PowerState.EMERGENCY => emergencyRefillRateBonus,
                PowerState.SUPERCHARGER => ICardValues.Instance?.getCardPropertyValue(CardName.Supercharger, CardPropertyType.ENERGY_RATE_MULTIPLIER, superchargerLevel) ?? 0f,
                PowerState.LASTMINUTERUSH => lastMinuteRushRefillRateBonus,
                _ => 0f,
            };
        }
    }

    protected override void Update()
    {
        if (PlayerRaceManager.Instance.getRaceStatus() != RaceStatus.IN_PROGRESS) return;
        power = MathF.Min(MAX_POWER, power + GameTime.DeltaTime * currentRefillRate);
    }
}
