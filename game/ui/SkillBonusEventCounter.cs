/*
 * Turns a burst of events into one skill bonus. After initialize sets the rule, incrementCounter
 * counts; the first event starts the Window routine, and reaching the required number pays the
 * bonus and resets.
 */
using Racer.Game.Runner;

namespace Racer.Game.Ui;

/// <summary>Counts events of one kind within a time window and awards its skill bonus when the required number is reached.</summary>
public sealed class SkillBonusEventCounter : Behaviour
{
    public string skillBonusTextID = "";
    public int awardedSkillBonusPoints;
    public int nbrEventsRequired = 1;
    public float duration;
    public PlayerAI? playerAI;
    public int currentNbrEvents;

    private Routine? windowTimer;

    public void initialize(string skillBonusTextID, int awardedSkillBonusPoints, int nbrEventsRequired, float duration, PlayerAI? playerAI)
    {
        this.skillBonusTextID = skillBonusTextID;
        this.awardedSkillBonusPoints = awardedSkillBonusPoints;
        this.nbrEventsRequired = nbrEventsRequired;
        this.duration = duration;
        this.playerAI = playerAI;
    }

    public void incrementCounter()
    {
        currentNbrEvents++;
        // Later events do not extend the window. With 3 required in 5 s, events at 0, 2 and 4 s
        // pay; if the third comes at 6 s, it is the first of a new window.
        if (currentNbrEvents == 1)
        {
            StopRoutine(windowTimer);
            windowTimer = StartRoutine(Window());
        }
        if (currentNbrEvents != nbrEventsRequired) return;
        SkillBonusHandler.Instance?.addSkillBonus(awardedSkillBonusPoints, skillBonusTextID, playerAI);
        resetTimer();
    }

    public void resetTimer()
    {
        // Stopping the routine matters after a payout: left running, the old window would wipe the
        // next count partway.
        StopRoutine(windowTimer);
        windowTimer = null;
        currentNbrEvents = 0;
    }

    private System.Collections.IEnumerator Window()
    {
        yield return Wait.Seconds(duration);
        windowTimer = null;
        currentNbrEvents = 0;
    }
}
