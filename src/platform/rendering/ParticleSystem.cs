using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color Color;
}

/// <summary>A number of particles emitted at a time into each cycle of the emitter.</summary>
public sealed class ParticleBurst
{
    public float Time { get; set; }

    public int Count { get; set; } = 10;
}

/// <summary>
/// An emitter of particles from its object's position, in a cone around its forward axis: bursts,
/// a rate over time and a rate over distance moved, a start colour, size, speed and life time, and
/// colour and size over each particle's life. It simulates on every backend; the desktop draws the
/// particles as lit billboards.
/// </summary>
public sealed class ParticleSystem : Component
{
    // Sized at the first particle from the most the emitter can hold alive, so a battle never grows it.
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float cycleTime;
    private float timeAccumulator;
    private float distanceAccumulator;
    private Vector3 lastPosition;
    private bool[] burstDone = Array.Empty<bool>();

    [Designer("Length of one emission cycle in seconds.")]
    public float Duration { get; set; } = 5f;

    [Designer("Emit cycle after cycle instead of once.")]
    public bool Looping { get; set; } = true;

    [Designer("Start emitting as soon as the object is created.")]
    public bool PlayOnAwake { get; set; } = true;

    [Designer("Seconds each particle lives.")]
    public float StartLifetime { get; set; } = 5f;

    [Designer("Speed, metres per second, particles leave with.")]
    public float StartSpeed { get; set; } = 5f;

    [Designer("Size, metres, particles start with.")]
    public float StartSize { get; set; } = 1f;

    [Designer("Colour particles start with.")]
    public Color StartColor { get; set; } = Color.White;

    [Designer("Spread of start speed and size, 0 (none) to 1 (from zero to twice the value).")]
    public float Randomness { get; set; } = 0.2f;

    [Designer("Multiplies the physics gravity on each particle.")]
    public float GravityModifier { get; set; }

    [Designer("Fraction of speed lost per second.")]
    public float Drag { get; set; }

    [Designer("Particles emitted per second.")]
    public float RateOverTime { get; set; } = 10f;

    [Designer("Particles per world unit the emitter moves.")]
    public float RateOverDistance { get; set; }

    [Designer("Numbers of particles emitted at once at times in each cycle.")]
    public List<ParticleBurst> Bursts { get; set; } = new();

    [Designer("Half-angle of the emission cone in degrees (90 is a hemisphere, 180 a sphere).")]
    public float ShapeAngle { get; set; } = 25f;

    [Designer("Particles start anywhere in a sphere of this radius.")]
    public float ShapeRadius { get; set; }

    [Designer("Colour a particle fades to at the end of its life; null keeps the start colour.")]
    public Color? ColorOverLifetime { get; set; }

    [Designer("Size factor over the particle's life (time 0..1); null keeps the start size.")]
    public Curve? SizeOverLifetime { get; set; }

    [Designer("Most particles alive at once.")]
    public int MaxParticles { get; set; } = 1000;

    [Designer("Additive particles brighten what lies behind them (flashes, fire); others blend by alpha (smoke, dust).")]
    public bool Additive { get; set; }

    /// <summary>Emitting new particles.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles of an earlier emission still alive.</summary>
    public bool IsPlaying => IsEmitting || count > 0;

    public bool IsStopped => !IsPlaying;

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>How many particles the emitter has room for without growing.</summary>
    internal int Capacity => particles.Length;

    /// <summary>Starts a new cycle (bursts at time 0 fire this frame).</summary>
    public void Play()
    {
        if (IsEmitting) return;
        IsEmitting = true;
        cycleTime = 0f;
        timeAccumulator = 0f;
        distanceAccumulator = 0f;
        lastPosition = Transform.Position;
        // A pooled effect plays again and again: its burst marks are kept and cleared.
        if (burstDone.Length != Bursts.Count) burstDone = new bool[Bursts.Count];
        else Array.Clear(burstDone);
        EmitDueBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsEmitting = false;

    public void Clear() => count = 0;

    /// <summary>Emits particles at once, whether or not the emitter is playing.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn(Transform.Position);
    }

    protected internal override void Awake()
    {
        Engine.Rendering.Add(this);
        lastPosition = Transform.Position;
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDestroy() => Engine.Rendering.Remove(this);

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the emitter and its particles by a time step.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!IsEmitting) return;
        var pos = Transform.Position;
        float moved = Vector3.Distance(pos, lastPosition);
        if (RateOverDistance > 0f && moved > 0f)
        {
            distanceAccumulator += moved * RateOverDistance;
            int n = WholeDue(distanceAccumulator);
            distanceAccumulator -= n;
            // Spread them along the path moved this frame, so a fast emitter leaves a trail and not clumps.
            for (int i = 0; i < n; i++) Spawn(Vector3.Lerp(lastPosition, pos, (i + 1f) / n));
        }
        lastPosition = pos;
        float remaining = dt;
        while (remaining > 0f && IsEmitting)
        {
            float step = MathF.Min(remaining, MathF.Max(0f, Duration - cycleTime));
            if (RateOverTime > 0f)
            {
                timeAccumulator += step * RateOverTime;
                int n = WholeDue(timeAccumulator);
                timeAccumulator -= n;
                for (int i = 0; i < n; i++) Spawn(pos);
            }
            cycleTime += step;
            remaining -= step;
            EmitDueBursts();
            if (cycleTime >= Duration)
            {
                if (!Looping)
                {
                    IsEmitting = false;
                    break;
                }
                cycleTime = 0f;
                Array.Clear(burstDone);
                EmitDueBursts();
                if (Duration <= 0f) break;
            }
        }
    }

    // Frame times like 0.02 s are not exact in binary; without the tolerance 50 frames at 50 per second make 49.
    private static int WholeDue(float accumulated) => (int)(accumulated + 1e-4f);

    private void EmitDueBursts()
    {
        if (burstDone.Length != Bursts.Count) burstDone = new bool[Bursts.Count];
        for (int i = 0; i < Bursts.Count; i++)
        {
            if (burstDone[i] || Bursts[i].Time > cycleTime) continue;
            burstDone[i] = true;
            Emit(Bursts[i].Count);
        }
    }

    private void Age(float dt)
    {
        var gravity = Physics.Gravity * GravityModifier;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
            p.Color = ColorOverLifetime is Color end ? Color.Lerp(StartColor, end, t) : StartColor;
        }
    }

    /// <summary>
    /// The most particles alive at once from the rate and the bursts of the cycles a life spans; an
    /// emitter that emits by distance moved has no such bound and takes its maximum. Only extra Emit
    /// calls can go beyond this.
    /// </summary>
    internal int MostAlive()
    {
        if (RateOverDistance > 0f) return MaxParticles;
        double lifetime = StartLifetime;
        double cycles = Looping ? Math.Ceiling(lifetime / Math.Max(Duration, 1e-3)) + 1 : 1;
        double bursts = 0;
        foreach (var burst in Bursts) bursts += Math.Max(0, burst.Count);
        // A frame's new particles join before the oldest leave at the end of theirs: one frame more.
        double alive = Math.Ceiling(Math.Max(0f, RateOverTime) * (lifetime + TimeService.MaximumDeltaTime)) + 1 + cycles * bursts;
        return (int)Math.Clamp(alive, 1, Math.Max(1, MaxParticles));
    }

    private void Spawn(Vector3 origin)
    {
        if (count >= MaxParticles || StartLifetime <= 0f) return;
        if (count == particles.Length)
        {
            int room = particles.Length == 0 ? MostAlive() : particles.Length * 2;
            Array.Resize(ref particles, Math.Clamp(room, count + 1, MaxParticles));
        }
        var rnd = Random;
        var dir = ConeDirection(rnd);
        var offset = ShapeRadius > 0f ? RandomInSphere(rnd) * ShapeRadius : Vector3.Zero;
        float r = Maths.Clamp01(Randomness);
        float size = StartSize * (1f + r * (rnd.Value * 2f - 1f));
        particles[count++] = new Particle
        {
            Position = origin + offset,
            Velocity = dir * (StartSpeed * (1f + r * (rnd.Value * 2f - 1f))),
            Lifetime = StartLifetime,
            StartSize = size,
            Size = size * (SizeOverLifetime?.Evaluate(0f) ?? 1f),
            Color = StartColor,
        };
    }

    private Vector3 ConeDirection(RandomSource rnd)
    {
        float half = Math.Clamp(ShapeAngle, 0f, 180f) * Maths.Deg2Rad;
        // Uniform over the spherical cap of that half-angle.
        float cosT = 1f - rnd.Value * (1f - MathF.Cos(half));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = rnd.Value * MathF.Tau;
        var local = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
        return Vector3.Transform(local, Transform.Rotation);
    }

    private static Vector3 RandomInSphere(RandomSource rnd)
    {
        while (true)
        {
            var v = new Vector3(rnd.Value * 2f - 1f, rnd.Value * 2f - 1f, rnd.Value * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
