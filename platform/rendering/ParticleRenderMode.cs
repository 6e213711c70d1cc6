namespace Racer.Platform.Rendering;

public enum ParticleRenderMode
{
    /// <summary>Squares facing the camera.</summary>
    Billboard,
    /// <summary>Streaks along the particle's velocity.</summary>
    StretchedBillboard,
    /// <summary>Squares lying flat on the world's xz plane.</summary>
    HorizontalBillboard,
    /// <summary>A copy of <see cref="ParticleSystem.RenderMesh"/> per particle.</summary>
    Mesh,
}
