using System.Numerics;

namespace Engine;

/// <summary>How a particle system emits and how its particles move and look.</summary>
public sealed class ParticleSettings
{
    public Sprite? Sprite { get; set; }

    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>Particles emitted at once when the system starts (each cycle).</summary>
    public int Burst { get; set; }

    public Vector2 Lifetime { get; set; } = new(0.6f, 1f);
    public Vector2 Speed { get; set; } = new(1f, 2f);

    /// <summary>Mean direction of emission in degrees (90 is up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;

    /// <summary>Whether the direction turns with the object (false keeps it in world space: a stream poured from a tilting jug still falls down).</summary>
    public bool RotateWithObject { get; set; } = true;

    /// <summary>Emitted from a random point within this radius of the system's position.</summary>
    public float Radius { get; set; }

    /// <summary>Emitted from a random point of a box of this size (overrides the radius when set).</summary>
    public Vector2 Box { get; set; }

    public Vector2 Gravity { get; set; }
    public float Drag { get; set; }
    public Vector2 StartSize { get; set; } = new(0.2f, 0.3f);

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>A second start colour: each particle starts between the two.</summary>
    public Color? StartColorAlt { get; set; }

    public Vector2 StartRotation { get; set; }
    public Vector2 AngularVelocity { get; set; }
    public int MaxParticles { get; set; } = 256;
    public string SortingLayer { get; set; } = "Default";
    public int OrderInLayer { get; set; } = 50;

    /// <summary>Additive blending, for glows and sparkles.</summary>
    public bool Additive { get; set; }
}

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age, Lifetime, Size, Rotation, AngularVelocity;
    public Color Start;
}

/// <summary>
/// Emits particles at its object's position. Play starts a cycle (a burst and then a rate of emission);
/// Stop ends emission and lets the particles in flight live out their lives.
/// </summary>
public sealed class ParticleSystem : Component
{
    [KeptOnReuse] private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool emitting;

    public ParticleSettings Settings { get; set; } = new();

    public bool PlayOnAwake { get; set; }

    /// <summary>True while new particles come out.</summary>
    public bool IsEmitting => emitting;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Play requests of the run (read by tests).</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
        EmitBurst();
    }

    public void Stop() => emitting = false;

    public void Clear() => count = 0;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        emitting = false;
        count = 0;
    }

    protected internal override void LateUpdate()
    {
        float dt = World.Time.DeltaTime;
        if (dt <= 0) return;
        var s = Settings;
        if (emitting)
        {
            cycleTime += dt;
            emitDebt += s.Rate * dt;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                Emit();
            }
            if (cycleTime >= s.Duration)
            {
                if (s.Loop)
                {
                    cycleTime -= s.Duration;
                    EmitBurst();
                }
                else emitting = false;
            }
        }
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
            p.Velocity += s.Gravity * dt;
            if (s.Drag > 0) p.Velocity *= MathF.Max(0, 1 - s.Drag * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    private void EmitBurst()
    {
        for (int i = 0; i < Settings.Burst; i++) Emit();
    }

    private void Emit()
    {
        var s = Settings;
        if (count >= s.MaxParticles) return;
        if (particles.Length <= count) Array.Resize(ref particles, Math.Min(s.MaxParticles, Math.Max(16, particles.Length * 2)));
        var r = World.VisualRandom;
        var origin = Transform.Position.XY();
        Vector2 offset;
        if (s.Box != default) offset = new Vector2(r.Range(-0.5f, 0.5f) * s.Box.X, r.Range(-0.5f, 0.5f) * s.Box.Y);
        else if (s.Radius > 0)
        {
            float a = r.Range(0, MathF.Tau);
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s.Radius * MathF.Sqrt(r.Value);
        }
        else offset = Vector2.Zero;
        float turn = s.RotateWithObject ? Transform.EulerAngles.Z : 0f;
        float dir = (s.Direction + turn + r.Range(-0.5f, 0.5f) * s.Spread) * MathUtil.Deg2Rad;
        float speed = r.Range(s.Speed.X, s.Speed.Y);
        var start = s.StartColorAlt is { } alt ? Color.Lerp(s.StartColor, alt, r.Value) : s.StartColor;
        particles[count++] = new Particle
        {
            Position = origin + offset,
            Velocity = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed,
            Lifetime = r.Range(s.Lifetime.X, s.Lifetime.Y),
            Size = r.Range(s.StartSize.X, s.StartSize.Y),
            Rotation = r.Range(s.StartRotation.X, s.StartRotation.Y),
            AngularVelocity = r.Range(s.AngularVelocity.X, s.AngularVelocity.Y),
            Start = start,
        };
    }

    /// <summary>Colour and size of a particle now, for drawing.</summary>
    public (Color Color, float Size) Look(in Particle p)
    {
        float u = p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime;
        var end = Settings.EndColor;
        var c = Color.Lerp(p.Start, new Color(end.R * p.Start.R, end.G * p.Start.G, end.B * p.Start.B, end.A), u);
        return (c, p.Size * (1 + (Settings.EndSize - 1) * u));
    }

    protected internal override void OnCopied(Component source)
    {
        particles = Array.Empty<Particle>();
        count = 0;
        emitting = false;
    }
}

/// <summary>A fading ribbon behind its object, as a finger swipe leaves: points that age out after <see cref="Lifetime"/>.</summary>
public sealed class TrailRenderer : Component
{
    private readonly List<(Vector2 Point, double Born)> points = new();

    public float Lifetime { get; set; } = 0.25f;
    public float StartWidth { get; set; } = 0.25f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public Sprite? Sprite { get; set; }
    public string SortingLayer { get; set; } = "Drag";
    public int OrderInLayer { get; set; } = 100;

    /// <summary>Points of the ribbon, oldest first, with their age in seconds.</summary>
    public IEnumerable<(Vector2 Point, float Age)> Points
    {
        get
        {
            double now = World.Time.GameTime;
            foreach (var (p, born) in points) yield return (p, (float)(now - born));
        }
    }

    public int PointCount => points.Count;

    /// <summary>The <paramref name="index"/>th point from the oldest, with its age in seconds; read each frame without making garbage.</summary>
    public (Vector2 Point, float Age) PointAt(int index)
    {
        var (p, born) = points[index];
        return (p, (float)(World.Time.GameTime - born));
    }

    protected internal override void OnEnable() => points.Clear();

    protected internal override void LateUpdate()
    {
        double now = World.Time.GameTime;
        while (points.Count > 0 && now - points[0].Born > Lifetime) points.RemoveAt(0);
        var here = Transform.Position.XY();
        if (points.Count == 0 || Vector2.DistanceSquared(points[^1].Point, here) > 0.0004f) points.Add((here, now));
    }
}
