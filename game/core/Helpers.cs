using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>Tween and colour helpers for the menus.</summary>
public static class Helpers
{
    /// <summary>Jumps a tween to its end values, when there is one.</summary>
    public static void CompleteTweener(Tween? tween) => tween?.Complete();

    public static void CompleteAllTweeners(IEnumerable<Tween?> tweens)
    {
        foreach (var t in tweens) CompleteTweener(t);
    }

    /// <summary>Sets an image's or a text's alpha, keeping its colour.</summary>
    public static void SetAlpha(Graphic? graphic, float alpha) => graphic?.SetAlpha(alpha);
}
