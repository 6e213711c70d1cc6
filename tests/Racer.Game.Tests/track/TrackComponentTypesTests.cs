/*
 * Holds TrackComponentTypes.Find against a table gathered independently by reflection over the
 * game's assembly. The comparison runs both ways: a name in the table must give exactly its type,
 * and a class whose name is not in the table must not be found. A few fixed names then cover
 * platform components and names that have to give null.
 */
using Racer.Game.Track;
using Racer.Game.Track.Building;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Track;

public sealed class TrackComponentTypesTests
{
    /// <summary>What a track file may name, by asking reflection about every class of the game.</summary>
    private static Dictionary<string, Type> Reflected()
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(TrackComponentTypes).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            // The namespace must match exactly, so a class elsewhere counts only when it carries
            // the attribute itself; false leaves out one inherited from a base class.
            if (t.Namespace is not ("Racer.Game.Track" or "Racer.Game.Track.Building") && !t.IsDefined(typeof(TrackDataComponentAttribute), false)) continue;
            types[t.Name] = t;
        }
        // The core's small scene helpers, which stand below the track.
        foreach (var t in new[] { typeof(Racer.Game.Core.LookAtCamera), typeof(Racer.Game.Core.LookAtYAxis), typeof(Racer.Game.Core.DisableTimer) }) types[t.Name] = t;
        return types;
    }

    [Fact]
    public void Every_track_component_of_the_game_is_found_by_its_class_name_and_no_other_class()
    {
        var expected = Reflected();
        // An empty table would let the loop below pass without checking anything, so one known
        // name is demanded first.
        Assert.Contains("PowerBoostCollectableCreator", expected.Keys);
        foreach (var (name, type) in expected) Assert.Same(type, TrackComponentTypes.Find(name));
        foreach (var t in typeof(TrackComponentTypes).Assembly.GetTypes())
        {
            if (!expected.ContainsKey(t.Name) && TrackComponentTypes.Find(t.Name) is { } found) Assert.Fail($"{t.FullName} is found as {found.FullName}");
        }
    }

    /// <summary>
    /// Null means not found. The lower-case "entrance" is there because names are matched with
    /// their case.
    /// </summary>
    [Theory]
    [InlineData("AudioSource", typeof(Racer.Platform.Audio.AudioSource))]
    [InlineData("ParticleSystem", typeof(Racer.Platform.Rendering.ParticleSystem))]
    [InlineData("Spinner", null)]
    [InlineData("Component", null)]
    [InlineData("entrance", null)]
    [InlineData("", null)]
    public void Platform_components_are_found_and_other_names_are_not(string name, Type? expected) => Assert.Equal(expected, TrackComponentTypes.Find(name));
}
