/*
 * Chooses which sprite a portrait image shows and whether its spinner runs, with almost every
 * change going through Show. A caller can ask for one friend by id with setPortrait, which shows a
 * picture already held in friendImages or requests it and remembers the id. OnFriendPortrait then
 * compares the arriving id with the remembered one and calls setPortrait again to draw it.
 * setFriendPortrait instead finds the friend by episodeNumber and starts no request. The pictures
 * and the set of requested ids belong to SocialNetworkManager and are shared by its users.
 */
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// A portrait of the player or of a friend. A friend's portrait not yet received shows the default
/// picture with the spinner until it arrives; any portrait arrival ends the wait.
/// </summary>
public sealed class SocialNetworkPortraitHandler : Behaviour
{
    public int episodeNumber;
    public Sprite? defaultPortrait;
    public GameObject? spinner;
    public bool isPlayerPortrait;
    public string requestedPortraitID = "";

    private Image? image;

    /// <summary>
    /// Looked up on first use, so it works before or after any lifecycle call. A missing Image is
    /// not remembered and is searched for again next time.
    /// </summary>
    private Image? Picture => image ??= GetComponent<Image>();

    private static SocialNetworkManager Social => SocialNetworkManager.Instance;

    protected override void OnEnable()
    {
        SocialNetworkManager.socialNetworkFriendPortraitReceived += OnFriendPortrait;
        SocialNetworkManager.socialNetworkPlayerPortraitReceived += setPlayerPortrait;
        SocialNetworkManager.socialNetworkStateChanged += OnStateChanged;
        if (isPlayerPortrait) setPlayerPortrait();
    }

    protected override void OnDisable()
    {
        SocialNetworkManager.socialNetworkFriendPortraitReceived -= OnFriendPortrait;
        SocialNetworkManager.socialNetworkPlayerPortraitReceived -= setPlayerPortrait;
        SocialNetworkManager.socialNetworkStateChanged -= OnStateChanged;
    }

    private void Show(Sprite? sprite, bool waiting)
    {
        // Without an Image nothing changes, the spinner included.
        if (Picture is not { } p) return;
        p.Enabled = true;
        p.Sprite = sprite;
        spinner?.SetActive(waiting);
    }

    public void setPortrait(string userID)
    {
        if (string.IsNullOrEmpty(userID)) return;
        if (Social.friendImages.TryGetValue(userID, out var portrait))
        {
            Show(portrait, false);
            return;
        }
        Show(defaultPortrait, true);
        // An id already requested is not asked for again, so several portraits of one friend share
        // a single request; each still records the id to catch the arrival.
        if (!Social.friendImagesRequested.Contains(userID)) Social.getFriendPicture(userID);
        requestedPortraitID = userID;
    }

    private void OnFriendPortrait(string userId)
    {
        // The id is copied and cleared before the comparison because setPortrait may record a new
        // wait, which clearing afterwards would erase.
        var waitedFor = requestedPortraitID;
        requestedPortraitID = "";
        if (userId == waitedFor) setPortrait(userId);
    }

    public void setPlayerPortrait() => Show(Social.playerPortrait ?? defaultPortrait, false);

    private void OnStateChanged(SocialNetworkManager.SocialNetworkState state)
    {
        if (state != SocialNetworkManager.SocialNetworkState.LoggedOut) return;
        if (isPlayerPortrait) Show(defaultPortrait, false);
        else setFriendPortrait();
    }

    /// <summary>
    /// Shows a friend only in Story mode, while logged in, and when the episode has one; otherwise
    /// the Image is disabled. It does nothing on a player portrait.
    /// </summary>
    public void setFriendPortrait()
    {
        if (isPlayerPortrait || Picture is not { } p) return;
        if (GameManager.Instance.getGameMode() != GameMode.Story || !Social.isLoggedIn())
        {
            p.Enabled = false;
            return;
        }
        if (Social.getFriendPictureForEpisode(episodeNumber) is not { } id)
        {
            p.Enabled = false;
            return;
        }
        // A held picture is shown at once and a requested one shows the default with the spinner.
        // With neither, the Image is enabled with the sprite it already has.
        if (Social.friendImages.TryGetValue(id, out var portrait)) Show(portrait, false);
        else if (Social.friendImagesRequested.Contains(id)) Show(defaultPortrait, true);
        else p.Enabled = true;
    }
}
