using Racer.Game.Core;

namespace Racer.Game.Ui;

/// <summary>Hides the race HUD's elements that a play mode does not use: some in the tutorial races, others in the co-operative modes.</summary>
public sealed class HUDElementDisabler : Behaviour
{
    public List<GameObject> tutoDisabledElements = [];
    public List<GameObject> coopDisabledElements = [];

    protected override void Start()
    {
        switch (GameManager.Instance.getPlayMode())
        {
            case PlayMode.PlayTutorialFirstRace or PlayMode.PlayTutorialSecondRace:
                SetupTutorialMode();
                break;
            case PlayMode.PlayCoopWithOnePlayer or PlayMode.PlayCoopWithOneBot:
                SetupCoopMode();
                break;
        }
    }

    public static void displayElements(List<GameObject> elements, bool show)
    {
        foreach (var e in elements)
            if (e != null) e.SetActive(show);
    }

    public void SetupTutorialMode() => displayElements(tutoDisabledElements, false);

    public void SetupCoopMode() => displayElements(coopDisabledElements, false);

    public void showAllTutorialUIElements(bool show) => displayElements(tutoDisabledElements, show);
}
