using System.Collections;
using System.Globalization;
using Racer.Game.Bots;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Net;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The race's skill bonuses: awards them (the points go to the profile's race skill bonus, which the end of the
/// race turns into experience), keeps the co-operative scores and kill counts, and shows the popups one after
/// another, at most one every <see cref="BONUS_FEED_TTL"/> seconds.
/// </summary>
public sealed class SkillBonusHandler : NetworkBehaviour
{
    public const float BONUS_STAY_TIME = 2.8f;
    public const float BONUS_FEED_TTL = 3.3f;

    /// <summary>The scene view id of the handler's network view.</summary>
    public const int SceneViewId = 14;

    /// <summary>The running engine's handler (the HUD's).</summary>
    public static SkillBonusHandler? Instance => (RaceSession.Current.RegisteredHud as HUDMultiplayer)?.skillBonusHandler;

    public Transform? skillBonusHolder;

    /// <summary>Makes one popup under the holder.</summary>
    public Func<Transform, SkillBonusUI>? skillBonusTemplate;

    /// <summary>A co-operative kill's score; its popup text is this key with _SINGULAR or _PLURAL.</summary>
    public const int COOP_KILL_POINTS = 10;
    public const string COOP_KILL_TEXT_ID = "COOP_KILL";

    /// <summary>One feat the race counts: how many like events, within how many seconds, earn how many points.</summary>
    public sealed record FeatRule(XPSkillBonusType feat, int eventsRequired, float window, int points);

    public readonly Queue<SkillBonusUI> bonusQueue = new();

    /// <summary>Game time of the last popup shown; far in the past before the first.</summary>
    public float timeOfLastBonus = float.NegativeInfinity;

    /// <summary>The feats counted in this race (the scene's builder sets them); a feat not listed earns nothing.</summary>
    public readonly List<FeatRule> feats = [];

    /// <summary>The counters, per runner counted for (none for the local player, else the bot) and feat, made as the feats come.</summary>
    private readonly Dictionary<(PlayerAI? Bot, XPSkillBonusType Feat), SkillBonusEventCounter> counters = [];

    private RaceFeats? listening;

    protected override void Update() => processQueue();

    protected override void OnEnable()
    {
        listening = RaceFeats.Current;
        listening.featDone += featDone;
        listening.coopKills += coopKills;
    }

    protected override void OnDisable()
    {
        if (listening == null) return;
        listening.featDone -= featDone;
        listening.coopKills -= coopKills;
        listening = null;
    }

    /// <summary>The counter of a feat for the local player (no bot) or a bot; none for a feat this race does not count.</summary>
    public SkillBonusEventCounter? counterFor(PlayerAI? bot, XPSkillBonusType feat)
    {
        if (counters.TryGetValue((bot, feat), out var counter)) return counter;
        if (feats.Find(f => f.feat == feat) is not { } rule) return null;
        counter = GameObject.AddComponent<SkillBonusEventCounter>();
        counter.initialize(feat.ToString(), rule.points, rule.eventsRequired, rule.window, bot);
        counters[(bot, feat)] = counter;
        return counter;
    }

    /// <summary>
    /// A runner did a feat: it counts for the local person, and for a bot on the master of a bot-against-bot run
    /// (whose experience records take it); a feat seen of anyone else is that runner's client's to count.
    /// </summary>
    private void featDone(PlayerRace runner, XPSkillBonusType feat)
    {
        if (GameManager.Instance.isCoopPlayMode() || RaceSession.Current.Status != RaceStatus.IN_PROGRESS) return;
        if (runner.IsLocalHuman) counterFor(null, feat)?.incrementCounter();
        else if (runner.playerAI is { } bot && GameManager.Instance.getPlayMode() == PlayMode.PlayBotAgainstBot && (View?.Net().IsMasterClient ?? false))
            counterFor(bot, feat)?.incrementCounter();
    }

    /// <summary>On the master (which runs the creatures): the kills go to every client, where the attacker's owner counts them.</summary>
    private void coopKills(PlayerRace attacker, int kills)
    {
        if (!GameManager.Instance.isCoopPlayMode() || RaceSession.Current.Status == RaceStatus.COMPLETED) return;
        if (View is not { } view || !view.Net().IsMasterClient || attacker.View is not { } attackerView) return;
        view.Rpc(nameof(grantComboScoreBonusRPC), RpcTarget.All, COOP_KILL_POINTS, COOP_KILL_TEXT_ID, attackerView.ViewId, kills);
    }

    public void addSkillBonus(int skillPoints, string skillTextID, PlayerAI? playerAI)
    {
        var manager = GameManager.Instance;
        if (RaceSession.Current.Status == RaceStatus.COMPLETED || manager.isCoopPlayMode()) return;
        if (playerAI == null)
        {
            var text = LocalizationManager.Instance.getText(skillTextID).Replace("{0}", skillPoints.ToString(CultureInfo.InvariantCulture));
            manager.playerProfile?.addToSkillBonus(skillPoints);
            Log.Info($"Skill bonus {skillTextID}: +{skillPoints} (the race's bonus is {manager.playerProfile?.getSkillBonus() ?? 0}).");
            createBonus(text);
            return;
        }
        if (manager.getPlayMode() != PlayMode.PlayBotAgainstBot) return;
        var userName = playerAI.GetComponent<PlayerRace>()?.userName;
        if (!string.IsNullOrEmpty(userName)) BotSimulationManager.Instance?.grantBotXPByUserName(userName, skillPoints);
    }

    public void grantScoreBonus(int bonusPoints, string bonusTextID, GameObject? attacker) => Grant(bonusPoints, bonusTextID, attacker, 1, false);

    public void grantComboScoreBonus(int bonusPoints, string bonusTextID, GameObject? attacker, int numberOfKills) =>
        Grant(bonusPoints, bonusTextID, attacker, numberOfKills, true);

    private void Grant(int bonusPoints, string bonusTextID, GameObject? attacker, int kills, bool combo)
    {
        if (RaceSession.Current.Status == RaceStatus.COMPLETED || !GameManager.Instance.isCoopPlayMode()) return;
        if (attacker == null || attacker.Tag != "Player" || kills <= 0) return;
        var record = LevelManager.Instance.getPlayerMatchDataByName(attacker.Name);
        if (record == null) return;
        var points = (int)Math.Clamp((long)bonusPoints * kills, int.MinValue, int.MaxValue);
        record.score += points;
        record.kills += kills;
        var control = attacker.GetComponent<PlayerControl>();
        if (control == null || !control.isLocalHuman) return;
        var texts = LocalizationManager.Instance;
        var inv = CultureInfo.InvariantCulture;
        var text = combo
            ? texts.getText(bonusTextID + (kills == 1 ? "_SINGULAR" : "_PLURAL")).Replace("{0}", points.ToString(inv)).Replace("{1}", kills.ToString(inv))
            : texts.getText(bonusTextID).Replace("{0}", bonusPoints.ToString(inv));
        createBonus(text);
    }

    /// <summary>Only the master client sends it: it runs the creatures and the waves whose kills it counts.</summary>
    [RemoteCall(RemoteSender.Master)]
    private void grantComboScoreBonusRPC(int bonusPoints, string bonusTextID, int attackerViewId, int numberOfKills)
    {
        PlayerRace? attacker = null;
        foreach (var r in RaceSession.Current.Runners)
            if (r?.View?.ViewId == attackerViewId)
            {
                attacker = r;
                break;
            }
        if (attacker?.View is not { IsMine: true }) return;
        grantComboScoreBonus(CallRanges.GrantComboScoreBonus.BonusPoints.Clamp(bonusPoints), bonusTextID, attacker.GameObject,
            CallRanges.GrantComboScoreBonus.Kills.Clamp(numberOfKills));
    }

    public void createBonus(string localizedText)
    {
        if (skillBonusHolder == null || skillBonusTemplate == null) return;
        var popup = skillBonusTemplate(skillBonusHolder);
        if (popup.canvasGroup != null) popup.canvasGroup.Alpha = 0f;
        if (popup.messageText != null) popup.messageText.Value = localizedText;
        popup.Transform.LocalScale = Vector3.One;
        bonusQueue.Enqueue(popup);
    }

    public void processQueue()
    {
        if (bonusQueue.Count == 0 || GameTime.Time - timeOfLastBonus <= BONUS_FEED_TTL) return;
        var popup = bonusQueue.Dequeue();
        timeOfLastBonus = GameTime.Time;
        if (popup != null) StartRoutine(Show(popup));
    }

    private static IEnumerator Show(SkillBonusUI popup)
    {
        var fade = popup.GetComponent<FadeInCanvasGroup>();
        popup.GameObject.SetActive(true);
        if (fade != null) fade.fadeIn();
        else if (popup.canvasGroup != null) popup.canvasGroup.Alpha = 1f;
        yield return Wait.Seconds(BONUS_STAY_TIME);
        if (popup == null || popup.rectTransform is not { } rt) yield break;
        rt.TweenAnchorPosY(rt.AnchoredPosition.Y + 3f * rt.SizeDelta.X, 1f);
        if (fade != null) fade.fadeOut();
        Destroy(popup.GameObject, 0.7f);
    }
}
