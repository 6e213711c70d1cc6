using Racer.Platform.Input;

namespace Racer.Game.TestScenes;

/// <summary>The test scenes' stand-ins for the editor's input axes: the arrow keys (or A/D, W/S) as -1, 0 or 1.</summary>
public static class TestKeys
{
    public static float Horizontal => Axis(Key.RightArrow, Key.D) - Axis(Key.LeftArrow, Key.A);

    public static float Vertical => Axis(Key.UpArrow, Key.W) - Axis(Key.DownArrow, Key.S);

    private static float Axis(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;
}
