/*
 * Checks a car as a whole: which parts it hands out, which input object and on-screen controls a
 * scheme brings, how templates are built and refused, and what a copy of a running car starts
 * with. Tests of a live car open a DriveScene, advance it with Run and read the results through
 * scene.Car; tests of the builder use a bare GameTestHost with an empty scene.
 * CarMasterController.cars, CarMasterController.Instance and CarSession.Current are static state,
 * so each test disposes its scene or host through using. After creating or destroying a car, the
 * tests run a few frames before they look at the list or the copy.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Game.Tests.Car;

public sealed class CarControllerTests
{
    [Theory]
    [InlineData(typeof(CarEngineData))]
    [InlineData(typeof(CarPhysicsData))]
    [InlineData(typeof(CarWheelsData))]
    [InlineData(typeof(CarAntiRollBarData))]
    [InlineData(typeof(CarValuesData))]
    [InlineData(typeof(CarAirborneData))]
    [InlineData(typeof(CarInputBase))]
    [InlineData(typeof(Rigidbody))]
    [InlineData(typeof(Transform))]
    public void GetSystem_answers_each_part_by_its_exact_kind(Type kind)
    {
        using var scene = new DriveScene(0, InputType.Slider);
        // The kind is known only at run time, so the generic method is closed by reflection.
        // Looking it up by name alone works only while GetSystem has a single public overload; a
        // second would make GetMethod throw.
        var part = typeof(CarMasterController).GetMethod(nameof(CarMasterController.GetSystem))!.MakeGenericMethod(kind).Invoke(scene.Car, null);
        Assert.NotNull(part);
        // Assignable rather than exact, because asking for CarInputBase is answered with a
        // subclass such as CarInput_Slider.
        Assert.IsAssignableFrom(kind, part);
    }

    [Fact]
    public void GetSystem_of_an_input_subclass_or_an_unknown_kind_returns_none()
    {
        using var scene = new DriveScene(0, InputType.Slider);
        Assert.IsType<CarInput_Slider>(scene.Car.GetSystem<CarInputBase>());
        // The same object that answered for CarInputBase is not found under its own class: the
        // requested type must match the kind exactly, and a miss gives null instead of an
        // exception.
        Assert.Null(scene.Car.GetSystem<CarInput_Slider>());
        Assert.Null(scene.Car.GetSystem<MeshCollider>());
    }

    [Fact]
    public void A_car_rolling_backwards_reports_a_negative_speed()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        scene.Run(1f);
        scene.Body.velocity = -scene.Car.transform.forward * 3f;
        Assert.Equal(-3f, scene.Car.GetSpeed, 2);
        // The sideways 5 must not count. The speed is the part of the velocity along the car's
        // forward axis, so this gives 2, where the length of the vector would give about 5.39.
        scene.Body.velocity = scene.Car.transform.forward * 2f + scene.Car.transform.right * 5f;
        Assert.Equal(2f, scene.Car.GetSpeed, 2);
    }

    [Theory]
    [InlineData(InputType.Keyboard, typeof(CarInput_Generic))]
    [InlineData(InputType.LeftRight, typeof(CarInput_LeftRight))]
    [InlineData(InputType.Slider, typeof(CarInput_Slider))]
    public void The_scheme_picks_the_input_object_and_the_controls_shown(InputType scheme, Type inputKind)
    {
        using var scene = new DriveScene(0, scheme);
        var input = scene.Car.GetSystem<CarInputBase>()!;
        Assert.IsType(inputKind, input);
        Assert.True(input.canTakeInput);
        Assert.Equal(scheme, scene.Car.lastInputType);
        var controls = Object.FindObjectOfType<ControlsUI>()!;
        Assert.Equal(scheme, controls.lastInputType);
        // Each panel is compared with its own scheme, so the Keyboard row requires both panels to
        // be hidden.
        Assert.Equal(scheme == InputType.LeftRight, controls.leftRightControls!.activeSelf);
        Assert.Equal(scheme == InputType.Slider, controls.sliderControls!.activeSelf);
    }

    [Fact]
    public void The_left_right_scheme_takes_the_sessions_hold_buttons_and_none_without_a_session()
    {
        using var scene = new DriveScene(0, InputType.LeftRight);
        var input = (CarInput_LeftRight)scene.Car.GetSystem<CarInputBase>()!;
        Assert.NotNull(input.left);
        Assert.NotNull(input.right);

        // The session has to be gone before SetupInput runs again, since that call decides which
        // hold buttons the new input gets. The input is then fetched afresh instead of reusing the
        // earlier variable.
        Object.DestroyImmediate(Object.FindObjectOfType<DriveTestSession>()!.gameObject);
        Assert.Null(CarSession.Current);
        scene.Car.SetupInput();
        var bare = (CarInput_LeftRight)scene.Car.GetSystem<CarInputBase>()!;
        Assert.Null(bare.left);
        // With no buttons to read, steering must come back as 0 instead of failing on the null
        // references.
        Assert.Equal(0f, bare.GetSteerInput(false));
    }

    [Fact]
    public void Destroying_a_second_car_removes_it_from_cars_but_keeps_the_player_car_as_Instance()
    {
        using var scene = new DriveScene(0, InputType.LeftRight);
        var ghost = Object.Instantiate(scene.Car.gameObject, new Vector3(20f, 0.6f, -20f), Quaternion.Identity).GetComponent<CarMasterController>()!;
        scene.Run(0.1f);
        // Sequence equality also fixes the order: the player's car first, then the later copy.
        Assert.Equal([scene.Car, ghost], CarMasterController.cars);
        Object.Destroy(ghost.gameObject);
        scene.Run(0.1f);
        Assert.Equal([scene.Car], CarMasterController.cars);
        Assert.Same(scene.Car, CarMasterController.Instance);
    }

    [Fact]
    public void Every_catalogue_car_builds_a_template_with_four_wheels_in_order_and_hidden_upgrades()
    {
        using var host = new GameTestHost();
        host.LoadEmptyScene();
        var catalogue = ZelvonDrift.Progression.CarsHolderScriptable.Instance.cars;
        Assert.True(catalogue.Count >= 5);
        // Collects one mass per car. A set drops duplicates, so its size equals the catalogue's at
        // the end only if no two cars weigh the same.
        var masses = new HashSet<float>();
        for (var i = 0; i < catalogue.Count; i++)
        {
            var template = CarTemplateBuilder.BuildCatalogueCar(i)!;
            Assert.False(template.activeSelf);
            Assert.Equal(catalogue[i].definition, template.name);
            var car = template.GetComponent<CarMasterController>()!;
            var wheels = car.m_VehicleWheelsData.wheels;
            Assert.Equal(4, wheels.Length);
            for (var w = 0; w < 4; w++)
            {
                var p = wheels[w].wheelCollider!.transform.localPosition;
                // Wheel order is a contract: even indexes lie at negative X, and indexes 0 and 1
                // lie at positive Z and steer. Wheel 2, for example, has negative X, sits at the
                // rear and does not steer.
                Assert.Equal(w % 2 == 0, p.X < 0f);
                Assert.Equal(w < 2, p.Z > 0f);
                Assert.Equal(w < 2, wheels[w].canSteer);
                Assert.NotNull(wheels[w].meshTransform!.GetComponent<TirePop>()!.rimOnlyMesh);
            }
            foreach (var hidden in new[] { "Wing", "Wide Body", "Wide Body Vinyl" }) Assert.False(template.transform.Find(hidden)!.gameObject.activeSelf);
            Assert.True(template.transform.Find("Normal Body")!.gameObject.activeSelf);
            Assert.NotNull(car.m_VehiclePhysicsData.centerOfMass);
            Assert.True(template.GetComponent<MeshCollider>()!.convex);
            masses.Add(template.GetComponent<Rigidbody>()!.mass);
        }
        Assert.Equal(catalogue.Count, masses.Count);
    }
    /// <summary>
    /// Each row breaks one field of an otherwise default definition. NaN has rows of its own
    /// because every ordered comparison with it is false, so a plain "not above zero" test would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(nameof(CarDefinition.MaxSpeed), 0f)]
    [InlineData(nameof(CarDefinition.MaxSpeed), -5f)]
    [InlineData(nameof(CarDefinition.MaxSpeed), float.NaN)]
    [InlineData(nameof(CarDefinition.mass), 0f)]
    [InlineData(nameof(CarDefinition.wheelRadius), 0f)]
    [InlineData(nameof(CarDefinition.suspensionDistance), -0.1f)]
    [InlineData(nameof(CarDefinition.width), 0f)]
    [InlineData(nameof(CarDefinition.Acceleration), float.PositiveInfinity)]
    [InlineData(nameof(CarDefinition.SteerSensitivity), float.NaN)]
    [InlineData(nameof(CarDefinition.antiRoll), float.NegativeInfinity)]
    public void A_car_definition_with_a_bad_number_builds_no_car_and_one_error_names_the_car_and_field(string field, float value)
    {
        using var host = new GameTestHost();
        host.LoadEmptyScene();
        var definition = new CarDefinition { name = "Broken Car" };
        // The name from the row must be a public field of CarDefinition; GetField finds no
        // properties, and would then return null here.
        typeof(CarDefinition).GetField(field)!.SetValue(definition, value);
        using var log = Debug.Capture();
        Assert.Null(CarTemplateBuilder.Build(definition));
        var error = Assert.Single(log.Errors);
        Assert.Contains("\"Broken Car\"", error.Message);
        Assert.Contains(field, error.Message);
        // One frame passes before the search, so removal put off to the end of a frame has taken
        // effect. The second search includes inactive objects, which matters because templates are
        // built inactive.
        host.Step();
        Assert.Null(GameObject.Find("Broken Car"));
        Assert.Null(Object.FindObjectOfType<CarMasterController>(true));
    }

    [Fact]
    public void A_built_car_without_four_wheels_or_with_a_broken_friction_curve_is_refused()
    {
        using var host = new GameTestHost();
        host.LoadEmptyScene();
        using var log = Debug.Capture();
        var template = CarTemplateBuilder.Build(new CarDefinition { name = "Good Car" })!;
        var car = template.GetComponent<CarMasterController>()!;
        Assert.True(CarTemplateBuilder.Validate(car));
        Assert.Empty(log.Errors);

        var wheels = car.m_VehicleWheelsData.wheels;
        // The range makes a new, shorter array, so the full one stays available to put back.
        car.m_VehicleWheelsData.wheels = wheels[..3];
        Assert.False(CarTemplateBuilder.Validate(car));
        // The four wheels are restored first, so the next refusal can come only from the friction
        // curve.
        car.m_VehicleWheelsData.wheels = wheels;
        var curve = wheels[2].wheelCollider!.sidewaysFriction;
        curve.asymptoteValue = float.NaN;
        wheels[2].wheelCollider!.sidewaysFriction = curve;
        Assert.False(CarTemplateBuilder.Validate(car));
        // Requires exactly these two errors in this order, one for each refusal.
        Assert.Collection(log.Errors,
            e => Assert.Contains("\"Good Car\": wheels", e.Message),
            e => Assert.Contains("\"Good Car\": wheel 2 sidewaysFriction", e.Message));
    }
    [Fact]
    public void A_copy_of_a_car_in_play_starts_fresh_with_one_set_of_sounds_and_tyre_effects()
    {
        using var scene = new DriveScene(1, InputType.LeftRight);
        scene.Run(1.5f);
        var physics = scene.Car.GetSystem<CarPhysicsData>()!;
        Assert.NotEqual(CarPhysicsData.Unset, physics.startingYPosition);
        // Leaves marks of play on the car, popped tyres and a cut throttle, on top of the starting
        // height already taken. Copying a live object carries its state along, so the copy has to
        // shed all of it.
        scene.Wheels.PopTires();
        physics.CutThrottle();
        scene.Car.GetSystem<CarEngineData>()!.CutThrottle();
        scene.Run(0.1f);

        var copy = Object.Instantiate(scene.Car.gameObject, new Vector3(20f, 0.6f, -20f), Quaternion.Identity).GetComponent<CarMasterController>()!;
        scene.Run(0.1f);
        int Count<T>(CarMasterController car) where T : Component => car.GetComponentsInChildren<T>(true).Length;
        // Equal counts, with inactive children included, show that the copy did not add a second
        // set of effects to the children it was copied with.
        Assert.Equal(Count<ParticleSystem>(scene.Car), Count<ParticleSystem>(copy));
        Assert.Equal(Count<TrailRenderer>(scene.Car), Count<TrailRenderer>(copy));
        Assert.Equal(Count<AudioSource>(scene.Car), Count<AudioSource>(copy));
        var engine = copy.GetSystem<CarEngineData>()!;
        // The copy's engine must point at a source under its own transform, not at the one
        // belonging to the car it came from.
        Assert.Same(copy.transform, engine.throttleSourceOn!.transform.parent);
        Assert.Single(copy.GetComponentsInChildren<Transform>(true), t => t.name == "Car Throttle On");

        var copied = copy.GetSystem<CarPhysicsData>()!;
        // Still unset because the copy has lived only 0.1 s, while a height is taken about a
        // second after the start.
        Assert.Equal(CarPhysicsData.Unset, copied.startingYPosition);
        Assert.False(copied.throttleCut);
        Assert.False(engine.throttleCut);
        // A popped wheel shows in its flag, its mesh and its grip, so each is checked separately
        // on the copy.
        foreach (var w in copy.GetSystem<CarWheelsData>()!.wheels)
        {
            Assert.False(w.popped);
            var tyre = w.meshTransform!.GetComponent<TirePop>()!;
            Assert.NotSame(tyre.rimOnlyMesh, tyre.GetComponent<MeshFilter>()!.sharedMesh);
            Assert.True(w.wheelCollider!.sidewaysFriction.stiffness > 0.2f);
        }
    }
}
