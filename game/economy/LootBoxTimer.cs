namespace Racer.Game.Economy;

/// <summary>
/// The one rule for the end of an unlock timer, shared by the slots and the service: a timer has ended
/// once less than a whole second is left, which is when the slot's countdown shows zero. The slot's
/// "timer ended" request then always finds the timer ended, so it never pays for the last fraction of a second.
/// </summary>
public static class LootBoxTimer
{
    public static TimeSpan Remaining(DateTime end, DateTime now) => end - now;

    public static bool HasEnded(DateTime end, DateTime now) => Remaining(end, now) < TimeSpan.FromSeconds(1);
}
