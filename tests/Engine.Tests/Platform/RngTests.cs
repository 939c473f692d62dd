/*
 * Tests the random generator as an object and through the static Rng. Fixed seeds or states make
 * each run repeat the same draws, so even the checks on spread have a stable outcome. Draw takes
 * one mixed sample from a generator, and comparing two samples shows whether two states are equal
 * in effect. RngTests reseeds the shared generator and therefore belongs to the PlatformGlobals
 * collection.
 */
using System.Numerics;

namespace Engine.Tests.Platform;

public class RandomGeneratorTests
{
    [Fact]
    public void Follows_the_xoshiro128_starstar_reference_sequence()
    {
        var rng = new RandomGenerator { State = new RngState(1, 2, 3, 4) };
        // Each output is rotl(s1 * 5, 7) * 9, taken before the state advances. With s1 = 2 that is
        // 10, then 1280, then 11520. The step leaves s1 = 0, which gives 0, and the next leaves s1
        // = 1029, which gives 5927040.
        Assert.Equal(new uint[] { 11520, 0, 5927040 }, new[] { rng.NextUInt(), rng.NextUInt(), rng.NextUInt() });
    }

    [Fact]
    public void Restoring_a_state_replays_the_sequence_and_seeding_is_deterministic()
    {
        var rng = new RandomGenerator(1234);
        rng.Range(0, 10);
        var saved = rng.State;
        var first = Draw(rng);
        rng.State = saved;
        Assert.Equal(first, Draw(rng));

        var a = new RandomGenerator(99);
        var b = new RandomGenerator(5);
        b.InitState(99);
        Assert.Equal(Draw(a), Draw(b));
        Assert.NotEqual(Draw(new RandomGenerator(1)), Draw(new RandomGenerator(2)));

        // An all-zero state would make this algorithm return zero forever, so the setter must
        // store something else.
        rng.State = default;
        Assert.False(rng.State.IsZero);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Integer_ranges_exclude_the_upper_bound(int min, int max)
    {
        var rng = new RandomGenerator(7);
        for (var i = 0; i < 2000; i++)
        {
            var v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
        }
    }

    [Fact]
    public void Small_ranges_reach_every_value_and_empty_ranges_give_the_minimum()
    {
        var rng = new RandomGenerator(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++) seen.Add(rng.Range(-2, 3));
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.Order());
        // Both an empty and a reversed integer range return the first argument, here 5.
        Assert.Equal((5, 5), (rng.Range(5, 5), rng.Range(5, -10)));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 7f)]
    [InlineData(3f, -3f)]
    [InlineData(1e30f, 3e38f)]
    [InlineData(4f, 4f)]
    public void Float_ranges_stay_within_both_bounds(float min, float max)
    {
        var rng = new RandomGenerator(11);
        // A reversed float range is a valid interval, unlike a reversed integer one, so the bounds
        // are put in order for the check. Either end may be returned.
        var (lo, hi) = min <= max ? (min, max) : (max, min);
        for (var i = 0; i < 2000; i++) Assert.InRange(rng.Range(min, max), lo, hi);
    }

    [Fact]
    public void Points_lie_inside_the_unit_sphere_and_circle_and_spread_over_them()
    {
        var rng = new RandomGenerator(21);
        var sum3 = Vector3.Zero;
        for (var i = 0; i < 2000; i++)
        {
            var p3 = rng.InsideUnitSphere;
            var p2 = rng.InsideUnitCircle;
            Assert.True(p3.LengthSquared() <= 1f && p2.LengthSquared() <= 1f);
            sum3 += p3;
        }
        // For points spread evenly in the unit ball the mean of 2000 strays about 0.01 per axis,
        // so 0.1 leaves wide room yet catches a lopsided spread.
        Assert.True((sum3 / 2000).Length() < 0.1f);
    }

    /// <summary>
    /// Each element advances the generator, left to right, so samples are comparable only when both
    /// start from the same state.
    /// </summary>
    static float[] Draw(RandomGenerator rng) =>
        new[] { rng.Value, rng.Range(-5f, 5f), rng.Range(0, 1000), rng.InsideUnitSphere.X, rng.InsideUnitCircle.Y };
}

[Collection(PlatformGlobals.Name)]
public class RngTests
{
    [Fact]
    public void The_global_generator_saves_and_restores_its_state()
    {
        Rng.InitState(42);
        var saved = Rng.State;
        var first = (Rng.Value, Rng.Range(0, 100), Rng.Range(1f, 2f), Rng.InsideUnitSphere, Rng.InsideUnitCircle);
        Rng.State = saved;
        Assert.Equal(first, (Rng.Value, Rng.Range(0, 100), Rng.Range(1f, 2f), Rng.InsideUnitSphere, Rng.InsideUnitCircle));
        Rng.InitState(42);
        Assert.Equal(saved, Rng.State);
    }
}
