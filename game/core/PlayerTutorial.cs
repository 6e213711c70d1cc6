using System.Globalization;
using System.Text;

namespace Racer.Game.Core;

/// <summary>
/// The first-run tutorial's progress, saved under "playerTutorial": the stage, the pointing hand's
/// last target and the menu robot's step. Reached through the record loader only. Each stage is
/// reported to analytics once per device: the stages already reported live beside the records under
/// "STAGES_SENT_TO_ANALYTICS_KEY" ("10,20,30,"). The record writes its text into the save hub only when saving at once.
/// </summary>
public sealed class PlayerTutorial
{
    public delegate void AnalyticsTutorialStep(TutorialStage tutorialStage);

    public const string STAGES_SENT_TO_ANALYTICS_KEY = "STAGES_SENT_TO_ANALYTICS_KEY";
    public const char SEPARATOR = ',';

    public TutorialStage tutorialStage;
    public int pointerIndex = -1;
    public int indexBotAssistant;

    [NotStored] public List<TutorialStage> stagesSentToAnalytics = [];
    [NotStored] public string stagesSentToAnalyticsString = "";

    /// <summary>Raised the first time each stage is set on this device.</summary>
    public static event AnalyticsTutorialStep? analyticsTutorialStep { add => _analyticsTutorialStep.Add(value); remove => _analyticsTutorialStep.Remove(value); }

    private static readonly EngineEvent<AnalyticsTutorialStep> _analyticsTutorialStep = new();

    /// <summary>Reads the stages already reported from the store (pieces that are not whole numbers are skipped, with one line).</summary>
    public void InitializeStageSentToAnalytic()
    {
        var status = Prefs.TryGetString(STAGES_SENT_TO_ANALYTICS_KEY, out var text);
        if (status == StoreReadStatus.Failed) SavedKeys.TellUnreadableStore(STAGES_SENT_TO_ANALYTICS_KEY);
        else if (status == StoreReadStatus.Absent && Prefs.HasKey(STAGES_SENT_TO_ANALYTICS_KEY))
            Log.Warn($"The saved list '{STAGES_SENT_TO_ANALYTICS_KEY}' holds no text; no stage counts as reported yet.");
        if (status != StoreReadStatus.Found) return;
        stagesSentToAnalyticsString = text;
        var skipped = 0;
        var pieces = text.Split(SEPARATOR);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var stage)) stagesSentToAnalytics.Add((TutorialStage)stage);
            else if (pieces[i].Length > 0 || i < pieces.Length - 1) skipped++;
        }
        if (skipped > 0) Log.Warn($"The saved list '{STAGES_SENT_TO_ANALYTICS_KEY}' holds {skipped} pieces that are no stage number; they are skipped.");
    }

    /// <summary>
    /// Reports a stage not reported before (appended to the stored list, which reaches the device with
    /// the next flush), then stores the stage, lower ones included, and saves when asked.
    /// A number that is no stage is refused.
    /// </summary>
    public void SetTutorialStage(TutorialStage stage, bool saveImmediately)
    {
        if (!Enum.IsDefined(stage)) return;
        if (!stagesSentToAnalytics.Contains(stage))
        {
            stagesSentToAnalytics.Add(stage);
            stagesSentToAnalyticsString = new StringBuilder(stagesSentToAnalyticsString)
                .Append(((int)stage).ToString(CultureInfo.InvariantCulture)).Append(SEPARATOR).ToString();
            Prefs.SetString(STAGES_SENT_TO_ANALYTICS_KEY, stagesSentToAnalyticsString);
            _analyticsTutorialStep.Handlers?.Invoke(stage);
        }
        tutorialStage = stage;
        if (saveImmediately) SerializePlayerTutorial(true);
    }

    public TutorialStage GetTutorialStage() => tutorialStage;

    public void SetPointerIndex(int indexValue) => pointerIndex = indexValue;

    public int GetPointerIndex() => pointerIndex;

    public void SetIndexBotAssistant(int indexValue) => indexBotAssistant = indexValue;

    public int GetIndexBotAssistant() => indexBotAssistant;

    /// <summary>With the flag, writes the JSON text into the save hub and saves everything; without it, does nothing at all.</summary>
    public void SerializePlayerTutorial(bool saveImmediately)
    {
        if (!saveImmediately) return;
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerTutorial(JsonRecord.ToJson(this));
        hub.savePlayerStats();
    }
}
