using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>The popup that asks friends who play for a life through the social network's friend selector.</summary>
public sealed class AskForLivesManager : Behaviour
{
    public Text? title;
    public Text? contentText;
    public Text? askFriendsButtonText;

    protected override void Start() => LifeRequestTexts.Set((title, "POPUP_ASK_LIVES_TITLE"), (contentText, "POPUP_ASK_LIVES_CONTENT"), (askFriendsButtonText, "POPUP_ASK_LIVES_BUTTON"));

    public void showSocialNetworkAskLives() =>
        LifeRequestTexts.Send("SOCIAL_ASK_LIVES_TITLE", "MESSAGE_ENTRY_TITLE_EXTRA_LIFE", SocialNetworkManager.ASK_LIFE_DATA);
}
