using System.Collections;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>Geometry, fading and random helpers shared across the game. The fades are routines for a behaviour to run.</summary>
public static class Utilities
{
    // Summed frame and step times fall a hair short of a duration they should reach.
    private const float TimeEpsilon = 1e-5f;

    /// <summary>
    /// Keeps an angle out of the band (delta, 360 − delta): angles already outside it come back as
    /// they are (after one turn is added and the remainder taken), angles up to 180 become delta, the
    /// others 360 − delta. An angle of exactly delta gives 360 − delta.
    /// </summary>
    public static float clampRotation(float angle, float delta)
    {
        var a = (angle + 360f) % 360f;
        if (a < delta || a > 360f - delta) return a;
        if (a > delta && a <= 180f) return delta;
        return 360f - delta;
    }

    /// <summary>The quadratic Bezier point of start p0, control p1 and end p2 at t.</summary>
    public static Vector3 Bezier2(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        var u = 1f - t;
        return u * u * p0 + 2f * t * u * p1 + t * t * p2;
    }

    /// <inheritdoc cref="Bezier2(Vector3, Vector3, Vector3, float)"/>
    public static Vector2 Bezier2(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        var u = 1f - t;
        return u * u * p0 + 2f * t * u * p1 + t * t * p2;
    }

    /// <summary>The cubic Bezier point with control points s, st, et, e at t.</summary>
    public static Vector3 Bezier3(Vector3 s, Vector3 st, Vector3 et, Vector3 e, float t) =>
        (((-s + 3f * (st - et) + e) * t + 3f * (s + et) - 6f * st) * t + 3f * (st - s)) * t + s;

    /// <inheritdoc cref="Bezier3(Vector3, Vector3, Vector3, Vector3, float)"/>
    public static Vector2 Bezier3(Vector2 s, Vector2 st, Vector2 et, Vector2 e, float t) =>
        (((-s + 3f * (st - et) + e) * t + 3f * (s + et) - 6f * st) * t + 3f * (st - s)) * t + s;

    /// <summary>True when M lies to the right of the line from A to B seen from above (x right, z forward); false on it and to the left.</summary>
    public static bool onWhichSide(Vector3 a, Vector3 b, Vector3 m) => (b.X - a.X) * (m.Z - a.Z) - (b.Z - a.Z) * (m.X - a.X) < 0f;

    /// <summary>From transparent to opaque over <paramref name="duration"/> seconds, a step each frame.</summary>
    public static IEnumerator fadeInCanvasGroup(CanvasGroup group, float duration)
    {
        group.Alpha = 0f;
        var elapsed = 0f;
        while (elapsed + TimeEpsilon < duration)
        {
            yield return null;
            elapsed += GameTime.DeltaTime;
            group.Alpha = Math.Min(elapsed / duration, 1f);
        }
        group.Alpha = 1f;
    }

    /// <summary>From 0, whatever the light had, to <paramref name="endIntensity"/>, a step each physics step.</summary>
    public static IEnumerator fadeInLight(Light light, float duration, float endIntensity)
    {
        light.Intensity = 0f;
        var elapsed = 0f;
        while (elapsed + TimeEpsilon < duration)
        {
            yield return Wait.FixedStep;
            elapsed += GameTime.FixedDeltaTime;
            light.Intensity = endIntensity * Math.Min(elapsed / duration, 1f);
        }
        light.Intensity = endIntensity;
    }

    /// <summary>From the light's intensity down to 0, a step each physics step.</summary>
    public static IEnumerator fadeOutLight(Light light, float duration)
    {
        var start = light.Intensity;
        var elapsed = 0f;
        while (elapsed + TimeEpsilon < duration)
        {
            yield return Wait.FixedStep;
            elapsed += GameTime.FixedDeltaTime;
            light.Intensity = start * (1f - Math.Min(elapsed / duration, 1f));
        }
        light.Intensity = 0f;
    }

    /// <summary>One of the declared values of <typeparamref name="T"/>, each equally likely, from the shared generator.</summary>
    public static T GetRandomEnum<T>() where T : struct, Enum => SharedRandom.Enum<T>();

    /// <summary>Walks over every texture the open scenes draw with, and does nothing with them.</summary>
    public static int printAllTexturesInScene()
    {
        var count = 0;
        foreach (var image in EngineObject.FindObjectsOfType<Racer.Platform.Ui.Image>())
            if (image.Sprite?.Texture != null) count++;
        foreach (var raw in EngineObject.FindObjectsOfType<Racer.Platform.Ui.RawImage>())
            if (raw.Texture != null) count++;
        foreach (var renderer in EngineObject.FindObjectsOfType<Racer.Platform.Rendering.MeshRenderer>())
            if (renderer.Material?.MainTexture != null) count++;
        return count;
    }
}
