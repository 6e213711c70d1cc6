/*
 * Checks the developer switches in two stages. LaunchOptions.Parse turns the command line into an
 * episode number or a theme name, or into null with a reason. StoryLaunch.RequestStory and
 * RequestEndless then put the game into that mode, or return false with a reason of their own. The
 * request tests call Fresh.Start first because they change and read the game's shared singletons.
 */
using Racer.Game.Core;
using Racer.Game.Story;
using Racer.Game.Tests.Core;

namespace Racer.Game.Tests.Story;

/// <summary>The developer switches into the story and endless levels.</summary>
public sealed class StoryLaunchTests
{
    [Theory]
    [InlineData("--story 0", "at least 1")]
    [InlineData("--story x", "whole number")]
    [InlineData("--endless", "needs a value")]
    [InlineData("--story 1 --endless China", "one at a time")]
    public void Bad_story_switches_are_refused_with_a_reason(string line, string reason)
    {
        // Splitting on spaces gives one argument per word, so "--story 1 --endless China" arrives
        // as four.
        Assert.Null(LaunchOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_story_switches_are_read()
    {
        Assert.Equal(2, LaunchOptions.Parse(["--story", "2", "--no-window"], out _)!.StoryEpisode);
        Assert.Equal("Desert", LaunchOptions.Parse(["--endless", "Desert"], out _)!.EndlessTheme);
    }

    [Fact]
    public void A_story_launch_leaves_multiplayer_names_the_episode_and_gives_the_game_a_challenge_board()
    {
        Fresh.Start();
        // Cleared so that the later not-null check proves the launch itself supplied the board.
        GameManager.Instance.challengeBoard = null;
        Assert.True(StoryLaunch.RequestStory(2, autopilot: true, out var error), error);
        Assert.False(GameManager.Instance.isMultiplayer());
        Assert.Equal(GameMode.Story, GameManager.Instance.getGameMode());
        // The switch counts episodes from 1 and LevelManager from 0, so episode 2 reads back as 1.
        Assert.Equal(1, LevelManager.Instance.getCurrentEpisodeNumber());
        Assert.NotNull(GameManager.Instance.challengeBoard);
        Assert.Equal(3, StoryStats.Instance.getPowerUpQuantity(PowerUpType.SpeedBoost));

        Assert.False(StoryLaunch.RequestStory(99, autopilot: true, out error));
        Assert.Contains("--story needs an episode from 1 to", error);
    }

    [Theory]
    [InlineData("china", "China")]
    [InlineData("Neopolis", "Neopolis")]
    public void An_endless_launch_takes_the_theme_by_name(string theme, string label)
    {
        Fresh.Start();
        Assert.True(StoryLaunch.RequestEndless(theme, autopilot: true, out var error), error);
        Assert.Equal(GameMode.Endless, GameManager.Instance.getGameMode());
        // The label has the theme's own spelling, so "china" comes back as "China".
        Assert.Equal(label, StoryLaunch.Label);
        Assert.False(StoryLaunch.RequestEndless("Atlantis", autopilot: true, out error));
        Assert.Contains("--endless needs a theme", error);
    }
}
