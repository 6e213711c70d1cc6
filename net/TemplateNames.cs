namespace Racer.Net;

/// <summary>The names of the networked runner templates, as the game creates them and the room server rules on them.</summary>
public static class TemplateNames
{
    /// <summary>A person's own runner: one live copy per player.</summary>
    public const string PersonRunner = "Runners/Person Runner";

    /// <summary>A bot's runner: only the master creates it.</summary>
    public const string BotRunner = "Runners/Bot Runner";

    /// <summary>A decoy card's runner.</summary>
    public const string DecoyRunner = "Runners/Decoy Runner";

    /// <summary>The folder of the hero skins ("Heroes/&lt;Hero&gt;/&lt;Skin&gt;"): only the master creates them.</summary>
    public const string SkinFolder = "Heroes/";
}
