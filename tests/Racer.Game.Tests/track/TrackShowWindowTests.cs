using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Track;

/// <summary>
/// In a real window: a stretch of each race map with the linear map's icons of what lies ahead, and a finish the person
/// wins, with its fireworks. Captures go to $RACER_CAPTURE_DIR, else a "track-show" folder in the temp folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TrackShowWindowTests
{
    private static string CaptureDirectory => ScriptedWindow.CaptureDirectory("track-show");

    [WindowFact]
    public void Each_map_puts_icons_of_what_lies_ahead_on_its_linear_map_at_1280x720()
    {
        foreach (var map in new[] { "Tutorial1", "Tutorial2", "Forest", "Castle", "Glacier", "Neopolis", "Cemetery" })
        {
            var f = new RaceFixture(map, map == "Cemetery" ? PlayMode.PlayCoopWithOneBot : PlayMode.PlayAgainstOneBot, joinOffline: false, window: true, hud: true);
            var script = ScriptedWindow.PlayRace<IconsScript>(f, Path.Combine(CaptureDirectory, map), 1280, 720);
            Assert.Equal(["linear-map"], script.Shots);
            Assert.True(script.IconsShown > 0, $"{map}: no icon of the track on the strip");
        }
    }

    [WindowFact]
    public void A_race_the_person_wins_ends_with_the_fireworks_at_1280x720() => Fireworks(1280, 720);

    [WindowFact]
    public void A_race_the_person_wins_ends_with_the_fireworks_at_1024x768() => Fireworks(1024, 768);

    private static void Fireworks(int width, int height)
    {
        foreach (var map in new[] { "Castle", "Neopolis" })
        {
            var f = new RaceFixture(map, joinOffline: false, window: true, hud: true);
            var script = ScriptedWindow.PlayRace<FireworksScript>(f, Path.Combine(CaptureDirectory, map), width, height);
            Assert.Equal(["finish", "fireworks"], script.Shots);
            Assert.True(script.Sparks > 100, $"{map}: only {script.Sparks} sparks in the sky");
        }
    }

    /// <summary>The person a stretch before the first track object that stands on the linear map; the strip shows it ahead.</summary>
    private sealed class IconsScript : RaceWindowScript
    {
        public int IconsShown;

        protected override void Update()
        {
            if (Pending != null) return;
            var now = GameTime.Time;
            switch (Step)
            {
                case 0:
                    Fixture.JoinOffline();
                    var level = MiniMap.Instance!.newRadarObjects.Where(r => r.type == RadarObjectType.Level).OrderBy(r => r.distanceFromStartTile).First();
                    var keeper = GenerateLevel.Instance!;
                    var goal = MathF.Max(0f, level.distanceFromStartTile - 90f);
                    var index = keeper.worldRoadSegments.FindLastIndex(t => t.GetComponent<SegmentInfo>()!.distanceToStartTile <= goal);
                    var tile = Fixture.Tile(Math.Max(index, 1));
                    var heading = PlayerControl.HeadingOf(tile.Transform.Rotation);
                    // Just before the tile's entrance: the runner's distance along the track is counted from its crossing.
                    Fixture.Person(RaceFixture.OnTile(tile, -1f), heading);
                    Fixture.Bot(RaceFixture.OnTile(tile, -1f, 2f), heading);
                    Next(now);
                    break;
                case 1 when now - At > 0.3:
                    StartRunning();
                    GameManager.Instance.setGameState(GameState.Normal);
                    Next(now);
                    break;
                case 2 when now - At > 1.2:
                    IconsShown = MiniMap.Instance!.newRadarObjects.Count(r => r.type == RadarObjectType.Level && r.iconHolder!.ActiveInHierarchy);
                    Ask("linear-map");
                    break;
                case 3:
                    Engine.Current.RequestQuit();
                    break;
            }
        }
    }

    /// <summary>The person on the End tile a few metres ahead of a bot: it wins, and the fireworks go off over the finish.</summary>
    private sealed class FireworksScript : RaceWindowScript
    {
        public int Sparks;
        private PlayerControl? person;

        protected override void Update()
        {
            if (Pending != null) return;
            var now = GameTime.Time;
            switch (Step)
            {
                case 0:
                    Fixture.JoinOffline();
                    TestRaceDriver.Start();
                    var end = Fixture.FirstTile(TileType.End);
                    var heading = PlayerControl.HeadingOf(end.Transform.Rotation);
                    // Both on the tile, the person ahead: the race's order is measured along the same tile.
                    person = Fixture.Person(RaceFixture.OnTile(end, 8f, -2f), heading);
                    Fixture.Bot(RaceFixture.OnTile(end, 1f, 2f), heading);
                    Next(now);
                    break;
                case 1 when now - At > 0.3:
                    StartRunning();
                    GameManager.Instance.setGameState(GameState.Normal);
                    Next(now);
                    break;
                case 2 when person!.playerRace!.playerCrossedFinishLine:
                    Next(now);
                    break;
                case 3 when now - At > 0.6:
                    At = now;
                    Ask("finish");
                    break;
                case 4 when now - At > 1.6:
                    var fx = EngineObject.FindObjectOfType<TriggerFinishLineVFX>()!;
                    Sparks = fx.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount);
                    Ask("fireworks");
                    break;
                case 5:
                    Engine.Current.RequestQuit();
                    break;
            }
        }
    }
}
