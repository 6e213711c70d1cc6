/*
 * Checks that a texture given a paint function calls it at the first read, keeps the result, and
 * rejects one of the wrong length.
 */
using Racer.Platform.Rendering;

namespace Racer.Platform.Tests.Rendering;

public sealed class TexturePaintTests
{
    [Fact]
    public void APaintedTextureIsPaintedOnceWhenFirstReadAndKeepsWhatIsSetOnIt()
    {
        var paints = 0;
        var texture = new Texture(2, 1, () =>
        {
            paints++;
            return [Color.Red, Color.Blue];
        });
        Assert.Equal(0, paints);
        Assert.Equal(Color.Blue, texture.GetPixel(1, 0));
        // A second painting would bring the red back, so the green below proves the painted pixels
        // are kept.
        texture.SetPixel(0, 0, Color.Green);
        Assert.Equal([Color.Green, Color.Blue], texture.Pixels!);
        Assert.Equal(1, paints);
    }

    [Fact]
    public void APaintingOfTheWrongSizeNamesTheTexture()
    {
        // One colour for four pixels; construction passes, and the first read throws.
        var texture = new Texture(2, 2, () => [Color.Red]) { Name = "card Sentry" };
        var e = Assert.Throws<InvalidOperationException>(() => texture.GetPixel(0, 0));
        Assert.Contains("card Sentry", e.Message);
    }
}
