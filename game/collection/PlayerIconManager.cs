/*
 * Builds one tile per icon in Start and answers taps through OnClickPlayerIcon. A single bubble,
 * onSelectButton, is shared: each tap moves it under the tapped tile, and scaleUp, scaleDown and
 * hide then run its life in that order. Tiles know their icon only by its index in
 * sortedPlayerIconList, so the order of that list must not change once the tiles exist.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The older icon picker: a three-column grid of icon tiles built when the scene starts. A tap shows
/// the icon's name in a bubble for 2 s, clears its new mark and, for an unlocked icon, equips it.
/// </summary>
public sealed class PlayerIconManager : Behaviour
{
    public const int COLUMNS = 3;

    public ScrollRect? scrollView;
    public RectTransform? content;
    public Prefab? playerIconTemplate;
    public GameObject? onSelectButton;
    public Image? onSelectPlayerIcon;
    public Text? onSelectPlayerName;
    public Image? playerIcon;
    public Text? playerNameText;
    public List<PlayerIcons.PlayerIconData> sortedPlayerIconList = [];

    protected override void Start()
    {
        sortedPlayerIconList = GameManager.Instance.playerIcons?.getSortedPlayerIconList() ?? [];
        for (var i = 0; i < sortedPlayerIconList.Count; i++) createPlayerIcon(i);
        if (content?.GetComponent<GridLayoutGroup>() is { } grid)
        {
            // Rounds up to whole rows: 7 icons give (7 + 2) / 3 = 3 rows, 6 give 2, and none give
            // 0.
            var rows = (sortedPlayerIconList.Count + COLUMNS - 1) / COLUMNS;
            // Each row counts its cell and one spacing, both rounded down: top padding 20, cells
            // of 200.5, spacing 10 and 3 rows make 20 + 3 × 210 = 650. The width stays as it was.
            content.SizeDelta = content.SizeDelta with { Y = grid.Padding.Top + rows * (MathF.Floor(grid.CellSize.Y) + MathF.Floor(grid.Spacing.Y)) };
        }
        // 1 is the top of the list; it is set after the height, on which the normalized position
        // depends.
        if (scrollView != null) scrollView.VerticalNormalizedPosition = 1f;
        if (playerIcon != null && GameManager.Instance.playerProfile is { } profile) playerIcon.Sprite = MenuIconsManager.Picture(profile.playerIconId);
        onSelectButton?.SetActive(false);
    }

    public void createPlayerIcon(int index)
    {
        if (playerIconTemplate == null || content == null || index < 0 || index >= sortedPlayerIconList.Count) return;
        var tile = GameObject.Instantiate(playerIconTemplate, content.Transform);
        tile.Transform.LocalScale = Vector3.One;
        var icon = sortedPlayerIconList[index];
        // The lambda captures this call's own parameter; capturing the loop variable of Start
        // instead would give every tile its final value.
        tile.GetComponent<Button>()?.OnClick.AddListener(() => OnClickPlayerIcon(index));
        icon.rectTransform = tile.GetComponent<RectTransform>();
        // The template's image order matters: 0 is the picture, 1 the new mark, 2 and 3 the lock
        // images. Inactive images are included so that a hidden one does not shift the rest.
        var images = tile.GetComponentsInChildren<Image>(true);
        if (images.Length > 0) images[0].Sprite = MenuIconsManager.Picture(icon.uniqueId);
        if (images.Length > 1) images[1].GameObject.SetActive(icon.isNew);
        for (var i = 2; i < images.Length && i < 4; i++) images[i].GameObject.SetActive(icon.isLocked);
    }

    public void OnClickPlayerIcon(int index)
    {
        if (index < 0 || index >= sortedPlayerIconList.Count) return;
        var icon = sortedPlayerIconList[index];
        // Disposed when the method returns by either exit, so it spans both the icon list's and
        // the profile's serialize calls.
        using var save = PlayerStatsManager.Instance.holdSaves();
        if (onSelectButton != null)
        {
            onSelectButton.Transform.LocalScale = Vector3.One;
            if (icon.rectTransform != null) onSelectButton.Transform.SetParent(icon.rectTransform.Transform, false);
            onSelectButton.SetActive(true);
        }
        if (onSelectPlayerIcon != null) onSelectPlayerIcon.Sprite = MenuIconsManager.Picture(icon.uniqueId);
        if (onSelectPlayerName != null) onSelectPlayerName.Value = LocalizationManager.Instance.getText("PLAYER_ICON_" + icon.uniqueId.ToString(CultureInfo.InvariantCulture));
        icon.isNew = false;
        var images = icon.rectTransform?.GetComponentsInChildren<Image>(true);
        if (images is { Length: > 1 }) images[1].GameObject.SetActive(false);
        // Comes before the lock check, so a tapped locked icon loses its new mark for good as
        // well.
        GameManager.Instance.playerIcons?.serializePlayerIcons(true);
        scaleUp();
        if (icon.isLocked || GameManager.Instance.playerProfile is not { } profile) return;
        profile.setPlayerIconId(icon.uniqueId);
        // Uses the id read back from the profile, so the picture shows what the profile holds
        // after the call.
        if (playerIcon != null) playerIcon.Sprite = MenuIconsManager.Picture(profile.playerIconId);
        profile.serializePlayerprofile(true);
    }

    public void scaleUp()
    {
        // Drops the previous tap's timer. With taps at 0 s and 1.5 s, the bubble would otherwise
        // start to shrink at 2 s instead of 3.5 s.
        CancelInvoke(nameof(scaleDown));
        Tweens.Kill(Transform);
        onSelectButton?.Transform.TweenScale(1.05f, 0.2f);
        Invoke(nameof(scaleDown), 2f);
    }

    /// <summary>
    /// Hiding waits for the 0.2 s shrink to complete, about 2.2 s after the last tap.
    /// </summary>
    public void scaleDown() => onSelectButton?.Transform.TweenScale(1f, 0.2f).OnCompleted(hide);

    public void hide() => onSelectButton?.SetActive(false);
}
