/*
 * Checks the follow camera: where Initialize places it, how one physics step moves and turns it,
 * how speed widens its view, and when it shakes. A test first sets the active variant through
 * Manager, then builds a car and hands it to Initialize, which hangs the camera on a holder, the
 * pivot, at the car. The holder follows the car and the camera aims from it, so many checks
 * compare the two transforms. Because a frame lasts exactly one physics step, the result of a step
 * can be worked out by hand.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Game.Tests.Progression;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Visuals;

public sealed class CameraControllerTests : IDisposable
{
    private const float MaxSpeed = 10f;

    // One frame is one physics step, so a step of the test is a step of the follow camera.
    private readonly GameTestHost host = new(frameTime: 0.02);
    private readonly LogCapture log = Debug.Capture();
    private readonly CameraController follow;

    public CameraControllerTests()
    {
        host.LoadEmptyScene();
        follow = CameraController.Create();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    // A car of no parts: a weightless body gliding at the velocity it is given, with a top speed of 10 m/s.
    private static (CarMasterController car, Rigidbody rb) GlidingCar(Vector3 position, float yaw = 0f)
    {
        var go = new GameObject("Glider");
        // The object stays inactive while it is put together, so its components wake only when the
        // body exists and the top speed is set.
        go.SetActive(false);
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var car = go.AddComponent<CarMasterController>();
        // With the controller disabled its own updates do not run, and the body moves only by the
        // velocity a test gives it.
        car.enabled = false;
        car.m_CarValuesData.MaxSpeed = MaxSpeed;
        go.SetActive(true);
        return (car, rb);
    }

    /// <summary>
    /// Makes the given variant the active one. The save names the test by its key and the variant
    /// by its index, and index 1 is the second entry of the list, after Control. Call it before
    /// Initialize, which picks the field of view and the offset by the active variant.
    /// </summary>
    private void Manager(ABTestType variant)
    {
        var go = new GameObject("AB Test Manager");
        // Inactive until activeTests is filled, so the manager does not wake with an empty list.
        go.SetActive(false);
        go.AddComponent<ABTestManager>().activeTests =
        [
            new ABTest { testName = "camera", testKeyANDROID = "camera_test", testKeyIOS = "camera_test", variants = [ABTestType.Control, variant] },
        ];
        go.SetActive(true);
        SaveDataManager.SaveData.activeABTestKey = "camera_test";
        SaveDataManager.SaveData.activeABTestVariant = 1;
    }

    [Fact]
    public void Without_a_car_the_physics_steps_change_nothing()
    {
        Manager(ABTestType.Control);
        var (_, rb) = GlidingCar(Vector3.Zero);
        // A moving car is in the scene but was never given to Initialize, so a second of physics
        // steps must leave the camera untouched.
        rb.velocity = new Vector3(5f, 0f, 0f);
        var t = follow.transform;
        var (position, rotation, fov) = (t.position, t.rotation, follow.GetComponent<Camera>()!.fieldOfView);
        host.Step(50);
        Assert.Equal((position, rotation, fov), (t.position, t.rotation, follow.GetComponent<Camera>()!.fieldOfView));
        Assert.Null(follow.pivot);
        Assert.Equal(Vector3.Zero, follow.carVelocity);
    }

    /// <summary>
    /// More_FOV changes only the field of view and Far_Camera only the offset. BalanceV2 concerns
    /// neither and gets the same values as Control, without an error.
    /// </summary>
    public static TheoryData<ABTestType, float, Vector3> Variants => new()
    {
        { ABTestType.Control, 65f, CameraController.DefaultOffset },
        { ABTestType.More_FOV, 72f, CameraController.DefaultOffset },
        { ABTestType.Far_Camera, 65f, CameraController.FarOffset },
        { ABTestType.BalanceV2, 65f, CameraController.DefaultOffset },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Initialize_places_the_camera_at_the_offset_of_the_active_variant_on_a_holder_at_the_car(ABTestType variant, float fov, Vector3 offset)
    {
        Manager(variant);
        var carAt = new Vector3(3f, 0.5f, -7f);
        var (car, _) = GlidingCar(carAt, yaw: 40f);
        follow.Initialize(car);

        var t = follow.transform;
        Assert.Equal(fov, follow.cam!.fieldOfView);
        // The offset is added along the world axes: the car is yawed by 40 degrees, yet the offset
        // is not turned with it.
        Assert.True(Vector3.Distance(carAt + offset, t.position) < 1e-4f, $"camera at {t.position}");
        Assert.Equal(CameraController.HolderName, follow.pivot!.gameObject.name);
        Assert.Same(follow.pivot, t.parent);
        Assert.Equal(carAt, follow.pivot.position);
        Assert.True(Vector3.Distance(t.forward, follow.pivot.forward) < 1e-5f);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Lists_with_no_entry_for_the_variant_and_no_Control_fall_back_to_the_defaults_with_an_error_each()
    {
        Manager(ABTestType.Control);
        // The null entry checks that the search steps over gaps. This list and the empty one below
        // each log one error, which makes the two counted at the end.
        follow.fovDataList = [new() { targetABTest = ABTestType.More_FOV, FOV = new(90f, 100f) }, null!];
        follow.farCamList = [];
        var (car, _) = GlidingCar(Vector3.Zero);
        follow.Initialize(car);
        Assert.Equal(65f, follow.cam!.fieldOfView);
        Assert.Equal(CameraController.DefaultOffset, follow.Far_Cam_Data!.offset);
        Assert.Equal(2, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("no Control entry", e.Message));
    }

    /// <summary>
    /// Multiples of the top speed. Twice the top speed must give the same widest view as the top
    /// speed itself.
    /// </summary>
    public static TheoryData<float> Speeds => new() { 1f, 2f };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_field_of_view_widens_from_the_minimum_towards_the_maximum_at_top_speed_and_no_further(float ofTopSpeed)
    {
        Manager(ABTestType.Control);
        var (car, rb) = GlidingCar(Vector3.Zero);
        follow.Initialize(car);
        var cam = follow.cam!;
        host.Step(10);
        Assert.Equal(65f, cam.fieldOfView);

        var widest = 0f;
        for (var i = 0; i < 300; i++)
        {
            // The velocity is set again before each step so that the speed holds for all 300
            // steps, which are 6 seconds.
            rb.velocity = new Vector3(0f, 0f, MaxSpeed * ofTopSpeed);
            host.Step();
            // Tracking the widest view catches an overshoot in any step, which a check at the end
            // alone would miss.
            widest = MathF.Max(widest, cam.fieldOfView);
        }
        Assert.True(widest <= 80f, $"widened to {widest}");
        Assert.True(cam.fieldOfView > 79.9f, $"at {cam.fieldOfView}");
    }

    [Fact]
    public void At_rest_the_smoothed_velocity_keeps_its_last_value()
    {
        Manager(ABTestType.Control);
        var (car, _) = GlidingCar(Vector3.Zero);
        follow.Initialize(car);
        // A value that is neither zero nor the car's velocity shows that standing still neither
        // clears nor changes it: the smoothing share grows with speed and is 0 at rest.
        follow.carVelocity = new Vector3(2f, 0f, 1f);
        host.Step(20);
        Assert.Equal(new Vector3(2f, 0f, 1f), follow.carVelocity);
    }

    /// <summary>
    /// The blend is the affect value clamped to the range 0 to 1, so 3 acts as 1 and −2 acts as 0.
    /// </summary>
    public static TheoryData<float, float> LookBlends => new()
    {
        { 0f, 0f }, { 1f, 1f }, { 0.5f, 0.5f }, { 3f, 1f }, { -2f, 0f },
    };

    [Theory]
    [MemberData(nameof(LookBlends))]
    public void One_step_moves_the_holder_a_tenth_turns_it_and_aims_the_camera_by_the_look_blend(float affect, float blend)
    {
        Manager(ABTestType.Control);
        var (car, rb) = GlidingCar(new Vector3(1f, 0f, 2f), yaw: 90f);
        follow.affectCameraLookDirection = affect;
        follow.Initialize(car);
        follow.carVelocity = new Vector3(4f, 0f, 0f);
        var pivot = follow.pivot!;
        // The holder is pushed off the car so that the step has a clear gap to close.
        pivot.position += new Vector3(2f, 0f, -1f);
        rb.velocity = new Vector3(6f, 0f, 0f);
        host.Step(); // the body takes up its velocity
        // Everything is read after the warm-up step, which has already moved the holder and the
        // smoothed velocity. The expected values below start from this state.
        var (p, v, cv, start) = (rb.position, rb.velocity, follow.carVelocity, pivot.position);
        var (f, c, turn) = (pivot.forward, follow.transform.forward, pivot.rotation);
        // Runs from the camera's place at the offset to a point 6 m ahead of the car. It is not
        // normalised.
        var d = car.transform.forward * 6f - CameraController.DefaultOffset;

        host.Step();
        // A second physics step in the frame would apply the formulas twice and spoil the
        // comparison.
        Assert.Equal(1, host.Host.FixedStepsLastFrame);

        // The smoothing share grows with speed: at 6 m/s it is 0.02 × 3 × 6 / 10 = 0.036 of the
        // gap between the two velocities.
        var k = Math.Clamp(0.02f * 3f * v.Length() / MaxSpeed, 0f, 1f);
        var expectedCv = cv + (v - cv) * k;
        // The holder aims a little ahead of the body, by 0.006 s of smoothed velocity; at 4 m/s
        // that is 0.024 m.
        var target = p + expectedCv * 0.3f * 0.02f;
        Assert.True(Vector3.Distance(expectedCv, follow.carVelocity) < 1e-4f);
        Assert.True(Vector3.Distance(start + (target - start) * 0.1f, pivot.position) < 1e-4f, $"holder at {pivot.position}");
        // Only the result is normalised. As d keeps its full length, the 0.2 share turns the
        // holder further than a fifth of the angle when d is long.
        var held = Vector3.Normalize(f + (d - f) * 0.2f);
        Assert.True(Vector3.Distance(held, pivot.forward) < 1e-4f);
        // At blend 0 the camera aims where the holder faces, at blend 1 along d.
        var aim = held + (d - held) * blend;
        // The camera hangs on the holder, so the holder's turn has already turned it when it aims.
        var carried = Vector3.Transform(c, pivot.rotation * Quaternion.Inverse(turn));
        var aimed = Vector3.Normalize(carried + (aim - carried) * 0.02f);
        Assert.True(Vector3.Distance(aimed, follow.transform.forward) < 1e-4f, $"camera looks {follow.transform.forward}, expected {aimed}");
    }

    [Fact]
    public void The_camera_stops_following_a_car_that_is_gone()
    {
        Manager(ABTestType.Control);
        var (car, rb) = GlidingCar(Vector3.Zero);
        follow.Initialize(car);
        rb.velocity = new Vector3(0f, 0f, 8f);
        host.Step(20);
        Object.Destroy(car.gameObject);
        // Destroy takes effect at the end of the frame, so one step passes before the resting pose
        // is read.
        host.Step();
        var (holder, camera) = (follow.pivot!.position, follow.transform.rotation);
        host.Step(20);
        Assert.Equal((holder, camera), (follow.pivot.position, follow.transform.rotation));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_second_shake_first_snaps_the_running_one_to_its_end_then_shakes_anew_and_ends_where_it_began()
    {
        Manager(ABTestType.Control);
        var (car, _) = GlidingCar(Vector3.Zero);
        follow.Initialize(car);
        var t = follow.transform;
        var rest = t.localPosition;

        follow.Shake();
        host.Step(5);
        Assert.True(Vector3.Distance(rest, t.localPosition) > 0.01f);

        follow.Shake();
        // No step lies between the call and this check, so Shake itself must have put the camera
        // back. Were the second shake to start from the displaced position, it would end there and
        // the camera would drift.
        Assert.Equal(rest, t.localPosition);
        Assert.True(DOTween.IsTweening(t));
        host.Step(5);
        Assert.True(Vector3.Distance(rest, t.localPosition) > 0.01f);
        // With the 5 steps before, 17 frames or 0.34 s have passed since the second shake began,
        // enough for it to end.
        host.Step(12);
        Assert.False(DOTween.IsTweening(t));
        Assert.Equal(rest, t.localPosition);
    }

    [Fact]
    public void With_camera_shake_off_in_the_options_a_shake_leaves_the_camera_still()
    {
        Manager(ABTestType.Control);
        var (car, _) = GlidingCar(Vector3.Zero);
        follow.Initialize(car);
        var t = follow.transform;
        var rest = t.localPosition;
        ZelvonDrift.UI.GameOptions.CameraShake = false;

        follow.Shake();
        host.Step(5);

        Assert.False(DOTween.IsTweening(t));
        Assert.Equal(rest, t.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Popping_the_tyres_shakes_the_camera_only_for_the_players_car(bool mine)
    {
        Manager(ABTestType.Control);
        // The gliding car has no tyres to pop, so this test takes a full car from the fixture.
        var car = CarSceneFixture.Car(0).GetComponent<CarMasterController>()!;
        car.m_CarValuesData.IsMine = mine;
        follow.Initialize(car);
        host.Step();
        car.m_VehicleWheelsData.PopTires();
        Assert.Equal(mine, DOTween.IsTweening(follow.transform));
    }
}
