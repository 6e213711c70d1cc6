/*
 * Adds a frame-rate meter and camera sliders to the race HUD's own object and draws their widgets
 * under the HUD's level UI. The components go on the HUD object, so hiding the slider panel does
 * not switch off the handler that owns it. Each slider row is built by one helper, which ties the
 * slider to a setter on the handler and hands back the slider and its value text.
 */
using Racer.Game.Presentation;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>The race HUD's developer tools: the frame-rate meter with its label, and the camera sliders at the right edge (hidden unless the settings allow them).</summary>
public static class RaceDeveloperToolsBuilder
{
    public static void Build(HUDMultiplayer hud)
    {
        var meter = hud.GameObject.AddComponent<FPSCalculator>();
        meter.ZeroAllocOnly = true;
        // Without a level UI there is nowhere to draw, so the meter stays without a label and no
        // camera handler is added.
        if (hud.levelUI == null) return;
        var ui = hud.levelUI.Transform;
        meter.label = Label(ui, "Frame Rate", "", new Vector2(-560, 470), new Vector2(360, 50), 32);
        meter.label.Color = Color.Yellow;

        var holder = UiFactory.Image(ui, "Camera Sliders", Vector2.Zero, new Vector2(420, 300), new Color(0f, 0f, 0f, 0.55f), UiSprites.Panel);
        holder.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20, 40), new Vector2(420, 300));
        var camera = hud.GameObject.AddComponent<CameraSettingsHandler>();
        camera.cameraSlidersHolder = holder.GameObject;
        (camera.fovSlider, camera.fovText) = Row(holder.Transform, "FOV", 95, 30f, 90f, camera.setFOV);
        (camera.distanceSlider, camera.distanceText) = Row(holder.Transform, "Distance", 0, -12f, -2f, camera.setDistance);
        (camera.heightSlider, camera.heightText) = Row(holder.Transform, "Height", -95, 0f, 8f, camera.setHeight);
        // Hidden last, once the rows are in place; the handler keeps the holder reference through
        // which the panel can be shown.
        holder.GameObject.SetActive(false);
    }

    private static (Slider, Text) Row(Transform parent, string name, float y, float min, float max, Action<Slider> changed)
    {
        Label(parent, name + " Label", name, new Vector2(-140, y + 22), new Vector2(120, 40), 26);
        var value = Label(parent, name + " Value", "", new Vector2(150, y + 22), new Vector2(100, 40), 26);
        var slider = UiFactory.Slider(parent, name + " Slider", new Vector2(0, y - 12), 360f, min, max, min);
        // The listener drops the new value and passes the slider itself, because the camera
        // setters take a Slider.
        slider.OnValueChanged.AddListener(_ => changed(slider));
        return (slider, value);
    }

    private static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize)
    {
        var t = UiFactory.Text(parent, name, value, position, size, fontSize);
        t.Color = Color.White;
        t.RaycastTarget = false;
        return t;
    }
}
