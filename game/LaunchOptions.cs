/*
 * Turns the command line into one object of typed settings and holds the usage and help texts that
 * describe them. Parse walks the arguments once; a switch that needs a value takes it through
 * local helpers that move the loop's index on, and private converters check the values that have a
 * form of their own. Helpers and converters report a bad value by throwing FormatException, which
 * Parse turns into its error text and a null result. Rules between switches are checked after the
 * loop, so the order of the switches does not matter. A setting that was not given stays null or
 * false, which leaves the default to the caller.
 */
using System.Globalization;
using Racer.Game.Core;

namespace Racer.Game;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    public const string Usage =
        "usage: Racer.Game [--no-window] [--frames N] [--screenshot PATH] [--data-dir DIR] [--scene N] [--bot-vs-bot N] [--race MODE [--map NAME]] [--map-editor] [--server HOST:PORT] [--story EPISODE | --endless THEME] [--debug-info TYPE] [--help]";

    /// <summary>What <c>--help</c> prints under the usage line: each switch with what it does.</summary>
    public static readonly IReadOnlyList<(string Switch, string Does)> Switches =
    [
        ("--no-window", "run headless: the same game loop without a window, as fast as it can"),
        ("--frames N", "quit after N frames"),
        ("--screenshot PATH", "write the last frame as a PNG before quitting (needs a window)"),
        ("--data-dir DIR", "keep saves and logs in DIR"),
        ("--scene N", "developer: start in scene N"),
        ("--race MODE [--map NAME]", "developer: race in play mode MODE (1 solo, 2 against a person, 6 against a bot, 3 and 15 the tutorial races) on map NAME; headless, print the results and quit"),
        ("--map-editor", "developer: build race tracks the map editor's way, from the map's tile groups and random groups of its theme"),
        ("--server HOST:PORT", "the room server's address (default 127.0.0.1:7777)"),
        ("--bot-vs-bot N", "the title screen's headless launch: N bot-against-bot races, one line per bot and race"),
        ("--story EPISODE", "developer: play story episode EPISODE (from 1); headless, the autopilot runs it and prints one story line"),
        ("--endless THEME", "developer: an endless run in THEME (China, Desert, Neopolis); headless, as --story"),
        ("--debug-info TYPE", "developer: the developer setting debugInfoType for this launch (NONE, FPS, NETWORK, LATENCY, FRAME_RATE_TEST, ..., or its number)"),
        ("--help", "print this help"),
    ];

    /// <summary>The usage line, then one line per switch.</summary>
    public static string HelpText
    {
        get
        {
            // The longest switch text sets the column: at 24 characters, "--help" is padded from 6
            // to 24 and its description lines up with the others.
            var width = Switches.Max(static s => s.Switch.Length);
            return Usage + Environment.NewLine + string.Join(Environment.NewLine, Switches.Select(s => $"  {s.Switch.PadRight(width)}  {s.Does}"));
        }
    }

    public bool NoWindow { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDirectory { get; private set; }
    /// <summary>
    /// Zero is a valid scene number, so null, not 0, means that no scene was asked for.
    /// </summary>
    public int? StartScene { get; private set; }

    /// <summary>A headless bot-against-bot run of this many races instead of the main menu.</summary>
    public int? BotVsBot { get; private set; }
    public bool Help { get; private set; }

    // Developer race and room server switches.
    /// <summary>The play mode <c>--race</c> starts a race in, as a play button would.</summary>
    public PlayMode? RaceMode { get; private set; }
    /// <summary>The map of that race, by its map name; null leaves the choice to the game.</summary>
    public string? RaceMap { get; private set; }
    /// <summary>
    /// Set together with ServerPort by the one switch, so a host that is not null implies a port;
    /// the startup code relies on this.
    /// </summary>
    public string? ServerHost { get; private set; }
    /// <summary>Race tracks are built the map editor's way.</summary>
    public bool MapEditor { get; private set; }

    // Developer story switches.
    /// <summary>The story episode (from 1) <c>--story</c> plays.</summary>
    public int? StoryEpisode { get; private set; }
    /// <summary>The theme <c>--endless</c> runs in.</summary>
    public string? EndlessTheme { get; private set; }
    public int? ServerPort { get; private set; }

    /// <summary>The developer setting <c>--debug-info</c> asks for, for this launch.</summary>
    public DebugInfoType? DebugInfo { get; private set; }

    /// <summary>Parses the switches; on a bad command line returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A repeated switch overwrites its earlier value: "--frames 5 --frames 9" leaves 9.
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                // The next argument is taken whatever it looks like, so "--data-dir --help" names
                // a folder "--help". Moving i on here keeps the loop from reading the value as a
                // switch.
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            int Number(int min)
            {
                var v = Value();
                // TryParse also fails on numbers outside the range of int, so an overflow gets the
                // same message as plain text. With a min of 1, "0" parses but fails the second
                // test.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new FormatException($"{a} needs a whole number of at least {min}, not '{v}'");
                return n;
            }
            try
            {
                switch (a)
                {
                    case "--no-window": o.NoWindow = true; break;
                    case "--frames": o.Frames = Number(1); break;
                    case "--screenshot": o.ScreenshotPath = Value(); break;
                    case "--data-dir": o.DataDirectory = Value(); break;
                    case "--scene": o.StartScene = Number(0); break;
                    case "--bot-vs-bot": o.BotVsBot = Number(1); break;
                    // Only sets a flag: parsing goes on, so a bad switch after it still yields an
                    // error instead of the help.
                    case "--help" or "-h": o.Help = true; break;
                    case "--race": o.RaceMode = RaceModeOf(a, Value()); break;
                    case "--map": o.RaceMap = Value(); break;
                    case "--map-editor": o.MapEditor = true; break;
                    case "--server": (o.ServerHost, o.ServerPort) = HostAndPort(a, Value()); break;
                    case "--story": o.StoryEpisode = Number(1); break;
                    case "--endless": o.EndlessTheme = Value(); break;
                    case "--debug-info": o.DebugInfo = DebugInfoOf(a, Value()); break;
                    default: throw new FormatException($"unknown switch '{a}'");
                }
            }
            catch (FormatException e)
            {
                // Only FormatException is turned into a message here, so a new converter must
                // throw that type to be reported as a bad switch.
                error = e.Message;
                return null;
            }
        }
        if (o.NoWindow && o.ScreenshotPath != null)
        {
            error = "--screenshot needs a window; drop --no-window";
            return null;
        }
        if (o.StoryEpisode != null && o.EndlessTheme != null)
        {
            error = "--story and --endless go one at a time";
            return null;
        }
        if (o.RaceMap != null && o.RaceMode == null)
        {
            error = "--map goes with --race";
            return null;
        }
        return o;
    }

    private static PlayMode RaceModeOf(string name, string value)
    {
        // The cast accepts any int, so membership in RequiredModes is what limits the value to the
        // supported modes. The message below lists the same collection and so stays in step with
        // it.
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && GameModesData.RequiredModes.Contains((PlayMode)n))
            return (PlayMode)n;
        throw new FormatException($"{name} needs a play mode number ({string.Join(", ", GameModesData.RequiredModes.Select(m => (int)m))}), not '{value}'");
    }

    private static DebugInfoType DebugInfoOf(string name, string value)
    {
        // TryParse takes names in any case and also any number that fits the enum's underlying
        // type, defined or not; IsDefined then rejects the numbers that have no member.
        if (Enum.TryParse<DebugInfoType>(value, ignoreCase: true, out var type) && Enum.IsDefined(type)) return type;
        throw new FormatException($"{name} needs one of {string.Join(", ", Enum.GetNames<DebugInfoType>())}, not '{value}'");
    }

    private static (string, int) HostAndPort(string name, string value)
    {
        var colon = value.LastIndexOf(':');
        // A colon index of -1 (none) or 0 (empty host) fails the first test. NumberStyles.None
        // allows digits only, so a sign or a space in the port is refused.
        if (colon > 0 && int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536)
            return (value[..colon], port);
        throw new FormatException($"{name} needs HOST:PORT with a port from 1 to 65535, not '{value}'");
    }
}
