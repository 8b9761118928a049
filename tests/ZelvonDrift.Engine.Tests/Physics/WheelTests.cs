/*
 * Tests wheel colliders on a box car on flat ground, plus the friction curve on its own. Track
 * builds a fixture, the ground and a car; a test then sets torque, brakes, steering or velocity,
 * steps the fixture and reads ground hits, rpm and body motion. Several tests first run 25 steps
 * (0.5 s) to let the suspension settle. Track returns the fixture undisposed, so its caller has to
 * dispose it, which the tests do through a second using variable.
 */
namespace ZelvonDrift.Engine.Tests.Physics;

public class WheelTests
{
    private const float Dt = PhysicsFixture.Dt;

    private sealed class Car
    {
        public required Rigidbody body;
        public required WheelCollider[] wheels; // front left, front right, rear left, rear right

        public Vector3 Velocity => body.velocity;

        public void Motor(float rear) => wheels[2].motorTorque = wheels[3].motorTorque = rear;

        public void Brake(float torque)
        {
            foreach (var w in wheels) w.brakeTorque = torque;
        }

        /// <summary>
        /// The grounded flag is dropped: for a wheel in the air this returns a default hit, with
        /// zero slip and force.
        /// </summary>
        public WheelHit Hit(int i)
        {
            wheels[i].GetGroundHit(out var hit);
            return hit;
        }
    }

    // A 1200 kg box car on four wheels; its body clears the ground by about half a metre.
    private static Car BuildCar(Vector3 at, float sidewaysStiffness = 1f)
    {
        var go = new GameObject("Car") { layer = Layers.Car };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.5f, 4.2f);
        go.GetComponent<BoxCollider>()!.center = new Vector3(0f, 0.2f, 0f);
        var wheels = new WheelCollider[4];
        var spots = new[] { new Vector3(-0.8f, -0.1f, 1.35f), new Vector3(0.8f, -0.1f, 1.35f), new Vector3(-0.8f, -0.1f, -1.35f), new Vector3(0.8f, -0.1f, -1.35f) };
        for (var i = 0; i < 4; i++)
        {
            var w = new GameObject($"Wheel {i}");
            w.transform.SetParent(go.transform, false);
            var wc = w.AddComponent<WheelCollider>();
            wc.center = spots[i];
            wc.radius = 0.34f;
            wc.suspensionDistance = 0.25f;
            // The curve is read out, changed and assigned back, so that the wheel's setter
            // receives the new stiffness.
            var side = wc.sidewaysFriction;
            side.stiffness = sidewaysStiffness;
            wc.sidewaysFriction = side;
            wheels[i] = wc;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0f, -0.1f, 0f);
        return new Car { body = rb, wheels = wheels };
    }

    private static (PhysicsFixture f, Car car) Track(float sidewaysStiffness = 1f)
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground(layer: Layers.Asphalt);
        // At 0.6 the wheels' attachment points are 0.5 up. With a radius of 0.34 and half the 0.25
        // travel used they rest at 0.465, so the car drops a few centimetres first.
        var car = BuildCar(new Vector3(0f, 0.6f, 0f), sidewaysStiffness);
        return (f, car);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.4375f)]     // 1 × (2u − u²), u = 0.25
    [InlineData(0.4f, 1f)]          // the extremum
    [InlineData(0.6f, 0.75f)]       // halfway between extremum and asymptote: smoothstep ½
    [InlineData(0.8f, 0.5f)]        // the asymptote
    [InlineData(3f, 0.5f)]          // flat beyond it
    [InlineData(-0.4f, -1f)]        // odd
    [InlineData(-0.1f, -0.4375f)]
    [InlineData(-5f, -0.5f)]
    public void The_friction_curve_follows_the_spline_through_its_points(float slip, float expected)
    {
        var curve = new WheelFrictionCurve { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
        Assert.Equal(expected, curve.Evaluate(slip), 4);
    }

    [Fact]
    public void A_parked_car_settles_to_its_suspension_target_within_a_second_and_with_brakes_on_stays_put_for_ten_seconds()
    {
        var (f, car) = Track();
        using var scope = f;
        car.Brake(1500f);
        f.Step(50);
        foreach (var w in car.wheels)
        {
            Assert.True(w.isGrounded);
            w.GetWorldPose(out var pos, out _);
            // The wheel's attachment point. The travel used is what is left of the 0.25: a wheel
            // hanging 0.125 below this point gives (0.25 − 0.125) / 0.25 = 0.5.
            var top = w.transform.TransformPoint(w.center);
            var compression = (w.suspensionDistance - (top.Y - pos.Y)) / w.suspensionDistance;
            Assert.InRange(compression, 0.45f, 0.55f);
            // 1200 kg at 9.81 m/s² over four wheels is 2943 N.
            Assert.InRange(car.Hit(0).force, 2700f, 3200f); // a quarter of the weight
        }
        var start = car.body.transform.position;
        var startYaw = car.body.transform.eulerAngles.Y;
        var worst = 0f;
        for (var i = 0; i < 500; i++)
        {
            f.Step();
            // The peak speed shows a jitter that ends where it began, which the distance checks
            // after the loop can't.
            worst = MathF.Max(worst, car.body.velocity.Length());
        }
        var moved = car.body.transform.position - start;
        Assert.True(MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z) < 0.005f, $"crept {moved}");
        Assert.True(MathF.Abs(moved.Y) < 0.005f, $"sank or rose {moved.Y}");
        Assert.True(worst < 0.02f, $"jittered at up to {worst} m/s");
        // DeltaAngle takes the short way round, so 359.99 against 0.01 counts as 0.02 degrees.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(startYaw, car.body.transform.eulerAngles.Y)) < 0.05f);
        Assert.All(car.wheels, w => Assert.Equal(0f, w.rpm));
    }

    [Fact]
    public void Rear_torque_spins_the_driven_wheels_on_a_hard_launch_and_they_roll_true_when_cruising()
    {
        var (f, car) = Track();
        using var scope = f;
        f.Step(25);
        car.Motor(1200f);
        var launchSlip = 0f;
        for (var i = 0; i < 10; i++)
        {
            f.Step();
            // Takes the weaker of the two rear slips in a step, so both wheels must slip together,
            // and keeps the highest over 0.2 s.
            launchSlip = MathF.Max(launchSlip, MathF.Min(car.Hit(2).forwardSlip, car.Hit(3).forwardSlip));
        }
        Assert.True(launchSlip > 0.05f, $"no wheelspin on launch: {launchSlip}");
        Assert.True(car.Hit(0).forwardSlip < 0.05f, "the front wheels are not driven");
        Assert.True(Vector3.Dot(car.Velocity, Vector3.UnitZ) > 0.4f, $"did not accelerate: {car.Velocity}");

        // Below the tyres' peak grip the wheels catch up with the ground and the car pulls hard.
        car.Motor(400f);
        // 400 N·m on each rear wheel at a radius of 0.34 m pushes with about 2350 N, close to 2
        // m/s², or some 7.8 m/s over these 4 s before losses.
        f.Step(200);
        // Just enough torque to hold the speed against the wheels' own damping.
        car.Motor(40f);
        f.Step(50);
        var speed = Vector3.Dot(car.Velocity, Vector3.UnitZ);
        Assert.True(speed > 6f, $"too slow: {speed}");
        Assert.InRange(car.Hit(2).forwardSlip, 0f, 0.02f);
        Assert.InRange(car.Hit(3).forwardSlip, 0f, 0.02f);
        Assert.True(MathF.Abs(car.Hit(2).sidewaysSlip) < 0.01f);
        // Rolling wheels turn at the ground's pace.
        Assert.Equal(speed / 0.34f * 60f / (2f * MathF.PI), car.wheels[0].rpm, speed * 0.5f);
        Assert.True(MathF.Abs(car.Velocity.X) < 0.05f, $"pulled sideways: {car.Velocity}");
    }

    /// <summary>
    /// Returns the seconds until sideways speed falls below 0.2 m/s, or infinity if 599 steps don't
    /// suffice. The count starts at 1 because one step has already run before the loop.
    /// </summary>
    private static float SlideTime(float stiffness, out float firstRearSlip)
    {
        var (f, car) = Track(stiffness);
        using var scope = f;
        f.Step(25);
        car.body.velocity = new Vector3(8f, 0f, 0f);
        f.Step();
        firstRearSlip = MathF.Min(MathF.Abs(car.Hit(2).sidewaysSlip), MathF.Abs(car.Hit(3).sidewaysSlip));
        for (var i = 1; i < 600; i++)
        {
            if (MathF.Abs(car.Velocity.X) < 0.2f) return i * Dt;
            f.Step();
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void A_car_thrown_sideways_slides_and_stiffer_side_grip_stops_the_slide_sooner()
    {
        var soft = SlideTime(0.25f, out var softSlip);
        var stiff = SlideTime(3f, out var stiffSlip);
        Assert.True(softSlip > 0.2f, $"rear wheels report {softSlip} rad");
        Assert.True(stiffSlip > 0.2f);
        // At a quarter of the grip the car keeps sliding for a good while.
        Assert.True(soft > 1f, $"the soft car stopped sliding after {soft} s");
        // Stiffness differs twelvefold but only a threefold gap is asked for. An infinite stiff
        // time fails here, while an infinite soft time passes if the stiff one is finite.
        Assert.True(stiff < soft / 3f, $"stiff {stiff} s vs soft {soft} s");
    }

    [Fact]
    public void A_car_creeping_sideways_below_a_fifth_of_a_metre_per_second_does_not_report_a_slide()
    {
        var (f, car) = Track();
        using var scope = f;
        f.Step(25);
        // Without forward speed a plain slip angle would be near a right angle, about 1.57 rad;
        // the wheels must report less than 0.2.
        car.body.velocity = new Vector3(0.19f, 0f, 0f);
        for (var i = 0; i < 50; i++)
        {
            f.Step();
            foreach (var w in car.wheels) Assert.True(MathF.Abs(car.Hit(Array.IndexOf(car.wheels, w)).sidewaysSlip) < 0.2f);
        }
    }

    [Fact]
    public void A_hard_braked_wheel_locks_with_negative_forward_slip_and_the_car_stops()
    {
        var (f, car) = Track();
        using var scope = f;
        f.Step(25);
        car.body.velocity = new Vector3(0f, 0f, 15f);
        foreach (var w in car.wheels) w.motorTorque = 0f;
        f.Step(20);
        // 15 m/s on a 0.34 m radius is about 421 rpm, so 300 leaves room for wheels still catching
        // up.
        Assert.True(car.wheels[2].rpm > 300f, "rolling wheels spin up to the ground's pace");
        car.Brake(4000f);
        f.Step(5);
        Assert.Equal(0f, car.wheels[2].rpm);
        // Negative slip means the tyre turns slower than the ground passes.
        Assert.True(car.Hit(2).forwardSlip < -0.5f, $"forward slip {car.Hit(2).forwardSlip}");
        Assert.True(f is not null && car.Velocity.Z > 5f, "locking is not stopping dead");
        Assert.True(new PhysicsFixtureStepper(f).StepUntil(() => car.Velocity.Length() < 0.01f, 300), $"still moving at {car.Velocity}");
    }

    [Fact]
    public void An_airborne_wheel_hangs_at_full_extension_reports_no_ground_and_keeps_spinning_down()
    {
        var (f, car) = Track();
        using var scope = f;
        // Lifted before the first step and without gravity, the wheels never touch the ground; the
        // undriven front ones must therefore stay at exactly 0 rpm.
        car.body.position = new Vector3(0f, 30f, 0f);
        car.body.useGravity = false;
        car.Motor(200f);
        f.Step(10);
        car.Motor(0f);
        var spinning = car.wheels[2].rpm;
        f.Step(10);
        Assert.All(car.wheels, w =>
        {
            Assert.False(w.isGrounded);
            Assert.False(w.GetGroundHit(out var hit));
            Assert.Equal(default, hit);
            w.GetWorldPose(out var pos, out _);
            Assert.Equal(w.suspensionDistance, Vector3.Distance(w.transform.TransformPoint(w.center), pos), 3);
        });
        Assert.True(spinning > 100f, $"a driven wheel in the air spins up: {spinning} rpm");
        // The lower bound rules out a sudden stop, the upper one a wheel that isn't damped.
        Assert.InRange(car.wheels[2].rpm, spinning * 0.5f, spinning * 0.999f); // only its damping slows it
        Assert.Equal(0f, car.wheels[0].rpm);
    }

    [Fact]
    public void The_same_drive_twice_gives_the_same_positions()
    {
        // Builds a new world per run and derives the inputs from i alone, so both runs get the
        // same commands. The kick at step 200 brings in a sideways disturbance.
        static List<Vector3> Drive()
        {
            var (f, car) = Track();
            using var scope = f;
            var trace = new List<Vector3>();
            for (var i = 0; i < 300; i++)
            {
                car.Motor(i < 150 ? 1800f : 300f);
                car.wheels[0].steerAngle = car.wheels[1].steerAngle = MathF.Sin(i * 0.05f) * 20f;
                if (i == 200) car.body.AddForce(new Vector3(4000f, 0f, 0f), ForceMode.Impulse);
                f.Step();
                trace.Add(car.body.transform.position);
            }
            return trace;
        }
        var first = Drive();
        var second = Drive();
        Assert.Equal(first, second);
        // Two cars that never moved would also match, hence the distance check.
        Assert.True(first[^1].Length() > 20f, "the car went somewhere");
    }

    private sealed class PhysicsFixtureStepper(PhysicsFixture f)
    {
        /// <summary>
        /// Tests before stepping, so a condition that already holds costs no step, and once more
        /// after the last step, so that step's result counts.
        /// </summary>
        public bool StepUntil(Func<bool> done, int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                if (done()) return true;
                f.Step();
            }
            return done();
        }
    }
}
