namespace Racer.Game.Presentation;

/// <summary>The race's taunt button: the player's equipped taunt of the selected hero, at most once every five seconds.</summary>
public sealed class Taunt : Behaviour
{
    public const float TAUNT_COOLDOWN = 5.0f;

    public float timeTauntLastPlayed;

    public void playTaunt()
    {
        if (GameTime.Time - timeTauntLastPlayed <= TAUNT_COOLDOWN) return;
        var catalogue = VoiceOverManager.Instance;
        if (catalogue == null) return;
        if (catalogue.player == null && Racer.Game.Race.RaceSession.Current.LocalRunner is { } local) catalogue.registerLocalPlayer(local.Transform);
        catalogue.playTaunt();
        timeTauntLastPlayed = GameTime.Time;
    }
}
