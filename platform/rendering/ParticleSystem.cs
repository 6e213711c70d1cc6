/*
 * Keeps live particles packed at the front of one array and draws them as quads or instanced
 * meshes. Each frame the explicit Simulate calls Step, which runs Emission first, adding particles
 * through EmitOne, and then Age, which moves them, removes the dead and records the bounds.
 * BuildQuads reads the result for the billboard modes, while mesh mode queues its draw from
 * Simulate. Play, Stop, Pause, Clear and the public Simulate go through Systems and change each
 * system in turn. Positions and velocities are stored in the SimulationSpace, so drawing converts
 * them when it is Local.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>
/// A simple particle emitter: particles start on the <see cref="Shape"/> at a rate and in bursts,
/// fly with their start speed under gravity, change colour and size over their life and die. It
/// steps every frame after the late updates (headless too, so game logic can count particles),
/// and draws as camera-facing quads. Its random numbers are its own.
/// Play, Stop and Pause act on the child systems too unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Renderer, IFrameSimulated
{
    public const float Gravity = 9.81f;
    private const float SimulateStep = 1f / 60f;

    /// <summary>
    /// Built once, when the first system is constructed, and then shared by the default materials.
    /// </summary>
    private static readonly Lazy<Texture> DefaultTexture = new(() => Texture.RadialGlow(64));

    /// <summary>
    /// Only the first ParticleCount entries are live; the rest hold stale data. The order changes
    /// as particles die, because the last one fills the gap.
    /// </summary>
    private Particle[] _particles = new Particle[32];
    /// <summary>
    /// How many cycles of each burst have fired in the current loop, at the same index as in
    /// Bursts.
    /// </summary>
    private readonly List<int> _burstCycles = [];
    private uint _rng;
    /// <summary>
    /// The fraction of a particle still owed by the two rates, carried from step to step.
    /// </summary>
    private float _emitAccumulator;
    private float _delayLeft;
    /// <summary>
    /// World position at the last emission step, kept only while RateOverDistance is above zero and
    /// meaningful only when _hasLastPosition is set.
    /// </summary>
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    /// <summary>
    /// Extent of the particle centres in the simulation space, as the last Age left it.
    /// </summary>
    private Vector3 _boundsMin;
    private Vector3 _boundsMax;
    private float _maxSize;
    private float _rateOverTime = 10f;

    public ParticleSystem()
    {
        Material = new Material(Shader.Particles) { Name = "Particle", Surface = SurfaceMode.Transparent, Cull = CullMode.Off, MainTexture = DefaultTexture.Value };
        ShadowCasting = ShadowCastingMode.Off;
        _rng = ParticleRandom.Seed(InstanceId);
    }

    // ---- main --------------------------------------------------------------------------------

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public float StartDelay { get; set; }

    public ParticleRange StartLifetime { get; set; } = 5f;

    public ParticleRange StartSpeed { get; set; } = 5f;

    public ParticleRange StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public ParticleRange AngularVelocity { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is drawn between <see cref="StartColor"/> and this.</summary>
    public Color? StartColor2 { get; set; }

    /// <summary>Multiplies the world's gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Speed lost per second, as a fraction.</summary>
    public float Drag { get; set; }

    /// <summary>A world point the particles are pulled towards, <see cref="AttractionStrength"/> strong (per second squared per metre); 0 pulls nothing.</summary>
    public Vector3 AttractionPoint { get; set; }

    public float AttractionStrength { get; set; }

    /// <summary>A world point the particles are drawn onto, <see cref="DestinationPull"/> of the way a second; 0 draws nothing.</summary>
    public Vector3 DestinationPoint { get; set; }

    public float DestinationPull { get; set; }

    /// <summary>
    /// Changing this does not convert live particles: their stored positions and velocities are
    /// simply read in the new space.
    /// </summary>
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>
    /// Scales the frame time only; the public Simulate steps unscaled seconds. At zero the system
    /// freezes, since Step ignores an empty step.
    /// </summary>
    public float SimulationSpeed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>
    /// Checked only when a particle is born: lowering it leaves live ones alone, and births over
    /// the limit are dropped, not postponed.
    /// </summary>
    public int MaxParticles { get; set; } = 1000;

    public bool PlayOnAwake { get; set; } = true;

    // ---- emission ----------------------------------------------------------------------------

    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float RateOverTime
    {
        get => _rateOverTime;
        set => _rateOverTime = MathF.Max(0f, value);
    }

    /// <summary>The same value as <see cref="RateOverTime"/> (the rate is a constant).</summary>
    public float RateOverTimeMultiplier
    {
        get => _rateOverTime;
        set => RateOverTime = value;
    }

    /// <summary>Particles per metre the system moves.</summary>
    public float RateOverDistance { get; set; }

    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; } = new();

    // ---- over lifetime -------------------------------------------------------------------

    /// <summary>Added to every particle's velocity, in the simulation space (metres per second).</summary>
    public Vector3 VelocityOverLifetime { get; set; }

    /// <summary>When set, the colour is multiplied by a blend from the first colour at birth to the second at death.</summary>
    public (Color Start, Color End)? ColorOverLifetime { get; set; }

    /// <summary>When set, the size is multiplied by a blend from the first factor at birth to the second at death.</summary>
    public (float Start, float End)? SizeOverLifetime { get; set; }

    // ---- rendering -----------------------------------------------------------------------

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Length of stretched particles per metre per second of speed.</summary>
    public float LengthScale { get; set; } = 0.05f;

    /// <summary>The mesh drawn per particle in <see cref="ParticleRenderMode.Mesh"/> mode (with <see cref="MeshMaterial"/>).</summary>
    public Mesh? RenderMesh { get; set; }

    public Material? MeshMaterial { get; set; }

    // ---- state ---------------------------------------------------------------------------

    public int ParticleCount { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    /// <summary>
    /// Stays true while paused, and after emission ends until the last particle has died.
    /// </summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsEmitting { get; private set; }

    public bool IsStopped => !IsPlaying && !IsPaused && ParticleCount == 0;

    /// <summary>
    /// Reads back the generator's current state, which moves on with each draw, not the seed first
    /// set. Zero becomes 1 because xorshift cannot leave zero.
    /// </summary>
    public uint RandomSeed
    {
        get => _rng;
        set => _rng = value == 0 ? 1u : value;
    }

    /// <summary>True while it emits or has live particles (with its children unless told otherwise).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsEmitting || ParticleCount > 0) return true;
        if (!withChildren) return false;
        foreach (var c in Children())
            if (c.IsEmitting || c.ParticleCount > 0) return true;
        return false;
    }

    public void Play(bool withChildren = true)
    {
        foreach (var s in Systems(withChildren)) s.PlaySelf();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var s in Systems(withChildren)) s.StopSelf(behavior);
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var s in Systems(withChildren))
        {
            // A system that is not playing is skipped, so a later Play starts it properly instead
            // of merely lifting a pause.
            if (s.IsPlaying) s.IsPaused = true;
        }
    }

    public void Clear(bool withChildren = true)
    {
        // Dropping the count is enough, as later births overwrite the slots. The play flags stay,
        // so an emitting system goes on emitting.
        foreach (var s in Systems(withChildren)) s.ParticleCount = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether or not it plays.</summary>
    public void Emit(int count)
    {
        // Zero or a negative count does nothing. Step ages live particles even when the system is
        // not playing, so these still die in time.
        for (var i = 0; i < count; i++) EmitOne();
    }

    /// <summary>
    /// Steps <paramref name="t"/> seconds at once (in steps of 1/60 s), from the start when
    /// <paramref name="restart"/>; the system is paused afterwards, as after scrubbing.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        foreach (var s in Systems(withChildren)) s.SimulateSelf(t, restart);
    }

    /// <summary>Position, colour and age of live particle <paramref name="i"/> (in the simulation space).</summary>
    public (Vector3 Position, Color Color, float Age, float Lifetime) GetParticle(int i)
    {
        // An index holds only until the next step, because deaths reorder the array.
        if (i < 0 || i >= ParticleCount) throw new ArgumentOutOfRangeException(nameof(i));
        ref var p = ref _particles[i];
        return (p.Position, p.Color, p.Age, p.Lifetime);
    }

    public override Bounds Bounds
    {
        get
        {
            if (ParticleCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            // The box of centres grows by the largest full size on each side. A square particle of
            // size 1 reaches about 0.71 from its centre at the corners, so it fits at any
            // rotation.
            var b = Bounds.FromMinMax(_boundsMin - new Vector3(_maxSize), _boundsMax + new Vector3(_maxSize));
            if (SimulationSpace == ParticleSimulationSpace.World) return b;
            var m = Transform.LocalToWorldMatrix;
            return b.Transformed(in m);
        }
    }

    protected override void Awake()
    {
        // Starts this system alone; each child decides by its own PlayOnAwake.
        if (PlayOnAwake) PlaySelf();
    }

    void IFrameSimulated.Simulate(float deltaTime, float unscaledDeltaTime, bool looks)
    {
        if (IsPaused) return;
        Step((UseUnscaledTime ? unscaledDeltaTime : deltaTime) * SimulationSpeed, looks);
        // BuildQuads skips mesh mode, so its instances are queued here, after the step has moved
        // them.
        if (looks && RenderMode == ParticleRenderMode.Mesh && ParticleCount > 0) QueueMeshes();
    }

    private void PlaySelf()
    {
        // Play on a paused system only resumes it: the time, the bursts and the particles stay as
        // they were.
        if (IsPaused)
        {
            IsPaused = false;
            return;
        }
        // A system that has stopped emitting but still has live particles passes this test and
        // starts a new cycle, keeping those particles.
        if (IsPlaying && IsEmitting) return;
        IsPlaying = true;
        IsEmitting = true;
        Time = 0f;
        _delayLeft = StartDelay;
        _emitAccumulator = 0f;
        // Forgets the old position, so the distance covered while stopped emits nothing.
        _hasLastPosition = false;
        ResetBursts();
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        IsEmitting = false;
        IsPaused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ParticleCount = 0;
        // With live particles left, IsPlaying stays true and Step clears it once the last one
        // dies.
        if (ParticleCount == 0) IsPlaying = false;
    }

    private void SimulateSelf(float t, bool restart)
    {
        if (restart)
        {
            // Both flags must be cleared before PlaySelf, which would otherwise only resume or
            // return early. The random state is not rewound, so a repeatable result needs
            // RandomSeed set first.
            ParticleCount = 0;
            IsPaused = false;
            IsPlaying = false;
            PlaySelf();
        }
        else if (!IsPlaying)
        {
            PlaySelf();
        }
        IsPaused = false;
        // Whole steps first, then the remainder: 0.04 s runs as two steps of 1/60 s and one of
        // about 0.0067 s. The tolerance ends the loop when only rounding error is left.
        while (t > 1e-6f)
        {
            var dt = MathF.Min(SimulateStep, t);
            Step(dt);
            t -= dt;
        }
        IsPaused = true;
    }

    private void ResetBursts()
    {
        _burstCycles.Clear();
        foreach (var _ in Bursts) _burstCycles.Add(0);
    }

    private void Step(float dt, bool looks = true)
    {
        if (dt <= 0f) return;
        // Emission comes before ageing, so a newborn is aged by the full dt at once, and one whose
        // lifetime is no longer than dt dies in the step that made it.
        if (IsEmitting) Emission(dt);
        if (looks) Age(dt);
        else AgeOnly(dt);
        if (!IsEmitting && ParticleCount == 0) IsPlaying = false;
    }

    // With nothing to draw them, particles only grow old and die: their count and ages are what logic can see.
    private void AgeOnly(float dt)
    {
        var i = 0;
        while (i < ParticleCount)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            // The last live particle fills the gap and i stays put, so the moved one is aged on
            // the next pass.
            if (p.Age >= p.Lifetime) _particles[i] = _particles[--ParticleCount];
            else i++;
        }
    }

    private void Emission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            // Only the time left after the delay counts: with 0.01 s of delay left and a step of
            // 0.016 s, emission runs for 0.006 s.
            dt = -_delayLeft;
        }
        Time += dt;
        if (EmissionEnabled)
        {
            _emitAccumulator += _rateOverTime * dt;
            if (RateOverDistance > 0f)
            {
                var pos = Transform.Position;
                if (_hasLastPosition) _emitAccumulator += Vector3.Distance(pos, _lastPosition) * RateOverDistance;
                _lastPosition = pos;
                _hasLastPosition = true;
            }
            // Whole particles are emitted and the fraction is kept: at 10 per second and 1/60 s
            // steps, about 0.17 builds up per step, giving one particle roughly every sixth step.
            var n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            for (var i = 0; i < n; i++) EmitOne();
            // Bursts can be edited from outside, and the loop below indexes both lists, so their
            // lengths must match.
            if (_burstCycles.Count != Bursts.Count) ResetBursts();
            for (var b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                // Looping lets one long step fire several due cycles. A burst at 0.5 with 3 cycles
                // and an interval of 0.1 fires at 0.5, 0.6 and 0.7; a cycle count below 1 counts
                // as 1.
                while (_burstCycles[b] < Math.Max(1, burst.Cycles))
                {
                    var at = burst.Time + _burstCycles[b] * burst.Interval;
                    if (at > Time) break;
                    Emit(burst.Count);
                    _burstCycles[b]++;
                }
            }
        }
        if (Time >= Duration)
        {
            if (Loop)
            {
                // Keeps the overshoot, so cycles do not drift: with a Duration of 5, a Time of
                // 5.01 becomes 0.01.
                Time -= Duration;
                ResetBursts();
            }
            else
            {
                Time = Duration;
                IsEmitting = false;
            }
        }
    }

    private void EmitOne()
    {
        if (ParticleCount >= MaxParticles) return;
        // Doubles the array up to the limit: by default 32, 64 and so on to 512, then 1000.
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        // The order of the draws from here on is part of what a seed means: moving or adding one
        // changes the effect that a given RandomSeed produces.
        var (pos, dir) = Shape.Sample(ref _rng);
        var speed = StartSpeed.Pick(ref _rng);
        var velocity = dir * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            // Converted once, at birth, so later moves of the object leave the particle where it
            // is.
            pos = Transform.TransformPoint(pos);
            velocity = Transform.TransformDirection(velocity);
        }
        var color = StartColor2 is { } c2 ? Color.Lerp(StartColor, c2, ParticleRandom.Next01(ref _rng)) : StartColor;
        var size = StartSize.Pick(ref _rng);
        _particles[ParticleCount++] = new Particle
        {
            Position = pos,
            Velocity = velocity,
            Lifetime = MathF.Max(StartLifetime.Pick(ref _rng), 0.001f),
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = color,
            Rotation = StartRotation.Pick(ref _rng),
            AngularVelocity = AngularVelocity.Pick(ref _rng),
        };
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        // Gravity points down in the world, so for local particles it is turned into the object's
        // space and still pulls down when the object is tilted.
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f) gravity = Transform.InverseTransformDirection(gravity);
        // Drag 2 over a step of 0.1 s keeps 0.8 of the velocity. The clamp stops a long step from
        // reversing it.
        var drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        var localSpace = SimulationSpace == ParticleSimulationSpace.Local;
        var attraction = localSpace && AttractionStrength != 0f ? Transform.InverseTransformPoint(AttractionPoint) : AttractionPoint;
        var destination = localSpace && DestinationPull != 0f ? Transform.InverseTransformPoint(DestinationPoint) : DestinationPoint;
        // Share of the remaining distance covered in this step: a DestinationPull of 3 at 1/60 s
        // gives 0.05. Capped at 1, so a particle lands on the point instead of passing it.
        var pull = Math.Clamp(DestinationPull * dt, 0f, 1f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var maxSize = 0f;
        var i = 0;
        while (i < ParticleCount)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // After the swap this slot holds a particle not yet stepped, so i must not
                // advance.
                _particles[i] = _particles[--ParticleCount];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            // Added after the drag, so this step's attraction is not damped until the next one.
            if (AttractionStrength != 0f) p.Velocity += (attraction - p.Position) * (AttractionStrength * dt);
            // VelocityOverLifetime shifts the position without entering the stored velocity, so it
            // neither builds up nor suffers drag.
            p.Position += (p.Velocity + VelocityOverLifetime) * dt;
            if (pull > 0f) p.Position += (destination - p.Position) * pull;
            p.Rotation += p.AngularVelocity * dt;
            var life = p.Age / p.Lifetime;
            // Colour and size are worked out afresh from their start values, so the blends do not
            // compound. With a size blend from 1 to 0, a particle halfway through its life has
            // half its start size.
            p.Color = ColorOverLifetime is { } col ? p.StartColor * Color.Lerp(col.Start, col.End, life) : p.StartColor;
            p.Size = SizeOverLifetime is { } sz ? p.StartSize * (sz.Start + (sz.End - sz.Start) * life) : p.StartSize;
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            maxSize = MathF.Max(maxSize, p.Size);
            i++;
        }
        _boundsMin = min;
        _boundsMax = max;
        _maxSize = maxSize;
    }

    internal override void BuildQuads(QuadBatch batch, in ViewInfo view)
    {
        if (RenderMode == ParticleRenderMode.Mesh) return;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            // Half the size in world units: the object's scale moves local particles apart but
            // does not enlarge their quads.
            var h = p.Size * 0.5f;
            Vector3 right, up;
            switch (RenderMode)
            {
                case ParticleRenderMode.StretchedBillboard:
                {
                    var vel = local ? Vector3.TransformNormal(p.Velocity + VelocityOverLifetime, m) : p.Velocity + VelocityOverLifetime;
                    var len = vel.Length();
                    // A particle nearly at rest, or one flying along the line of sight, has no
                    // usable streak direction, so it is drawn as a plain billboard.
                    if (len < 1e-4f) goto default;
                    var along = vel / len;
                    var toCam = view.Orthographic ? -view.Forward : Vector3.Normalize(view.Position - pos);
                    var side = Vector3.Cross(along, toCam);
                    if (side.LengthSquared() < 1e-8f) goto default;
                    right = Vector3.Normalize(side) * h;
                    up = along * MathF.Max(h, len * LengthScale * 0.5f);
                    // Moves the centre back so that the streak trails behind the particle. With h
                    // = 0.1, speed 20 and LengthScale 0.05, half the length is 0.5, so it runs
                    // from 0.9 behind to 0.1 ahead.
                    pos -= up - along * h;
                    break;
                }
                case ParticleRenderMode.HorizontalBillboard:
                    (right, up) = Rotated(Vector3.UnitX, Vector3.UnitZ, p.Rotation, h);
                    break;
                default:
                    (right, up) = Rotated(view.Right, view.Up, p.Rotation, h);
                    break;
            }
            batch.Add(pos - right - up, pos + right - up, pos + right + up, pos - right + up, new Vector4(0f, 0f, 1f, 1f), p.Color);
        }
    }

    private static (Vector3 Right, Vector3 Up) Rotated(Vector3 right, Vector3 up, float degrees, float h)
    {
        if (degrees == 0f) return (right * h, up * h);
        // Turns both axes within their own plane: at 90 degrees, right becomes up and up becomes
        // minus right.
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return ((right * c + up * s) * h, (up * c - right * s) * h);
    }

    private Matrix4x4[] _meshMatrices = [];

    private void QueueMeshes()
    {
        if (RenderMesh == null) return;
        // Scratch space reused between frames. It can be longer than needed, which is why the draw
        // call is given ParticleCount as well.
        if (_meshMatrices.Length < ParticleCount) _meshMatrices = new Matrix4x4[Math.Max(ParticleCount, _meshMatrices.Length * 2)];
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            // Row-vector order: scale, then spin about y, then move. In local space the object's
            // matrix comes last, so unlike the quads, meshes also take on its scale.
            var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateRotationY(p.Rotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.Position);
            _meshMatrices[i] = local ? world * m : world;
        }
        Graphics.DrawMeshInstanced(RenderMesh, MeshMaterial ?? Material, _meshMatrices, ParticleCount, GameObject.Layer);
    }

    private IEnumerable<ParticleSystem> Systems(bool withChildren)
    {
        yield return this;
        if (!withChildren) yield break;
        foreach (var c in Children()) yield return c;
    }

    private IEnumerable<ParticleSystem> Children()
    {
        // Leaves out this system, which Systems has already yielded, so that no command reaches it
        // twice.
        foreach (var s in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (!ReferenceEquals(s, this)) yield return s;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // The clone gets its own array, so stepping one system cannot move the other's particles;
        // those alive at cloning are copied. Its new seed makes the two draw different numbers
        // from then on.
        _particles = (Particle[])_particles.Clone();
        _meshMatrices = [];
        _rng = ParticleRandom.Seed(InstanceId);
    }

    /// <summary>
    /// A mutable struct: the stepping and drawing loops take it by ref, because changes made to a
    /// copy would be lost.
    /// </summary>
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float StartSize;
        public float Size;
        public Color StartColor;
        public Color Color;
        public float Rotation;
        public float AngularVelocity;
    }
}
