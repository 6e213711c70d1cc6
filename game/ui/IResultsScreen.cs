namespace Racer.Game.Ui;

/// <summary>The results screen as the race HUD reaches it (the screen lives on the HUD's result screen object).</summary>
public interface IResultsScreen
{
    /// <summary>The HUD leaves the room: the bot emote still waiting is dropped.</summary>
    void CancelEmote();
}
