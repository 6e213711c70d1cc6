namespace Racer.Platform.Animation;

/// <summary>A skin of a skeleton: for each slot, the names of the attachments (pictures) it offers.</summary>
public sealed class SkeletonSkin
{
    private readonly Dictionary<string, List<string>> _attachments = new(StringComparer.Ordinal);

    public SkeletonSkin(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyDictionary<string, List<string>> Attachments => _attachments;

    public SkeletonSkin Add(string slot, string attachment)
    {
        if (!_attachments.TryGetValue(slot, out var list)) _attachments[slot] = list = [];
        if (!list.Contains(attachment)) list.Add(attachment);
        return this;
    }

    public bool Has(string slot, string attachment) => _attachments.TryGetValue(slot, out var list) && list.Contains(attachment);
}
