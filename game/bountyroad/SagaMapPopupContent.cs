using System.Text;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>The content of a bounty-road detail popup, filled from a reward or a league; both first set the points the frame asks for.</summary>
public abstract class SagaMapPopupContent : Behaviour
{
    public SagaMapPopupGeneric? _sagaMapPopupGeneric;
    protected readonly StringBuilder _stringBuilder = new();

    protected SagaMapPopupGeneric? Frame => _sagaMapPopupGeneric ??= GetComponent<SagaMapPopupGeneric>();

    public virtual void SetContentFromReward(Reward reward, League rewardLeague) => Frame?.SetRequiredCompetitivePoints(reward.cpsReq);

    public virtual void SetContentFromLeague(LeaguesData.SectorData league, bool isInLeague) => Frame?.SetRequiredCompetitivePoints(league.pointsRequired);

    protected static string T(string key) => LocalizationManager.Instance.getText(key);

    protected static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    protected static string Grouped(int value) => value.ToString("#,0", SagaMapPopupGeneric.m_numberFormatInfo);
}
