using Racer.Platform.Ui;

namespace Racer.Game.Tutorial;

/// <summary>The assistant robot's face: the attachment of <see cref="slotName"/> shown for each <see cref="FaceType"/>.</summary>
public sealed class BotHandler : Behaviour
{
    public string slotName = "face";
    public string skinName = "default";
    /// <summary>The face pictures by face number; here each is the text drawn on the robot's screen.</summary>
    public List<string> attachmentName = ["- -", "^ ^", "o o", "x x", "> <"];
    /// <summary>The graphic that shows the face; without it the face does not change.</summary>
    public Text? graphic;
    public FaceType face = FaceType.Neutral;

    /// <summary>The idle blink: every <see cref="BLINK_PERIOD"/> seconds the eyes close for <see cref="BLINK_SECONDS"/>.</summary>
    public const float BLINK_PERIOD = 3.2f;
    public const float BLINK_SECONDS = 0.15f;
    public const string BLINK_FACE = "_ _";

    private float sinceBlink;

    public bool IsBlinking { get; private set; }

    public void SetFace(FaceType faceType)
    {
        face = faceType;
        ShowFace();
    }

    private void ShowFace()
    {
        if (graphic == null) return;
        var i = (int)face;
        if (IsBlinking) graphic.Value = BLINK_FACE;
        else if (i >= 0 && i < attachmentName.Count) graphic.Value = attachmentName[i];
    }

    protected override void Update()
    {
        sinceBlink += GameTime.DeltaTime;
        var blinking = sinceBlink >= BLINK_PERIOD;
        if (sinceBlink >= BLINK_PERIOD + BLINK_SECONDS)
        {
            sinceBlink = 0f;
            blinking = false;
        }
        if (blinking == IsBlinking) return;
        IsBlinking = blinking;
        ShowFace();
    }
}
