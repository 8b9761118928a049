using ZelvonDrift.Scoring;

namespace ZelvonDrift.Content.Props;

/// <summary>
/// Builds a traffic cone for a level: the near-miss volume with its <see cref="ConeController"/> and award chime
/// on the spot, and the cone itself, a loose body tagged "Cone" that a car can knock over and that stands up again.
/// </summary>
public static class ConeFactory
{
    public const string RootName = "Cone";
    public const string BodyName = "Cone Body";
    public const float BodyMass = 3f;

    /// <summary>The controller's height above the ground point: the middle of the cone.</summary>
    public const float MeasureHeight = PropMeshes.ConeHeight * 0.5f;

    /// <summary>
    /// A cone standing at <paramref name="position"/> (the ground point under it) under <paramref name="parent"/>; the
    /// controller's object sits <see cref="MeasureHeight"/> above it, the body stands on the point.
    /// The near-miss volume sits on the "Default" layer, which both the player's car and a ghost meet; the body sits
    /// on "Props", which a ghost passes through.
    /// </summary>
    public static ConeController Create(Transform? parent, Vector3 position)
    {
        var root = new GameObject(RootName) { layer = Layers.Default };
        root.transform.SetParent(parent, false);
        // Near misses are measured from here: the cone's middle, a height every car body spans.
        root.transform.position = position + new Vector3(0f, MeasureHeight, 0f);

        var cone = root.AddComponent<ConeController>();
        var volume = root.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = cone.coneRange;

        var chime = root.AddComponent<AudioSource>();
        chime.playOnAwake = false;
        chime.loop = false;
        chime.volume = 0.8f;
        chime.clip = SoundBank.Get("Cone Chime");
        cone.collectSoundEffect = chime;

        var body = new GameObject(BodyName) { layer = Layers.Props, tag = Tags.Cone };
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0f, -MeasureHeight, 0f);
        var look = body.AddComponent<SkinnedMeshRenderer>();
        look.sharedMesh = PropMeshes.TrafficCone();
        look.sharedMaterial = new Material("Traffic Cone") { color = Color.white };
        look.rootBone = body.transform;
        look.bones = [body.transform];
        var hull = body.AddComponent<MeshCollider>();
        hull.sharedMesh = PropMeshes.TrafficConeHull();
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = BodyMass;
        rb.drag = 0.2f;
        rb.angularDrag = 0.6f;
        // Heavy at the foot, like a real cone: it rocks and settles instead of rolling away.
        rb.centerOfMass = new Vector3(0f, 0.12f, 0f);
        body.AddComponent<KnockableCone>();
        return cone;
    }
}
