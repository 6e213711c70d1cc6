/*
 * Plays generated clips through LipSync on a small hierarchy of objects and checks the movement it
 * causes as the engine steps. Hero builds the objects, the tests add an AudioSource and a LipSync
 * to the root, and each engine step advances both the voice and the animation. With a Mouth child
 * the voice changes that child's scale; without one the Head rotates instead. LipSyncEyes is
 * tested apart from any voice, through the scale of an eye under the head.
 */
using Racer.Platform.Audio;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Audio;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class LipSyncTests
{
    private const double Frame = 1.0 / 60.0;
    private readonly Engine _engine = Engine.StartFresh();

    private static (GameObject Hero, Transform Head) Hero(bool withMouth)
    {
        var hero = new GameObject("Hero Skin");
        var head = new GameObject("Head").Transform;
        head.SetParent(hero.Transform, false);
        if (withMouth)
        {
            var mouth = new GameObject("Mouth").Transform;
            mouth.SetParent(head, false);
            // The height of 0.1 is the open scale that the closed and open checks are measured
            // against.
            mouth.LocalScale = new Vector3(0.3f, 0.1f, 0.05f);
        }
        return (hero, head);
    }

    [Fact]
    public void TheMouthOpensWithTheVoiceAndClosesInItsSilences()
    {
        var (hero, head) = Hero(withMouth: true);
        var voice = hero.AddComponent<AudioSource>();
        var lips = hero.AddComponent<LipSync>();
        var mouth = head.Find("Mouth")!;
        // The clip is 0.5 s of silence, 0.5 s of tone and 0.5 s of silence. The checks at 0.4,
        // 0.8, 1.3 and 1.6 s therefore fall before the tone, inside it, after it and past the end
        // of the clip.
        lips.Play(Tones.Burst(0.5f, 0.5f));
        Assert.True(lips.IsPlaying);

        _engine.RunSeconds(0.4, Frame);
        Assert.Equal(0f, lips.MouthOpen);
        Assert.Equal(0.1f * lips.ClosedScale, mouth.LocalScale.Y, 0.0001f);

        _engine.RunSeconds(0.4, Frame);
        Assert.True(lips.MouthOpen > 0.9f, $"open {lips.MouthOpen}");
        Assert.True(mouth.LocalScale.Y > 0.09f);

        _engine.RunSeconds(0.5, Frame);
        Assert.True(lips.MouthOpen < 0.05f);
        _engine.RunSeconds(0.3, Frame);
        Assert.False(lips.IsPlaying);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void APitchedVoiceStaysInStepWithItsMouth()
    {
        var (hero, _) = Hero(withMouth: true);
        var voice = hero.AddComponent<AudioSource>();
        voice.Pitch = 2f;
        var lips = hero.AddComponent<LipSync>();
        lips.Play(Tones.Burst(0.5f, 0.5f));
        // At pitch 2 the tone starts a quarter second in.
        _engine.RunSeconds(0.2, Frame);
        Assert.True(lips.MouthOpen < 0.05f);
        // By 0.4 s the voice is 0.8 s into the clip, inside the tone that runs from 0.5 to 1.0 s.
        _engine.RunSeconds(0.2, Frame);
        Assert.True(lips.MouthOpen > 0.9f);
    }

    [Fact]
    public void WithoutAMouthTheHeadNodsAndStopRestoresIt()
    {
        var (hero, head) = Hero(withMouth: false);
        hero.AddComponent<AudioSource>();
        var lips = hero.AddComponent<LipSync>();
        lips.Play(Tones.Sine(200f, 2f, 0.8f));
        _engine.RunSeconds(0.3, Frame);
        Assert.True(EulerMath.Angle(Quaternion.Identity, head.LocalRotation) > 5f);
        lips.Stop();
        // After Stop the head has half a second to come within 0.5 degrees of rest; only disabling
        // the component must restore the rotation exactly.
        _engine.RunSeconds(0.5, Frame);
        Assert.True(EulerMath.Angle(Quaternion.Identity, head.LocalRotation) < 0.5f);
        lips.Enabled = false;
        Assert.Equal(Quaternion.Identity, head.LocalRotation);
    }

    [Fact]
    public void TheEyesBlinkNowAndThen()
    {
        var (hero, head) = Hero(withMouth: false);
        var eye = new GameObject("LeftEye").Transform;
        eye.SetParent(head, false);
        var eyes = hero.AddComponent<LipSyncEyes>();
        var blinks = 0;
        var wasBlinking = false;
        for (var i = 0; i < 60 * 12; i++)
        {
            _engine.Step(Frame);
            // Counting only the change from open to closed makes a blink that lasts several frames
            // count once.
            if (eyes.IsBlinking && !wasBlinking)
            {
                blinks++;
                Assert.Equal(0.1f, eye.LocalScale.Y, 0.0001f);
            }
            wasBlinking = eyes.IsBlinking;
        }
        Assert.InRange(blinks, 2, 6);
        // The run of 720 frames may end in the middle of a blink, so the open scale is checked
        // only when the eye is open.
        if (!eyes.IsBlinking) Assert.Equal(1f, eye.LocalScale.Y);
    }
}
