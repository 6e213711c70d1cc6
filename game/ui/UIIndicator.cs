using System.Globalization;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>The number badge of a menu button; subclasses count and call <see cref="updateIndicator"/>.</summary>
public class UIIndicator : Behaviour
{
    public GameObject? indicatorContent;
    public Text? indicatorText;

    /// <summary>Shows the badge with the number, or hides it for 0 or less.</summary>
    public void updateIndicator(int number)
    {
        if (indicatorContent == null) return;
        if (number <= 0)
        {
            indicatorContent.SetActive(false);
            return;
        }
        indicatorContent.SetActive(true);
        if (indicatorText != null) indicatorText.Value = number.ToString(CultureInfo.InvariantCulture);
    }
}
