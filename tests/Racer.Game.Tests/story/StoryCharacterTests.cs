/*
 * Runs the troll, the fairy and the message panel beside the story runner and checks the states,
 * positions and texts they end in. Apart from the voice-over lookup, a test builds a StoryFixture
 * with flags for the characters it needs, places gates or triggers, calls Run, and then moves time
 * on with Seconds, Step or StepUntil before it asserts. Outcomes are read from the fixture and
 * also from shared statics such as PlayerController.deathType, LevelManager.Instance and
 * DialogManager.dialogManager.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Platform.Device;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Story;

/// <summary>The troll, the fairy and the message panel beside the story runner.</summary>
public sealed class StoryCharacterTests
{
    [Fact]
    public void A_second_stumble_while_the_troll_is_near_kills_but_one_after_it_fell_behind_only_smashes()
    {
        var f = new StoryFixture(troll: true);
        f.Run();
        var troll = f.Troll!;
        f.Runner.Stumble();
        Assert.Equal(TrollState.Smashing, troll.trollState);
        Assert.True(troll.body!.ActiveSelf);
        // One second is enough for the troll to go from Smashing back to Running but not to fall
        // behind, so the next stumble counts as the second and kills.
        f.Seconds(1);
        Assert.Equal(TrollState.Running, troll.trollState);
        f.Runner.Stumble();
        Assert.Equal(PlayerCharacterState.Dying, f.State);
        Assert.Equal(DeathType.Enemy, PlayerController.deathType);
        Assert.Equal(TrollState.Attack, troll.trollState);
        // Asking for the attack again while it is under way must leave the state at Attack.
        troll.attackPlayer();
        Assert.Equal(TrollState.Attack, troll.trollState);

        // The first half ends with a dying runner, so the second case needs a new fixture. The
        // Alive expected at its end also relies on the new start clearing the static deathType,
        // which was left at Enemy.
        var g = new StoryFixture(troll: true);
        g.Run();
        g.Runner.Stumble();
        Assert.True(g.StepUntil(() => g.Troll!.trollState == TrollState.FarBehind, 30));
        // Once the troll is FarBehind the earlier stumble is forgotten, which is why the next one
        // brings Smashing again and no death.
        Assert.False(g.Troll!.didPlayerStumblePreviously());
        g.Step(30);
        g.Runner.Stumble();
        Assert.Equal(TrollState.Smashing, g.Troll.trollState);
        Assert.Equal(DeathType.Alive, PlayerController.deathType);
    }

    [Fact]
    public void A_troll_switched_off_never_shows_nor_kills()
    {
        var f = new StoryFixture(troll: true);
        f.Troll!.deactivateTroll = true;
        f.Run();
        // Pursuit is asked for directly as well as through stumbles, so deactivateTroll has to win
        // over both.
        f.Runner.controlTrollPursuit(true);
        f.Runner.Stumble();
        f.Seconds(1);
        // The same one-second gap between stumbles ends in an Enemy death when the troll is
        // active.
        f.Runner.Stumble();
        Assert.False(f.Troll.body!.ActiveSelf);
        Assert.Equal(DeathType.Alive, PlayerController.deathType);
    }

    [Fact]
    public void The_fairy_hovers_by_the_story_runner_and_stays_still_while_it_dies()
    {
        var f = new StoryFixture(fairy: true);
        f.Run();
        var fairy = f.Fairy!;
        fairy.Appear(FairyEmotion.Happy);
        f.Seconds(1);
        Assert.Equal(FairyState.Hover, fairy.fairyState);
        // Height and sideways distance are checked apart, so she may hover on any side: an offset
        // of (0.6, 2, 0.8) has a height of 2 and a flat distance of 1, and passes.
        var offset = fairy.Transform.Position - f.Position;
        Assert.InRange(offset.Y, 1.6f, 2.6f);
        Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 0.2f, 2f);

        f.Runner.managePlayerDeath(DeathType.Obstacle);
        // Taken straight after the death with no step between, so the exact comparison covers the
        // whole half second of dying.
        var still = fairy.Transform.Position;
        f.Seconds(0.5);
        Assert.Equal(still, fairy.Transform.Position);

        // Appear follows Disappear without a step, so the later call has to win over a
        // disappearance that has only just begun.
        fairy.Disappear();
        fairy.Appear(FairyEmotion.Worried);
        f.Seconds(2.4);
        Assert.Equal(FairyState.Hover, fairy.fairyState);
    }

    /// <summary>
    /// French has a folder of its own, while German shows the fallback to the English one.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "Voice Overs/voice overs.french")]
    [InlineData(SystemLanguage.German, "Voice Overs/voice overs.english")]
    public void The_voice_overs_follow_the_device_language(SystemLanguage language, string folder) =>
        Assert.Equal(folder, DialogManager.voiceOverFolder(language));

    [Fact]
    public void A_fairy_line_shows_in_the_panel_with_its_voice_and_a_state_change_hides_it()
    {
        var f = new StoryFixture(fairy: true, hud: true);
        var dialog = DialogManager.dialogManager!;
        // The voice-overs are not taken as ready when the fixture returns, so the lookups wait for
        // them. An unknown id gives null and does not throw.
        Assert.True(f.StepUntil(() => dialog.voiceOversLoaded, 2));
        Assert.NotNull(dialog.getVoiceOver("VO_FA_START"));
        Assert.Null(dialog.getVoiceOver("VO_NOBODY"));
        f.Run();
        f.Fairy!.speak("VO_FA_START", 3.75f, true);
        Assert.Equal(LocalizationManager.Instance.getText("VO_FA_START"), dialog.messageText!.Value);
        f.Seconds(0.7);
        Assert.Equal(dialog.slideStartDest, dialog.messagePanel!.AnchoredPosition);
        // This is 4.2 s after speak and the panel is still out, so it is the change to SaveMe that
        // puts it back, at once and without a step.
        f.Seconds(3.5);
        Assert.Equal(dialog.slideStartDest, dialog.messagePanel.AnchoredPosition);
        GameManager.Instance.setGameState(GameState.SaveMe);
        Assert.Equal(dialog.messagePanelDefaultPosition, dialog.messagePanel.AnchoredPosition);
    }

    [Fact]
    public void The_checkpoint_records_itself_and_the_fairy_names_the_episode()
    {
        var f = new StoryFixture(hud: true);
        var gate = StoryFixture.Box("Checkpoint Gate", new Vector3(0f, 1.5f, 12f), new Vector3(9f, 3f, 1f), 2, trigger: true);
        new StoryTileDresser().dress(gate);
        // Coins given before the run make the amount recorded at the gate differ from zero.
        StoryStats.Instance.modifyCurrentCoins(70, true, false);
        f.Run();
        Assert.True(f.StepUntil(() => LevelManager.Instance.getNumberOfCheckpointsPassed() == 1, 2));
        Assert.Equal(70, LevelManager.Instance.getCoinsAtLastCheckpoint());
        var texts = LocalizationManager.Instance;
        Assert.Equal(texts.getText("EPISODE_NAME_1") + ": " + texts.getText("CHECKPOINT_REACHED"), DialogManager.dialogManager!.messageText!.Value);
    }

    [Fact]
    public void A_fairy_message_place_makes_the_fairy_speak_and_holds_the_speed_until_she_leaves_unless_the_runner_dies()
    {
        var f = new StoryFixture(fairy: true, hud: true);
        var place = new GameObject("Fairy Message").AddComponent<FairyMessage>();
        place.fairyMessageTextId = "VO_FA_COINS";
        // The triggers stand apart from the object that holds the text, and both lead to the same
        // message. The first is left to play out; the second, at 150, is for the death.
        foreach (var z in new[] { 8f, 150f })
            StoryFixture.Box("Fairy Place", new Vector3(0f, 1f, z), new Vector3(9f, 2f, 1f), 2, trigger: true)
                .AddComponent<Racer.Game.Track.PlayerTrigger>().eventType = Racer.Game.Track.GameEvent.Fairy_Message;
        f.Run();
        // The speed being held is the sign that the runner has reached a trigger, and the waits
        // below are counted from here.
        Assert.True(f.StepUntil(() => !f.Runner.allowRunSpeedToIncrease, 1));
        f.Seconds(1.05);
        Assert.Equal(LocalizationManager.Instance.getText("VO_FA_COINS"), DialogManager.dialogManager!.messageText!.Value);
        Assert.True(f.Runner.lookBackBlend > 0f);
        // About 4.65 s after the trigger the speed may rise again and the fairy has shrunk to a
        // speck.
        f.Seconds(3.6);
        Assert.True(f.Runner.allowRunSpeedToIncrease);
        Assert.Equal(FairyController.SPECK_SCALE, f.Fairy!.Transform.LocalScale.X, 4);

        Assert.True(f.StepUntil(() => !f.Runner.allowRunSpeedToIncrease, 8));
        // Dying during the message cancels her leaving: after 5 s, longer than the whole first
        // message took, she still has her full scale of 1.
        f.Runner.managePlayerDeath(DeathType.Obstacle);
        f.Seconds(5);
        Assert.Equal(1f, f.Fairy.Transform.LocalScale.X, 4);
    }
}
