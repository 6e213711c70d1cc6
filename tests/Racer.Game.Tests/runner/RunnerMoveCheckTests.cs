using System.Globalization;
using Racer.Game.Runner;

namespace Racer.Game.Tests.Runner;

/// <summary>Whether a copy takes an owner's claim, at a cap of 30 m/s, after a history of poses it trusts.</summary>
public sealed class RunnerMoveCheckTests
{
    private const float Cap = 30f;

    /// <summary>
    /// <paramref name="history"/>: "restart z@t[ r]" (at now t) or "trust z@t" (a claim taken), separated by ';' (x and y 0).
    /// <paramref name="claim"/>: "x,y,z@t copy z@now" (the copy stands on the z axis).
    /// </summary>
    [Theory]
    [InlineData("restart 0@0", "0,0,29@1 copy 29@1", true)] // within the cap's second
    [InlineData("restart 0@0", "0,0,37@1 copy 37@1", false)] // beyond it and the slack
    [InlineData("restart 0@0", "3,0,0@0 copy 0@0", true)] // a lane across at once
    [InlineData("restart 0@0", "0,40,20@1 copy 20@1", true)] // height does not count (a jump pad's throw, a fall)
    [InlineData("restart 0@0; trust 8.9@0.1", "0,0,11.9@0.2 copy 11.9@0.2", true)] // the slack taken once
    [InlineData("restart 0@0; trust 8.9@0.1", "0,0,14@0.2 copy 14@0.2", false)] // not again by the next claim
    [InlineData("restart 0@0 20", "0,0,25@0 copy 0@0", true)] // a respawn's spread of places
    [InlineData("restart 0@0", "0,0,200@20 copy 50@20.1", false)] // silent for 20 s, then far from its copy
    [InlineData("restart 0@0", "0,0,200@20 copy 198@20.1", true)] // silent, where its copy ran
    [InlineData("restart 0@0", "0,0,3@30 copy 500@30", true)] // silent, where it last was (back from a pause)
    [InlineData("trust 0@0", "0,0,270@9 copy 10@9", true)] // a shorter silence keeps the cap's reach
    [InlineData("restart 0@0; restart 100@1", "0,0,20@1.5 copy 100@2", true)] // sent before the restart reached the owner
    [InlineData("restart 0@0; restart 100@1", "0,0,20@1.5 copy 100@6", false)] // no longer after the grace
    [InlineData("restart 0@0; restart 100@1; restart 130@2", "0,0,20@1.5 copy 130@2.5", true)] // nor lost by a second restart
    public void A_claim_is_taken_when_the_runners_own_movement_reaches_it(string history, string claim, bool taken)
    {
        var check = new RunnerMoveCheck();
        foreach (var step in history.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ');
            var (z, t) = At(parts[1]);
            if (parts[0] == "restart") check.Restart(new Vector3(0f, 0f, z), t, parts.Length > 2 ? float.Parse(parts[2], CultureInfo.InvariantCulture) : 0f, t);
            else Assert.True(check.Reachable(new Vector3(0f, 0f, z), t, new Vector3(0f, 0f, z), t, Cap, out _, trust: true), step);
        }
        var c = claim.Split(' ');
        var (_, time) = At(c[0]);
        var xyz = c[0].Split('@')[0].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var (copyZ, now) = At(c[2]);
        Assert.Equal(taken, check.Reachable(new Vector3(xyz[0], xyz[1], xyz[2]), time, new Vector3(0f, 0f, copyZ), now, Cap, out var why));
        Assert.Equal(taken, why.Length == 0);
    }

    private static (float Z, double T) At(string s)
    {
        var p = s.Split('@');
        return (float.Parse(p[0].Split(',')[^1], CultureInfo.InvariantCulture), double.Parse(p[1], CultureInfo.InvariantCulture));
    }
}
