/*
 * Checks the conversion between decibels and linear gain in both directions, with −80 dB as the
 * floor that stands for zero gain.
 */
using Racer.Platform.Audio;

namespace Racer.Platform.Tests.Audio;

public sealed class DecibelTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void DecibelsBecomeGain(float db, float gain)
    {
        Assert.Equal(gain, Decibels.ToGain(db), 4);
        // Zero gain is not converted back, since −120 dB would return as −80.
        if (gain > 0f) Assert.Equal(db, Decibels.FromGain(gain), 3);
    }

    [Fact]
    public void SilenceIsMinusEightyBothWays()
    {
        Assert.Equal(Decibels.Silence, Decibels.FromGain(0f));
        Assert.Equal(Decibels.Silence, Decibels.FromGain(1e-9f));
        Assert.Equal(0f, Decibels.ToGain(float.NaN));
    }
}
