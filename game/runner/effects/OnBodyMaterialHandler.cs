using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Runner.Effects;

/// <summary>
/// The body-overlay glow of a skin, on the skin's root: shows one <see cref="OnBodyMaterialData"/> for one owner
/// at a time through the property blocks of the skin's renderers, fading it in and out by its blend value. Only
/// the component that started the current glow can switch it off; a newer glow replaces an older one.
/// </summary>
[ExecutionOrder(1000)]
public sealed class OnBodyMaterialHandler : Behaviour
{
    public static readonly int LineColorId = Shader.PropertyToID("_OBLineColor");
    public static readonly int FresnelColorId = Shader.PropertyToID("_OBFresnelColor");
    public static readonly int FresnelBiasId = Shader.PropertyToID("_OBFresnelBias");
    public static readonly int FresnelScaleId = Shader.PropertyToID("_OBFresnelScale");
    public static readonly int FresnelPowerId = Shader.PropertyToID("_OBFresnelPower");
    public static readonly int LineWidthId = Shader.PropertyToID("_OBLineWidth");
    public static readonly int NoiseScaleId = Shader.PropertyToID("_OBNoiseScale");
    public static readonly int PanDirectionId = Shader.PropertyToID("_OBPanDirection");
    public static readonly int PanSpeedId = Shader.PropertyToID("_OBPanSpeed");
    public static readonly int BlendId = Shader.PropertyToID("_OBBlend");
    public static readonly int ActivateId = Shader.PropertyToID("_OBActivate");

    public bool debug;
    public float debugBlend;
    public OnBodyMaterialData? debugData;

    private OnBodyMaterialData? _currentData;
    public PlayerSkinInfo? playerSkinInfo;
    private Tweener<float>? _blendTween;
    private float _blendValue;
    private object? _owner;
    private readonly MaterialPropertyBlock _block = new();
    private OnBodyMaterialData? _written;
    private float _writtenBlend;

    public OnBodyMaterialData? CurrentData => _currentData;

    public object? Owner => _owner;

    protected override void Awake() => playerSkinInfo ??= GetComponent<PlayerSkinInfo>();

    protected override void Start()
    {
        if (debug && debugData != null) ActivateEffect(debugData, this, true, 1, LoopType.Restart);
    }

    /// <summary>Where the blend lies between the glow's hidden and shown values, 0 to 1; 0 without a glow.</summary>
    public float BlendValueNormalized
    {
        get
        {
            if (_currentData == null) return 0f;
            var (x, y) = (_currentData.blendMinMax.X, _currentData.blendMinMax.Y);
            return y == x ? 0f : (_blendValue - x) / (y - x);
        }
        set
        {
            if (_currentData == null) return;
            var (x, y) = (_currentData.blendMinMax.X, _currentData.blendMinMax.Y);
            _blendValue = x + (y - x) * value;
        }
    }

    /// <summary>Shows <paramref name="data"/> for <paramref name="owner"/>, replacing any glow; with <paramref name="tween"/> it fades in.</summary>
    public void ActivateEffect(OnBodyMaterialData? data, object? owner, bool tween, int loops = 1, LoopType loopType = LoopType.Restart)
    {
        _owner = owner;
        _currentData = data;
        _written = null;
        if (data == null) return;
        DoOnPropertyBlock(b =>
        {
            WriteData(b, data);
            b.SetFloat(BlendId, data.blendMinMax.X);
            b.SetFloat(ActivateId, 1f);
        });
        _blendTween?.Kill();
        _blendTween = null;
        if (!tween) return;
        _blendValue = data.blendMinMax.X;
        _blendTween = Tweens.To(() => _blendValue, v => _blendValue = v, data.blendMinMax.Y, data.showingUpDuration)
            .SetLoops(loops, loopType).SetDelay(data.delayBeforeShowingUp).SetEase(data.showinUpCurve).SetTarget(this);
    }

    /// <summary>Hides the glow, when <paramref name="owner"/> is the one that started it; with <paramref name="tween"/> it fades out first.</summary>
    public void DisableEffect(object? owner, bool tween)
    {
        if (!ReferenceEquals(owner, _owner)) return;
        _owner = null;
        var data = _currentData;
        if (data == null) return;
        _blendTween?.Kill();
        _blendTween = null;
        if (!tween)
        {
            SwitchOff();
            return;
        }
        _blendTween = Tweens.To(() => _blendValue, v => _blendValue = v, data.blendMinMax.X, data.hidingDuration)
            .SetEase(data.hidingCurve).SetTarget(this);
        _blendTween.OnCompleted(() =>
        {
            // A glow started while this one faded keeps its data.
            if (_currentData == data) SwitchOff();
        });
    }

    private void SwitchOff()
    {
        DoOnPropertyBlock(static b => b.SetFloat(ActivateId, 0f));
        _currentData = null;
        _blendTween = null;
    }

    /// <summary>Reads every skin renderer's property block, applies <paramref name="action"/> and writes it back.</summary>
    public void DoOnPropertyBlock(Action<MaterialPropertyBlock> action)
    {
        if (playerSkinInfo == null) return;
        var renderers = playerSkinInfo.AllSkinMeshRenderers();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null) continue;
            r.GetPropertyBlock(_block);
            action(_block);
            r.SetPropertyBlock(_block);
        }
    }

    /// <summary>Writes the glow's blend to the property blocks when it has changed since the last write.</summary>
    protected override void LateUpdate()
    {
        if (playerSkinInfo == null) return;
        if (debug && debugData != null)
        {
            if (ReferenceEquals(_written, debugData) && _writtenBlend == debugBlend) return;
            var shown = debugData;
            var blend = debugBlend;
            DoOnPropertyBlock(b =>
            {
                WriteData(b, shown);
                b.SetFloat(BlendId, blend);
            });
            (_written, _writtenBlend) = (shown, blend);
            return;
        }
        var data = _currentData;
        if (data == null)
        {
            _written = null;
            return;
        }
        var value = Math.Clamp(_blendValue, MathF.Min(data.blendMinMax.X, data.blendMinMax.Y), MathF.Max(data.blendMinMax.X, data.blendMinMax.Y));
        if (ReferenceEquals(_written, data) && _writtenBlend == value) return;
        _blendToWrite = value;
        DoOnPropertyBlock(_writeBlend ??= b => b.SetFloat(BlendId, _blendToWrite));
        (_written, _writtenBlend) = (data, value);
    }

    // Kept in fields so a frame that writes nothing makes no closure.
    private float _blendToWrite;
    private Action<MaterialPropertyBlock>? _writeBlend;

    private static void WriteData(MaterialPropertyBlock b, OnBodyMaterialData data)
    {
        b.SetColor(LineColorId, data.LineColor);
        b.SetColor(FresnelColorId, data.FresnelColor);
        b.SetFloat(FresnelBiasId, data.fresnelBias);
        b.SetFloat(FresnelScaleId, data.fresnelScale);
        b.SetFloat(FresnelPowerId, data.fresnelPower);
        b.SetFloat(LineWidthId, data.lineWidth);
        b.SetFloat(NoiseScaleId, data.noiseScale);
        b.SetVector(PanDirectionId, new Vector4(data.panDirection.X, data.panDirection.Y, 0f, 0f));
        b.SetFloat(PanSpeedId, data.panSpeed);
    }

    protected override void OnDestroy() => _blendTween?.Kill();
}
