using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// Draws the emote a 2D skeleton view shows on the image beside it: the expression's face in the
/// collection's colour, times the animation's tint (grey for a locked emote or a drag copy).
/// </summary>
public sealed class EmoteView : Behaviour
{
    public EmotesData.EmoteData? emote;

    private SkeletonAnimation? _skeleton;
    private Image? _image;

    public void Show(EmotesData.EmoteData? shown)
    {
        emote = shown;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        _skeleton ??= GetComponent<SkeletonAnimation>();
        _image ??= GetComponent<Image>();
        if (_image == null) return;
        _image.Enabled = emote != null;
        if (emote == null) return;
        _image.Sprite = CollectionPictures.EmoteFace(emote.expression);
        var tint = _skeleton?.Tint ?? Color.White;
        var colour = CollectionPictures.CollectionColor(emote.collection);
        if (_skeleton?.Grayscale == true)
        {
            var grey = (0.3f * colour.R + 0.59f * colour.G + 0.11f * colour.B) * 0.55f;
            colour = new Color(grey, grey, grey);
        }
        _image.Color = colour * tint;
    }
}
