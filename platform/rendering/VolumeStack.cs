using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>The live volumes, and the blended effect values they give.</summary>
internal sealed class VolumeStack
{
    private readonly List<PostProcessVolume> _volumes = [];

    public float VignetteIntensity;
    public float VignetteSmoothness;
    public Color VignetteColor;
    public Vector2 VignetteCenter;
    public float Saturation;
    public float Contrast;
    public float PostExposure;
    public Color ColorFilter;

    public int Count => _volumes.Count;

    public void Add(PostProcessVolume v)
    {
        if (!_volumes.Contains(v)) _volumes.Add(v);
    }

    public void Remove(PostProcessVolume v) => _volumes.Remove(v);

    /// <summary>Lowest priority first, so higher ones blend over it (insertion sort: stable, no allocation).</summary>
    private void SortByPriority()
    {
        for (var i = 1; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            var j = i - 1;
            while (j >= 0 && _volumes[j].Priority > v.Priority)
            {
                _volumes[j + 1] = _volumes[j];
                j--;
            }
            _volumes[j + 1] = v;
        }
    }

    /// <summary>
    /// The post-processing stack's effects the live volumes on the given layers hold active: one of each kind, the
    /// highest priority's (the later volume's at equal priority), in the order first met.
    /// </summary>
    public void CollectEffects(int layerMask, List<PostProcessEffectSettings> into)
    {
        SortByPriority();
        foreach (var v in _volumes)
        {
            if (((layerMask >> v.GameObject.Layer) & 1) == 0 || v.Weight <= 0f || !v.IsActiveAndEnabled) continue;
            foreach (var o in v.Profile.Overrides)
            {
                if (o is not PostProcessEffectSettings e || !e.Active) continue;
                var at = into.FindIndex(x => x.GetType() == e.GetType());
                if (at >= 0) into[at] = e;
                else into.Add(e);
            }
        }
    }

    /// <summary>Blends the values of the live volumes on the given layers; false when nothing would change the image.</summary>
    public bool Evaluate(int layerMask = ~0)
    {
        VignetteIntensity = 0f;
        VignetteSmoothness = 0.4f;
        VignetteColor = Color.Black;
        VignetteCenter = new Vector2(0.5f, 0.5f);
        Saturation = 0f;
        Contrast = 0f;
        PostExposure = 0f;
        ColorFilter = Color.White;
        SortByPriority();
        foreach (var v in _volumes)
        {
            if (((layerMask >> v.GameObject.Layer) & 1) == 0) continue;
            var w = Math.Clamp(v.Weight, 0f, 1f);
            if (w <= 0f) continue;
            if (v.Profile.TryGet<Vignette>(out var vig) && vig.Active)
            {
                VignetteIntensity += (vig.Intensity - VignetteIntensity) * w;
                VignetteSmoothness += (vig.Smoothness - VignetteSmoothness) * w;
                VignetteColor = Color.Lerp(VignetteColor, vig.Color, w);
                VignetteCenter = Vector2.Lerp(VignetteCenter, vig.Center, w);
            }
            if (v.Profile.TryGet<ColorAdjustments>(out var ca) && ca.Active)
            {
                Saturation += (ca.Saturation - Saturation) * w;
                Contrast += (ca.Contrast - Contrast) * w;
                PostExposure += (ca.PostExposure - PostExposure) * w;
                ColorFilter = Color.Lerp(ColorFilter, ca.ColorFilter, w);
            }
        }
        return VignetteIntensity > 1e-4f || MathF.Abs(Saturation) > 1e-3f || MathF.Abs(Contrast) > 1e-3f
            || MathF.Abs(PostExposure) > 1e-4f || ColorFilter != Color.White;
    }
}
