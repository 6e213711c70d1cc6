using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>A text that shows the localized text of its key; on a rich text a written "\n" becomes a line break.</summary>
public sealed class ConfigureText : Behaviour
{
    public string textID = "";

    protected override void Awake()
    {
        if (GetComponent<Text>() is not { } text) return;
        var value = LocalizationManager.Instance.getText(textID);
        text.Value = text.RichText ? value.Replace("\\n", "\n", StringComparison.Ordinal) : value;
    }
}
