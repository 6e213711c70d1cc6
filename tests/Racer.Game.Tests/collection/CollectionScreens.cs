using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Collection;

/// <summary>
/// A player's records over a recording store, a collection screen built as its scene builds it, and
/// a restart: a new launch that reads what the store kept.
/// </summary>
internal sealed class CollectionScreens
{
    private CollectionScreens(RecordingStore store, Engine engine)
    {
        Store = store;
        Engine = engine;
    }

    public RecordingStore Store { get; private set; }

    public Engine Engine { get; private set; }

    public static GameManager Records => GameManager.Instance;

    /// <summary>A new player; <paramref name="catalogues"/> may change the catalogues before the records are built from them.</summary>
    public static CollectionScreens Start(Action? catalogues = null)
    {
        var store = new RecordingStore();
        var engine = Players.Start(store);
        catalogues?.Invoke();
        Players.Load();
        return new CollectionScreens(store, engine);
    }

    /// <summary>The hero cards the first-run hero choice gives: Calum's in every battle deck, Sophia's in none.</summary>
    public static void GiveFirstHeroCards()
    {
        var deck = Records.playerDeck!;
        deck.ConfigurePlayerCardData(CardName.Shockwave, 1, 1, BattleDeck.ASSIGN_TO_ALL_BATTLE_DECKS, true, false, true);
        deck.ConfigurePlayerCardData(CardName.Quantum_Rift, 1, 1, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, true, false, true);
    }

    /// <summary>A launch over what the store kept, with the same change of catalogues.</summary>
    public void Restart(Action? catalogues = null)
    {
        Store = Store.Restart();
        Engine = Players.Start(Store);
        catalogues?.Invoke();
        Players.Load();
    }

    /// <summary>Builds a scene at a 1920 x 1080 screen and runs its first frames.</summary>
    public void Open(int index, Action<Scene> build)
    {
        Screen.SetHeadlessSize(1920, 1080);
        Engine.Scenes.Register(index, "Collection Test", build);
        Engine.Scenes.Boot(index);
        Frames(3);
    }

    public void Frames(int n) => Engine.RunFrames(n, 1f / 30f);

    public static T Find<T>() where T : Component => EngineObject.FindObjectsOfType<T>().Single();

    /// <summary>A tap on a button as the pointer would make it.</summary>
    public void Click(GameObject? target)
    {
        Assert.NotNull(target);
        Assert.True(target.ActiveInHierarchy, $"{target.Name} is hidden");
        EventSystem.SendPointerClick(target);
        Frames(1);
    }
}
