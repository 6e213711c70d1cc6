using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Race;
using Racer.Game.Runner.Effects;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Presentation;

/// <summary>
/// The level-up number over the local runner at the finish: when the race's experience, not yet in the profile,
/// will lift the player a level, the new level floats above the runner.
/// </summary>
public sealed class TriggerFinishLineVFXLevelUP : Behaviour
{
    public const string DEFAULT_TAG = "VFXLevelUP";

    /// <summary>A race's award total above this is not believed and counts as nothing.</summary>
    public const int MAX_RACE_XP = 5000;

    public Prefab? VFXLevelUP;
    public string VFXTag = DEFAULT_TAG;

    /// <summary>The last effect made (for the looks of a test and the developer's eye).</summary>
    public GameObject? lastEffect;

    private Engine? engine;

    protected override void Awake() => engine = Engine.Current;

    protected override void OnEnable() => PlayerRaceManager.crossedFinishLineWithXP += OnCrossed;

    protected override void OnDisable() => PlayerRaceManager.crossedFinishLineWithXP -= OnCrossed;

    private void OnCrossed(Transform? player, RacePosition racePosition)
    {
        if (!ReferenceEquals(Engine.Current, engine) || player == null || player.GameObject.IsDestroyed || VFXLevelUP == null) return;
        if (GameManager.Instance.playerProfile is not { } profile || ProgressionManager.Instance is not { } progression) return;
        var earned = PlayerRaceManager.Instance.getRaceXP(racePosition);
        if (earned > MAX_RACE_XP || earned < 0) earned = 0;
        var now = profile.getLevel();
        var next = progression.getLevel(profile.getTotalXPEarned() + earned);
        if (next == now) return;
        var fx = GameObject.Instantiate(VFXLevelUP, player);
        var shown = next.ToString(CultureInfo.InvariantCulture);
        foreach (var text in fx.GetComponentsInChildren<TextMesh>(true))
            if (text.GameObject.Tag == VFXTag) text.Text = shown;
        lastEffect = fx;
    }

    /// <summary>The race scene's level-up watcher with its effect: the number in gold over a ring of stars, for a few seconds.</summary>
    public static TriggerFinishLineVFXLevelUP Build()
    {
        var go = new GameObject("Finish Line Level Up");
        using (GameObject.Construct())
        {
            var trigger = go.AddComponent<TriggerFinishLineVFXLevelUP>();
            trigger.VFXLevelUP = Effect;
            return trigger;
        }
    }

    public const float EFFECT_SECONDS = 3.5f;

    private static readonly Prefab Effect = new("VFX Level Up", static () =>
    {
        var root = new GameObject("VFX Level Up");
        root.Transform.LocalPosition = new Vector3(0f, 2.7f, 0f);
        root.AddComponent<ObjectLookAtCamera>();
        root.AddComponent<DestroyVFXAfterDelay>().m_VFXDuration = EFFECT_SECONDS;
        var number = new GameObject("Level") { Tag = DEFAULT_TAG };
        number.Transform.SetParent(root.Transform, false);
        number.Transform.LocalScale = new Vector3(0.05f);
        var text = number.AddComponent<TextMesh>();
        text.CharacterSize = 6f;
        text.Color = new Color(1f, 0.82f, 0.2f);
        var stars = RunnerEffectTemplates.Burst(root.Transform, "Stars", Vector3.Zero, new Color(1f, 0.9f, 0.35f, 0.95f), 24, 1.2f, 0.2f, ring: true, speed: 2.2f);
        stars.PlayOnAwake = true;
        // The number pops up to full size, then drifts upwards as it goes.
        number.Transform.TweenScale(0.17f, 0.35f).SetEase(Ease.OutBack);
        root.Transform.TweenLocalMoveY(3.6f, EFFECT_SECONDS).SetEase(Ease.OutSine);
        return root;
    });
}
