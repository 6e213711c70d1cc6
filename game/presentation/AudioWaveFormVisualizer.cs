/*
 * Plots a block of audio samples as dots, one column after another, over a plain background.
 * initialize must come first, since it finds the components and builds the sample buffer, the
 * background and the texture; until then Draw does nothing. playClip starts playback and a routine
 * that calls Draw repeatedly until the clip's length has passed.
 */
using System.Collections;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Presentation;

/// <summary>Draws the waveform of its source's output into a texture, every 0.1 s while a clip plays.</summary>
public sealed class AudioWaveFormVisualizer : Behaviour
{
    public int width = 500;
    public int height = 100;
    public Color backgroundColor = Color.Black;
    public Color waveformColor = Color.Green;
    public int size = 2048;
    public float amplitudeModifier = 1f;

    /// <summary>
    /// Background pixels laid out row by row, sized in initialize; Draw indexes them with width and
    /// height, so those must not grow afterwards.
    /// </summary>
    private Color[] blank = [];
    private RawImage? rawImage;
    private float[] samples = [];
    private AudioSource? audioSource;

    public Texture? texture { get; private set; }

    /// <summary>Replaces the samples read (tests and previews feed their own).</summary>
    public Action<float[]>? SampleReader { get; set; }

    public void initialize(AudioClip? clip)
    {
        audioSource = GetComponent<AudioSource>();
        rawImage = GetComponent<RawImage>();
        if (audioSource != null) audioSource.Clip = clip;
        samples = new float[size];
        blank = Enumerable.Repeat(backgroundColor, width * height).ToArray();
        // The texture gets a copy, so drawing the wave cannot mark the background that Draw erases
        // with.
        texture = new Texture(width, height, (Color[])blank.Clone());
        if (rawImage != null) rawImage.Texture = texture;
        Draw();
    }

    public void playClip()
    {
        // Ends an earlier Display routine, so a replay does not leave two of them redrawing.
        StopAllRoutines();
        audioSource?.Play();
        StartRoutine(Display(audioSource?.Clip?.Length ?? 0f));
    }

    private IEnumerator Display(float length)
    {
        var start = GameTime.Time;
        Draw();
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            Draw();
            // Checked after drawing, so one last picture is taken once the length has passed. With
            // no clip the length is 0 and the loop ends after its first wait.
            if (GameTime.Time - start > length) yield break;
        }
    }

    /// <summary>The row of a sample: −1 at the bottom, 0 in the middle, kept inside the texture for any value.</summary>
    public int Row(float sample) => Math.Clamp((int)((amplitudeModifier * sample + 1f) * height * 0.5f), 0, height - 1);

    public void Draw()
    {
        if (texture == null) return;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) texture.SetPixel(x, y, blank[y * width + x]);
        if (SampleReader != null) SampleReader(samples);
        else audioSource?.GetOutputData(samples, 0);
        for (var i = 0; i < samples.Length; i++)
        {
            // Spreads the samples over the width: with 500 columns and 2048 samples, about four
            // share a column and the last falls in column 499. The long product avoids integer
            // overflow.
            var x = (int)((long)width * i / size);
            if (x >= width) continue;
            texture.SetPixel(x, Row(samples[i]), waveformColor);
        }
        texture.Apply();
    }
}
