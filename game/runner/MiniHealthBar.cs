/*
 * Draws a bar over a runner from three boxes, a frame, a change strip and the fill, and animates
 * them with tweens when the value changes. Build makes the pieces and wires them to the component;
 * SetMaxHealth comes before SetNewHealth, since the fill is the value divided by that maximum. The
 * tweens of SetNewHealth write the same scales and material alphas as those of the change before,
 * so a new change kills the earlier set first. LateUpdate keeps the bar turned like the camera.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Runner;

/// <summary>
/// A small bar over a runner, its health or its armour. A change moves in two steps: a loss shrinks the bar
/// at once and lets a red strip follow a second later, a gain grows a green strip first and the bar after;
/// then the bar fades back to its idle alpha (to nothing at 0, where an armour bar hides itself).
/// </summary>
public sealed class MiniHealthBar : Behaviour, IMiniHealthBar
{
    public const float WIDTH = 0.9f;

    public bool isArmor;
    public Color _healthColor = new(0.2f, 0.9f, 0.3f);
    public Color _damageColor = new(0.95f, 0.2f, 0.15f);
    public Color _healColor = new(0.7f, 1f, 0.6f);
    public Transform? _healthVariationTransform;
    public MeshRenderer? _healthVariationSpriteRenderer;
    public Transform? _currentHealthTransform;
    public MeshRenderer? _currentHealthSpriteRenderer;
    public MeshRenderer? _backgroundSpriteRenderer;
    /// <summary>
    /// Seconds of one change: the leading piece moves for 0.5, both rest for 1, the trailing piece
    /// catches up in 0.5, and after 1 more the fade to the idle alpha takes 2.
    /// </summary>
    public float _animationFirstPartDuration = 0.5f;
    public float _animationStillPartDuration = 1f;
    public float _animationHidePartDuration = 0.5f;
    public float _timeToInactive = 1f;
    public float _inactiveAlpha = 0.5f;
    public float _inactiveAlphaTransitionDuration = 2f;
    public float _currentHealth;
    /// <summary>
    /// Negative until SetMaxHealth runs; SetNewHealth divides by 1 in that case.
    /// </summary>
    public float _maxHealth = -1f;
    public bool _isPlayerCloaked;

    private Tween? _ongoingTween1, _ongoingTween2, _ongoingTween3, _ongoingTween4;
    private float currentScale = 1f, variationScale;

    public bool isPlayerCloaked
    {
        get => _isPlayerCloaked;
        set => _isPlayerCloaked = value;
    }

    /// <summary>The current bar's horizontal fill, 0 to 1.</summary>
    public float CurrentScale => currentScale;

    /// <summary>The change strip's horizontal fill, 0 to 1.</summary>
    public float VariationScale => variationScale;

    public float CurrentAlpha => _currentHealthSpriteRenderer?.Material?.Color.A ?? 1f;

    public bool Shown => _currentHealthTransform?.GameObject.ActiveSelf ?? false;

    protected override void Awake()
    {
        SetColor(_currentHealthSpriteRenderer, _healthColor with { A = _inactiveAlpha });
        SetColor(_backgroundSpriteRenderer, Color.Black with { A = _inactiveAlpha });
        SetVariation(0f);
    }

    private static void SetColor(MeshRenderer? r, Color c)
    {
        if (r?.Material is { } m) m.Color = c;
    }

    private static float AlphaOf(MeshRenderer? r) => r?.Material?.Color.A ?? 1f;

    private static void SetAlpha(MeshRenderer? r, float a)
    {
        if (r?.Material is { } m) m.Color = m.Color with { A = a };
    }

    private void SetCurrent(float f)
    {
        currentScale = f;
        Fill(_currentHealthTransform, f, -0.02f);
    }

    private void SetVariation(float f)
    {
        variationScale = f;
        Fill(_healthVariationTransform, f, -0.01f);
    }

    /// <summary>
    /// A box shrinks about its centre, so it is also shifted to hold its left edge still: at f =
    /// 0.5 it is 0.45 wide and centred at -0.225, and still begins at -0.45. The 0.001 floor keeps
    /// the scale off zero, and the two depths keep fill and strip out of the same plane.
    /// </summary>
    private static void Fill(Transform? t, float f, float depth)
    {
        if (t == null) return;
        t.LocalScale = new Vector3(WIDTH * MathF.Max(f, 0.001f), t.LocalScale.Y, t.LocalScale.Z);
        t.LocalPosition = new Vector3(-WIDTH * (1f - f) / 2f, t.LocalPosition.Y, depth);
    }

    /// <summary>
    /// A maximum below 1 is raised to 1, so the later division holds. A health bar starts full, an
    /// armour bar empty and hidden.
    /// </summary>
    public void SetMaxHealth(int maxHealth)
    {
        _maxHealth = Math.Max(1, maxHealth);
        if (!isArmor)
        {
            _currentHealth = _maxHealth;
            SetCurrent(1f);
            return;
        }
        SetCurrent(0f);
        Show(false);
    }

    public void SetNewHealth(int health)
    {
        var newHealth = (float)health;
        // An unchanged value leaves a running animation alone, so repeated reports of the same
        // health do not restart it.
        if (newHealth == _currentHealth) return;
        _ongoingTween1?.Kill();
        _ongoingTween2?.Kill();
        _ongoingTween3?.Kill();
        _ongoingTween4?.Kill();
        var max = _maxHealth > 0f ? _maxHealth : 1f;
        float first = _animationFirstPartDuration, still = _animationStillPartDuration, hide = _animationHidePartDuration;
        var target = Math.Clamp(newHealth / max, 0f, 1f);
        // A refill from nothing to the maximum shows no strip: the fill alone grows from wherever
        // it stands to 1.
        if (_currentHealth == 0f && newHealth >= max)
        {
            SetColor(_currentHealthSpriteRenderer, _healthColor);
            SetColor(_backgroundSpriteRenderer, Color.Black);
            SetVariation(0f);
            _ongoingTween1 = Tweens.To(() => currentScale, SetCurrent, 1f, first).SetEase(Ease.OutExpo);
        }
        else
        {
            if (isArmor) Show(true);
            SetColor(_currentHealthSpriteRenderer, _healthColor);
            SetColor(_healthVariationSpriteRenderer, newHealth > _currentHealth ? _healColor : _damageColor);
            SetColor(_backgroundSpriteRenderer, Color.Black);
            // The strip starts at the old value. With a maximum of 100, a drop from 80 to 50 puts
            // it at 0.8 while the fill shrinks to 0.5 in half a second; the strip starts to follow
            // at 1.5 seconds and arrives at 2.
            SetVariation(Math.Clamp(_currentHealth / max, 0f, 1f));
            if (newHealth > _currentHealth)
            {
                _ongoingTween1 = Tweens.To(() => variationScale, SetVariation, target, first).SetEase(Ease.OutExpo);
                _ongoingTween2 = Tweens.To(() => currentScale, SetCurrent, target, hide).SetEase(Ease.OutExpo).SetDelay(first + still);
            }
            else
            {
                _ongoingTween1 = Tweens.To(() => currentScale, SetCurrent, target, first).SetEase(Ease.OutExpo);
                _ongoingTween2 = Tweens.To(() => variationScale, SetVariation, target, hide).SetEase(Ease.OutExpo).SetDelay(first + still);
            }
        }
        var empty = newHealth <= 0f;
        var endAlpha = empty ? 0f : _inactiveAlpha;
        var fade = empty ? _inactiveAlphaTransitionDuration / 4f : _inactiveAlphaTransitionDuration;
        // The fade waits for both moves: 0.5 + 1 + 0.5 + 1 gives 3 seconds by default; an empty
        // bar skips the last second and fades in 0.5 seconds instead of 2.
        var delay = first + still + hide + (empty ? 0f : _timeToInactive);
        // The strip's own alpha is not faded, so the strip is collapsed as this fade starts.
        _ongoingTween3 = Tweens.To(() => AlphaOf(_currentHealthSpriteRenderer), a => SetAlpha(_currentHealthSpriteRenderer, a), endAlpha, fade)
            .SetEase(Ease.OutSine).SetDelay(delay).OnStarted(() => SetVariation(0f));
        _ongoingTween4 = Tweens.To(() => AlphaOf(_backgroundSpriteRenderer), a => SetAlpha(_backgroundSpriteRenderer, a), endAlpha, fade)
            .SetEase(Ease.OutSine).SetDelay(delay).OnCompleted(() =>
            {
                if (isArmor && _currentHealth <= 0f) Show(false);
            });
        // Set last, because the branches above compare the new value with the old one.
        _currentHealth = newHealth;
    }

    public void SetVisible(bool visible)
    {
        // A cloak blocks requests to show the bar but not requests to hide it.
        if (visible && _isPlayerCloaked) return;
        Show(visible);
    }

    public void SetPlayerCloaked(bool cloaked) => _isPlayerCloaked = cloaked;

    /// <summary>
    /// Switches the pieces and not the bar's own object, so a bar made by Build stays active itself
    /// while hidden.
    /// </summary>
    private void Show(bool visible)
    {
        _healthVariationTransform?.GameObject.SetActive(visible);
        _currentHealthTransform?.GameObject.SetActive(visible);
        _backgroundSpriteRenderer?.GameObject.SetActive(visible);
    }

    /// <summary>A bar under <paramref name="parent"/> at <paramref name="height"/>, filled in <paramref name="color"/>.</summary>
    public static MiniHealthBar Build(Transform parent, string name, float height, Color color, bool armor)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        MeshRenderer Piece(string part, Vector3 scale, Color c)
        {
            var r = ModelBuilder.Part(go.Transform, part, PrimitiveShape.Box, Vector3.Zero, scale, new Material(c) { Surface = SurfaceMode.Transparent, EmissionColor = c * 0.6f });
            r.ShadowCasting = ShadowCastingMode.Off;
            return r;
        }
        var background = Piece("Frame", new Vector3(WIDTH + 0.06f, 0.1f, 0.03f), new Color(0f, 0f, 0f, 1f));
        var variation = Piece("Change", new Vector3(WIDTH, 0.07f, 0.03f), Color.White);
        var current = Piece("Fill", new Vector3(WIDTH, 0.07f, 0.03f), color);
        using (GameObject.Construct())
        {
            // Awake tints the renderers and reads the health colour, so the fields are filled
            // inside the construct scope.
            var bar = go.AddComponent<MiniHealthBar>();
            bar.isArmor = armor;
            bar._healthColor = color;
            bar._backgroundSpriteRenderer = background;
            bar._healthVariationTransform = variation.Transform;
            bar._healthVariationSpriteRenderer = variation;
            bar._currentHealthTransform = current.Transform;
            bar._currentHealthSpriteRenderer = current;
            return bar;
        }
    }

    protected override void LateUpdate()
    {
        if (Camera.Main is { } cam) Transform.Rotation = cam.Transform.Rotation;
    }
}
