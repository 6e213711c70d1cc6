using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// Fades out the race HUD's parts that would show through the results screen's dim (the linear map, the power
/// bar) while the results are up, and brings them back if the results close.
/// </summary>
public sealed class HudResultsCover : Behaviour
{
    public HUDMultiplayer? hud;
    public readonly List<CanvasGroup> covered = [];

    /// <summary>True while the results are up and the parts are faded out.</summary>
    public bool covering { get; private set; }

    protected override void LateUpdate()
    {
        var showing = hud?.resultScreen is { IsDestroyed: false } results && results.ActiveInHierarchy;
        if (showing == covering) return;
        covering = showing;
        foreach (var group in covered)
        {
            if (group == null) continue;
            group.Alpha = showing ? 0f : 1f;
            group.Interactable = group.BlocksRaycasts = !showing;
        }
    }

    /// <summary>The HUD's cover over the given parts of its canvas (a part that is missing is skipped).</summary>
    public static HudResultsCover Add(HUDMultiplayer hud, GameObject holder, params Transform?[] parts)
    {
        var cover = holder.AddComponent<HudResultsCover>();
        cover.hud = hud;
        foreach (var part in parts)
            if (part != null) cover.covered.Add(part.GameObject.GetComponent<CanvasGroup>() ?? part.GameObject.AddComponent<CanvasGroup>());
        return cover;
    }
}
