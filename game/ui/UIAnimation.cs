using System.Collections;

namespace Racer.Game.Ui;

/// <summary>The routine behind the fill and slider animations.</summary>
internal static class UIAnimation
{
    /// <summary>
    /// Sets the interpolated value at the end of every frame until more than <paramref name="duration"/>
    /// seconds of game time have passed; the last step lands on <paramref name="to"/>.
    /// </summary>
    public static IEnumerator Lerp(float from, float to, float duration, Action<float> set, Action? onFinish)
    {
        var start = GameTime.Time;
        while (true)
        {
            var elapsed = GameTime.Time - start;
            var t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            set(from + (to - from) * t);
            if (elapsed > duration) break;
            yield return Wait.EndOfFrame;
        }
        onFinish?.Invoke();
    }
}
