using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Platform.Device;
using Racer.Platform.Hosting;

namespace Racer.Game.Tests.Story;

/// <summary>The story's shipped voice-over clips: a clip for every line the fairy and the Dark Queen speak, in each language's bundle.</summary>
public sealed class StoryVoiceClipTests
{
    private static IEnumerable<string> SpokenKeys() =>
        File.ReadLines(Path.Combine(Application.ContentDirectory, "Localization", "GameText.csv"))
            .Select(l => l.Split(',')[0])
            .Where(k => k.StartsWith("VO_FA_", StringComparison.Ordinal) || k.StartsWith("VO_DQ_", StringComparison.Ordinal));

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.French)]
    public void Every_voiced_line_of_the_story_has_its_clip_in_the_bundle_of_the_language(SystemLanguage language)
    {
        var folder = Path.Combine(Application.ContentDirectory, DialogManager.voiceOverFolder(language));
        // The fairy's remarks on the run are heard without text: they have no key in the table, only their clips.
        var missing = SpokenKeys().Concat(StoryScenes.FairyRemarks).Where(k => !File.Exists(Path.Combine(folder, k + ".wav"))).ToList();
        Assert.True(missing.Count == 0, "no clip for " + string.Join(", ", missing));
        Assert.Contains("VO_DQ_RISE_FROM_THE_DEEP", SpokenKeys());
    }

    [Fact]
    public void A_story_level_hands_out_the_dark_queens_lines_once_its_clips_are_loaded()
    {
        var f = new StoryFixture(hud: true);
        var dialog = DialogManager.dialogManager!;
        Assert.True(f.StepUntil(() => dialog.getVoiceOver("VO_DQ_RISE_FROM_THE_DEEP") != null && dialog.getVoiceOver("VO_FA_NOT_HER_AGAIN") != null, 10), "the clips never came");
        Assert.True(dialog.getVoiceOver("VO_DQ_RISE_FROM_THE_DEEP")!.Length > 0.5f);
    }
}
