using Racer.Game.Collection;
using Racer.Game.Ui;
using Racer.Platform.Net;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The race scene's emotes and rematch vote, on a canvas above the HUD: the emote toggle above the next card
/// with its fan of emotes above it, the runners' bubbles in their results slots (down the left side before the results show), the bot emote component, and the
/// rematch panel shown with the results.
/// </summary>
public static class RaceEmoteBuilder
{
    public static readonly Vector2 BubbleSize = new(260, 150);
    public static readonly Vector2 SlotBubbleSize = new(110, 110);

    public static (EmoteHandler Emotes, BotEmoteHandler Bots, Rematch Rematch) Build()
    {
        var canvas = UiFactory.Canvas("Emote Canvas", 20);
        var root = canvas.Transform;
        var go = new GameObject("Race Emotes");
        EmoteHandler emotes;
        BotEmoteHandler bots;
        using (GameObject.Construct())
        {
            // Woken with the rest, so that it wakes with its scene id even outside a scene load.
            go.AddComponent<NetworkView>().SceneViewId = EmoteHandler.SceneViewId;
            emotes = go.AddComponent<EmoteHandler>();
            var toggle = MenuLayout.Button(root, "Emote Toggle", "MULTI_EMOTES", new Vector2(590, -290), emotes.Toggle, EmoteWidgets.ButtonColour, new Vector2(240, 90));
            emotes.toggleButton = toggle;
            emotes.toggleButtonBackground = toggle.TargetGraphic as Image;
            var holder = UiFactory.Rect(root, "Emote Holder", new Vector2(590, -290), new Vector2(160, 560));
            emotes.emoteHolder = holder.GameObject;
            emotes.firstEmotePosition = new Vector2(0, 125);
            emotes.emoteStep = new Vector2(0, 135);
            emotes.emoteTemplate = EmoteWidgets.EmoteButton(lookView: false);
            emotes.bubbleParent = UiFactory.Rect(root, "Emote Bubbles", new Vector2(-590, 230), new Vector2(BubbleSize.X, 700)).Transform;
            emotes.firstBubblePosition = Vector2.Zero;
            emotes.bubbleStep = new Vector2(0, -(BubbleSize.Y + 16));
            emotes.bubbleTemplate = EmoteWidgets.Bubble(BubbleSize, named: true);
            emotes.slotBubbleTemplate = EmoteWidgets.Bubble(SlotBubbleSize, named: false);
            var results = EngineObject.FindObjectOfType<Racer.Game.Economy.ResultsHandler>(includeInactive: true);
            bots = go.AddComponent<BotEmoteHandler>();
            bots.emoteHandler = emotes;
            if (results != null)
            {
                emotes.resultsSlotFor = name => results.getEmoteSlotForPlayerNamed(name)?.Transform;
                results.botEmoteHandler = bots;
            }
        }
        return (emotes, bots, BuildRematch(root));
    }

    private static Rematch BuildRematch(Transform root)
    {
        var go = new GameObject("Rematch");
        using (GameObject.Construct())
        {
            // Woken with the rest, so that it wakes with its scene id even outside a scene load.
            go.AddComponent<NetworkView>().SceneViewId = Rematch.SceneViewId;
            var rematch = go.AddComponent<Rematch>();
            var panel = UiFactory.Image(root, "Rematch Panel", new Vector2(0, -330), new Vector2(520, 180), new Color(0.1f, 0.12f, 0.22f, 0.9f), UiSprites.Panel);
            var button = MenuLayout.Button(panel.Transform, "Rematch Button", "RESULTS_REMATCH", new Vector2(0, 25), rematch.OnClickRematch, MenuLayout.ButtonColor, new Vector2(440, 90));
            rematch.rematchButton = button;
            rematch.rematchText = button.GetComponentInChildren<Text>();
            rematch.rematchText?.GameObject.AddComponent<UIBounceEffect>().scaleUpOnEnable = false;
            var counter = UiFactory.Text(panel.Transform, "Counter", "", new Vector2(0, -58), new Vector2(480, 50), 32);
            counter.Color = Color.White;
            rematch.rematchAcceptedCounterText = counter;
            rematch.panel = panel.GameObject;
            rematch.okayButton = EngineObject.FindObjectOfType<Racer.Game.Economy.ResultsHandler>(includeInactive: true)?.continueButton;
            panel.GameObject.SetActive(false);
            return rematch;
        }
    }
}
