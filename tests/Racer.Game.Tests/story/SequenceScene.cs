using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>
/// A story level with the fairy and the HUD, one scripted scene built as a tile names it 30 m up the road, and the
/// runner running; it fires the scene and tells the seconds since the runner stood.
/// </summary>
internal sealed class SequenceScene<T> where T : StorySequence
{
    public SequenceScene(string piece, Action? prepare = null) : this(piece, new Vector3(0f, 0f, 30f), prepare) { }

    /// <summary>The scene's piece at <paramref name="at"/>; <paramref name="prepare"/> adds to the level before the piece is built.</summary>
    public SequenceScene(string piece, Vector3 at, Action? prepare = null)
    {
        F = new StoryFixture(fairy: true, hud: true);
        prepare?.Invoke();
        Node = new GameObject(piece);
        Node.Transform.Position = at;
        Assert.True(StorySequencePieces.dress(Node.Transform, Node));
        Scene = Node.GetComponent<T>()!;
        F.Step();
        F.Run();
        F.Seconds(0.5);
    }

    public StoryFixture F { get; }
    public GameObject Node { get; }
    public T Scene { get; }
    public float StoodAt { get; private set; }

    public float SinceStood => GameTime.Time - StoodAt;

    /// <summary>The text the message panel shows.</summary>
    public static string? Shown() => DialogManager.dialogManager?.messageText?.Value;

    public static string Text(string key) => LocalizationManager.Instance.getText(key);

    /// <summary>Fires the scene's event and steps until the runner stands with the fairy behind it.</summary>
    public void FireAndStand(GameEvent e)
    {
        StoryFixture.Fire(e);
        Assert.Equal(GameState.Checkpoint, GameManager.Instance.getGameState());
        Assert.True(F.StepUntil(() => F.Fairy!.fairyState != FairyState.None, 6), "the runner never stood with the fairy behind it");
        StoodAt = GameTime.Time;
    }

    /// <summary>
    /// Fires the scene and steps on: <paramref name="secondsAfterStanding"/> after the runner stood, or, when negative,
    /// 0.3 s after the firing, while the runner still slows down (its slow-down and callback under way).
    /// </summary>
    public void FireThen(GameEvent e, float secondsAfterStanding)
    {
        if (secondsAfterStanding < 0f)
        {
            StoryFixture.Fire(e);
            F.Seconds(0.3);
            return;
        }
        FireAndStand(e);
        F.Seconds(secondsAfterStanding);
    }

    /// <summary>Steps until the text of <paramref name="key"/> is shown; the seconds since the runner stood.</summary>
    public float UntilShown(string key, double seconds = 20)
    {
        Assert.True(F.StepUntil(() => Shown() == Text(key), seconds), $"'{key}' was never shown");
        return SinceStood;
    }

    public void Kill() => F.Runner.managePlayerDeath(DeathType.Obstacle);

    public bool Running => GameManager.Instance.getGameState() == GameState.Normal && F.State == PlayerCharacterState.Running;
}
