/*
 * Blinks an image, a text or a material by tweening its colour with a flash ease. The public Flash
 * methods pick the colour from the feedback type, build the tween and hand it to Flash for the
 * easing; a null target gives a null tween.
 */
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Colour flashes for feedback: a target blinks in the colour of its kind a few times and ends on its own colour.</summary>
public sealed class FeedbackManager : PersistantSingleton<FeedbackManager>
{
    public readonly record struct MessageStruct(string m_text, float m_duration, FeedbackType m_type);

    public Color m_colorError = Color.Red;
    public Color m_colorCorrect = Color.Green;
    public Color m_colorInformative = Color.White;
    public Color m_colorUnavailable = Color.Grey;
    public Color m_colorUpgrade = Color.Magenta;
    public int m_defaultFlashsCount = 4;
    public float m_defaultTimePerFlash = 0.25f;
    public float m_uiAnimDuration = 0.15f;
    public float m_uiScalingAnimDuration = 0.15f;

    private Camera? m_camera;

    public Camera? MainCamera => m_camera ??= Camera.Main;

    /// <summary>
    /// Error and None both take the last arm, the error colour.
    /// </summary>
    public Color GetFeedbackTypeColor(FeedbackType type) => type switch
    {
        FeedbackType.Correct => m_colorCorrect,
        FeedbackType.Informative => m_colorInformative,
        FeedbackType.Unavailable => m_colorUnavailable,
        _ => m_colorError,
    };

    public Tween? FlashImage(Image? image, FeedbackType type) => image == null ? null : Flash(image.TweenColor(GetFeedbackTypeColor(type), FlashDuration));

    public Tween? FlashText(Text? text, FeedbackType type) => text == null ? null : Flash(text.TweenColor(GetFeedbackTypeColor(type), FlashDuration));

    public Tween? FlashMaterial(Material? mat, FeedbackType type) =>
        mat == null ? null : Flash(Tweens.To(() => mat.Color, c => mat.Color = c, GetFeedbackTypeColor(type), FlashDuration).SetTarget(mat));

    /// <summary>
    /// Whole length of the blinking: 0.25 s times 4 flashes is 1 s.
    /// </summary>
    private float FlashDuration => m_defaultTimePerFlash * m_defaultFlashsCount;

    /// <summary>
    /// One flash is a step to the colour and a step back, so 4 flashes need 8 steps; an even number
    /// ends on the starting colour.
    /// </summary>
    private Tween Flash(Tween t) => t.SetEase(Ease.Flash, 2 * m_defaultFlashsCount, 0f);
}
