using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// CPU particles drawn as camera-facing sprites. Simulated by the engine after LateUpdate (with or without a
/// window): emission by time and by distance travelled, start ranges, gravity, drag, size and alpha over life,
/// local or world space. Play and Stop reach the systems on child objects too.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    internal static readonly List<ParticleSystem> enabledSystems = new();

    // Components of an earlier host's world are gone without having been disabled.
    [ResetOnHostStart]
    private static void ResetStatics() => enabledSystems.Clear();

    private Particle[] particles = [];
    private int count;
    private bool playing;
    private bool emitting;
    private float emitAccumulator;
    private Vector3 lastPosition;
    private bool hasLastPosition;
    private uint seed = 0x9E3779B9u;
    private int maxField = 500;

    public ParticleEmission emission { get; private set; } = new();

    public ParticleRange startLifetime { get; set; } = new(1f, 1.5f);

    /// <summary>Metres per second along the emission direction.</summary>
    public ParticleRange startSpeed { get; set; } = new(1f, 2f);

    /// <summary>Sprite size in metres.</summary>
    public ParticleRange startSize { get; set; } = new(0.3f, 0.5f);

    /// <summary>Degrees per second of sprite spin.</summary>
    public ParticleRange startSpin { get; set; } = new(-45f, 45f);

    /// <summary>Each particle starts at a random blend between this and <see cref="startColor2"/>.</summary>
    public Color startColor { get; set; } = Color.white;

    public Color startColor2 { get; set; } = Color.white;

    /// <summary>Multiples of the world's gravity (9.81 m/s² down).</summary>
    public float gravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag { get; set; }

    /// <summary>Size multiplier at birth (x) and at death (y), blended linearly.</summary>
    public Vector2 sizeOverLifetime { get; set; } = Vector2.One;

    /// <summary>Alpha multiplier at birth (x) and at death (y); particles also fade in over the first tenth of their life.</summary>
    public Vector2 alphaOverLifetime { get; set; } = new(1f, 0f);

    /// <summary>Particles start inside a sphere of this radius around the emitter.</summary>
    public float shapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone around the emitter's forward that particles fly out along (180: every way).</summary>
    public float shapeAngle { get; set; } = 25f;

    /// <summary>The emitter's velocity handed to new particles (0..1), so smoke trails behind a moving car naturally.</summary>
    public float inheritVelocity { get; set; }

    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.World;

    public bool loop { get; set; } = true;

    /// <summary>How long a non-looping system emits, seconds.</summary>
    public float duration { get; set; } = 1f;

    public bool playOnAwake { get; set; } = true;

    public int maxParticles
    {
        get => maxField;
        set => maxField = Math.Max(0, value);
    }

    /// <summary>Sprite material: its colour tints, its base map is the sprite (a soft disc when none), additive for glows.</summary>
    public Material? material { get; set; }

    /// <summary>Seconds since Play.</summary>
    public float time { get; private set; }

    public bool isPlaying => playing;

    /// <summary>Playing and still making new particles.</summary>
    public bool isEmitting => playing && emitting;

    public int particleCount => count;

    /// <summary>Writes the world positions of up to <paramref name="positions"/>.Length live particles; returns how many.</summary>
    public int GetParticlePositions(Vector3[] positions)
    {
        var n = Math.Min(count, positions.Length);
        var local = simulationSpace == ParticleSystemSimulationSpace.Local;
        var world = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < n; i++) positions[i] = local ? Vector3.Transform(particles[i].Position, world) : particles[i].Position;
        return n;
    }

    /// <summary>Live particles, for the renderer.</summary>
    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    public void Play(bool withChildren = true)
    {
        ForSelfAnd(withChildren, static s =>
        {
            if (!s.playing) s.time = 0f;
            s.playing = true;
            s.emitting = true;
            s.hasLastPosition = false;
        });
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        ForSelfAnd(withChildren, stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear ? StopAndClear : StopEmitting);
    }

    private static readonly Action<ParticleSystem> StopEmitting = static s => StopOne(s, clear: false);
    private static readonly Action<ParticleSystem> StopAndClear = static s => StopOne(s, clear: true);

    private static void StopOne(ParticleSystem s, bool clear)
    {
        s.emitting = false;
        if (clear) s.count = 0;
        // With nothing left alive it is fully stopped; otherwise it stays "playing" until the last particle dies.
        if (s.count == 0) s.playing = false;
    }

    public void Clear(bool withChildren = true) => ForSelfAnd(withChildren, static s => s.count = 0);

    /// <summary>Makes <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        var world = transform.localToWorldMatrix;
        for (var i = 0; i < n; i++) Spawn(world, Vector3.Zero, 0f);
    }

    /// <summary>Advances every live system by <paramref name="dt"/> seconds.</summary>
    internal static void SimulateAll(float dt)
    {
        for (var i = enabledSystems.Count - 1; i >= 0; i--)
        {
            var s = enabledSystems[i];
            if (s.destroyed)
            {
                enabledSystems.RemoveAt(i);
                continue;
            }
            if (s.isActiveAndEnabled) s.Simulate(dt);
        }
    }

    internal void Simulate(float dt)
    {
        // Room for the most it may hold from its first frame, so emitting in play never grows the array.
        if (particles.Length < maxField) Array.Resize(ref particles, maxField);
        var t = transform;
        var position = t.position;
        var moved = hasLastPosition ? Vector3.Distance(position, lastPosition) : 0f;
        var emitterVelocity = hasLastPosition && dt > 0f ? (position - lastPosition) / dt : Vector3.Zero;

        Age(dt);

        if (playing && emitting && emission.enabled && dt > 0f)
        {
            var rate = emission.rateOverTime.Pick(ref seed);
            emitAccumulator += MathF.Max(0f, rate) * dt + MathF.Max(0f, emission.rateOverDistance.Pick(ref seed)) * moved;
            var n = (int)emitAccumulator;
            emitAccumulator -= n;
            if (n > 0)
            {
                var world = t.localToWorldMatrix;
                for (var i = 0; i < n; i++)
                {
                    // Spread new particles along the path travelled this frame so fast emitters leave no gaps.
                    var back = (i + 0.5f) / n;
                    Spawn(world, -emitterVelocity * dt * (1f - back), dt * (1f - back), emitterVelocity);
                }
            }
        }
        if (playing)
        {
            time += dt;
            if (!loop && time >= duration) emitting = false;
            if (!emitting && count == 0) playing = false;
        }
        lastPosition = position;
        hasLastPosition = true;
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        var keep = MathF.Max(0f, 1f - drag * dt);
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void Spawn(Matrix4x4 world, Vector3 offset, float preAge, Vector3 emitterVelocity = default)
    {
        if (count >= maxField) return;
        if (particles.Length <= count) Array.Resize(ref particles, maxField);
        ref var p = ref particles[count++];
        var dir = RandomInCone(shapeAngle);
        var start = RandomInSphere() * shapeRadius;
        var speed = startSpeed.Pick(ref seed);
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.Position = Vector3.Transform(start, world) + offset;
            p.Velocity = Vector3.Normalize(Vector3.TransformNormal(dir, world)) * speed + emitterVelocity * inheritVelocity;
        }
        else
        {
            p.Position = start;
            p.Velocity = dir * speed;
        }
        p.Lifetime = MathF.Max(0.01f, startLifetime.Pick(ref seed));
        p.Age = MathF.Min(preAge, p.Lifetime * 0.5f);
        p.Size = startSize.Pick(ref seed);
        p.Color = Color.LerpUnclamped(startColor, startColor2, NextFloat(ref seed));
        p.Rotation = NextFloat(ref seed) * 360f;
        p.Spin = startSpin.Pick(ref seed);
        p.Position += p.Velocity * p.Age;
    }

    /// <summary>Size and colour of a particle now, after the over-life curves.</summary>
    internal void Appearance(in Particle p, out float size, out Color color)
    {
        var life = p.Age / p.Lifetime;
        var s = sizeOverLifetime;
        size = p.Size * (s.X + (s.Y - s.X) * life);
        var a = alphaOverLifetime;
        var alpha = (a.X + (a.Y - a.X) * life) * Mathf.Clamp01(life * 10f);
        color = new Color(p.Color.r, p.Color.g, p.Color.b, p.Color.a * alpha);
    }

    private Vector3 RandomInCone(float halfAngleDegrees)
    {
        // Uniform over the spherical cap around +Z.
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * Mathf.Deg2Rad);
        var z = 1f - NextFloat(ref seed) * (1f - cosMax);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var phi = NextFloat(ref seed) * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 RandomInSphere()
    {
        for (var i = 0; i < 8; i++)
        {
            var v = new Vector3(NextFloat(ref seed) * 2f - 1f, NextFloat(ref seed) * 2f - 1f, NextFloat(ref seed) * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    // xorshift: cheap, allocation-free and independent of the game's shared random stream.
    internal static float NextFloat(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 16777216f;
    }

    private void ForSelfAnd(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren) return;
        // A scratch list per nesting level (an action may play other systems): playing effects allocates nothing.
        var children = childLists.Count > 0 ? childLists.Pop() : new List<ParticleSystem>();
        try
        {
            GetComponentsInChildren(true, children);
            foreach (var c in children)
                if (!ReferenceEquals(c, this)) action(c);
        }
        finally
        {
            children.Clear();
            childLists.Push(children);
        }
    }

    [AppLifetime("scratch lists for walking a system's children, emptied after each use")]
    private static readonly Stack<List<ParticleSystem>> childLists = new();

    internal override void EngineAwake()
    {
        seed ^= (uint)GetHashCode() * 2654435761u;
        if (seed == 0) seed = 1;
    }

    internal override void EngineEnable()
    {
        if (!enabledSystems.Contains(this)) enabledSystems.Add(this);
        if (playOnAwake && !playing) Play(false);
    }

    internal override void EngineDisable()
    {
        enabledSystems.Remove(this);
        playing = false;
        emitting = false;
        count = 0;
    }

    internal override void EngineDestroy() => enabledSystems.Remove(this);

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Color Color;
        public float Size;
        public float Lifetime;
        public float Age;
        public float Rotation;
        public float Spin;
    }
}
