namespace Racer.Game.TestScenes;

/// <summary>A demonstration prop: leaves a copy of <see cref="echo"/> where it stands every few seconds.</summary>
public class SC_EchoEffect_00 : Behaviour
{
    public float timeBtwSpawns;
    public float startTimeBtwSpawns = 0.1f;
    public Prefab? echo;

    /// <summary>How long each echo lasts; none for one that stays.</summary>
    protected virtual float? EchoLife => null;

    protected override void Update()
    {
        if (timeBtwSpawns <= 0f)
        {
            if (echo != null)
            {
                var copy = GameObject.Instantiate(echo, Transform.Position, Quaternion.Identity);
                if (EchoLife is { } life) Destroy(copy, life);
            }
            timeBtwSpawns = startTimeBtwSpawns;
        }
        else
        {
            timeBtwSpawns -= GameTime.DeltaTime;
        }
    }
}
