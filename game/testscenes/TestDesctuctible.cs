namespace Racer.Game.TestScenes;

/// <summary>
/// The destruction test: blows a pre-fractured object apart at <see cref="hitPositionTransform"/> and puts
/// it back together after <see cref="resetDelay"/> seconds. Its key (Y) is not read in this build: the
/// per-frame step is empty, so only a direct call explodes it.
/// </summary>
public sealed class TestDesctuctible : Behaviour
{
    public GameObject? fracturedObject;
    public Transform? hitPositionTransform;
    public float hitRadius = 1f;
    public float hitForce = 1f;
    public bool CheckStructureIntegrity;
    public float resetDelay = 6f;

    private readonly List<(Transform Piece, Vector3 Position)> rest = [];

    public bool IsExploded { get; private set; }

    protected override void Update()
    {
    }

    /// <summary>Pushes every piece within <see cref="hitRadius"/> of the hit away from it, by <see cref="hitForce"/>.</summary>
    public void Explode()
    {
        if (fracturedObject == null || IsExploded) return;
        var hit = hitPositionTransform?.Position ?? fracturedObject.Transform.Position;
        rest.Clear();
        foreach (var piece in fracturedObject.Transform.Children)
        {
            rest.Add((piece, piece.Position));
            var away = piece.Position - hit;
            var d = away.Length();
            if (d > hitRadius || d <= 1e-4f) continue;
            piece.Position += away / d * hitForce * (1f - d / hitRadius + 0.25f);
        }
        IsExploded = true;
        Invoke(nameof(reset), resetDelay);
    }

    /// <summary>Puts every piece back where it was.</summary>
    public void reset()
    {
        foreach (var (piece, position) in rest)
            if (!piece.IsDestroyed) piece.Position = position;
        rest.Clear();
        IsExploded = false;
    }
}
