/*
 * Times a real window rendering a whole race map, to judge frame time, draw calls and tile count
 * along a track. Run reads the arguments, boots the map's scene in an offline one-player room and
 * leaves the frame loop to WindowHost. A Flight component then does the work in LateUpdate: it
 * waits for the track to exist, moves from stop to stop, and requests the quit after the last one.
 * Flight keeps its findings in its own properties, which Run prints once the host has returned
 * zero.
 */
using System.Diagnostics;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Track;
using Racer.Game.Track.Building;
using Racer.Platform.Hosting;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Bench;

/// <summary>
/// Opens a race map's scene in a window and flies the camera along the track's centre line, keeping the
/// window of shown tiles around it as a runner would; at a few distances it captures the screen and prints
/// the frame time and draw calls.
/// </summary>
public sealed class TrackFlythroughBenchmark : IBenchmark
{
    public string Name => "track-flythrough";

    public string Description => "flies along a race map in a window: MAP [--screenshot-dir DIR] [--at D1,D2,...] [--size WxH] [--speed M/S] [--seed N] [--tiles]";

    public int Run(string[] args)
    {
        // The map name must come first, so an option in its place counts as a missing map.
        if (args.Length == 0 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: track-flythrough MAP [--screenshot-dir DIR] [--at D1,D2,...] [--size WxH] [--speed M/S]");
            return 2;
        }
        var mapName = args[0];
        string? dir = null;
        float[]? at = null;
        int width = 1280, height = 720;
        var speed = 30f;
        var seed = 4242;
        var listTiles = false;
        // An option that needs a value matches only when another argument follows it. A trailing
        // "--speed" therefore falls to the default case and ends the run with 2.
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot-dir" when i + 1 < args.Length: dir = args[++i]; break;
                // Invariant parsing keeps the point as the decimal mark on every machine, which
                // matters here because the comma separates the stops: "0,250.5" gives two stops.
                case "--at" when i + 1 < args.Length: at = [.. args[++i].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture))]; break;
                case "--speed" when i + 1 < args.Length: speed = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--tiles": listTiles = true; break;
                case "--size" when i + 1 < args.Length: (width, height) = WindowSize.Parse(args[++i]); break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'");
                    return 2;
            }
        }

        var engine = Engine.StartFresh(hasWindow: true);
        Prefs.Use(new MemoryKeyValueStore());
        RaceScenes.Register(engine.Scenes);
        var data = LevelData.Load();
        var map = data.getMapByName(mapName);
        // Fails both for an unknown name and for a map in the level data that has no race scene.
        if (map == null || RaceScenes.SceneIndexOf(map) is not { } scene)
        {
            Console.Error.WriteLine($"no race map is named '{mapName}' (maps: {string.Join(", ", data.MultiplayerList.Select(m => m.circuitInfo.mapName))})");
            return 2;
        }
        LevelManager.Instance.setLevelData(data);
        var client = Network.Client;
        client.OfflineMode = true;
        // The room carries the map and seed as properties and is created before the scene boots,
        // so both are already set when the scene's objects start.
        client.CreateRoom(null, new RoomOptions { MaxPlayers = 1, CustomRoomProperties = new PropertyTable { ["Map"] = mapName, ["Seed"] = seed } });
        engine.Scenes.Boot(scene);
        var flight = new GameObject("Flythrough").AddComponent<Flight>();
        (flight.Speed, flight.Stops, flight.Folder, flight.MapName) = (speed, at, dir, mapName);

        var frames = new List<double>();
        var clock = Stopwatch.StartNew();
        // Each sample is the time from one end of frame to the next. The first also holds the
        // window's opening, because the clock starts before the host runs.
        using (engine.AddPhaseHandler(EnginePhase.EndOfFrame, 0, () =>
        {
            frames.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
        }))
        {
            // Flight normally ends the run; the frame cap bounds one whose track never appears or
            // whose last stop is never reached.
            var code = new WindowHost(new HostOptions { MaxFrames = 20000, Width = width, Height = height, Title = $"Flythrough {mapName}" }).Run(engine);
            if (code != 0) return code;
        }
        // Drops the warm-up frames, at most 30 and at most a quarter of the run: 400 frames lose
        // 30, 80 frames lose 20.
        var steady = frames.Skip(Math.Min(30, frames.Count / 4)).OrderBy(t => t).ToList();
        var median = steady.Count > 0 ? steady[steady.Count / 2] : 0;
        Console.WriteLine($"track-flythrough {mapName} {width}x{height}: {flight.TrackLength:0} m of track, {frames.Count} frames, median {median:F1} ms, " +
                          $"most draw calls {flight.MostDrawCalls}, most shown tiles {flight.MostShownTiles}");
        Console.WriteLine($"  rain: {LevelManager.Instance.rainType}");
        foreach (var line in flight.Report) Console.WriteLine(line);
        if (listTiles)
        {
            foreach (var tile in flight.Tiles) Console.WriteLine($"  {tile.distanceToStartTile,7:0} m  {tile.Name}");
        }
        return 0;
    }

    /// <summary>Moves the main camera along the centre line and takes the captures.</summary>
    private sealed class Flight : Behaviour
    {
        /// <summary>
        /// Null until the track's tiles exist, which also marks the set-up in LateUpdate as not yet
        /// done; _keeper and _camera are filled in the same pass.
        /// </summary>
        private TrackCentreLine? _line;
        private GenerateLevel? _keeper;
        private Camera? _camera;
        private readonly Queue<float> _stops = new();
        private float _distance;
        /// <summary>
        /// Frames still to wait at the current stop before its capture.
        /// </summary>
        private int _settle;
        /// <summary>
        /// The distance of a stop whose capture was requested in the previous LateUpdate and whose
        /// report line is still due.
        /// </summary>
        private float? _capturing;

        public float Speed { get; set; } = 30f;
        public float[]? Stops { get; set; }
        public string? Folder { get; set; }
        public string MapName { get; set; } = "";
        public float TrackLength => _line?.Length ?? 0f;
        public int MostDrawCalls { get; private set; }
        public int MostShownTiles { get; private set; }
        public List<string> Report { get; } = [];
        public List<SegmentInfo> Tiles { get; } = [];

        protected override void LateUpdate()
        {
            if (_line == null)
            {
                _keeper = GenerateLevel.Instance;
                if (_keeper == null || _keeper.worldRoadSegments.Count == 0) return;
                _line = new TrackCentreLine(_keeper);
                Tiles.AddRange(_keeper.worldRoadSegments.Select(t => t.GetComponent<SegmentInfo>()!));
                _camera = Camera.Main;
                // Without --at there are six stops: on a 1000 m track 0, 200, 400, 600, 800 and
                // 960 m. They are queued in ascending order because the camera only moves forward,
                // and clamped so that each can be reached.
                var stops = Stops ?? [0f, _line.Length * 0.2f, _line.Length * 0.4f, _line.Length * 0.6f, _line.Length * 0.8f, _line.Length - 40f];
                foreach (var s in stops.Order()) _stops.Enqueue(Math.Clamp(s, 0f, _line.Length));
                _settle = 20;
            }
            var stats = RenderSystem.Current.Stats;
            MostDrawCalls = Math.Max(MostDrawCalls, stats.DrawCalls);
            // Reports one LateUpdate after the capture was requested, before the camera moves on.
            // Standing ahead of the empty-queue check, it also lets the last stop get its line
            // before the quit.
            if (_capturing is { } shot)
            {
                Report.Add($"  at {shot,6:0} m: {stats.DrawCalls} draw calls ({stats.InstancedBatches} instanced), {_keeper!.worldRoadSegments.Count(t => t.ActiveSelf)} tiles shown");
                _capturing = null;
            }
            if (_stops.Count == 0)
            {
                Engine.Current.RequestQuit();
                return;
            }
            var next = _stops.Peek();
            // At 30 m/s and a 1/60 s frame this adds 0.5 m. The minimum makes the camera land
            // exactly on the stop instead of passing it.
            if (_distance < next) _distance = Math.Min(next, _distance + Speed * GameTime.DeltaTime);
            PlaceCamera();
            if (_distance < next) return;
            // Counts down only while standing at the stop: 20 calls return here and the next one
            // captures.
            if (_settle-- > 0) return;
            _stops.Dequeue();
            _settle = 20;
            _capturing = next;
            if (Folder != null) ScreenCapture.CaptureScreenshot(Path.Combine(Folder, $"{MapName}_{next:0000}m.png"));
        }

        /// <summary>
        /// Puts the camera 3.4 above the point 7 m back and aims it 0.8 above the point 14 m ahead,
        /// then moves the tile window to match.
        /// </summary>
        private void PlaceCamera()
        {
            var line = _line!;
            var here = line.At(_distance);
            var behind = line.At(_distance - 7f);
            var ahead = line.At(_distance + 14f);
            _camera!.Transform.Position = behind + new Vector3(0f, 3.4f, 0f);
            _camera.Transform.LookAt(ahead + new Vector3(0f, 0.8f, 0f));
            // Keep the window of shown tiles around the camera, as the last runner's crossings do.
            var keeper = _keeper!;
            // Ends as the last tile that starts at or before the camera's distance: with starts at
            // 0, 50 and 100 m, a distance of 70 m gives index 1.
            var index = 0;
            for (var i = 0; i < keeper.worldRoadSegments.Count; i++)
            {
                var tile = keeper.worldRoadSegments[i].GetComponent<SegmentInfo>()!;
                if (tile.distanceToStartTile <= Math.Max(0f, _distance)) index = i;
            }
            keeper.activateNextTiles(index);
            keeper.deactivatePreviousTile(index);
            MostShownTiles = Math.Max(MostShownTiles, keeper.worldRoadSegments.Count(t => t.ActiveSelf));
            _ = here;
        }
    }
}
