using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The home panel: on the first run it gives way to the hero choice (when the scene has one) and hides
/// the top bar; otherwise it shows the selected hero. It always shows the version.
/// </summary>
public sealed class HomeMenu : Behaviour
{
    public Behaviour? getLastHeroPlayed;
    public GameObject? selectHeroCanvas;
    public Text? buildVersion;

    protected override void Start()
    {
        if (GameManager.Instance.playerConfiguration?.isFirstTimePlaying() == true && selectHeroCanvas != null)
        {
            GameObject.SetActive(false);
            UniversalTopBar.Instance?.showTopBar(false);
            selectHeroCanvas.SetActive(true);
        }
        else if (getLastHeroPlayed != null)
        {
            getLastHeroPlayed.Enabled = true;
        }
        if (buildVersion != null) buildVersion.Value = "V" + GameManager.Instance.getVersionNumber();
    }
}
