using System.Globalization;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>A badge with the number of an episode's challenges not yet started; hidden when there are none.</summary>
public sealed class ChallengeDetails : Behaviour
{
    public Text? numberOfChallengersText;

    public void configure(int episodeNumber)
    {
        var n = ChallengeHUD.board().getNumberOfUnstartedChallenges(episodeNumber);
        GameObject.SetActive(n > 0);
        if (n > 0 && numberOfChallengersText != null) numberOfChallengersText.Value = n.ToString(CultureInfo.InvariantCulture);
    }
}
