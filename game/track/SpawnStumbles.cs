namespace Racer.Game.Track;

/// <summary>
/// A place where a stumble log may lie: one time in ten a short or (a quarter of those) long log is put on
/// one side of the prop, across the track. The draws come from the shared generator without seeding.
/// </summary>
public sealed class SpawnStumbles : Behaviour
{
    public const string SHORT_LOG_TEMPLATE = "Obstacles/Stumble Log";
    public const string LONG_LOG_TEMPLATE = "Obstacles/Stumble Log Long";

    public Prefab? shortLogTemplate;
    public Prefab? longLogTemplate;
    public bool allowStumbles = true;

    /// <summary>The log laid here, if any.</summary>
    public GameObject? spawnedLog;

    protected override void Start()
    {
        shortLogTemplate = Resources.LoadTemplate(SHORT_LOG_TEMPLATE);
        longLogTemplate = Resources.LoadTemplate(LONG_LOG_TEMPLATE);
        if (!(SharedRandom.Value < 0.1f && allowStumbles)) return;
        var isLong = SharedRandom.Value > 0.75f;
        var offset = isLong ? 0.75f : 1.5f;
        if (SharedRandom.Value <= 0.5f) offset = -offset;
        var template = isLong ? longLogTemplate : shortLogTemplate;
        if (template == null) return;
        var heading = (int)MathF.Floor(Transform.EulerAngles.Y);
        var position = Transform.Position;
        if (heading is 90 or 270) position.Z += offset;
        else if (heading is 0 or 180) position.X += offset;
        position.Y -= 0.24f;
        spawnedLog = GameObject.Instantiate(template, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f), Transform);
    }
}
