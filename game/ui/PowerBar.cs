/*
 * Draws the local runner's power by polling a registered PlayerPower instead of listening for
 * changes. registerLocalPlayer supplies that source, and until then updatePower does nothing.
 * While the race is in progress, Update calls updatePower each frame; it fills the slots and
 * compares whole points with previousPower to decide on the number, the flash and the bounce. The
 * routines that add or refill power change the runner first and then call updatePower themselves,
 * so their result shows even when Update is not polling.
 */
using System.Collections;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The HUD's ten-slot bar of the local runner's power points: slot i fills with the power from i to i + 1 and
/// glows when full; the slot that has just filled flashes, and a full bar bounces every slot. It only displays:
/// the power belongs to the runner.
/// </summary>
public sealed class PowerBar : Behaviour
{
    public const float MAX_POWER_POINT = 10.0f;
    public const float START_POWER_POINT = 0.0f;
    public const string ANIMATION_FULL = "Power Bar - Slot Full";
    public const float SLOT_FLASH_TIME = 0.075f;

    /// <summary>The running engine's bar (the HUD's).</summary>
    public static PowerBar? Instance => (RaceSession.Current.RegisteredHud as HUDMultiplayer)?.powerBar;

    /// <summary>
    /// Entries may be null and are skipped, but the glow array must be at least as long as this
    /// one, because both are read with the same index.
    /// </summary>
    public Image?[] powerBarSlots = new Image?[(int)MAX_POWER_POINT];
    public Image?[] powerBarSlotsGlows = new Image?[(int)MAX_POWER_POINT];
    public Color normalPowerBarFillColor = new(0.2f, 0.6f, 1f, 1f);
    public Color normalPowerBarFillAnimatedColor = new(0.8f, 0.95f, 1f, 1f);
    public Color fastPowerFillColor = new(1f, 0.75f, 0.15f, 1f);
    public Color fastPowerAnimatedFillColor = new(1f, 1f, 0.7f, 1f);
    public Text? currentPowerLevel;
    /// <summary>
    /// Power at the last update; the gap between its whole points and the current ones is what
    /// triggers a flash.
    /// </summary>
    public float previousPower;
    public bool refillRateSpeed;
    public PlayerPower? localPlayerPower;

    /// <summary>Times the full-bar animation was fired on the slots.</summary>
    public int fullBarAnimations;

    /// <summary>Index of the slot that flashed last; -1 before any.</summary>
    public int lastFlashedSlot = -1;

    /// <summary>
    /// Eleven texts, "0" to "10", so a full bar's whole value of 10 is still a valid index.
    /// </summary>
    private static readonly string[] levelNumbers = Enumerable.Range(0, (int)MAX_POWER_POINT + 1)
        .Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void Awake()
    {
        if (currentPowerLevel != null) currentPowerLevel.Value = levelNumbers[0];
        // A slot without an assigned glow takes the Image on its first child, if there is one.
        for (var i = 0; i < powerBarSlots.Length; i++)
            if (powerBarSlots[i] is { } slot && powerBarSlotsGlows[i] == null && slot.Transform.ChildCount > 0)
                powerBarSlotsGlows[i] = slot.Transform.GetChild(0).GameObject.GetComponent<Image>();
        ResetSlotsColor();
    }

    protected override void Update()
    {
        if (RaceSession.Current.Status == RaceStatus.IN_PROGRESS) updatePower();
    }

    public void registerLocalPlayer(PlayerPower power) => localPlayerPower = power;

    public void ResetSlotsColor()
    {
        var c = refillRateSpeed ? fastPowerFillColor : normalPowerBarFillColor;
        foreach (var slot in powerBarSlots)
            if (slot != null) slot.Color = c;
    }

    public void ChangeRefillRateSpeed(bool fast)
    {
        refillRateSpeed = fast;
        ResetSlotsColor();
    }

    /// <summary>
    /// Sets the baseline before updating, so points up to startPower do not count as newly gained.
    /// </summary>
    public void InitialisePower(float startPower)
    {
        previousPower = startPower;
        updatePower();
    }

    public void updatePower()
    {
        if (localPlayerPower == null) return;
        var power = Math.Clamp(localPlayerPower.GetPower(), 0f, MAX_POWER_POINT);
        for (var i = 0; i < powerBarSlots.Length; i++)
        {
            // At power 3.4, slots 0 to 2 get 1, slot 3 gets about 0.4 and the rest get 0.
            var fill = Math.Clamp(power - i, 0f, 1f);
            if (powerBarSlots[i] is { } slot && slot.FillAmount != fill) slot.FillAmount = fill;
            if (powerBarSlotsGlows[i] is { } glow && glow.Enabled != (fill >= 1f)) glow.Enabled = fill >= 1f;
        }
        var whole = (int)MathF.Floor(power);
        var before = (int)MathF.Floor(Math.Clamp(previousPower, 0f, MAX_POWER_POINT));
        if (whole != before)
        {
            if (currentPowerLevel != null) currentPowerLevel.Value = levelNumbers[whole];
            if (whole > before)
            {
                // Must come before FlashSlot, which reads the slot's colour as the one to return
                // to; a flash still running would otherwise leave its tint behind.
                ResetSlotsColor();
                // Going from 2.9 to 3.1 flashes slot 2, the one just filled. A jump from 2.5 to 5
                // also flashes only slot 2.
                FlashSlot(before);
                if (whole == (int)MAX_POWER_POINT) PlayFullBar();
            }
        }
        previousPower = power;
    }

    private void FlashSlot(int index)
    {
        if (index < 0 || index >= powerBarSlots.Length || powerBarSlots[index] is not { } slot) return;
        lastFlashedSlot = index;
        var t = slot.Transform;
        Tweens.Kill(t);
        // A killed tween can stop partway, so the scale is put back to one before growing again.
        t.LocalScale = Vector3.One;
        // Grow, hold and shrink take 0.075 each, 0.225 in all; the colour tween below keeps the
        // same rhythm.
        t.TweenScale(1.5f, SLOT_FLASH_TIME).OnCompleted(() => t.TweenScale(1f, SLOT_FLASH_TIME).SetDelay(SLOT_FLASH_TIME));
        var fill = slot.Color;
        var flash = refillRateSpeed ? fastPowerAnimatedFillColor : normalPowerBarFillAnimatedColor;
        Tweens.Kill(slot);
        slot.TweenColor(flash, SLOT_FLASH_TIME).OnCompleted(() => slot.TweenColor(fill, SLOT_FLASH_TIME).SetDelay(SLOT_FLASH_TIME));
    }

    private void PlayFullBar()
    {
        // Counts once per call, not per slot, even if no slot has a bounce effect.
        fullBarAnimations++;
        foreach (var slot in powerBarSlots)
            slot?.GetComponent<UIBounceEffect>()?.scaleUp();
    }

    /// <summary>Adds points after the end of the frame (with the sparks, one frame more), then shows them.</summary>
    public IEnumerator addPower(int pointsToAdd, bool playVFX)
    {
        yield return Wait.EndOfFrame;
        if (playVFX) yield return Wait.EndOfFrame;
        localPlayerPower?.AddPower(pointsToAdd);
        updatePower();
    }

    public void refillPowerInstantly(bool playVFX, bool isMine) => StartRoutine(RefillInstantly(playVFX && isMine));

    private IEnumerator RefillInstantly(bool playVFX)
    {
        yield return Wait.EndOfFrame;
        if (playVFX)
        {
            // The bounce starts a frame before the power is set.
            PlayFullBar();
            yield return Wait.EndOfFrame;
        }
        localPlayerPower?.SetPower(MAX_POWER_POINT);
        updatePower();
    }
}
