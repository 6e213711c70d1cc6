namespace Racer.Game.Runner.Effects;

/// <summary>After-images of a sprinting object: a short-lived copy of <see cref="afterImageTemplate"/> every <see cref="startTimeBtwSpawns"/> seconds.</summary>
public sealed class SprintAfterImage : Behaviour
{
    public const float AFTER_IMAGE_LIFETIME = 0.15f;

    public float timeBtwSpawns;
    public float startTimeBtwSpawns = 0.05f;
    public Prefab? afterImageTemplate;

    protected override void Update()
    {
        if (timeBtwSpawns <= 0f)
        {
            if (afterImageTemplate != null) Destroy(GameObject.Instantiate(afterImageTemplate, Transform.Position, Quaternion.Identity), AFTER_IMAGE_LIFETIME);
            timeBtwSpawns = startTimeBtwSpawns;
        }
        else
        {
            timeBtwSpawns -= GameTime.DeltaTime;
        }
    }
}
