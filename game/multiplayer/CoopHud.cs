using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Multiplayer;

/// <summary>
/// What a co-operative race adds to the race HUD: the wave reached at the top of the screen, the partners' downs, and
/// the top message (watching the partner). It holds to the top edge of the screen whatever its shape.
/// </summary>
public sealed class CoopHud : Behaviour
{
    public Text? waveText;
    public Text? downsText;
    public Text? topMessageText;
    public GameObject? panel;

    public static CoopHud Build()
    {
        var canvas = UiFactory.Canvas("Coop HUD Canvas", 11);
        var root = canvas.Transform;
        var holder = UiFactory.Rect(root, "Coop HUD", Vector2.Zero, new Vector2(700, 330));
        holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 1f);
        holder.Pivot = new Vector2(0.5f, 1f);
        holder.AnchoredPosition = new Vector2(0f, -16f);
        var hud = canvas.GameObject.AddComponent<CoopHud>();
        var panel = UiFactory.Image(holder.Transform, "Wave Panel", new Vector2(0f, 105f), new Vector2(420, 120), new Color(0.08f, 0.1f, 0.08f, 0.7f), UiSprites.Panel);
        panel.RaycastTarget = false;
        hud.panel = panel.GameObject;
        hud.waveText = UiFactory.Text(panel.Transform, "Wave", "", new Vector2(0f, 14f), new Vector2(400, 70), 58);
        hud.waveText.Color = new Color(0.75f, 1f, 0.55f);
        hud.downsText = UiFactory.Text(panel.Transform, "Downs", "", new Vector2(0f, -38f), new Vector2(400, 40), 28);
        hud.downsText.Color = Color.White;
        hud.topMessageText = UiFactory.Text(holder.Transform, "Top Message", "", new Vector2(0f, -50f), new Vector2(1400, 80), 54);
        hud.topMessageText.Color = Color.White;
        hud.topMessageText.GameObject.SetActive(false);
        hud.showWave(0);
        hud.showDowns(0);
        return hud;
    }

    public void showWave(int wave)
    {
        if (waveText == null) return;
        waveText.Value = wave <= 0
            ? LocalizationManager.Instance.getText("COOP_WAVE_WAITING")
            : string.Format(GameCulture.EnUs, LocalizationManager.Instance.getText("COOP_WAVE"), wave.ToString(CultureInfo.InvariantCulture));
    }

    public void showDowns(int downs)
    {
        if (downsText == null) return;
        downsText.Value = string.Format(GameCulture.EnUs, LocalizationManager.Instance.getText("COOP_DOWNS"), downs.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Shows <paramref name="text"/> as the top message; null hides it.</summary>
    public void showTopMessage(string? text)
    {
        if (topMessageText == null) return;
        topMessageText.Value = text ?? "";
        topMessageText.GameObject.SetActive(text != null);
    }
}
