using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>Ready-made effects: each call builds a new object with a configured, stopped <see cref="ParticleSystem"/>.</summary>
public static class ParticleTemplates
{
    private static Material? smokeMaterial;
    private static Material? glowMaterial;

    // Materials can be changed by whoever holds them, so each run makes its own.
    [ResetOnHostStart]
    private static void ResetStatics() => smokeMaterial = glowMaterial = null;

    /// <summary>A tyre mark: a trail 0.24 m wide in <paramref name="color"/>, fading over <paramref name="time"/> seconds, not yet emitting.</summary>
    public static TrailRenderer SkidTrail(Transform parent, string name, Color color, float time)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = time;
        trail.startWidth = trail.endWidth = 0.24f;
        trail.startColor = color;
        trail.endColor = color with { a = 0f };
        trail.emitting = false;
        return trail;
    }

    /// <summary>Tyre smoke: big soft grey puffs that grow, rise slowly and linger; emits by distance as the car slides.</summary>
    public static ParticleSystem Smoke(Transform? parent = null)
    {
        var ps = Make("Smoke", parent, Shared(ref smokeMaterial, "Smoke", additive: false));
        ps.startLifetime = new(1.6f, 2.6f);
        ps.startSpeed = new(0.4f, 1.2f);
        ps.startSize = new(0.6f, 1.0f);
        ps.startColor = new Color(0.82f, 0.82f, 0.84f, 0.55f);
        ps.startColor2 = new Color(0.68f, 0.68f, 0.70f, 0.45f);
        ps.sizeOverLifetime = new Vector2(0.6f, 3.2f);
        ps.alphaOverLifetime = new Vector2(1f, 0f);
        ps.gravityModifier = -0.03f;
        ps.drag = 1.2f;
        ps.shapeAngle = 70f;
        ps.shapeRadius = 0.25f;
        ps.inheritVelocity = 0.1f;
        ps.emission.rateOverTime = 12f;
        ps.emission.rateOverDistance = 1.5f;
        ps.maxParticles = 400;
        return ps;
    }

    /// <summary>Sparks: tiny hot streaks thrown out fast that fall and die quickly (a rim on the road, a hit).</summary>
    public static ParticleSystem Sparks(Transform? parent = null)
    {
        var ps = Make("Sparks", parent, Shared(ref glowMaterial, "Glow", additive: true));
        ps.startLifetime = new(0.25f, 0.6f);
        ps.startSpeed = new(4f, 9f);
        ps.startSize = new(0.05f, 0.12f);
        ps.startColor = new Color(1f, 0.85f, 0.45f, 1f);
        ps.startColor2 = new Color(1f, 0.55f, 0.15f, 1f);
        ps.sizeOverLifetime = new Vector2(1f, 0.3f);
        ps.alphaOverLifetime = new Vector2(1f, 0.2f);
        ps.gravityModifier = 1f;
        ps.shapeAngle = 45f;
        ps.emission.rateOverTime = 60f;
        ps.maxParticles = 300;
        return ps;
    }

    /// <summary>Exhaust flame: a short, bright, additive jet along the emitter's forward.</summary>
    public static ParticleSystem Flame(Transform? parent = null)
    {
        var ps = Make("Flame", parent, Shared(ref glowMaterial, "Glow", additive: true));
        ps.startLifetime = new(0.08f, 0.18f);
        ps.startSpeed = new(3f, 5f);
        ps.startSize = new(0.18f, 0.3f);
        ps.startColor = new Color(1f, 0.6f, 0.15f, 1f);
        ps.startColor2 = new Color(0.35f, 0.5f, 1f, 0.9f);
        ps.sizeOverLifetime = new Vector2(1f, 0.4f);
        ps.alphaOverLifetime = new Vector2(1f, 0f);
        ps.shapeAngle = 8f;
        ps.shapeRadius = 0.03f;
        ps.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.emission.rateOverTime = 90f;
        ps.maxParticles = 120;
        return ps;
    }

    /// <summary>Boost: a blue-white flame with a child smoke trail, played and stopped together.</summary>
    public static ParticleSystem Boost(Transform? parent = null)
    {
        var ps = Flame(parent);
        ps.gameObject.name = "Boost";
        ps.startColor = new Color(0.55f, 0.75f, 1f, 1f);
        ps.startColor2 = new Color(1f, 1f, 1f, 1f);
        ps.startSize = new(0.25f, 0.4f);
        ps.emission.rateOverTime = 140f;
        var trail = Smoke(ps.transform);
        trail.gameObject.name = "Boost Smoke";
        trail.startColor = new Color(0.75f, 0.8f, 0.9f, 0.35f);
        trail.startColor2 = new Color(0.6f, 0.65f, 0.75f, 0.25f);
        trail.startSize = new(0.3f, 0.5f);
        trail.emission.rateOverTime = 30f;
        return ps;
    }

    private static ParticleSystem Make(string name, Transform? parent, Material material)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.material = material;
        return ps;
    }

    private static Material Shared(ref Material? slot, string name, bool additive)
    {
        if (slot is { IsDestroyed: false } m) return m;
        return slot = new Material("Particle " + name) { mainTexture = ProceduralTextures.SoftParticle, additive = additive, unlit = true, renderQueue = Material.TransparentQueue };
    }
}
