using Racer.Platform.Ui;

namespace Racer.Game.Creatures;

/// <summary>
/// What the creatures reach outside the track, per engine: the screen's motion blur (the charging wraith) and the
/// story mode's message panel (the talking demon). Both may be absent (a race has no story panel): the creatures
/// then go without them.
/// </summary>
public sealed class CreatureServices : IEngineService
{
    /// <summary>The screen effect a charging wraith switches on.</summary>
    public interface IMotionBlur
    {
        void SetMotionBlur(bool on);
    }

    /// <summary>The message panel of the story mode: a text shown with a portrait for a while.</summary>
    public interface IDialogPanel
    {
        void activateDisplay(string text, Sprite? portrait, float duration);
    }

    public static CreatureServices Current => Engine.Current.GetService<CreatureServices>();

    public IMotionBlur? MotionBlur { get; set; }

    public IDialogPanel? DialogPanel { get; set; }

    /// <summary>The next line the demons say: their lines are shared, so a later demon goes on where the last stopped.</summary>
    public int DemonTextPointer { get; set; }

    public void Attach(Engine engine)
    {
    }
}
