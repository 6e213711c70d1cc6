using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>
/// The one door every card played in a race passes, for the local person and for bots: on the caster's owning
/// client it raises the card-played event, works out the level the card acts at and hands the card to its card
/// component, which sends the master call. Lives on the race scene's card object with the 25 card components
/// and their network view; the race session holds it.
/// </summary>
public sealed class CardHandler : NetworkBehaviour
{
    /// <summary>The scene view id of the card object's network view.</summary>
    public const int SceneViewId = 12;

    public delegate void CardPlayed(CardName name, int level, PlayerControl caster);

    /// <summary>Every card played on this client, with the level before the level rules.</summary>
    public static event CardPlayed? cardPlayed
    {
        add => _cardPlayed.Add(value);
        remove => _cardPlayed.Remove(value);
    }

    private static readonly EngineEvent<CardPlayed> _cardPlayed = new();

    private readonly Dictionary<CardName, Card> _cards = [];

    public static CardHandler? Instance => RaceSession.Current.Cards as CardHandler;

    protected override void Awake()
    {
        foreach (var c in GameObject.GetComponents<Card>()) _cards[c.cardName] = c;
        RaceSession.Current.Cards = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(RaceSession.Current.Cards, this)) RaceSession.Current.Cards = null;
    }

    public Card? GetCard(CardName name) => _cards.GetValueOrDefault(name);

    /// <summary>
    /// The level a card acts at: raised by the Supercharger's boost within the rarity's maximum, or, for a card the
    /// caster stole, the level of the thief's Steal card within the stolen card's maximum.
    /// </summary>
    public static int ActingLevel(CardsData.CardData card, int level, bool supercharged, int? stealLevel)
    {
        var max = CardManager.getMaxCardLevelForThisRarity(card.rarity);
        if (stealLevel is { } steal) return Math.Clamp(steal, 0, max);
        if (supercharged) level += CardSupercharger.SUPERCHARGER_LEVEL_BOOST;
        return Math.Clamp(level, 0, max);
    }

    /// <summary>Whether the card may be played here now: the place check of the cards that put an object on the track.</summary>
    public bool CanBePlayed(PlayerControl caster, CardName name) =>
        caster.View is { } view && (GetCard(name)?.CanBePlayed(view.ViewId) ?? true);

    /// <summary>
    /// Plays a card for the caster; <paramref name="stealLevel"/> is given for a stolen card (the thief's Steal level).
    /// False when the card went nowhere (unknown card, refused by the place check, or no card component).
    /// </summary>
    public bool activateCard(PlayerControl caster, CardName name, string userName, int level, int? stealLevel = null)
    {
        if (caster.View is not { } view) return false;
        _cardPlayed.Handlers?.Invoke(name, level, caster);
        if (CardManager.Instance?.getCardByName(name) is not { } card)
        {
            Log.Warn($"The card {name} is not in the catalogue: not played.");
            return false;
        }
        var acting = ActingLevel(card, level, caster.playerSpell?.isCardActive(CardName.Supercharger) ?? false, stealLevel);
        var component = GetCard(name);
        if (component != null && !component.CanBePlayed(view.ViewId)) return false;
        var sent = component?.activateCard(view.ViewId, acting) ?? false;
        if (sent) Log.Info($"{userName} plays {name} at level {acting}.");
        sendMinimapMessage(userName, name);
        if (view.Net().InRoom) view.Rpc(CallNames.ActivateCardVoiceOver, RpcTarget.All, (int)name, false);
        return sent;
    }

    /// <summary>The linear map's line telling every client who played which card (the HUD sends it on from the caster's client).</summary>
    private static void sendMinimapMessage(string userName, CardName card) => IRaceCardHud.Current?.cardPlayedMessage(userName, (int)card);

    /// <summary>A name from a peer as the HUD may show it: no markup, at most 20 characters.</summary>
    public static string PlainName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var plain = new System.Text.StringBuilder(Math.Min(name.Length, 20));
        foreach (var ch in name)
        {
            if (plain.Length == 20) break;
            if (ch is '<' or '>' || char.IsControl(ch)) continue;
            plain.Append(ch);
        }
        return plain.ToString();
    }
}
