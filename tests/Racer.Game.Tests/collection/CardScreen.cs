using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Collection;

/// <summary>The card scene over the real records and a recording store, stepped headless at 1920x1080.</summary>
internal sealed class CardScreen
{
    private CardScreen(Engine engine, RecordingStore store, PlayerDataManager records)
    {
        Engine = engine;
        Store = store;
        Records = records;
    }

    public Engine Engine { get; }
    public RecordingStore Store { get; }
    public PlayerDataManager Records { get; }
    public PlayerDeck Deck => Records.playerDeck;
    public bool MainMenuLoaded { get; private set; }
    public MenuCardsCollectionManager Screen => MenuCardsCollectionManager.Instance!;

    /// <summary>A new player's records, changed by <paramref name="setUp"/> and saved, then the card scene.</summary>
    public static CardScreen Open(Action<PlayerDataManager>? setUp = null, RecordingStore? store = null, string? resourceRoot = null, bool window = false)
    {
        store ??= new RecordingStore();
        Engine engine;
        if (window)
        {
            engine = Engine.StartFresh(hasWindow: true);
            Prefs.Use(store);
            GameCoreBoot.CreatePersistentObjects();
            GameCatalogues.CreatePersistentObjects();
        }
        else
        {
            engine = Players.Start(store);
            Racer.Platform.Rendering.Screen.SetHeadlessSize(1920, 1080);
        }
        if (resourceRoot != null) Resources.UseRoot(resourceRoot);
        var records = Players.Load();
        setUp?.Invoke(records);
        records.playerDeck.serializePlayerDeck(true);
        store.Flushes.Clear();
        engine.Scenes.Register(CardCollectionScene.SceneIndex, "CardCollection", CardCollectionScene.Build);
        var screen = new CardScreen(engine, store, records);
        engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => screen.MainMenuLoaded = true);
        engine.Scenes.Boot(CardCollectionScene.SceneIndex);
        if (!window) screen.Frames(3);
        return screen;
    }

    /// <summary>Gives a hero card in all three decks (the selected hero's), as the hero choice does.</summary>
    public static void WithHeroCard(PlayerDataManager r, CardName card = CardName.Shockwave) =>
        r.playerDeck.ConfigurePlayerCardData(card, 1, 1, BattleDeck.ASSIGN_TO_ALL_BATTLE_DECKS, true, false, true);

    /// <summary>A found card outside every deck.</summary>
    public static void Found(PlayerDataManager r, CardName card, int copies = 1, int level = 1)
    {
        var catalogue = CardManager.Instance!.getCardByName(card)!;
        r.playerDeck.ConfigurePlayerCardData(card, level, copies, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, catalogue.isHeroCard, true, true);
    }

    public void Frames(int n = 1) => Engine.RunFrames(n, 1.0 / 30.0);

    public void Seconds(double s) => Frames((int)Math.Ceiling(s * 30));

    public GameObject Cell(int deckSlot) => Screen.cardsDecks[deckSlot];

    public CardMenu Menu(int deckSlot) => Cell(deckSlot).GetComponent<CardMenu>()!;

    /// <summary>The collection or hero cell drawing that card.</summary>
    public CardUI CellOf(CardName card) =>
        Screen.cardsCollectionTop.Concat(Screen.cardsCollectionBelow).Concat(Screen.heroCardsTop).Concat(Screen.heroCardsBelow)
            .Select(static c => c.GetComponent<CardUI>()!).First(c => c.Card?.name == card && c.GameObject.ActiveInHierarchy);

    /// <summary>Presses a button as a tap would (an inactive or locked button does nothing).</summary>
    public static void Press(GameObject? holder)
    {
        var button = holder?.GetComponent<Button>();
        Assert.NotNull(button);
        if (!holder!.ActiveInHierarchy || !button!.IsInteractable()) return;
        button.Press();
    }

    /// <summary>Taps the card, then its equip button: the swap panel opens for it.</summary>
    public void StartEquipping(CardName card)
    {
        var cell = CellOf(card);
        Press(cell.GameObject);
        Press(cell.GetComponent<CardMenu>()!.equipButtonCollection);
        Seconds(0.6); // the view scrolls to the deck
    }

    /// <summary>Taps the card and its equip button without stepping the engine.</summary>
    public void StartEquippingNow(CardName card)
    {
        var cell = CellOf(card);
        Press(cell.GameObject);
        Press(cell.GetComponent<CardMenu>()!.equipButtonCollection);
    }

    public Vector2 ScreenCentre(GameObject o) => CanvasSystem.ScreenRect(o.GetComponent<RectTransform>()!, null).Center;

    /// <summary>Drags with the injected pointer from one point of the window to another.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        var input = InputSystem.Current;
        input.InjectSwipe(from, to, 6);
        while (input.HasPendingInjection) Frames();
        Frames(2);
    }

    public List<CardName> DeckNames(int deck) => [.. Deck.playerCardDataList.Where(c => c.memberOfTheseBattleDecks[deck]).Select(static c => c.name)];
}
