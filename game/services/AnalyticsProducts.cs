namespace Racer.Game.Services;

/// <summary>What an analytics event reports as spent or received: virtual-currency entries and item entries.</summary>
public sealed class AnalyticsProducts
{
    public readonly record struct Entry(bool IsCurrency, string Name, string Type, int Amount);

    public List<Entry> Entries { get; } = [];

    public AnalyticsProducts AddVirtualCurrency(string name, string type, int amount)
    {
        Entries.Add(new Entry(true, name, type, amount));
        return this;
    }

    public AnalyticsProducts AddItem(string name, string type, int amount)
    {
        Entries.Add(new Entry(false, name, type, amount));
        return this;
    }
}
