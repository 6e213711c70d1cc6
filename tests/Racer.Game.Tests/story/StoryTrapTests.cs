/*
 * Tests the story traps and the torch by placing them in a StoryFixture and moving its clock by
 * hand. Volume builds the trigger boxes the runner passes through, while the fire streams and the
 * pendulum are built in their own tests and watched without a running player. Burning and Z turn
 * their state into values that are easy to compare. Many checks fall just before or just after a
 * moment in a trap's timing, so a change to a trap's durations means changing the waits here too.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Game.Tests.Story;

/// <summary>The traps of the story tiles and the runner's torch, on the manual clock.</summary>
public sealed class StoryTrapTests
{
    /// <summary>
    /// Selects the component in Volume, where FireStream is handled by the default case; a new
    /// value without a case of its own would also get a TrapFireStreamsTrigger.
    /// </summary>
    public enum Trap { Spikes, Vortex, Flame, FireStream }

    private static GameObject Volume(Trap trap, float z)
    {
        // Centred at height 1 and 2 high, the box spans y 0 to 2, and it reaches half a unit
        // either side of z: a trap at 15 begins at 14.5.
        var go = StoryFixture.Box(trap + " Trap", new Vector3(0f, 1f, z), new Vector3(6f, 2f, 1f), MaskHandler.ignoreRaycastLayer, trigger: true);
        switch (trap)
        {
            case Trap.Spikes: go.AddComponent<TrapSpikes>(); break;
            case Trap.Vortex: go.AddComponent<TrapVortex>(); break;
            case Trap.Flame: go.AddComponent<TrapFlame>(); break;
            default: go.AddComponent<TrapFireStreamsTrigger>(); break;
        }
        return go;
    }

    [Theory]
    [InlineData(Trap.Spikes, DeathType.Trap)]
    [InlineData(Trap.Vortex, DeathType.VortexTrap)]
    [InlineData(Trap.Flame, DeathType.Flame)]
    [InlineData(Trap.FireStream, DeathType.Flame)]
    public void The_shield_takes_one_trap_and_the_next_one_kills(Trap trap, DeathType death)
    {
        var f = new StoryFixture(hud: true);
        Volume(trap, 15f);
        Volume(trap, 35f);
        f.Run();
        // The shield goes on after the start but before the first trap at 15. A death there would
        // mean the shield did not work, so the range of 33 to 37 accepts only the second trap, at
        // 35.
        PowerUpManager.Instance!.activatePowerUp(PowerUpType.Shield);
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Dying, 4));
        Assert.InRange(f.Position.Z, 33f, 37f);
        Assert.Equal(death, PlayerController.deathType);
        Assert.False(PowerUpManager.isThisPowerUpActive(PowerUpType.Shield));
    }

    [Fact]
    public void The_vortex_pulls_the_runner_down_after_half_a_second()
    {
        var f = new StoryFixture(hud: true);
        Volume(Trap.Vortex, 10f);
        f.Run();
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Dying, 3));
        var y = f.Position.Y;
        // At 0.45 s the pull must not have begun, so the height still matches to two decimals. The
        // next 3.7 s bring the total to 4.15 s, by which time the whole distance must have been
        // covered.
        f.Seconds(0.45);
        Assert.Equal(y, f.Position.Y, 2);
        f.Seconds(3.7);
        Assert.Equal(y - TrapVortex.distanceTravelledDown, f.Position.Y, 2);
    }

    [Fact]
    public void A_player_tagged_collider_that_is_not_the_story_runner_s_own_sets_off_nothing()
    {
        var f = new StoryFixture(hud: true);
        var spikes = Volume(Trap.Spikes, 60f);
        // A race runner's body: tagged "Player", no story runner on it.
        var stranger = StoryFixture.Box("Race Runner", new Vector3(0f, 1f, 50f), new Vector3(0.8f, 1.8f, 0.8f), MaskHandler.playerLayer);
        stranger.Tag = "Player";
        // A kinematic body can be placed by hand and still take part in trigger contacts. It first
        // gets a step at z 50, outside the spikes, so that the move to 60 is a real entry.
        stranger.AddComponent<Rigidbody>().IsKinematic = true;
        f.Step();
        stranger.Transform.Position = new Vector3(0f, 1f, 60f);
        f.Step(3);
        Assert.Equal(PlayerCharacterState.Idle, f.State);
        Assert.Equal(DeathType.Alive, PlayerController.deathType);
        Assert.NotNull(spikes.GetComponent<TrapSpikes>());
    }

    [Fact]
    public void Fire_streams_leave_one_lane_free_and_a_repeated_free_lane_restarts_nothing()
    {
        var f = new StoryFixture();
        var go = new GameObject("Fire Streams");
        // Each pick names the lane that stays free. Dequeue throws once the three picks are used
        // up, so the test has to end before the trap asks for a fourth.
        var lanes = new Queue<TrapFireStreams.Location>([TrapFireStreams.Location.Center, TrapFireStreams.Location.Center, TrapFireStreams.Location.Left]);
        GameObject Lane(string name)
        {
            var c = new GameObject(name);
            c.Transform.SetParent(go.Transform, false);
            c.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
            c.SetActive(false);
            return c;
        }
        using (GameObject.Construct())
        {
            var trap = go.AddComponent<TrapFireStreams>();
            trap.leftCollider = Lane("Left");
            trap.centerCollider = Lane("Center");
            trap.rightCollider = Lane("Right");
            // Set before the first step, so that even the opening pick comes from the queue and
            // not from the trap's own choice.
            trap.pickLocation = () => lanes.Dequeue();
        }
        var t = go.GetComponent<TrapFireStreams>()!;
        f.Step();
        Assert.Equal([true, false, true], Burning(t));
        f.Seconds(2);
        // A lit lane climbs from -2 to 2 and must have arrived within these two seconds.
        Assert.Equal(2f, t.leftCollider!.Transform.LocalPosition.Y, 2);
        f.Seconds(1.05);
        // Centre again: the burning lanes stay where they rose to.
        Assert.Equal([true, false, true], Burning(t));
        Assert.Equal(2f, t.rightCollider!.Transform.LocalPosition.Y, 2);
        f.Seconds(3);
        // The third pick frees the left lane, about 6 s in. Left is back at -2, right keeps
        // burning, and the centre has only just been lit, so it is still below 0 on its way up.
        Assert.Equal([false, true, true], Burning(t));
        Assert.Equal(-2f, t.leftCollider.Transform.LocalPosition.Y, 3);
        Assert.True(t.centerCollider!.Transform.LocalPosition.Y < 0f, "the lane that lit rises from below");
    }

    private static bool[] Burning(TrapFireStreams t) =>
        [t.isBurning(TrapFireStreams.Location.Left), t.isBurning(TrapFireStreams.Location.Center), t.isBurning(TrapFireStreams.Location.Right)];

    /// <summary>
    /// False swings to +42 degrees first and true to -42. The far side is due at 1.7 s, the middle
    /// about 0.85 s later and the opposite side at 3.4 s; the middle is given 8 degrees of play
    /// because the swing is fast there.
    /// </summary>
    [Theory]
    [InlineData(false, 42f)]
    [InlineData(true, -42f)]
    public void The_pendulum_swings_first_to_its_starting_side_and_then_back(bool initialDirection, float first)
    {
        var f = new StoryFixture();
        var go = new GameObject("Pendulum Trap");
        using (GameObject.Construct()) go.AddComponent<TrapPendulum>().initialDirection = initialDirection;
        f.Step();
        f.Seconds(1.7);
        Assert.Equal(first, Z(go), 0);
        f.Seconds(0.85);
        Assert.InRange(Z(go), -8f, 8f);
        f.Seconds(0.85);
        Assert.Equal(-first, Z(go), 0);
        // An inactive pendulum must hold its angle while the clock runs on.
        go.SetActive(false);
        f.Seconds(1);
        Assert.Equal(-first, Z(go), 0);
    }

    private static float Z(GameObject go)
    {
        // Euler angles come back as 0 to 360, so a swing to the negative side has to be made
        // signed: 318 becomes -42, while 42 stays as it is.
        var z = go.Transform.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void A_death_drops_the_torch_and_the_resurrection_puts_a_fresh_lit_one_in_the_hand()
    {
        var f = new StoryFixture(hud: true);
        var torch = f.Runner.GetComponent<Torch>()!;
        var hand = torch.hand();
        Assert.NotNull(hand);
        f.Run();
        torch.enableTorch(true);
        var first = torch.torch!;
        Assert.Same(hand, first.Transform.Parent);
        Assert.True(first.Transform.Find("Torch light")!.GameObject.ActiveSelf);
        f.Runner.managePlayerDeath(DeathType.Obstacle);
        // The dropped torch leaves the hand and the field at once but is destroyed only later, so
        // first keeps hold of it. isUsingTorch stays true through the death, although no torch is
        // held.
        Assert.Null(torch.torch);
        Assert.Null(first.Transform.Parent);
        Assert.True(torch.isUsingTorch);
        f.Seconds(2);
        Assert.True(first.IsDestroyed);
        // No step follows this call before the checks, so the new torch must be made while the
        // state change is being handled.
        GameManager.Instance.setGameState(GameState.Resurrect);
        Assert.NotNull(torch.torch);
        Assert.NotSame(first, torch.torch);
        Assert.Same(hand, torch.torch!.Transform.Parent);
        var light = torch.torch.Transform.Find("Torch light")!.GetComponent<Racer.Platform.Rendering.Light>()!;
        f.Seconds(1);
        Assert.True(light.Intensity > 2f);
        // Switching off hides the torch object and keeps the reference, unlike a death, which
        // clears it.
        torch.enableTorch(false);
        Assert.False(torch.torch.ActiveSelf);
        Assert.False(torch.isUsingTorch);
    }
}
