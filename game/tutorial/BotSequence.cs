namespace Racer.Game.Tutorial;

/// <summary>One step of the menu robot: where it stands (a second place for screens of 16:9 or narrower), its line, face and sound.</summary>
public sealed class BotSequence
{
    public Vector3 Position;
    public Vector3 positionIpad;
    public BotDialogType textName = BotDialogType.NONE;
    public FaceType faceType;
    public BotSfx botSound;
    public bool autoclose;
    public float AutoCloseTime = 2f;
}
