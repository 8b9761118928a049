/*
 * Turns a car definition into a finished but inactive car tree, or null with a logged error. Build
 * checks the definition's numbers before creating anything, lets BuildTree assemble the objects
 * and components, then has Validate check the built wheels and destroys the tree if they fail.
 * BuildCatalogueCar wraps this for a catalogue index and stamps that index on the result.
 * BuildTree places its parts in heights measured from the floor and then lowers the root's
 * children together by OriginHeight, so a part added after that step must allow for the shift
 * itself. Group and Part create the child objects; wheels share one index order throughout.
 */
using System.Reflection;
using ZelvonDrift.Car;
using ZelvonDrift.Powerups;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;

namespace ZelvonDrift.Content;

/// <summary>
/// Turns a car definition into an inactive template tree: a low-poly body in the car's colours, four wheels
/// (front left, front right, rear left, rear right) with colliders, tyres, stock and new rims, hidden upgrade
/// parts, headlights, a centre-of-mass marker, the body's convex collider and the car's systems with its tuning.
/// </summary>
public static class CarTemplateBuilder
{
    /// <summary>
    /// The index carries meaning: 0 and 1 are front, 2 and 3 rear, even is left and odd is right.
    /// BuildTree and BodyShell derive side and axle from it by arithmetic, so reordering the names
    /// alone would mislabel the wheels.
    /// </summary>
    [AppLifetime("constant table")]
    public static readonly string[] WheelNames = ["Front Left", "Front Right", "Rear Left", "Rear Right"];

    private static readonly Color Glass = new(0.10f, 0.14f, 0.20f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Trim = new(0.12f, 0.12f, 0.13f);
    private static readonly Color HeadlightColor = new(1f, 0.97f, 0.85f);
    private static readonly Color TailLight = new(0.85f, 0.05f, 0.05f);
    /// <summary>
    /// Fixed for each car, unlike the stock rims, which take the definition's rimColor.
    /// </summary>
    private static readonly Color NewRimColor = new(0.95f, 0.75f, 0.15f);

    /// <summary>How far each side the wide bodies' fender flares stand out past the stock body, metres.</summary>
    public const float WideBodyFlare = 0.12f;

    /// <summary>
    /// The car's origin sits this much above the floor its parts are built on, so it stays above the ground even on
    /// the lowered suspension of an upgraded car: the chassis' thrust probe and the ground aligner cast down from it,
    /// and a ray that starts inside the ground sees nothing.
    /// </summary>
    public const float OriginHeight = 0.25f;

    /// <summary>The template of the catalogue entry at <paramref name="carIndex"/>, or null when it names no definition.</summary>
    public static GameObject? BuildCatalogueCar(int carIndex)
    {
        var cars = CarsHolderScriptable.Instance.cars;
        if (carIndex < 0 || carIndex >= cars.Count) return null;
        // The catalogue entry holds only the definition's name. An index out of range gives null
        // silently, while a name that finds nothing is also logged, since that is an error in the
        // data.
        var definition = CarDefinitionsHolder.Instance.Find(cars[carIndex].definition);
        if (definition is null)
        {
            Debug.LogError($"CarTemplateBuilder: catalogue car {carIndex} names no known definition \"{cars[carIndex].definition}\"");
            return null;
        }
        var template = Build(definition);
        // Only this path sets CarIndex; a template made by calling Build directly keeps the
        // component's default. A null template, already logged by Build, passes through.
        if (template?.GetComponent<CarAttributes>() is { } attributes) attributes.CarIndex = carIndex;
        return template;
    }

    /// <summary>Definition numbers the car divides by or sizes its body and wheels with.</summary>
    [AppLifetime("constant table")]
    private static readonly string[] MustBePositive =
    [
        nameof(CarDefinition.MaxSpeed), nameof(CarDefinition.mass), nameof(CarDefinition.wheelRadius), nameof(CarDefinition.suspensionDistance),
        nameof(CarDefinition.length), nameof(CarDefinition.width), nameof(CarDefinition.bodyHeight),
    ];

    /// <summary>
    /// The inactive template of <paramref name="d"/>, or null when a number in it would break the car (one not finite,
    /// or a size, mass or top speed not above 0): one error names the car and the field, and no car is built.
    /// </summary>
    public static GameObject? Build(CarDefinition d)
    {
        // Runs before any object exists, so refusing here leaves nothing to clean up.
        if (DefinitionProblem(d) is { } problem)
        {
            Debug.LogError($"Car \"{d.name}\": {problem}; the car is not built");
            return null;
        }
        var root = BuildTree(d);
        if (!Validate(root.GetComponent<CarMasterController>()!))
        {
            // By now the tree exists, so it has to be destroyed as well; Validate has already
            // logged the reason.
            Object.DestroyImmediate(root);
            return null;
        }
        return root;
    }

    /// <summary>
    /// Returns the first problem found as text starting with the field's name, or null when there
    /// is none. It reads public instance fields by reflection, so a new float or float[] field gets
    /// the finite check without a change here, but needs an entry in MustBePositive to be held
    /// above 0. Properties and other field types are not examined.
    /// </summary>
    private static string? DefinitionProblem(CarDefinition d)
    {
        foreach (var f in typeof(CarDefinition).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(float))
            {
                var value = (float)f.GetValue(d)!;
                // Must come before the range test: NaN <= 0 is false, so NaN would slip through
                // that one.
                if (!float.IsFinite(value)) return $"{f.Name} is {value}, must be a finite number";
                if (value <= 0f && Array.IndexOf(MustBePositive, f.Name) >= 0) return $"{f.Name} is {value}, must be above 0";
            }
            else if (f.FieldType == typeof(float[]) && f.GetValue(d) is float[] values && Array.FindIndex(values, v => !float.IsFinite(v)) is var i and >= 0)
                return $"{f.Name}[{i}] is {values[i]}, must be a finite number";
        }
        return null;
    }

    /// <summary>
    /// Whether a built car has what its systems index and divide by: four wheels in the fixed order, each with a collider
    /// of positive radius and finite friction curves. Logs one error naming the car and the field when not.
    /// </summary>
    internal static bool Validate(CarMasterController car)
    {
        var problem = BuiltProblem(car);
        if (problem is null) return true;
        Debug.LogError($"Car \"{car.gameObject.name}\": {problem}; the car is not built");
        return false;
    }

    /// <summary>
    /// Returns the first fault in wheel order, or null. The count is checked first, because the
    /// other systems index the wheels by fixed position.
    /// </summary>
    private static string? BuiltProblem(CarMasterController car)
    {
        var wheels = car.m_VehicleWheelsData.wheels;
        if (wheels.Length != WheelNames.Length) return $"wheels has {wheels.Length} entries, must have {WheelNames.Length}";
        for (var i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].wheelCollider is not { } wc) return $"wheel {i} has no wheel collider";
            // Written as a negated comparison so that NaN fails too; radius <= 0 would let it
            // pass.
            if (!(wc.radius > 0f)) return $"wheel {i} radius is {wc.radius}, must be above 0";
            if (CurveProblem(wc.forwardFriction) is { } f) return $"wheel {i} forwardFriction {f}";
            if (CurveProblem(wc.sidewaysFriction) is { } s) return $"wheel {i} sidewaysFriction {s}";
        }
        return null;
    }

    /// <summary>
    /// Names the first field that is not finite, or gives null. The caller puts wheel and curve in
    /// front, which reads for example "wheel 2 forwardFriction stiffness is NaN, must be a finite
    /// number".
    /// </summary>
    private static string? CurveProblem(WheelFrictionCurve c) =>
        !float.IsFinite(c.extremumSlip) ? $"extremumSlip is {c.extremumSlip}, must be a finite number" :
        !float.IsFinite(c.extremumValue) ? $"extremumValue is {c.extremumValue}, must be a finite number" :
        !float.IsFinite(c.asymptoteSlip) ? $"asymptoteSlip is {c.asymptoteSlip}, must be a finite number" :
        !float.IsFinite(c.asymptoteValue) ? $"asymptoteValue is {c.asymptoteValue}, must be a finite number" :
        !float.IsFinite(c.stiffness) ? $"stiffness is {c.stiffness}, must be a finite number" :
        null;

    /// <summary>
    /// Expects a definition that has passed DefinitionProblem. The order matters in three places:
    /// the root is switched off before components are added, the children are lowered once the
    /// visible parts and effects are placed, and the scorer is added after the attributes it reads.
    /// </summary>
    private static GameObject BuildTree(CarDefinition d)
    {
        var root = new GameObject(d.name) { layer = Layers.Car, tag = Tags.Player };
        // Set before any component is added, so the components are assembled and filled in while
        // the car is inactive.
        root.SetActive(false);
        var body = CarDefinition.ToColor(d.bodyColor);
        var accent = CarDefinition.ToColor(d.accentColor);

        // Heights from the floor, not from the car's origin. With clearance 0.2 and bodyHeight
        // 0.5, bodyMid is 0.45 and top is 0.7.
        var bodyBottom = d.clearance;
        var bodyMid = bodyBottom + d.bodyHeight * 0.5f;
        var top = bodyBottom + d.bodyHeight;

        // Three alternative bodies stand in the same place, and only the normal one starts active.
        // Showing another means hiding this one, or the two overlap.
        var normalBody = Group(root, "Normal Body");
        BodyShell(normalBody, d, body, accent, 0f, vinyl: false);
        var wideBody = Group(root, "Wide Body");
        BodyShell(wideBody, d, body, accent, WideBodyFlare, vinyl: false);
        wideBody.SetActive(false);
        var wideVinyl = Group(root, "Wide Body Vinyl");
        BodyShell(wideVinyl, d, body, accent, WideBodyFlare, vinyl: true);
        wideVinyl.SetActive(false);

        // Cabin and glass are shared by every body.
        var cabinLength = d.longRoof ? d.length - d.hoodLength - 0.15f : d.length - d.hoodLength - d.trunkLength;
        // A long roof runs from 0.15 ahead of the tail to the hood line and ignores cabinOffset;
        // otherwise the cabin is centred between trunk and hood, then offset. With length 4.4,
        // hood 1.2 and trunk 0.8, the normal cabin is 2.4 long at z -0.2, and the long one 3.05
        // long at z -0.525, ending at z 1.0.
        var cabinZ = d.longRoof
            ? -d.length * 0.5f + cabinLength * 0.5f + 0.15f
            : (-d.length * 0.5f + d.trunkLength + d.length * 0.5f - d.hoodLength) * 0.5f + d.cabinOffset;
        var cabinY = top + d.cabinHeight * 0.5f;
        var cabin = Part(root, "Cabin", CarMeshes.TaperedBox("Cabin", new Vector3(d.width * 0.86f, d.cabinHeight, cabinLength), 0.12f, 0.3f),
            new Vector3(0f, cabinY, cabinZ), body);
        // The glass is a child of the cabin, so its position is relative to the cabin's centre and
        // it follows when the cabin is lowered below.
        Part(cabin, "Side Windows", CarMeshes.TaperedBox("Side Windows", new Vector3(d.width * 0.87f, d.cabinHeight * 0.6f, cabinLength * 0.78f), 0.1f, 0.25f),
            new Vector3(0f, 0.02f, 0f), Glass);
        Part(cabin, "Windscreen", CarMeshes.TaperedBox("Windscreen", new Vector3(d.width * 0.74f, d.cabinHeight * 0.62f, cabinLength * 0.9f), 0.1f, 0.22f),
            new Vector3(0f, 0.02f, 0.035f), Glass);

        // Grouped so the attributes can hold both lamps as one object; the tail lights hang
        // directly on the root and are not part of that group.
        var headlights = Group(root, "Headlights");
        for (var side = -1; side <= 1; side += 2)
        {
            var lamp = Part(headlights, "Headlight", Mesh.CreateBox(new Vector3(0.34f, 0.12f, 0.06f)),
                new Vector3(side * (d.width * 0.5f - 0.25f), bodyMid + 0.08f, d.length * 0.5f + 0.01f), HeadlightColor);
            Emissive(lamp, HeadlightColor);
            var tail = Part(root, "Tail Light", Mesh.CreateBox(new Vector3(0.34f, 0.1f, 0.06f)),
                new Vector3(side * (d.width * 0.5f - 0.25f), bodyMid + 0.1f, -d.length * 0.5f - 0.01f), TailLight);
            Emissive(tail, TailLight * 0.6f);
        }

        // Sits outside the three bodies, so it can be shown with whichever one is active. Hidden
        // until then.
        var wing = Group(root, "Wing");
        Part(wing, "Wing Blade", Mesh.CreateBox(new Vector3(d.width * 0.95f, 0.05f, 0.34f)), new Vector3(0f, top + 0.32f, -d.length * 0.5f + 0.22f), accent);
        for (var side = -1; side <= 1; side += 2)
            Part(wing, "Wing Post", Mesh.CreateBox(new Vector3(0.05f, 0.3f, 0.1f)), new Vector3(side * d.width * 0.3f, top + 0.15f, -d.length * 0.5f + 0.25f), Trim);
        wing.SetActive(false);

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = d.mass;
        rb.drag = 0f;
        // The hull reaches from the body's underside to 60% of the cabin's height.
        var hull = root.AddComponent<MeshCollider>();
        var hullMesh = CarMeshes.TaperedBox("Hull", new Vector3(d.width, d.bodyHeight + d.cabinHeight * 0.6f, d.length), 0.1f, 0.2f);
        // The collider sits on the root, which the lowering loop does not move, so OriginHeight is
        // taken off here and the offset goes into the vertices. With clearance 0.2 and body and
        // cabin both 0.5 high, the hull is 0.8 tall and lift is 0.35, so it spans -0.05 to 0.75
        // around the origin, which is 0.2 to 1.0 above the floor.
        var lift = new Vector3(0f, bodyBottom - OriginHeight + (d.bodyHeight + d.cabinHeight * 0.6f) * 0.5f, 0f);
        hullMesh.vertices = Array.ConvertAll(hullMesh.vertices, p => p + lift);
        // The bounds still describe the mesh before its vertices were moved.
        hullMesh.RecalculateBounds();
        // A mesh collider on a moving rigidbody has to be convex.
        hull.convex = true;
        hull.sharedMesh = hullMesh;

        // Only 5 cm above the underside, since a low centre of mass keeps the car from tipping in
        // turns.
        var com = Group(root, "Center Of Mass");
        com.transform.localPosition = new Vector3(0f, bodyBottom + 0.05f, 0f);

        // These four arrays run in parallel: one index means the same wheel in each.
        var wheels = new WheelData[4];
        var stockRims = new MeshRenderer[4];
        var newRims = new GameObject[4];
        var colliders = new WheelCollider[4];
        var rimColor = CarDefinition.ToColor(d.rimColor);
        for (var i = 0; i < 4; i++)
        {
            // Wheel 0 gives side -1 and front, wheel 3 gives side 1 and rear.
            var side = i % 2 == 0 ? -1f : 1f;
            var front = i < 2;
            var spot = new Vector3(side * d.track * 0.5f, d.wheelRadius + 0.12f, (front ? 1f : -1f) * d.wheelBase * 0.5f);
            // The collider and the tyre are siblings at the same spot, not parent and child, so
            // the visible tyre can move and spin without dragging the collider along.
            var w = new GameObject($"Wheel {WheelNames[i]}") { layer = Layers.Car };
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = spot;
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = d.wheelRadius;
            wc.suspensionDistance = d.suspensionDistance;

            // 2 cm wider than the tyre, so the rim shows on both faces. The same mesh goes to
            // TirePop as the rim-only look.
            var rimMesh = CarMeshes.Cylinder("Rim", d.wheelRadius * 0.62f, d.wheelWidth + 0.02f, 10);
            var tyre = Part(root, $"Tyre {WheelNames[i]}", CarMeshes.Cylinder("Tyre", d.wheelRadius, d.wheelWidth), spot, Tyre);
            tyre.AddComponent<TirePop>().rimOnlyMesh = rimMesh;
            stockRims[i] = Part(tyre, "Stock Rim", rimMesh, Vector3.Zero, rimColor).GetComponent<MeshRenderer>()!;
            // Larger and 1 cm wider than the stock rim, so it stands out past it when shown.
            var newRim = Part(tyre, "New Rim", CarMeshes.Cylinder("New Rim", d.wheelRadius * 0.7f, d.wheelWidth + 0.03f, 6), Vector3.Zero, NewRimColor);
            newRim.SetActive(false);
            newRims[i] = newRim;
            colliders[i] = wc;

            // Rear wheels drive on every car, front ones only with allWheelDrive. All four get
            // steerAngle, but canSteer marks just the front pair.
            wheels[i] = new WheelData
            {
                wheelCollider = wc,
                meshTransform = tyre.transform,
                canDrive = !front || d.allWheelDrive,
                canSteer = front,
                steerAngle = d.steerAngle,
            };
        }

        var exhaust = Group(root, "Exhaust");
        exhaust.transform.localPosition = new Vector3(d.width * 0.3f, bodyBottom + 0.08f, -d.length * 0.5f - 0.05f);
        // Turned to face backwards, so the flame parented here points away from the car.
        exhaust.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        // The cylinder's axis runs across the car, as the tyres need; the quarter turn lays the
        // pipe lengthwise.
        Part(exhaust, "Exhaust Pipe", CarMeshes.Cylinder("Pipe", 0.05f, 0.14f, 8), Vector3.Zero, Trim).transform.localRotation = Quaternion.Euler(0f, 90f, 0f);
        var flame = ParticleTemplates.Flame(exhaust.transform);
        var boosts = new ParticleSystem[2];
        for (var side = 0; side < 2; side++)
        {
            boosts[side] = ParticleTemplates.Boost(root.transform);
            boosts[side].transform.localPosition = new Vector3((side == 0 ? -1f : 1f) * d.width * 0.25f, bodyBottom + 0.1f, -d.length * 0.5f - 0.05f);
            boosts[side].transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        }
        var popEffect = ParticleTemplates.Sparks(root.transform);
        popEffect.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        // Only the rear wheels get sparks, placed at the bottom of the tyre: the wheel's centre
        // less its radius, which is 0.12 above the floor. Both heights are still unlowered here,
        // so the loop below shifts them alike.
        for (var i = 2; i < 4; i++)
        {
            var sparks = ParticleTemplates.Sparks(root.transform);
            sparks.transform.localPosition = wheels[i].wheelCollider!.transform.localPosition - new Vector3(0f, d.wheelRadius, 0f);
            wheels[i].sparks = sparks;
        }

        // The hull above was placed with its mesh; every other part is a child.
        foreach (var child in root.transform) child.localPosition -= new Vector3(0f, OriginHeight, 0f);

        var car = root.AddComponent<CarMasterController>();
        var v = car.m_CarValuesData;
        v.MaxSpeed = d.MaxSpeed;
        v.Acceleration = d.Acceleration;
        v.SteerSensitivity = d.SteerSensitivity;
        v.DriftSteerSensitivity = d.DriftSteerSensitivity;
        v.MaxLeanAngleForce = d.MaxLeanAngleForce;
        v.Torque = d.Torque;
        v.Brake = d.Brake;
        v.Downforce = d.Downforce;
        v.frictionAccel = d.frictionAccel;
        v.frictionDecel = d.frictionDecel;
        v.Deceleration = d.Deceleration;
        // A bit mask with one bit for each layer number; a surface on another layer is not ground
        // to whatever reads this mask.
        v.groundLayers = (1 << Layers.Asphalt) | (1 << Layers.Offroad);
        // Validate reads the wheels from here once the tree is returned, and rejects the car if
        // there are not four.
        car.m_VehicleWheelsData.wheels = wheels;
        car.m_VehiclePhysicsData.centerOfMass = com.transform;
        car.m_VehiclePhysicsData.NosVFX = boosts;
        car.m_VehicleWheelsData.tirePopEffect = popEffect;
        car.m_VehicleWheelsData.popSound = Sound(root, "Tire Pop", "Tire Pop", loop: false);
        car.m_VehicleWheelsData.rimScreechingSound = Sound(root, "Rim Screeching", "Rim Screeching", loop: true);
        var engine = car.m_VehicleEngineData;
        engine.throttleOnClip = SoundBank.Get("Engine");
        engine.throttleOffClip = SoundBank.Get("Engine Off Throttle");
        // One clip for each variant, numbered from 0 to BackfireVariants - 1.
        engine.backfireClips = [.. Enumerable.Range(0, SoundBank.BackfireVariants).Select(SoundBank.Backfire)];
        engine.backfireParticle = flame;
        car.m_VehicleAntiRollBarData.antiRoll = d.antiRoll;
        root.AddComponent<CollisionEvents>();
        root.AddComponent<CarStuckController>();
        root.AddComponent<CarNetworkController>();
        root.AddComponent<PowerupsController>();

        // Wheel order puts the front rims first, the two the garage's preview turns.
        var attributes = root.AddComponent<CarAttributes>();
        attributes.oldRims = stockRims;
        attributes.newRims = newRims;
        attributes.wheelColliders = colliders;
        // Out under the flares: the stock track plus what the wide body adds each side.
        attributes.wheelsWideBodyOffset = d.track * 0.5f + WideBodyFlare;
        attributes.normalBody = normalBody;
        attributes.wideBody = wideBody;
        attributes.wideBodyVinyled = wideVinyl;
        attributes.wingObject = wing;
        attributes.headlights = headlights;
        // After the attributes: the scorer takes the car's multiplier from them when it wakes.
        root.AddComponent<CarScoreController>();
        return root;
    }

    // Lower body with hood, trunk, bumpers and side skirts; widen > 0 adds fender flares.
    private static void BodyShell(GameObject parent, CarDefinition d, Color body, Color accent, float widen, bool vinyl)
    {
        // Positions count from the floor, which holds because the body groups sit at the root's
        // origin.
        var bottom = d.clearance;
        // widen is given for each side, so it counts twice: a width of 1.8 with 0.12 becomes 2.04.
        var w = d.width + widen * 2f;
        // The body is 0.3 shorter than the car, leaving 0.15 at each end. Each bumper starts where
        // the body stops and reaches 3 cm past the nominal length.
        Part(parent, "Body", CarMeshes.GlossyBox("Body", new Vector3(w, d.bodyHeight, d.length - 0.3f), 0.06f, 0.05f),
            new Vector3(0f, bottom + d.bodyHeight * 0.5f, 0f), body);
        // Starts at the body's front face and runs back by hoodLength. Its underside sinks 1 cm
        // into the body, so no gap shows.
        Part(parent, "Hood", CarMeshes.TaperedBox("Hood", new Vector3(w * 0.92f, 0.06f, d.hoodLength), 0.05f, 0.08f),
            new Vector3(0f, bottom + d.bodyHeight + 0.02f, d.length * 0.5f - 0.15f - d.hoodLength * 0.5f), body * 0.92f);
        // With a long roof the cabin covers the tail, so there is no room for a trunk lid.
        if (!d.longRoof)
            Part(parent, "Trunk", CarMeshes.TaperedBox("Trunk", new Vector3(w * 0.92f, 0.06f, d.trunkLength), 0.05f, 0.08f),
                new Vector3(0f, bottom + d.bodyHeight + 0.02f, -d.length * 0.5f + 0.15f + d.trunkLength * 0.5f), body * 0.92f);
        Part(parent, "Front Bumper", Mesh.CreateBox(new Vector3(w * 0.98f, 0.2f, 0.18f)), new Vector3(0f, bottom + 0.1f, d.length * 0.5f - 0.06f), Trim);
        Part(parent, "Rear Bumper", Mesh.CreateBox(new Vector3(w * 0.98f, 0.2f, 0.18f)), new Vector3(0f, bottom + 0.1f, -d.length * 0.5f + 0.06f), Trim);
        Part(parent, "Grille", Mesh.CreateBox(new Vector3(w * 0.4f, 0.12f, 0.04f)), new Vector3(0f, bottom + d.bodyHeight * 0.55f, d.length * 0.5f - 0.02f), accent);
        if (widen > 0f)
        {
            for (var i = 0; i < 4; i++)
            {
                // Same index scheme as the wheels, so each flare lands over its axle.
                var side = i % 2 == 0 ? -1f : 1f;
                var z = (i < 2 ? 1f : -1f) * d.wheelBase * 0.5f;
                // Reaches from 10 cm inside the body's side to 6 cm outside it, and is 30% longer
                // than the wheel's diameter.
                Part(parent, "Fender Flare", Mesh.CreateBox(new Vector3(0.16f, 0.2f, d.wheelRadius * 2.6f)),
                    new Vector3(side * (w * 0.5f - 0.02f), bottom + d.bodyHeight * 0.8f, z), vinyl ? accent : body * 0.85f);
            }
        }
        if (vinyl)
        {
            // The stripe's underside is 5 cm above the body, level with the top of the hood, so it
            // lies on the hood instead of inside it.
            Part(parent, "Vinyl Stripe", Mesh.CreateBox(new Vector3(0.35f, 0.02f, d.length * 0.9f)), new Vector3(0f, bottom + d.bodyHeight + 0.06f, 0f), accent);
            for (var side = -1; side <= 1; side += 2)
                Part(parent, "Vinyl Side", Mesh.CreateBox(new Vector3(0.02f, 0.12f, d.length * 0.6f)),
                    new Vector3(side * (w * 0.5f + 0.005f), bottom + d.bodyHeight * 0.45f, 0f), accent);
        }
    }

    /// <summary>
    /// Gives each sound a child object of its own and turns playOnAwake off, or the clips would
    /// start as soon as the car is activated.
    /// </summary>
    private static AudioSource Sound(GameObject parent, string name, string clip, bool loop)
    {
        var source = Group(parent, name).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = SoundBank.Get(clip);
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// The child copies the parent's layer once, at creation, so a layer changed later has to be
    /// set on the children too. Parenting without keeping the world position leaves the child at
    /// the parent's origin.
    /// </summary>
    private static GameObject Group(GameObject parent, string name)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Makes a new material on each call, so changing one part's colour or glow leaves the others
    /// alone.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 localPosition, Color color)
    {
        var go = Group(parent, name);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = color };
        return go;
    }

    /// <summary>
    /// Edits the part's material in place, which relies on Part having given it one of its own. The
    /// keyword switches emission on; the colour alone would not show.
    /// </summary>
    private static void Emissive(GameObject part, Color color)
    {
        var material = part.GetComponent<MeshRenderer>()!.sharedMaterial!;
        material.EnableKeyword("_EMISSION");
        material.SetColor(Material.EmissionColor, color);
    }
}
