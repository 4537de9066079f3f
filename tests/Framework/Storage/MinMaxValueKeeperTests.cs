/*
 * Checks a value that is held between two bounds and reports its changes. Make wires the three
 * callbacks to one shared log, so the tests see which notices come and in which order: first the
 * changed value, then the bound if it was reached. A request that leaves the clamped value as it
 * was gives no notice at all.
 */
using Quarnwell.Util;

namespace Velvetine.Tests.Framework.Storage;

public class MinMaxValueKeeperTests
{
    private static (MinMaxValueKeeper keeper, List<string> log) Make(float min, float max, bool startFromMin)
    {
        var log = new List<string>();
        var keeper = new MinMaxValueKeeper(min, max, () => log.Add("min"), () => log.Add("max"), v => log.Add("changed " + v), startFromMin);
        return (keeper, log);
    }

    [Fact]
    public void AtTheUpperBoundAddingChangesNothingAndFallingBelowStopsAtMin()
    {
        var (keeper, log) = Make(0, 100, startFromMin: false);
        Assert.Equal(100, keeper.CurrentValue);

        // 105 is clamped back to 100, which is the current value, so not even the bound is
        // reported.
        keeper.AddToValue(5);
        Assert.Empty(log);

        keeper.ReduceFromValue(150);
        Assert.Equal(0, keeper.CurrentValue);
        Assert.Equal(new[] { "changed 0", "min" }, log);
    }

    [Theory]
    [InlineData(100, 0, true, 0)]
    [InlineData(100, 0, false, 100)]
    [InlineData(0, 100, true, 0)]
    public void ReversedBoundsAreSwapped(float a, float b, bool startFromMin, float expectedStart)
    {
        // The bounds are put in order before the start value is chosen: 100 and 0 with a start
        // from the minimum begin at 0. Construction itself calls no callback.
        var (keeper, log) = Make(a, b, startFromMin);
        Assert.Equal(expectedStart, keeper.CurrentValue);
        Assert.Equal(0, keeper.MinValue);
        Assert.Equal(100, keeper.MaxValue);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(true, 40f, 40f, new[] { "changed 40" })]
    [InlineData(true, 100f, 100f, new[] { "changed 100", "max" })]
    [InlineData(true, 250f, 100f, new[] { "changed 100", "max" })]
    [InlineData(false, -100f, 0f, new[] { "changed 0", "min" })]
    [InlineData(false, -30f, 70f, new[] { "changed 70" })]
    [InlineData(true, 0f, 0f, new string[0])]
    [InlineData(true, -5f, 0f, new string[0])]
    public void ChangesAreReportedOnceWithTheBoundAfterTheValue(bool startFromMin, float add, float expected, string[] expectedLog)
    {
        var (keeper, log) = Make(0, 100, startFromMin);
        // Notices carry the clamped value and not the requested one: adding 250 reports 100.
        keeper.AddToValue(add);
        Assert.Equal(expected, keeper.CurrentValue);
        Assert.Equal(expectedLog, log);
    }

    [Fact]
    public void StayingAtABoundReportsItOnlyOnArrival()
    {
        var (keeper, log) = Make(0, 10, startFromMin: true);
        keeper.AddToValue(20);
        // Already at 10, so this is silent. After the drop to 7, reaching 10 again counts as a new
        // arrival and reports the bound once more.
        keeper.AddToValue(20);
        keeper.ReduceFromValue(3);
        keeper.AddToValue(3);
        Assert.Equal(new[] { "changed 10", "max", "changed 7", "changed 10", "max" }, log);
    }

    [Fact]
    public void EqualBoundsNeverChange()
    {
        // With one possible value each request clamps to 5, so neither bound is ever reported.
        var (keeper, log) = Make(5, 5, startFromMin: true);
        keeper.AddToValue(3);
        keeper.ReduceFromValue(3);
        Assert.Equal(5, keeper.CurrentValue);
        Assert.Empty(log);
    }

    [Fact]
    public void NaNIsIgnored()
    {
        var (keeper, log) = Make(0, 10, startFromMin: false);
        // Comparisons with NaN are false and sums with it stay NaN, so once stored it could not be
        // left again. The step to 9 shows that the value was still 10.
        keeper.AddToValue(float.NaN);
        keeper.ReduceFromValue(1);
        Assert.Equal(9, keeper.CurrentValue);
        Assert.Equal(new[] { "changed 9" }, log);
    }

    [Fact]
    public void SubscribersRunInOrderAndCanLeave()
    {
        // Callbacks are optional; with null for each, handlers can still be added through the
        // event.
        var keeper = new MinMaxValueKeeper(0, 10, null, null, null, true);
        var log = new List<string>();
        // Kept in a variable because removing a handler needs a delegate equal to the one added,
        // which a second lambda would not be.
        ParamIncludedVoidDelegate<float> first = _ => log.Add("first");
        keeper.valueChanged += first;
        keeper.valueChanged += _ => log.Add("second");
        keeper.AddToValue(1);
        keeper.valueChanged -= first;
        keeper.AddToValue(1);
        Assert.Equal(new[] { "first", "second", "second" }, log);
    }
}
