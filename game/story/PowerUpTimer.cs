/*
 * Shows the time left and decides nothing: PowerUpManager starts and stops it, and a restart
 * replaces the running count.
 */
using System.Collections;
using System.Globalization;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>One HUD countdown of a running power-up: "0:08", "0:07" … in whole seconds of game time, hidden at the end.</summary>
public sealed class PowerUpTimer : Behaviour
{
    public Text? timeRemaining;
    private Routine? countdown;

    public void startTimer(float duration)
    {
        // The count hides this object when it ends, so each start must show it again.
        GameObject.SetActive(true);
        StopRoutine(countdown);
        // The cast drops the fraction: 8.7 counts from 8.
        countdown = StartRoutine(count((int)duration));
    }

    public void stopTimer()
    {
        StopRoutine(countdown);
        countdown = null;
        GameObject.SetActive(false);
    }

    private IEnumerator count(int n)
    {
        while (n > 0)
        {
            if (timeRemaining != null) timeRemaining.Value = (n < 10 ? "0:0" : "0:") + n.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(1f);
            n--;
        }
        GameObject.SetActive(false);
    }
}
