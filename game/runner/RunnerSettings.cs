using Racer.Platform.Tween;

namespace Racer.Game.Runner;

/// <summary>
/// The runner template's tuning values (data/Runner/RunnerSettings.json): the catalogue of fixed speed
/// multipliers and the easing of the speed ramps, the side speeds, the capsule, the zipline handle's
/// offset, the power bonuses and the figure's size. Loaded once per engine and checked at load.
/// </summary>
public sealed class RunnerSettings
{
    public const string ResourcePath = "Runner/RunnerSettings";

    public List<PlayerRun.SpeedMultiplier> speedMultipliersList = [];
    public Ease spawningCurve = Ease.InOutSine;
    public Ease slidingCurve = Ease.OutQuad;
    public Ease landingCurve = Ease.OutQuad;
    public float sideMoveSpeed = 5.8f;
    public float botSideMoveSpeed = 3.5f;
    public float animationRunSpeed = 1f;
    public float capsuleRadius = 0.35f;
    public float capsuleHeight = 1.8f;
    public Vector3 ziplinePlayerOffset = new(-0.28f, 2.02f, 0f);
    public float emergencyRefillRateBonus = 0.035f;
    public float lastMinuteRushRefillRateBonus = 0.07f;
    public float figureHeight = 1.8f;

    /// <summary>The settings at <paramref name="path"/>, checked.</summary>
    /// <exception cref="DataAssetException">The file is missing or a value is out of its range.</exception>
    public static RunnerSettings Load(string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var settings = Resources.Load<RunnerSettings>(path) ?? throw new DataAssetException(file, "", "the runner settings are missing");
        settings.Validate(file);
        return settings;
    }

    /// <summary>The current engine's settings, loaded on first use.</summary>
    public static RunnerSettings Current => Engine.Current.GetService<Holder>().Settings;

    /// <exception cref="DataAssetException">A value is out of its range, or a fixed multiplier type has no entry.</exception>
    public void Validate(string file)
    {
        void Check(bool ok, string field, string range, object value)
        {
            if (!ok) throw new DataAssetException(file, field, $"{value} is outside {range}");
        }
        for (var i = 0; i < speedMultipliersList.Count; i++)
        {
            var m = speedMultipliersList[i] ?? throw new DataAssetException(file, $"speedMultipliersList[{i}]", "the entry is empty");
            Check(float.IsFinite(m.multiplier) && m.multiplier is > 0f and <= 3f, $"speedMultipliersList[{i}].multiplier", "0 (excluded) to 3", m.multiplier);
        }
        foreach (var type in new[] { SpeedMultiplierType.Jumping, SpeedMultiplierType.Turning, SpeedMultiplierType.Falling, SpeedMultiplierType.Stumbling, SpeedMultiplierType.Power_Speed_Boost })
        {
            if (!speedMultipliersList.Exists(m => m.type == type))
                throw new DataAssetException(file, "speedMultipliersList", $"no entry for {type}");
        }
        Check(sideMoveSpeed is > 0f and <= 20f, nameof(sideMoveSpeed), "0 (excluded) to 20", sideMoveSpeed);
        Check(botSideMoveSpeed is > 0f and <= 20f, nameof(botSideMoveSpeed), "0 (excluded) to 20", botSideMoveSpeed);
        Check(animationRunSpeed is > 0f and <= 3f, nameof(animationRunSpeed), "0 (excluded) to 3", animationRunSpeed);
        Check(capsuleRadius is >= 0.1f and <= 0.6f, nameof(capsuleRadius), "0.1 to 0.6", capsuleRadius);
        Check(capsuleHeight >= 2f * capsuleRadius && capsuleHeight <= 3f, nameof(capsuleHeight), "twice the radius to 3", capsuleHeight);
        Check(emergencyRefillRateBonus is >= 0f and <= 1f, nameof(emergencyRefillRateBonus), "0 to 1", emergencyRefillRateBonus);
        Check(lastMinuteRushRefillRateBonus is >= 0f and <= 1f, nameof(lastMinuteRushRefillRateBonus), "0 to 1", lastMinuteRushRefillRateBonus);
        Check(figureHeight is >= 1f and <= 3f, nameof(figureHeight), "1 to 3", figureHeight);
    }

    /// <summary>Keeps one engine's settings.</summary>
    public sealed class Holder : IEngineService
    {
        private RunnerSettings? _settings;

        public RunnerSettings Settings => _settings ??= Load();

        public void Attach(Engine engine)
        {
        }
    }
}
