using Racer.Platform.Animation;
using Racer.Platform.Objects;

namespace Racer.Platform.Tests.Animation;

/// <summary>Receives the animation events the tests use and writes them down with the frame they came in.</summary>
public sealed class EventLog : Behaviour
{
    public List<string> Names { get; } = [];
    public List<long> Frames { get; } = [];
    public List<AnimationEvent> Events { get; } = [];
    public List<string> Strings { get; } = [];

    private void Note(string name)
    {
        Names.Add(name);
        Frames.Add(Racer.Platform.Timing.Engine.Current.Time.FrameCount);
    }

    private void Footstep_left(AnimationEvent e)
    {
        Events.Add(e);
        Note("L");
    }

    private void Footstep_right() => Note("R");

    private void Begin() => Note("Begin");

    private void Finished() => Note("Finished");

    private void Said(string text) => Strings.Add(text);
}

/// <summary>A second receiver of the same events, as a runner's sounds beside its visuals.</summary>
public sealed class SecondListener : Behaviour
{
    public int Left { get; private set; }

    private void Footstep_left() => Left++;
}
