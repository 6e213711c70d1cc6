using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Hosting;
using Racer.Platform.Timing;

namespace Racer.Game.Tests;

/// <summary>
/// A window race's script: its Update walks numbered steps on the game clock; a step asks for a capture of the
/// next drawn frame (the script waits for it), or fails and quits the run.
/// </summary>
internal abstract class RaceWindowScript : Behaviour
{
    public RaceFixture Fixture = null!;
    public string Prefix = "";
    public readonly List<string> Shots = [];
    public string? Failure;

    protected int Step;
    protected double At;
    protected string? Pending;

    /// <summary>Joins the room as hero <paramref name="hero"/> and places the person and a bot on tile 2, (metres in, metres right) each.</summary>
    protected (PlayerControl Person, PlayerControl Bot) JoinWithBot(int hero, (float In, float Right) person, (float In, float Right) bot)
    {
        Fixture.JoinOffline();
        Network.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Hero"] = hero, ["SkinID"] = 0 });
        var start = Fixture.Tile(2);
        var heading = PlayerControl.HeadingOf(start.Transform.Rotation);
        return (Fixture.Person(RaceFixture.OnTile(start, person.In, person.Right), heading), Fixture.Bot(RaceFixture.OnTile(start, bot.In, bot.Right), heading));
    }

    /// <summary>The runners start at once, without the HUD's countdown.</summary>
    protected static void StartRunning()
    {
        RaceSession.Current.RaiseStartRunning();
        RaceSession.Current.StartRace("the window test's race starts");
    }

    /// <summary>On to the next step, timed from <paramref name="now"/>.</summary>
    protected void Next(double now)
    {
        At = now;
        Step++;
    }

    /// <summary>Captures the next drawn frame as <paramref name="name"/>, then goes on with the next step.</summary>
    protected void Ask(string name)
    {
        Pending = name;
        Step++;
    }

    protected void Fail(string why)
    {
        Failure = why;
        Engine.Current.RequestQuit();
    }

    public void CaptureIfAsked()
    {
        if (Pending == null) return;
        Screenshot.Capture(Prefix + Pending + ".png");
        Shots.Add(Pending);
        Pending = null;
    }
}
