namespace Racer.Game.Ui;

/// <summary>The results screen's bot emote driver, as the results screens reach it.</summary>
public interface IBotEmotes
{
    /// <summary>The results are shown: a bot of the race may react.</summary>
    void ResultsDisplayed();

    /// <summary>The pending reaction, if any, is not sent.</summary>
    void CancelEmote();
}
