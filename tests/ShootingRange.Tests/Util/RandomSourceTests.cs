/*
 * Checks that RandomSource keeps to its ranges, both ends included, and repeats its sequence for
 * the same seed.
 */
using ShootingRange.Platform;

namespace ShootingRange.Tests.Util;

public class RandomSourceTests
{
    [Theory]
    [InlineData(0, 4)]
    [InlineData(-2, 2)]
    [InlineData(7, 7)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_include_both_ends_and_nothing_outside(int min, int max)
    {
        var r = new RandomSource(42);
        bool sawMin = false, sawMax = false;
        // Enough draws for a range of five values to show both ends; the fixed seed makes the
        // outcome the same in each run.
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max);
            sawMin |= v == min;
            sawMax |= v == max;
        }
        // In int arithmetic the widest range would overflow to -1, pass as narrow and demand both
        // extremes.
        if ((long)max - min < 100) Assert.True(sawMin && sawMax);
    }

    [Fact]
    public void Float_ranges_stay_inside_both_ends_and_the_same_seed_repeats()
    {
        var a = new RandomSource(9);
        var b = new RandomSource(9);
        var c = new RandomSource(10);
        bool differs = false;
        for (int i = 0; i < 1000; i++)
        {
            float x = a.Range(-1f, 1f);
            Assert.InRange(x, -1f, 1f);
            Assert.Equal(x, b.Range(-1f, 1f));
            // The |= operator evaluates its right side regardless, so c keeps in step with a and
            // b.
            differs |= x != c.Range(-1f, 1f);
        }
        Assert.True(differs);
        Assert.Equal(new RandomSource(0).Range(0, 1000), new RandomSource(0).Range(0, 1000));
    }
}
