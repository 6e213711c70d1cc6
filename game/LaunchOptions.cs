using System.Globalization;

namespace Racer.Game;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    public const string Usage =
        "usage: Racer.Game [--no-window] [--frames N] [--screenshot PATH] [--data-dir DIR] [--scene N] [--bot-vs-bot N] [--help]";

    public bool NoWindow { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDirectory { get; private set; }
    public int? StartScene { get; private set; }

    /// <summary>A headless bot-against-bot run of this many races instead of the main menu.</summary>
    public int? BotVsBot { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Parses the switches; on a bad command line returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            int Number(int min)
            {
                var v = Value();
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
                    case "--help" or "-h": o.Help = true; break;
                    default: throw new FormatException($"unknown switch '{a}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.NoWindow && o.ScreenshotPath != null)
        {
            error = "--screenshot needs a window; drop --no-window";
            return null;
        }
        return o;
    }
}
