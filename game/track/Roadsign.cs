using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>A road sign that shows by chance (drawn without seeding) with the localized text of its key on its "Road Label".</summary>
public sealed class Roadsign : Behaviour
{
    public float percentageDisplayed = 0.4f;
    public string signText = "";
    public TextMesh? roadLabel;

    protected override void Start()
    {
        if (SharedRandom.Value <= percentageDisplayed)
        {
            roadLabel ??= Transform.Find("Road Label")?.GetComponent<TextMesh>();
            if (roadLabel != null) roadLabel.Text = LocalizationManager.Instance.getText(signText);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
