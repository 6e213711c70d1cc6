namespace Racer.Game.Runner;

/// <summary>
/// Where the runners meet the race's other parts: the referee and the HUD register here, the HUD raises the
/// start of the race here,
/// </summary>
public static class RaceServices
{
    static RaceServices()
    {
        StaticState.Register(Reset);
    }

    public static IRaceReferee? Referee { get; set; }

    public static IRunnerHud? Hud { get; set; }

    public static IRunnerScreenEffects? ScreenEffects { get; set; }

    /// <summary>The local person's runner (the HUD's local runner), once it is created.</summary>
    public static PlayerRace? LocalRunner { get; set; }

    /// <summary>Raised when the countdown reaches 0: the runners start.</summary>
    public static event Action? startRunningEvent;

    public static void RaiseStartRunning() => startRunningEvent?.Invoke();

    public static void Reset()
    {
        Referee = null;
        Hud = null;
        ScreenEffects = null;
        LocalRunner = null;
        startRunningEvent = null;
    }
}
