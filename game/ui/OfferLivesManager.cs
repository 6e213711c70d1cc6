using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>The popup that offers a life to friends who play through the social network's friend selector.</summary>
public sealed class OfferLivesManager : Behaviour
{
    public Text? title;
    public Text? contentText;
    public Text? buttonText;

    protected override void Start() => LifeRequestTexts.Set((title, "POPUP_TITLE_OFFER_LIVES"), (contentText, "POPUP_CONTENT_OFFER_LIVES"), (buttonText, "POPUP_BUTTON_SEND"));

    public void showSocialNetworkOfferLives() =>
        LifeRequestTexts.Send("POPUP_TITLE_OFFER_LIVES", "SOCIAL_HAVE_A_LIFE_MESSAGE", SocialNetworkManager.OFFER_LIFE_DATA);
}
