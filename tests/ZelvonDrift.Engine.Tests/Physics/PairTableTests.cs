/*
 * Drops the same pile of 144 boxes twice, with and without trimming of the physics system's pair
 * table, and compares the runs. Pile returns sampled positions and the table's slot count before,
 * at its largest and at the end. Trimming may change the slot counts but not one position.
 */
namespace ZelvonDrift.Engine.Tests.Physics;

public class PairTableTests
{
    // A 12 × 12 grid of boxes dropped side by side on the ground: pairs with the ground and with each neighbour, far
    // more than the small table holds, until they fall asleep and the broad phase prunes them.
    private static (List<Vector3> trace, int before, int most, int after) Pile(bool trim)
    {
        using var f = new PhysicsFixture();
        var physics = PhysicsSystem.Current;
        // Set on the running host's system, so it must follow the fixture and precede the first
        // step.
        physics.TrimPairTable = trim;
        PhysicsFixture.Ground();
        var boxes = new List<Rigidbody>();
        f.Step(5);
        var before = physics.PairTableSlots;
        for (var x = 0; x < 12; x++)
            for (var z = 0; z < 12; z++)
            {
                // Gaps of 0.05 and tilts of up to 33° and 22° make neighbours touch as they
                // settle.
                var box = PhysicsFixture.Box(new Vector3(x * 1.05f, 0.8f + 0.01f * ((x + z) % 3), z * 1.05f));
                box.transform.rotation = Quaternion.Euler(0f, 3f * x, 2f * z);
                boxes.Add(box);
            }
        var trace = new List<Vector3>();
        var most = 0;
        for (var i = 0; i < 400; i++)
        {
            f.Step();
            most = System.Math.Max(most, physics.PairTableSlots);
            // Samples 20 times, giving 2880 positions in a fixed order.
            if (i % 20 == 0) foreach (var b in boxes) trace.Add(b.transform.position);
        }
        foreach (var b in boxes) Assert.InRange(b.transform.position.Y, 0.45f, 0.55f);
        return (trace, before, most, physics.PairTableSlots);
    }

    [Fact]
    public void The_pair_table_trims_when_few_pairs_remain_grows_for_a_pile_and_the_pile_lands_exactly_as_without_trimming()
    {
        var trimmed = Pile(trim: true);
        var untrimmed = Pile(trim: false);

        Assert.Equal(PairTableTrim.SmallSize, trimmed.before);
        Assert.True(trimmed.most > PairTableTrim.SmallSize, $"the table never grew for the pile (at most {trimmed.most} slots)");
        Assert.Equal(PairTableTrim.SmallSize, trimmed.after);
        Assert.True(untrimmed.before > PairTableTrim.SmallSize);
        // Compared without tolerance, so a changed order of contact solving would show.
        Assert.Equal(untrimmed.trace, trimmed.trace);
    }
}
