/*
 * Looks up both text keys once, when the sign wakes, so a key changed later has no effect; a line
 * without a mesh is skipped.
 */
using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>A sign with two lines of localized text.</summary>
public sealed class SignText : Behaviour
{
    public TextMesh? textLine1;
    public TextMesh? textLine2;
    public string textID1 = "";
    public string textID2 = "";

    protected override void Awake()
    {
        if (textLine1 != null) textLine1.Text = LocalizationManager.Instance.getText(textID1);
        if (textLine2 != null) textLine2.Text = LocalizationManager.Instance.getText(textID2);
    }
}
