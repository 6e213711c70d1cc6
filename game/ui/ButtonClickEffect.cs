using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>A press bump: the button grows to a set scale and back, each way in <see cref="scaleSpeed"/> seconds.</summary>
public sealed class ButtonClickEffect : Behaviour
{
    public float scaleWhenClicked = 1.06f;
    public float scaleSpeed = 0.15f;

    private Vector3 restScale;
    private Vector3 finalScale;
    private Button? button;

    public Vector3 RestScale => restScale;

    protected override void Start()
    {
        button = GetComponent<Button>();
        // Listeners bound in the scene are persistent and stay; those that code added go.
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(OnClick);
        restScale = Transform.LocalScale;
        finalScale = Vector3.One * scaleWhenClicked;
    }

    private void OnClick()
    {
        Transform.LocalScale = restScale;
        Transform.TweenScale(finalScale, scaleSpeed).SetEase(Ease.OutQuad).OnComplete =
            () => Transform.TweenScale(restScale, scaleSpeed).SetEase(Ease.OutQuad);
    }
}
