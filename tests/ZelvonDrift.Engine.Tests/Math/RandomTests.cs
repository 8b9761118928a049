/*
 * Tests the static random source for repeatable sequences, correct bounds and even spread. Its
 * state is shared and advances with the draws, so a test whose result depends on the sequence
 * calls InitState first, and the order of calls after that matters. The statistical limits are
 * checked against fixed seeds, so a given implementation passes or fails the same way on repeated
 * runs.
 */
namespace ZelvonDrift.Engine.Tests.Math;

public class RandomTests
{
    /// <summary>
    /// Reseeds, then takes 20 rounds of 10 numbers in a fixed order. Mixing the kinds of draw means
    /// a change in how much state one of them uses shows up in those that follow.
    /// </summary>
    private static List<float> Draws(int seed)
    {
        Random.InitState(seed);
        var draws = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            draws.Add(Random.value);
            draws.Add(Random.Range(-5f, 5f));
            draws.Add(Random.Range(0, 1000));
            var s = Random.insideUnitSphere;
            var q = Random.rotation;
            draws.AddRange([s.X, s.Y, s.Z, q.X, q.Y, q.Z, q.W]);
        }
        return draws;
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_does_not()
    {
        Assert.Equal(Draws(1234), Draws(1234));
        Assert.NotEqual(Draws(1234), Draws(1235));
        var first = Draws(1234)[0];
        // Reset must restart the sequence just as InitState does.
        Random.Reset(1234);
        Assert.Equal(first, Random.value);
    }

    [Fact]
    public void A_seed_gives_the_sequence_recorded_runs_were_made_with()
    {
        // Ghost recordings and seeded runs depend on these staying put across versions and platforms.
        Random.InitState(42);
        var ints = new int[8];
        for (var i = 0; i < ints.Length; i++) ints[i] = Random.Range(0, 1000);
        Assert.Equal(Pinned, ints);
    }

    /// <summary>
    /// Results of Range(0, 1000) for seed 42. A change to the generator, the seeding or the mapping
    /// of a draw to a range would alter them.
    /// </summary>
    private static readonly int[] Pinned = [413, 969, 3, 539, 650, 594, 684, 522];

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    public void Range_of_ints_covers_min_up_to_but_never_max(int min, int max)
    {
        Random.InitState(99);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var r = Random.Range(min, max);
            Assert.InRange(r, min, max - 1);
            seen.Add(r);
        }
        // The widest row has 4 possible values, so 2000 draws should hit them all. Together with
        // the range check, this shows that both min and max − 1 occur.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Range_of_ints_with_no_room_returns_min_and_wide_ranges_do_not_overflow()
    {
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(5, Random.Range(5, 2));
        Random.InitState(3);
        var negatives = 0;
        for (var i = 0; i < 200; i++)
        {
            // The width is 4294967295, too large for an int, so computing it in int arithmetic
            // would wrap to −1.
            var r = Random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, r);
            if (r < 0) negatives++;
        }
        // About half of the 200 draws should be negative; 60 to 140 leaves wide room around 100.
        Assert.InRange(negatives, 60, 140);
    }

    [Fact]
    public void Float_draws_stay_in_their_ranges()
    {
        Random.InitState(5);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(Random.value, 0f, 1f);
            Assert.InRange(Random.Range(2f, 3f), 2f, 3f);
            // Reversed float bounds still give a value between them, unlike the int overload,
            // which returns min.
            Assert.InRange(Random.Range(3f, 2f), 2f, 3f);
            Assert.True(Random.insideUnitCircle.LengthSquared() <= 1f);
            Assert.True(Random.insideUnitSphere.LengthSquared() <= 1f);
            MathAssert.Near(1f, Random.onUnitSphere.Length());
            MathAssert.Near(1f, Random.rotation.Length());
        }
    }

    [Fact]
    public void Directions_and_rotations_spread_evenly_around()
    {
        Random.InitState(11);
        var sumDirection = Vector3.Zero;
        var sumTurned = Vector3.Zero;
        var sumPoint = Vector2.Zero;
        const int n = 4000;
        for (var i = 0; i < n; i++)
        {
            sumDirection += Random.onUnitSphere;
            sumTurned += Random.rotation * Vector3.forward;
            sumPoint += Random.insideUnitCircle;
        }
        // A lopsided draw (one octant, one hemisphere) would put these means far from zero.
        Assert.True((sumDirection / n).Length() < 0.05f, $"mean direction {sumDirection / n}");
        Assert.True((sumTurned / n).Length() < 0.05f, $"mean turned forward {sumTurned / n}");
        Assert.True((sumPoint / n).Length() < 0.05f, $"mean circle point {sumPoint / n}");
    }
}
