using Racer.Game.Collection;
using Racer.Game.Multiplayer;
using Racer.Platform.Net;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>The matchmaking screen's emote menu: the screen's emote button opens the fan of emotes above it; bubbles stand over the rows.</summary>
public static class MatchmakingEmoteBuilder
{
    public static readonly Vector2 BubbleSize = new(170, 170);

    public static MatchmakingEmoteHandler Build(Transform root, MatchmakingManager screen)
    {
        var go = new GameObject("Matchmaking Emotes");
        using (GameObject.Construct())
        {
            // Woken with the rest, so that it wakes with its scene id even outside a scene load.
            go.AddComponent<NetworkView>().SceneViewId = MatchmakingEmoteHandler.SceneViewId;
            var emotes = go.AddComponent<MatchmakingEmoteHandler>();
            if (screen.emotesButton is { } button)
            {
                button.OnClick.AddListener(emotes.OnClickToggle);
                emotes.toggleButton = button;
                emotes.toggleButtonBackground = button.TargetGraphic as Image;
            }
            var holder = UiFactory.Rect(root, "Emote Holder", new Vector2(700, -50), new Vector2(160, 560));
            emotes.emoteHolder = holder.GameObject;
            emotes.firstEmotePosition = new Vector2(0, -200);
            emotes.emoteStep = new Vector2(0, 135);
            emotes.emoteTemplate = EmoteWidgets.EmoteButton(lookView: true);
            emotes.bubbleTemplate = EmoteWidgets.Bubble(BubbleSize, named: false);
            emotes.bubblePosition = new Vector2(110, 150);
            return emotes;
        }
    }
}
