/*
 * Checks the arithmetic behind two audio displays, a waveform drawn into a texture and a grid of
 * spectrum columns. Each display gets its samples from a SampleReader delegate that fills the
 * buffer with one constant, so the expected row or level is known exactly.
 */
using Racer.Game.Presentation;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Presentation;

public sealed class AudioMeterTests
{
    [Theory]
    [InlineData(0f, 50)]
    [InlineData(-1f, 0)]
    [InlineData(1f, 99)]
    [InlineData(3f, 99)]
    [InlineData(-3f, 0)]
    public void Every_waveform_sample_lands_on_a_row_of_the_texture(float sample, int row)
    {
        Fresh.Start();
        var go = new GameObject("Wave");
        go.AddComponent<RawImage>();
        var wave = go.AddComponent<AudioWaveFormVisualizer>();
        wave.size = 8;
        wave.SampleReader = s => Array.Fill(s, sample);

        wave.initialize(null);

        Assert.Equal(row, wave.Row(sample));
        Assert.Equal(wave.waveformColor, wave.texture!.GetPixel(0, row));
        // The background is sampled at row 50, or at 49 when the wave itself occupies row 50.
        Assert.Equal(wave.backgroundColor, wave.texture.GetPixel(0, row == 50 ? 49 : 50));
    }

    /// <summary>
    /// A level exactly on a threshold does not light its row: 10 dB lights four and 10.01 dB five.
    /// </summary>
    [Theory]
    [InlineData(10f, 4)]
    [InlineData(10.01f, 5)]
    [InlineData(-6f, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    [InlineData(0f, 2)]
    public void A_column_lights_its_rows_by_strict_thresholds(float db, int rows) => Assert.Equal(rows, AudioGrid.LitRows(db));

    [Fact]
    public void A_loud_column_holds_its_peak_then_falls_at_the_attenuation_speed_and_silence_does_not_lower_the_minimum()
    {
        var engine = Fresh.Start();
        var analyser = new GameObject("Analyser").AddComponent<AudioSpectrumVisualizer>();
        var level = 1f;
        analyser.SampleReader = s => Array.Fill(s, level);
        var grid = new GameObject("Grid").AddComponent<AudioGrid>();
        grid.visualizer = analyser;
        engine.RunFrames(1, 0.01f);
        Assert.Equal(20f, grid.columnValues[0].currentValue, 3);
        Assert.Equal(20f, analyser.maxDbValue, 3);

        level = 0f;
        engine.RunFrames(5, 0.01f);
        Assert.Equal(20f, grid.columnValues[0].currentValue, 3);
        engine.RunFrames(10, 0.01f);
        // Of the 0.15 s of silence, about 0.1 s is spent falling at 100 dB per second, so the
        // column should have dropped 9 to 11 dB.
        Assert.InRange(grid.columnValues[0].currentValue, 20f - 100f * 0.11f, 20f - 100f * 0.09f);
        Assert.Equal(20f, analyser.minDbValue, 3);
        Assert.Equal(float.NegativeInfinity, analyser.dbValue);
    }
}
