using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Shows one of the loading tips "LOADINGHINT_1" to "LOADINGHINT_n", drawn at random when it starts.</summary>
public sealed class TipHandler : Behaviour
{
    public Text? tipDescription;
    public int numberOfTips = 1;

    protected override void Start() => displayRandomTip();

    public void displayRandomTip()
    {
        if (tipDescription == null || numberOfTips < 1) return;
        var n = SharedRandom.Range(1, numberOfTips + 1);
        tipDescription.Value = LocalizationManager.Instance.getText("LOADINGHINT_" + n);
    }
}
