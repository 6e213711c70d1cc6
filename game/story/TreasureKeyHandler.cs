using Racer.Game.Core;
using Racer.Platform.Audio;

namespace Racer.Game.Story;

/// <summary>
/// A hidden treasure key's place in a story tile: a key not yet found is put here when the tile starts; a key
/// found in an earlier run stays away and the chest it opens stands open. The pick-up counts the key for the
/// episode and remembers it for good; the first key of the game can come with the fairy's tutorial line.
/// </summary>
public sealed class TreasureKeyHandler : Behaviour
{
    public const string UNSET_ID = "THEME_TILE_NAME_X";
    public const float CHEST_LID_ANGLE_WHEN_OPEN = -48f;
    public const string KEY_TEMPLATE = "Level/Props/Treasure Key/Treasure Key";
    public const string TUTORIAL_LINE = "TUTORIAL_TREASURE_KEY_FAIRY";

    public bool playKeyTutorial;
    public string treasureKeyID = UNSET_ID;
    public Transform? associatedChestLid;
    public PlayerController? playerController;
    public FairyController? fairyController;

    /// <summary>Makes the key object (the level's key template).</summary>
    public Func<GameObject> keyTemplate = StoryProps.TreasureKey;

    /// <summary>The key placed by this handler, while it is on the track.</summary>
    public GameObject? key { get; private set; }

    protected override void Start() => considerActivatingTreasureKey();

    public void considerActivatingTreasureKey()
    {
        if (treasureKeyID == UNSET_ID || GameManager.Instance.getGameMode() != GameMode.Story) return;
        if (!StoryStats.Instance.hasThisTreasureKeyBeenFound(treasureKeyID))
        {
            key = keyTemplate();
            key.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            key.Transform.SetParent(Transform, true);
            if (key.GetComponent<TreasureKey>() == null) key.AddComponent<TreasureKey>();
            return;
        }
        if (associatedChestLid == null) return;
        var e = associatedChestLid.LocalEulerAngles;
        associatedChestLid.LocalEulerAngles = new Vector3(CHEST_LID_ANGLE_WHEN_OPEN, e.Y, e.Z);
    }

    /// <summary>The key object was run through: the tutorial line or the sound, the HUD label, and the key is recorded.</summary>
    public void keyPickedUp()
    {
        if (playKeyTutorial)
        {
            playerController = GameObject.FindWithTag("Player")?.GetComponent<PlayerController>();
            fairyController = GameObject.FindWithTag("Fairy")?.GetComponent<FairyController>();
            fairyController?.Appear(FairyEmotion.Happy);
            if (playerController != null) playerController.allowRunSpeedToIncrease = false;
            Invoke(nameof(displayFairyMessage), 1f);
        }
        else
        {
            GetComponent<AudioSource>()?.Play();
        }
        HUDHandler.hudHandler?.displayTreasureKeyPickup();
        StoryStats.Instance.foundTreasureKey(treasureKeyID);
    }

    public void displayFairyMessage() => step1();

    public void step1()
    {
        fairyController?.speak(TUTORIAL_LINE, 3f, false);
        playerController?.lookOverShoulder(0.4f, 2.75f);
        Invoke(nameof(step2), 3.5f);
    }

    public void step2()
    {
        fairyController?.Disappear();
        if (playerController != null) playerController.allowRunSpeedToIncrease = true;
    }
}
