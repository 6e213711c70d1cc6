namespace Racer.Game.TestScenes;

/// <summary>Puts a fired bullet back in its pool a while after it went out.</summary>
public sealed class BulletDestroy : Behaviour
{
    public float destroyTime = 2f;

    protected override void OnEnable() => Invoke(nameof(Back), destroyTime);

    protected override void OnDisable() => CancelInvoke(nameof(Back));

    public void Back() => GameObject.SetActive(false);
}
