/*
 * Draws a card's copies bar and animates its changes. ConfigureProgressBar sets width, text and
 * look at once; UpdateCardProgressBar compares the state before and after a change and starts
 * AnimateProgressBar, which moves the fill, applies the final look and, after an upgrade, calls
 * UpdateCardProgressBar again for a second stage. The three look methods set State, sprites and
 * visibility but not the width, so callers set the fill themselves. The static methods decide
 * upgradability and cost from CardManager's tables and need no bar.
 */
using System.Collections;
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The copies bar under an owned card: copies held against the copies the next upgrade needs, in
/// three looks (in progress, upgradable, at the maximum level), animated when copies arrive or are
/// spent. Also answers whether a card can be upgraded now and what that costs. A level the upgrade
/// tables lack cannot be reached: such a card is never upgradable.
/// </summary>
public sealed class ConfigureCardProgressBar : Behaviour
{
    public enum CardState { IN_PROGRESS = 0, UPGRADABLE = 1, MAX_LEVEL = 2 }

    /// <summary>
    /// The count starts at once and takes 0.5, while the fill waits 0.15 and then moves for 0.75,
    /// so the number settles before the bar does.
    /// </summary>
    public const float ANIMATION_DURATION = 0.5f;
    public const float FILL_DELAY = 0.15f;
    public const float FILL_DURATION = 0.75f;

    public Image? progressBarFill;
    public Image? arrowProgressBar;
    public Sprite? progressBarFillInProgress;
    public Sprite? progressBarFillUpgradable;
    public Sprite? progressBarFillMax;
    public Sprite? arrowInProgress;
    public Sprite? arrowMax;
    public GameObject? arrowUpgradable;
    /// <summary>
    /// CardWidgetFactory.Bar leaves this and noiseCardAmount unset, so each use has to tolerate
    /// null.
    /// </summary>
    public Image? noiseArrowUpgradable;
    public Image? noiseCardAmount;
    public Image? noiseProgressBar;
    public Color colorNoiseCardAmountMaxLevel = Color.White;
    public Color colorNoiseCardAmountUpgradable = Color.White;
    public Text? progressBarText;
    public GameObject? progressBarMaxLevel;
    /// <summary>
    /// The fill's size when empty, with endFillPosition its size when full. Only X matters to the
    /// width maths; SetFill and the tween keep the fill's current height.
    /// </summary>
    public Vector2 startFillPosition;
    public Vector2 endFillPosition;

    /// <summary>
    /// The running animation, kept so the next update can end it. Routine and tween are tracked
    /// separately because each has to be stopped on its own.
    /// </summary>
    private Routine? animationRoutine;
    private Racer.Platform.Tween.Tween? animationTween;

    /// <summary>The look shown last.</summary>
    public CardState State { get; private set; }

    /// <summary>The fill's share of the bar, 0 to 1.</summary>
    public float FillShare
    {
        get
        {
            if (progressBarFill == null) return 0f;
            var span = endFillPosition.X - startFillPosition.X;
            // The reverse of SetFill: with widths from 0 to 152, a fill 38 wide gives 0.25. The
            // zero test avoids a division by zero on a bar whose two sizes have not been set.
            return span == 0f ? 0f : (progressBarFill.RectTransform.SizeDelta.X - startFillPosition.X) / span;
        }
    }

    /// <summary>Below the rarity's maximum, the tables hold the next level and the copies are enough.</summary>
    public static bool isUpgradable(PlayerDeck.PlayerCardData? playerCardData, CardsData.CardData? cardData)
    {
        if (playerCardData == null || cardData == null || CardManager.Instance is not { } catalogue) return false;
        if (playerCardData.level >= CardManager.getMaxCardLevelForThisRarity(cardData.rarity)) return false;
        // Checked before the need is read, so a need is compared only when the next level has an
        // entry.
        if (!catalogue.hasUpgradeValues(playerCardData.level + 1, cardData.rarity)) return false;
        return playerCardData.quantity >= (float)catalogue.GetCardsNeededForUpgrade(playerCardData, cardData);
    }

    /// <summary>The coins of the next level (of the maximum level for a card already there); 0 without an entry or a catalogue.</summary>
    public static int GetUpgradeCost(PlayerDeck.PlayerCardData? playerCardData, CardsData.CardData? cardData)
    {
        if (playerCardData == null || cardData == null || CardManager.Instance is not { } catalogue) return 0;
        // A card at level 3 is priced by the entry for level 4, because the tables list the cost
        // under the level being reached.
        var level = CardManager.isCardAtMaxLevel(playerCardData.level, cardData.rarity) ? playerCardData.level : playerCardData.level + 1;
        return catalogue.getCoinsRequiredForUpgrade(level, cardData.rarity);
    }

    /// <summary>The copies the next upgrade needs, 0 without a catalogue.</summary>
    public static int CardsNeeded(PlayerDeck.PlayerCardData playerCardData, CardsData.CardData cardData) =>
        CardManager.Instance?.GetCardsNeededForUpgrade(playerCardData, cardData) ?? 0;

    /// <summary>The bar for the entry as it stands, without animation; nothing without an entry.</summary>
    public void ConfigureProgressBar(PlayerDeck.PlayerCardData? playerCardData, CardsData.CardData cardData)
    {
        if (playerCardData == null) return;
        var needed = CardsNeeded(playerCardData, cardData);
        if (CardManager.isCardAtMaxLevel(playerCardData.level, cardData.rarity))
        {
            // Returns before the text is written, since the maximum look hides the count.
            SetFill(1f);
            ConfigureProgressBarMaxLevel();
            return;
        }
        // Copies beyond the need are not cut off in the text: 12 held for a need of 10 reads
        // "12/10", while the fill stops at full.
        SetText(CountText(playerCardData.quantity, needed, playerCardData, cardData));
        if (isUpgradable(playerCardData, cardData))
        {
            SetFill(1f);
            ConfigureProgressBarUpgradable();
        }
        else
        {
            SetFill(Share(playerCardData.quantity, needed));
            ConfigureProgressBarInProgress();
        }
    }

    public void ConfigureProgressBarMaxLevel()
    {
        State = CardState.MAX_LEVEL;
        // A sprite that was not supplied leaves the present one in place; the other two looks do
        // the same.
        if (progressBarFill != null) progressBarFill.Sprite = progressBarFillMax ?? progressBarFill.Sprite;
        if (arrowProgressBar != null)
        {
            arrowProgressBar.GameObject.SetActive(arrowMax != null);
            if (arrowMax != null) arrowProgressBar.Sprite = arrowMax;
        }
        arrowUpgradable?.SetActive(false);
        progressBarText?.GameObject.SetActive(false);
        progressBarMaxLevel?.SetActive(true);
        noiseArrowUpgradable?.GameObject.SetActive(false);
        noiseProgressBar?.GameObject.SetActive(false);
        if (noiseCardAmount != null)
        {
            noiseCardAmount.GameObject.SetActive(true);
            noiseCardAmount.Color = colorNoiseCardAmountMaxLevel;
        }
    }

    public void ConfigureProgressBarUpgradable()
    {
        State = CardState.UPGRADABLE;
        if (progressBarFill != null) progressBarFill.Sprite = progressBarFillUpgradable ?? progressBarFill.Sprite;
        if (arrowProgressBar != null)
        {
            arrowProgressBar.GameObject.SetActive(false);
            arrowUpgradable?.SetActive(true);
        }
        // The count stays visible here, unlike at the maximum, where the mark takes its place.
        progressBarText?.GameObject.SetActive(true);
        progressBarMaxLevel?.SetActive(false);
        noiseArrowUpgradable?.GameObject.SetActive(true);
        noiseProgressBar?.GameObject.SetActive(true);
        if (noiseCardAmount != null)
        {
            noiseCardAmount.GameObject.SetActive(true);
            noiseCardAmount.Color = colorNoiseCardAmountUpgradable;
        }
    }

    public void ConfigureProgressBarInProgress()
    {
        State = CardState.IN_PROGRESS;
        if (progressBarFill != null) progressBarFill.Sprite = progressBarFillInProgress ?? progressBarFill.Sprite;
        if (arrowProgressBar != null)
        {
            arrowProgressBar.GameObject.SetActive(arrowInProgress != null);
            if (arrowInProgress != null) arrowProgressBar.Sprite = arrowInProgress;
        }
        arrowUpgradable?.SetActive(false);
        // Brings the count back and removes the mark below, in case the bar last showed the
        // maximum look.
        progressBarText?.GameObject.SetActive(true);
        progressBarMaxLevel?.SetActive(false);
        noiseArrowUpgradable?.GameObject.SetActive(false);
        noiseProgressBar?.GameObject.SetActive(false);
        noiseCardAmount?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Animates from <paramref name="initialNumberOfCards"/> copies to <paramref name="newNumberOfCards"/>;
    /// the entry already holds the new state. An upgrade that used the copies first empties the bar
    /// against the level just reached, then fills it against the next.
    /// </summary>
    public void UpdateCardProgressBar(PlayerDeck.PlayerCardData? playerCardData, CardsData.CardData cardData, int initialNumberOfCards, int newNumberOfCards)
    {
        // Ends the previous animation before anything else, even when there is no entry to show,
        // so two fills never pull at the same bar.
        if (animationRoutine != null) StopRoutine(animationRoutine);
        animationRoutine = null;
        if (animationTween is { IsActive: true }) animationTween.Kill();
        animationTween = null;
        if (playerCardData == null) return;

        // A separate object carries the old count, so changing its quantity or level leaves the
        // player's entry alone. Its level is still the present one when initialUpgradable is
        // worked out.
        var before = new PlayerDeck.PlayerCardData(playerCardData) { quantity = initialNumberOfCards };
        var initialUpgradable = isUpgradable(before, cardData);
        var nowMax = CardManager.isCardAtMaxLevel(playerCardData.level, cardData.rarity);
        var nowUpgradable = isUpgradable(playerCardData, cardData);
        var nowInProgress = !nowMax && !nowUpgradable;
        // Marks an upgrade that spent copies. Say the entry is now at level 4 with 2 copies, level
        // 4 needs 10 and the initial count was 12: the first stage then counts from 12 to 0
        // against the need of level 3, and the second from 0 to 2 against 10.
        if (nowInProgress && initialUpgradable)
        {
            newNumberOfCards = 0;
            before.level = playerCardData.level - 1;
        }
        // Read after the level may have been lowered, so the first stage of an upgrade measures
        // against the old level's need.
        var needed = CardsNeeded(before, cardData);
        Count(initialNumberOfCards, newNumberOfCards, needed);
        var initialMax = CardManager.isCardAtMaxLevel(before.level, cardData.rarity);

        // Copies arrived on a card that was not upgradable: the bar fills in the in-progress look,
        // and the flags passed on let the routine switch to the upgradable look at the end.
        if (!nowMax && !initialUpgradable && !initialMax)
        {
            ConfigureProgressBarInProgress();
            animationRoutine = StartRoutine(AnimateProgressBar(playerCardData, cardData, initialNumberOfCards, newNumberOfCards, needed, true, false, nowInProgress, nowUpgradable, nowMax));
        }
        else if (initialUpgradable)
        {
            // Upgradable before and after, so the fill is full both times and there is nothing to
            // move.
            if (nowUpgradable)
            {
                ConfigureProgressBar(playerCardData, cardData);
            }
            else
            {
                ConfigureProgressBarUpgradable();
                animationRoutine = StartRoutine(AnimateProgressBar(playerCardData, cardData, initialNumberOfCards, newNumberOfCards, needed, false, true, nowInProgress, nowUpgradable, nowMax));
            }
        }
        else if (nowMax && initialMax)
        {
            ConfigureProgressBar(playerCardData, cardData);
        }
    }

    /// <summary>The fill moves from the first count to the second, then the bar takes its final look (or runs its second stage).</summary>
    public IEnumerator AnimateProgressBar(PlayerDeck.PlayerCardData playerCardData, CardsData.CardData cardData, int initialNumberOfCards, int newNumberOfCards,
        int cardsNeededForUpgrade, bool isCardInitialInProgress, bool isCardInitialUpgradable, bool isCardNowInProgress, bool isCardNowUpgradable, bool isCardNowAtMaxLevel)
    {
        SetFill(Share(initialNumberOfCards, cardsNeededForUpgrade));
        yield return Wait.Seconds(FILL_DELAY);
        var done = false;
        if (progressBarFill != null)
        {
            var rt = progressBarFill.RectTransform;
            var target = Vector2.Lerp(startFillPosition, endFillPosition, Share(newNumberOfCards, cardsNeededForUpgrade));
            animationTween = rt.TweenSizeDelta(target with { Y = rt.SizeDelta.Y }, FILL_DURATION);
            animationTween.OnComplete += () => done = true;
            // Ends when the tween completes or is no longer active. A killed tween leaves done
            // false, and the routine then stops without touching the look, which now belongs to
            // whoever killed it.
            yield return Wait.Until(() => done || animationTween is not { IsActive: true });
            if (!done) yield break;
        }
        if (isCardNowAtMaxLevel) ConfigureProgressBarMaxLevel();
        else if (isCardNowUpgradable) ConfigureProgressBarUpgradable();
        else if (isCardNowInProgress && isCardInitialInProgress) ConfigureProgressBarInProgress();
        else if (isCardNowInProgress && isCardInitialUpgradable)
        {
            ConfigureProgressBarInProgress();
            // The second stage of an upgrade. It starts from 0 copies, which cannot be enough
            // where the present count is not, so the call takes the in-progress branch and does
            // not come back here.
            UpdateCardProgressBar(playerCardData, cardData, 0, playerCardData.quantity);
        }
    }

    // copies / needed within 0..1; a need of 0 (nothing to collect) reads as full.
    private static float Share(int copies, int needed) => needed <= 0 ? 1f : Math.Clamp((float)copies / needed, 0f, 1f);

    private static string CountText(int copies, int needed, PlayerDeck.PlayerCardData entry, CardsData.CardData card)
    {
        var held = copies.ToString(CultureInfo.InvariantCulture);
        // Without a table entry for the next level only the held number is shown: "7" instead of
        // "7/10".
        var canReach = CardManager.Instance?.hasUpgradeValues(entry.level + 1, card.rarity) ?? false;
        return canReach ? held + "/" + needed.ToString(CultureInfo.InvariantCulture) : held;
    }

    private void SetFill(float share)
    {
        if (progressBarFill == null) return;
        var rt = progressBarFill.RectTransform;
        rt.SizeDelta = Vector2.Lerp(startFillPosition, endFillPosition, share) with { Y = rt.SizeDelta.Y };
    }

    private void SetText(string text)
    {
        if (progressBarText != null) progressBarText.Value = text;
    }

    // The text counts in whole numbers from one count to the other, written "n/needed".
    private void Count(int from, int to, int needed)
    {
        if (progressBarText == null) return;
        var suffix = "/" + needed.ToString(CultureInfo.InvariantCulture);
        SetText(from.ToString(CultureInfo.InvariantCulture) + suffix);
        // Held in a local so the callback keeps writing to the text it started with, even if the
        // field changes. Going from 3 to 7 with a need of 10 runs from "3/10" to "7/10".
        var text = progressBarText;
        Tweens.Value(from, to, ANIMATION_DURATION, v => text.Value = v.ToString(CultureInfo.InvariantCulture) + suffix).SetTarget(text);
    }
}
