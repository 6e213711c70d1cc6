/*
 * Writes the GameManager's version string into the assigned text once at start, or does nothing
 * without one.
 */
using Racer.Game.Core;

namespace Racer.Game.Ui;

/// <summary>Shows the game's version (major.minor.build).</summary>
public sealed class ConfigureVersionNumber : Behaviour
{
    public Racer.Platform.Ui.Text? Text;

    protected override void Start()
    {
        if (Text != null) Text.Value = GameManager.Instance.getVersionNumber();
    }
}
