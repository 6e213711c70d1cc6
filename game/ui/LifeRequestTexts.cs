using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>What the two life-request popups share: their localized texts and the friend-selector request.</summary>
public static class LifeRequestTexts
{
    public static void Set(params (Text? Text, string Key)[] texts)
    {
        foreach (var (text, key) in texts)
            if (text != null) text.Value = LocalizationManager.Instance.getText(key);
    }

    public static void Send(string titleKey, string messageKey, string data)
    {
        var l = LocalizationManager.Instance;
        SocialNetworkManager.Instance.CallAppRequestAsFriendSelector(l.getText(titleKey), l.getText(messageKey), data, "", "");
    }
}
