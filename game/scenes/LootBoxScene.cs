using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// Scene 17: the loot boxes on their own. The free box and the four slots with their timers, the
/// player's gems and coins and the opening overlay; boxes come from races and the store.
/// </summary>
public static class LootBoxScene
{
    public const int SceneIndex = (int)GameScenes.LootBox;

    public static void Build(Scene scene)
    {
        CardCollectionScene.EnsureRecords();

        var canvas = MenuLayout.Screen("Loot Boxes", "LOOT_BOX_SCREEN_TITLE");
        var root = canvas.Transform;
        var back = canvas.GameObject.AddComponent<Menu>();
        MenuLayout.Back(root, back.OnClickReturnToMainMenu);
        var balances = canvas.GameObject.AddComponent<LootBoxBalances>();
        balances.coins = UiFactory.Text(root, "Coins", "", new Vector2(560, 330), new Vector2(160, 60), 40, TextAnchor.MiddleLeft);
        balances.coins.Color = new Color(1f, 0.88f, 0.4f);
        balances.gems = UiFactory.Text(root, "Gems", "", new Vector2(800, 330), new Vector2(160, 60), 40, TextAnchor.MiddleLeft);
        balances.gems.Color = new Color(0.55f, 0.9f, 1f);
        UiFactory.Image(root, "Coin", new Vector2(440, 330), new Vector2(56, 56), Color.White, UiSprites.Coin).RaycastTarget = false;
        UiFactory.Image(root, "Gem", new Vector2(680, 330), new Vector2(56, 56), Color.White, UiSprites.Gem).RaycastTarget = false;

        LootBoxServices.EnsureSlotsCanOpen();
        LootBoxSlotsPanel.Build(root, new Vector2(0, 80));

        MenuTutorialScenes.LootBoxes(root);
    }
}
