/*
 * Tests screen effects, the pass queue, volume blending and screen fog without a window, by
 * calling them directly and reading back counts, settings and material values. The feature tests
 * share one pattern: make the feature's material, call AddRenderPasses with the fixture's queue
 * and camera frame, and see whether a pass was queued. No pass is executed, so the results rest on
 * what the calls leave behind. xUnit builds a new instance of the class for each test case, which
 * gives each one a fresh engine and an empty queue.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class ScreenEffectTests
{
    private readonly Engine _engine = Engine.StartFresh();
    private readonly ScreenPassQueue _queue = new();
    private readonly CameraFrame _frame;

    public ScreenEffectTests()
    {
        // Field initialisers run before this body, so the engine has been started fresh by the
        // time the camera object is made.
        _frame = new CameraFrame(new GameObject("Cam").AddComponent<Camera>(), 1280, 720);
    }

    /// <summary>
    /// With a material, 7 comes down to 0 and -5 comes up to -1, while -1 is a legal value and
    /// stays. With Create alone there is no current material to count passes on, and 7 is capped at
    /// 1.
    /// </summary>
    public static TheoryData<bool, int, int> PassIndices => new()
    {
        // with a current material, pass index set, after Create
        { true, 7, 0 },
        { true, -1, -1 },
        { true, -5, -1 },
        { false, 7, 1 },
    };

    [Theory]
    [MemberData(nameof(PassIndices))]
    public void CreateClampsThePassIndexToTheMaterialsPasses(bool instantiate, int set, int expected)
    {
        var blur = new SpeedBlurFeature();
        blur.Settings.BlitMaterialPassIndex = set;
        if (instantiate) blur.InstantiateMaterial();
        else blur.Create();
        Assert.Equal(expected, blur.Settings.BlitMaterialPassIndex);
    }

    [Fact]
    public void TheSpeedBlurQueuesOnlyWhileActiveWithItsOwnMaterialCopy()
    {
        var blur = new SpeedBlurFeature();
        blur.Create();
        blur.AddRenderPasses(_queue, in _frame);
        // Create alone leaves the feature without a current material, so it has nothing to queue.
        Assert.Equal(0, _queue.Count);

        blur.InstantiateMaterial();
        Assert.NotSame(blur.Settings.BlitMaterial, blur.Settings.CurrentMaterial);
        blur.AddRenderPasses(_queue, in _frame);
        Assert.Equal(1, _queue.Count);

        blur.Settings.IsActive = false;
        // The queue keeps its entries between calls. Without clearing it, the pass queued above
        // would still be counted.
        _queue.Clear();
        blur.AddRenderPasses(_queue, in _frame);
        Assert.Equal(0, _queue.Count);
    }

    [Fact]
    public void ASpeedBlurSwitchedOffForgetsItsHistorySoItsNextRunStartsFromTheCurrentImage()
    {
        var blur = new SpeedBlurFeature();
        blur.InstantiateMaterial();
        // No frame is drawn here, so a small texture is set by hand as the history. The active
        // call after it must leave it in place, or the null check at the end would prove nothing
        // about switching off.
        blur.Pass!.PreviousFrame = new RenderTexture(8, 8);
        blur.AddRenderPasses(_queue, in _frame);
        Assert.NotNull(blur.Pass.PreviousFrame);

        blur.Settings.IsActive = false;
        // The history is dropped inside AddRenderPasses, so the feature has to be called once more
        // while inactive for it to go.
        blur.AddRenderPasses(_queue, in _frame);
        Assert.Null(blur.Pass.PreviousFrame);
    }

    [Fact]
    public void TheColourFogHandsItsSettingsToTheMaterialItDraws()
    {
        var fog = new ColorFogFeature();
        var ramp = Texture.Gradient(4, Color.White, Color.Blue);
        fog.InstantiateMaterial();
        fog.Settings.ColorRamp = ramp;
        fog.Settings.Distance = 80f;
        fog.Settings.Intensity = 0.7f;
        // The fog starts out inactive, unlike the speed blur, so this call queues nothing although
        // its material and settings are ready.
        fog.AddRenderPasses(_queue, in _frame);
        Assert.Equal(0, _queue.Count);

        fog.Settings.IsActive = true;
        fog.AddRenderPasses(_queue, in _frame);
        Assert.Equal(1, _queue.Count);
        var m = fog.Settings.CurrentMaterial!;
        Assert.Same(ramp, m.GetTexture("_ColorRamp"));
        Assert.Equal(80f, m.GetFloat("_FogAmount"));
        Assert.Equal(0.7f, m.GetFloat("_FogIntensity"));
        Assert.False(fog.Settings.BlitMaterial!.IsSet("_FogAmount"), "the shared material stays untouched");
    }

    [Fact]
    public void QueuedPassesRunInEventOrderThenQueueOrder()
    {
        // The latest event is queued first, so leaving the queue unsorted would fail. The other
        // two share an event and must keep their order, which requires a stable sort.
        var late = new Marker(RenderPassEvent.AfterRenderingPostProcessing);
        var first = new Marker(RenderPassEvent.AfterRenderingOpaques);
        var second = new Marker(RenderPassEvent.AfterRenderingOpaques);
        _queue.Enqueue(late);
        _queue.Enqueue(first);
        _queue.Enqueue(second);
        _queue.Sort();
        Assert.Same(first, _queue[0]);
        Assert.Same(second, _queue[1]);
        Assert.Same(late, _queue[2]);
    }

    [Fact]
    public void VolumesBlendByWeightInPriorityOrder()
    {
        var stack = RenderSystem.Current.Volumes;
        Assert.False(stack.Evaluate());

        var cloak = new GameObject("Cloak").AddComponent<PostProcessVolume>();
        cloak.Profile.Add<ColorAdjustments>().Saturation = -100f;
        cloak.Weight = 0.5f;
        Assert.True(stack.Evaluate());
        // Half way from the neutral 0 to -100: 0 + (-100 - 0) * 0.5 = -50.
        Assert.Equal(-50f, stack.Saturation);

        var fall = new GameObject("Fall").AddComponent<PostProcessVolume>();
        fall.Priority = 1f;
        fall.Profile.Add<Vignette>().Intensity = 0.5f;
        fall.Profile.Add<ColorAdjustments>().Saturation = 20f;
        stack.Evaluate();
        // The higher priority is blended last and at full weight, so 20 replaces the -50. In the
        // opposite order the result would be 20 + (-100 - 20) * 0.5 = -40.
        Assert.Equal(20f, stack.Saturation);
        Assert.Equal(0.5f, stack.VignetteIntensity);

        Assert.True(stack.Evaluate(layerMask: ~(1 << 5)));
        // The mask has every bit set but bit 5, so moving the object to layer 5 takes its volume
        // out and leaves the cloak's -50.
        fall.GameObject.Layer = 5;
        stack.Evaluate(layerMask: ~(1 << 5));
        Assert.Equal(-50f, stack.Saturation);

        fall.Profile.TryGet<ColorAdjustments>(out var ca);
        ca.Active = false;
        fall.Enabled = false;
        stack.Evaluate();
        Assert.Equal(-50f, stack.Saturation);
        // The vignette setting itself is still active, so it is the disabled volume that removes
        // it. Each evaluation starts again from neutral values instead of keeping the earlier 0.5.
        Assert.Equal(0f, stack.VignetteIntensity);
    }

    [Fact]
    public void ScreenFogShowsItsValuesOnlyOnceApplied()
    {
        var fog = new GameObject("Cam").AddComponent<ScreenFog>();
        Assert.Equal(0.6f, fog.Material.GetFloat("_FogAlpha"));
        fog.Alpha = 0.96f;
        // Setting a property changes only the component. The material keeps its old value until
        // UpdateMaterialProperties copies the new one over.
        Assert.Equal(0.6f, fog.Material.GetFloat("_FogAlpha"));
        fog.UpdateMaterialProperties();
        Assert.Equal(0.96f, fog.Material.GetFloat("_FogAlpha"));
        fog.ApplyPreset(ScreenFogPreset.Mist);
        fog.UpdateMaterialProperties();
        Assert.Equal(fog.Alpha, fog.Material.GetFloat("_FogAlpha"));
        // Shows that the preset really changed Alpha. Had it stayed at 0.96, the equality above
        // would hold all the same.
        Assert.True(fog.Alpha < 0.96f);
    }

    /// <summary>
    /// A pass that carries only its event, which is what the sort goes by. Execute can be empty
    /// because the queue is sorted here but not run.
    /// </summary>
    private sealed class Marker : ScreenPass
    {
        public Marker(RenderPassEvent e) => Event = e;

        public override void Execute(ScreenPassContext context)
        {
        }
    }
}
