/*
 * Checks how text patterns become road pieces and how a camera flight ends. Rows are parsed into a
 * description, wrapped in a pattern info and placed by a SagaMapPattern, which reads and advances
 * a SagaMapLayoutState. That state carries the entry cell, competitive points, reward index and
 * league index from one pattern to the next, so the order of placing matters. The last tests drive
 * the camera by hand and boot the whole road scene.
 */
using Racer.Game.BountyRoad;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.BountyRoad;

/// <summary>Reading road patterns, placing their dots, rewards and leagues, and the camera's flight time-out.</summary>
public sealed class BountyRoadLayoutTests
{
    /// <summary>
    /// Rows are written top first and counted from the bottom: the path is the seventh of twelve
    /// lines, which makes it row 5.
    /// </summary>
    private const string Straight = ".........\n.........\n.........\n.........\n.........\n.........\n#########\n.........\n.........\n.........\n.........\n.........\n";
    private const string WithChallenge = ".........\n.........\n.........\n.........\n.........\n....C....\n#########\n.........\n.........\n.........\n.........\n.........\n";

    /// <summary>
    /// Places one pattern and leaves the state ready for the next; pass the same state again to
    /// continue the road, or a new one to start at zero.
    /// </summary>
    private static SagaMapPattern Place(string rows, SagaMapLayoutState state)
    {
        var info = new SagaMap.SagaMapPatternInfo(SagaMapPatternDescriptions.Parse(rows, "test").m_sagaMapPatternDescriptions[0]);
        var pattern = new GameObject("Pattern").AddComponent<SagaMapPattern>();
        pattern.InitializePatternInfos(info, state);
        return pattern;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_straight_pattern_places_five_dots_with_or_without_a_challenge_cell(bool challenge)
    {
        Fresh.Start();
        var state = new SagaMapLayoutState
        {
            challengeRewards = [new Reward { uniqueID = "C1", cpsReq = 10 }],
            normalRewards = [new Reward { uniqueID = "N1", cpsReq = 20 }, new Reward { uniqueID = "N2", cpsReq = 40 }],
        };
        var pattern = Place(challenge ? WithChallenge : Straight, state);
        var dots = pattern._allDotInfosInCanvasOrder.Where(d => !d.m_isChallengeDot).ToList();
        // Path cells take a dot in turn, so nine cells give five, each worth 10 points. The last
        // cell has one, hence no dot on the next pattern's first cell.
        Assert.Equal([0, 2, 4, 6, 8], dots.Select(d => d.m_position.x));
        Assert.Equal([0, 10, 20, 30, 40], dots.Select(d => d.m_dotStartCompetitivePoints));
        Assert.Equal((50, false, 2), (state.startCompetitivePoints, state.putADotOnNextPathPoint, state.normalRewardIndex));
        // N1 needs 20 points but sits on the dot that starts at 10: a reward belongs to the dot
        // whose span ends at its requirement.
        Assert.Equal("N1", dots[1].m_normalReward?.uniqueID);
        Assert.Equal(new RoadCell(9, 0), state.entry);
        // The single C cell yields three challenge dots, and the normal dots above stay as they
        // were.
        Assert.Equal(challenge ? 3 : 0, pattern._allDotInfosInCanvasOrder.Count(d => d.m_isChallengeDot));
    }

    [Fact]
    public void A_pattern_path_from_row_5_to_row_7_lands_on_the_entry_and_hands_on_the_next_entry()
    {
        Fresh.Start();
        const string rows = ".........\n.........\n.........\n.........\n.......##\n.......#.\n########.\n.........\n.........\n.........\n.........\n.........\n";
        var state = new SagaMapLayoutState();
        var pattern = Place(rows, state);
        // The path begins on row 5 and the entry is at 0, so the pattern shifts down by 5. Its end
        // on row 7 then lies at Z 2, which becomes the next entry's row.
        Assert.Equal(new Vector3(0, 0, -5), pattern._patternPosition);
        // World ends lie half a cell outside the outer columns: -0.5 before column 0 and 8.5 after
        // column 8.
        Assert.Equal(new Vector3(-0.5f, 0, 0), pattern.GetPatternStartWorldPosition());
        Assert.Equal(new Vector3(8.5f, 0, 2), pattern.GetPatternEndWorldPosition());
        Assert.Equal(new RoadCell(9, 2), state.entry);
    }

    /// <summary>
    /// In order: a path that ends at column 3, a cell marked X, and a cell standing on top of a
    /// path that runs through.
    /// </summary>
    [Theory]
    [InlineData(".........\n.........\n####.....\n.........\n")]
    [InlineData(".........\n.........\n#####X###\n.........\n")]
    [InlineData(".........\n....#....\n#########\n.........\n")]
    public void A_path_that_stops_short_branches_or_has_an_unknown_cell_names_the_file(string rows)
    {
        var error = Assert.Throws<DataAssetException>(() => SagaMapPatternDescriptions.Parse(rows, "data/BountyRoad/Patterns.txt"));
        Assert.Contains("Patterns.txt", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_patterns_read_and_a_reward_on_a_league_threshold_stays_on_its_dot()
    {
        Fresh.Start();
        var patterns = SagaMapPatternDescriptions.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "BountyRoad", "Patterns.txt")), "Patterns.txt");
        var leagues = new List<LeaguesData.SectorData> { new() { league = League.Tutorial, pointsRequired = 0 }, new() { league = (League)1, pointsRequired = 50 } };
        // One state serves all the shipped patterns, so points run on across them and pass 50 and
        // 70. An index of 2 at the end shows that neither reward held up the list, even the one
        // exactly on the league's threshold.
        var state = new SagaMapLayoutState { leagues = leagues, normalRewards = [new Reward { uniqueID = "AT50", cpsReq = 50 }, new Reward { uniqueID = "AT70", cpsReq = 70 }] };
        foreach (var d in patterns.m_sagaMapPatternDescriptions)
        {
            var info = new SagaMap.SagaMapPatternInfo(d);
            Assert.True(info.m_reachesLastColumn);
            new GameObject("Pattern").AddComponent<SagaMapPattern>().InitializePatternInfos(info, state);
        }
        Assert.Equal(2, state.normalRewardIndex);
        Assert.Equal(1, state.leagueIndex);
        Assert.NotEmpty(patterns.m_sagaMapPatternDescriptions);
    }

    [Fact]
    public void A_flight_that_cannot_arrive_ends_after_its_time_and_hands_input_back()
    {
        Fresh.Start();
        var road = new GameObject("Road");
        var map = road.AddComponent<SagaMap>();
        var camera = road.AddComponent<SagaMapCameraController>();
        camera._sagaMap = map;
        camera._introFinished = true;
        var state = new SagaMapLayoutState();
        for (var i = 0; i < 3; i++) map.m_allSagaMapPatterns.Add(Place(Straight, state));
        // The limit is set well beyond X 10, so only the target's Z of 40 keeps the flight from
        // arriving.
        camera._cameraMaxXPosition = 100;
        var arrived = 0;
        // Far above the road: the focus stays within 2 units of the line and never reaches the point.
        camera.RequestCameraFocus(new Vector3(10, 0, 40), () => arrived++);
        // At most 30 steps of a thirtieth: the flight must give up within one second. Its callback
        // still has to run, and just once, or a caller waiting on it would hang.
        for (var i = 0; i < 30 && camera.FlightUnderWay; i++) camera.Step(1f / 30f);
        Assert.False(camera.FlightUnderWay);
        Assert.Equal(1, arrived);
        Assert.True(camera.m_interactionsAllowed);
    }

    [Fact]
    public void The_road_entered_straight_builds_its_popup_and_offers_its_first_reward()
    {
        var engine = Players.Start();
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot(BountyRoadScene.Index);
        engine.RunFrames(3, 1f / 30f);

        var popups = SagaMapPopupManager.Instance!;
        popups.ShowMessage("MENU_OK", null);
        Assert.True(popups._frame is { ActiveSelf: true });
        Assert.Equal(RewardsClientManager.Instance!.rewardsList.rewardListNormal[0].uniqueID, PlayerDataManager.Instance!.playerRewards.firstUnclaimedReward?.uniqueID);
    }
}
