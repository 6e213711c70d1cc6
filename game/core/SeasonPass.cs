namespace Racer.Game.Core;

/// <summary>One season: its number, its dates (start included, end excluded), its skin, icon and rewards.</summary>
public sealed class SeasonPass
{
    public int seasonNumber;
    [NotStored] public DateTime startDate = DateTime.MinValue;
    [NotStored] public DateTime endDate = DateTime.MinValue;
    public string startDateString = "";
    public string endDateString = "";
    public HeroName exclusiveSkinHero;
    public int exclusiveSkinID;
    public int playerIconID;
    public List<Reward> rewards = [];

    /// <summary>Reads the two date texts (month before day); an empty or unreadable one is the earliest date.</summary>
    public void ReadDates()
    {
        startDate = DateText.TryRead(startDateString, out var s) ? s : DateTime.MinValue;
        endDate = DateText.TryRead(endDateString, out var e) ? e : DateTime.MinValue;
    }

    public bool Covers(DateTime now) => startDate <= now && now < endDate;
}
