namespace Racer.Platform.Animation;

/// <summary>The live slots of a 2D skeleton: which attachment each slot shows, and the active skin.</summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, string?> _attachments = new(StringComparer.Ordinal);

    internal Skeleton(SkeletonData data)
    {
        Data = data;
        SetSlotsToSetupPose();
    }

    public SkeletonData Data { get; }

    public SkeletonSkin? Skin { get; private set; }

    /// <summary>The attachment each slot shows (null for none).</summary>
    public IReadOnlyDictionary<string, string?> Attachments => _attachments;

    public bool SetSkin(string skinName)
    {
        var skin = Data.FindSkin(skinName);
        if (skin == null)
        {
            Log.Warn($"Skeleton '{Data.Name}' has no skin '{skinName}'.");
            return false;
        }
        Skin = skin;
        return true;
    }

    /// <summary>Shows the attachment in the slot when the active skin (or any skin, when none is active) has it; null clears the slot.</summary>
    public bool SetAttachment(string slot, string? attachment)
    {
        if (!_attachments.ContainsKey(slot)) return Missing($"slot '{slot}'");
        if (attachment == null)
        {
            _attachments[slot] = null;
            return true;
        }
        var ok = Skin != null ? Skin.Has(slot, attachment) : Data.Skins.Any(s => s.Has(slot, attachment));
        if (!ok) return Missing($"attachment '{attachment}' for slot '{slot}'");
        _attachments[slot] = attachment;
        return true;
    }

    /// <summary>Shows the attachment of the named skin in the slot (the robot's faces).</summary>
    public bool SetAttachment(string slot, string skinName, string attachment)
    {
        if (!_attachments.ContainsKey(slot)) return Missing($"slot '{slot}'");
        var skin = Data.FindSkin(skinName);
        if (skin == null) return Missing($"skin '{skinName}'");
        if (!skin.Has(slot, attachment)) return Missing($"attachment '{attachment}' in skin '{skinName}' for slot '{slot}'");
        _attachments[slot] = attachment;
        return true;
    }

    public string? GetAttachment(string slot) => _attachments.GetValueOrDefault(slot);

    public void SetSlotsToSetupPose()
    {
        _attachments.Clear();
        foreach (var (slot, attachment) in Data.Slots) _attachments[slot] = attachment;
    }

    private bool Missing(string what)
    {
        Log.Warn($"Skeleton '{Data.Name}' has no {what}.");
        return false;
    }
}
