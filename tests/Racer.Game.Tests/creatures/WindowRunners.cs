using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;

namespace Racer.Game.Tests.Creatures;

/// <summary>The runners of a scripted window race: the person and a bot beside it on a tile, the obstacles off the track.</summary>
internal static class WindowRunners
{
    public static PlayerControl PersonAndBot(RaceFixture f, SegmentInfo tile, float metres)
    {
        RaceFixture.ClearObstacles();
        var heading = PlayerControl.HeadingOf(tile.Transform.Rotation);
        var person = f.Person(RaceFixture.OnTile(tile, metres), heading);
        f.Bot(RaceFixture.OnTile(tile, metres, 2f), heading);
        return person;
    }
}
