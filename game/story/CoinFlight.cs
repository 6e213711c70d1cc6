using System.Collections;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>The flight of a collected coin into the HUD's coin counter, shared by the runner and the magnet.</summary>
public static class CoinFlight
{
    public const float FLIGHT_SCALE = 0.06f;

    /// <summary>
    /// Shrinks the coin, flies it over <paramref name="duration"/> towards the world point under the counter's
    /// screen point (recomputed every step, so it follows the camera) and destroys it at the end.
    /// </summary>
    public static IEnumerator flyToCounter(GameObject coin, Vector3 screenPoint, float duration)
    {
        var start = coin.Transform.Position;
        var timeLeft = duration;
        coin.Transform.LocalScale = new Vector3(FLIGHT_SCALE);
        if (coin.Transform.Find("Halo") is { } halo) halo.GameObject.SetActive(false);
        while (timeLeft > 0f)
        {
            yield return Wait.FixedStep;
            timeLeft -= GameTime.FixedDeltaTime;
            if (coin == null || coin.IsDestroyed) yield break;
            var camera = Camera.Main;
            var target = camera != null ? camera.ScreenToWorldPoint(screenPoint) : start;
            coin.Transform.Position = Vector3.Lerp(target, start, Math.Max(0f, timeLeft) / duration);
            if (camera != null) coin.Transform.Rotation = camera.Transform.Rotation;
        }
        if (coin != null && !coin.IsDestroyed) EngineObject.Destroy(coin);
    }
}
