using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>
/// Particles sprayed in a cone around the object's +Z, continuously (<see cref="EmissionRate"/> per second) and
/// in bursts, for muzzle flashes, sparks and impacts. Each lives <see cref="StartLifetime"/> seconds while its
/// size and colour run from the start to the end values. Simulated in the frame's update, headless as in a
/// window, in a fixed pool so a running effect allocates nothing.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    public bool PlayOnAwake = true;
    public bool Looping = true;
    /// <summary>Seconds per cycle: bursts repeat each cycle, and a non-looping effect stops emitting after one.</summary>
    public float Duration = 5f;
    public float EmissionRate = 10f;
    public ParticleBurst[] Bursts = [];
    public float StartLifetime = 5f;
    public float StartSpeed = 5f;
    public float StartSize = 1f;
    public float EndSize = 1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>Scales the scene's gravity for the particles.</summary>
    public float GravityModifier;
    /// <summary>Half-angle in degrees of the cone the particles leave in; 0 sprays straight along +Z, 180 all around.</summary>
    public float ConeAngle = 25f;
    public int MaxParticles = 1000;
    /// <summary>Particles stay where they were emitted when the object moves; off, they move with it.</summary>
    public bool SimulateInWorldSpace = true;
    /// <summary>The effect's object is destroyed once it has stopped and its last particle died.</summary>
    public bool DestroyWhenFinished;
    public int RandomSeed = 1;

    private Particle[] particles = [];
    private int count;
    private Random random = null!;
    private float cycleTime;
    private float emissionDebt;
    private bool stopping;

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsPlaying => IsEmitting || count > 0;

    public bool IsEmitting { get; private set; }

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public override void Awake() => random = new Random(RandomSeed);

    /// <summary>With <see cref="PlayOnAwake"/> the effect starts whenever it becomes active and enabled (a reused flash or burst plays again).</summary>
    public override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake)
            Play();
    }

    /// <summary>Starts emitting from the beginning of a cycle.</summary>
    public void Play()
    {
        EnsurePool();
        IsEmitting = true;
        stopping = false;
        cycleTime = 0f;
        emissionDebt = 0f;
        EmitBurstsBetween(-1f, 0f);
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        stopping = true;
        if (clear)
            Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not (as many as the pool has room for).</summary>
    public void Emit(int number)
    {
        EnsurePool();
        for (int i = 0; i < number && count < particles.Length; i++)
            particles[count++] = NewParticle();
    }

    public override void Update() => Simulate(Scene.Time.DeltaTime);

    /// <summary>Ages, moves and emits particles over <paramref name="seconds"/> of game time.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
            return;
        var gravity = Scene.Settings.Gravity * GravityModifier;
        if (!SimulateInWorldSpace)
            gravity = Transform.InverseTransformDirection(gravity);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * seconds;
            p.Position += p.Velocity * seconds;
        }
        if (IsEmitting)
            EmitOver(seconds);
        if (DestroyWhenFinished && stopping && count == 0)
            Destroy(SceneObject);
    }

    private void EmitOver(float seconds)
    {
        emissionDebt += EmissionRate * seconds;
        int due = (int)emissionDebt;
        emissionDebt -= due;
        Emit(due);

        float from = cycleTime;
        cycleTime += seconds;
        EmitBurstsBetween(from, Math.Min(cycleTime, Duration));
        if (cycleTime < Duration)
            return;
        if (Looping && Duration > 0f)
        {
            cycleTime %= Duration;
            EmitBurstsBetween(-1f, cycleTime);
        }
        else
            Stop();
    }

    /// <summary>Bursts due after <paramref name="from"/> up to and including <paramref name="to"/> seconds into the cycle.</summary>
    private void EmitBurstsBetween(float from, float to)
    {
        foreach (var burst in Bursts ?? [])
            if (burst.Time > from && burst.Time <= to)
                Emit(burst.Count);
    }

    private Particle NewParticle()
    {
        // A direction within the cone, uniform over the cap of the sphere it cuts.
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        float cos = 1f - random.NextSingle() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float around = random.NextSingle() * MathF.Tau;
        var local = new Vector3(sin * MathF.Cos(around), sin * MathF.Sin(around), cos);
        var direction = SimulateInWorldSpace ? Transform.TransformDirection(local) : local;
        return new Particle
        {
            Position = SimulateInWorldSpace ? Transform.Position : Vector3.Zero,
            Velocity = direction * StartSpeed,
            Lifetime = StartLifetime,
        };
    }

    private void EnsurePool()
    {
        int size = Math.Max(0, MaxParticles);
        if (particles.Length != size)
        {
            Array.Resize(ref particles, size);
            count = Math.Min(count, size);
        }
    }

    public float SizeAt(float progress) => StartSize + (EndSize - StartSize) * progress;

    public Color ColorAt(float progress) => Color.Lerp(StartColor, EndColor, progress);

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    public override Bounds WorldBounds
    {
        get
        {
            var box = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < count; i++)
                box.Encapsulate(WorldPosition(particles[i]));
            box.Extents += new Vector3(MathF.Max(StartSize, EndSize) * 0.5f);
            return box;
        }
    }
}
