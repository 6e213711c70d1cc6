using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Makes an image's alpha bounce between two values at a steady rate, reflecting at each end.</summary>
public sealed class ImageAlphaBouncing : Behaviour
{
    public Image? m_image;
    public float m_startAlpha;
    public float m_endAlpha = 1f;
    public float m_startToEndDuration = 0.25f;
    /// <summary>Alpha per second; its sign is the direction.</summary>
    public float m_alphaInterval;
    public float m_currentAlpha;

    private Color baseColor;

    protected override void Awake()
    {
        m_image ??= GetComponent<Image>();
        ResetBouncing();
    }

    public void ResetBouncing()
    {
        if (m_image != null) baseColor = m_image.Color;
        m_alphaInterval = m_startToEndDuration > 0f ? (m_endAlpha - m_startAlpha) / m_startToEndDuration : 0f;
        m_currentAlpha = m_startAlpha;
    }

    protected override void Update() => Step(GameTime.DeltaTime);

    /// <summary>One frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        m_currentAlpha += m_alphaInterval * deltaTime;
        if (m_currentAlpha > m_endAlpha)
        {
            m_currentAlpha = m_endAlpha - (m_currentAlpha - m_endAlpha);
            m_alphaInterval = -m_alphaInterval;
        }
        else if (m_currentAlpha < m_startAlpha)
        {
            m_currentAlpha = m_startAlpha + (m_startAlpha - m_currentAlpha);
            m_alphaInterval = -m_alphaInterval;
        }
        if (m_image != null) m_image.Color = baseColor with { A = m_currentAlpha };
    }
}
