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

    public void SetFace(FaceType faceType)
    {
        face = faceType;
        if (graphic == null) return;
        var i = (int)faceType;
        if (i >= 0 && i < attachmentName.Count) graphic.Value = attachmentName[i];
    }
}
