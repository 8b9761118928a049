using Jitter2;

namespace ZelvonDrift.Engine;

// One physics step: each body and static collider catches up with its transform, the world steps with the wheels
// worked out in its substeps, the transforms follow the bodies, then the contact messages go out.
internal sealed partial class PhysicsSystem
{
    private float stepDt = 0.02f;

    internal float StepDt => stepDt;

    public void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        stepDt = dt;
        for (var i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(dt);
        for (var i = 0; i < statics.Count; i++) statics[i].FollowTransform();
        for (var i = 0; i < wheels.Count; i++) wheels[i].BeginStep(dt);

        if (TrimPairTable) pairTrim?.Trim();
        world.Step(dt, false);

        for (var i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
        for (var i = 0; i < wheels.Count; i++) wheels[i].EndStep(dt);
        DispatchContacts();
    }

    private void OnPreSubStep(TimeStep step)
    {
        var h = step.SubstepDt;
        var gravity = Gravity;
        for (var i = 0; i < wheels.Count; i++) wheels[i].Probe(this);
        for (var i = 0; i < wheels.Count; i++) wheels[i].ApplySuspension(h, gravity);
        for (var i = 0; i < wheels.Count; i++) wheels[i].ComputeFriction(h);
        for (var i = 0; i < wheels.Count; i++) wheels[i].ApplyFriction();
    }
}
