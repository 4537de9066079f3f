/*
 * Checks how a character stat works out its total from a base value and modifiers, when it
 * recomputes that total, and what it tells its listeners. Modifiers are sorted by order; flat
 * amounts and multiplying percentages apply along that order, and the adding percentages are
 * summed and applied at the end. The total is cached until a modifier or the base value changes.
 * Recorder writes each notice down as text, so a test can compare content and sequence in one
 * assertion, and CountingStat counts the calculations behind the cache.
 */
using Quarnwell.Stats;
using Quarnwell.Stats.Character;
using Quarnwell.Stats.StatType;

namespace Velvetine.Tests.Framework.Stats;

public class StatTests
{
    /// <summary>
    /// The name is put before each notice to tell two recorders apart. The compared values are
    /// whole numbers, so their text doesn't depend on the decimal separator of the current culture.
    /// </summary>
    internal sealed class Recorder : IStatListener
    {
        public readonly List<string> Heard = new();
        private readonly string name;

        public Recorder(string name = "") => this.name = name;

        public void OnBaseValueChanged(StatTypeSO? statType, float newBaseValue) => Heard.Add($"{name}base:{newBaseValue}");

        public void OnTotalValueChanged(StatTypeSO? statType, float newTotalValue) => Heard.Add($"{name}total:{newTotalValue}");
    }

    private static readonly CharacterStatTypeSO Strength = new() { name = "Strength" };

    private static CharacterStat NewStat(float baseValue = 10f) => new(baseValue, Strength);

    [Fact]
    public void ANewStatIsItsBaseValue()
    {
        var stat = NewStat(7f);
        Assert.Same(Strength, stat.StatType);
        Assert.Equal(7f, stat.TotalValue);
    }

    [Theory]
    // flat +5 at order 0: (10 + 5) × 1.5 × (1 + 0.1 + 0.2)
    [InlineData(0, 29.25f)]
    // flat +5 moved after the multiplier: (10 × 1.5 + 5) × 1.3
    [InlineData(5, 26f)]
    public void ModifiersApplyInTheirOrderWithAddingPercentagesSummedLast(int flatOrder, float expected)
    {
        var stat = NewStat();
        // Added out of order on purpose: the list must sort them.
        stat.AddModifier(new StatModifier(0.2f, StatModifierType.PercentageAdd));
        stat.AddModifier(new StatModifier(0.5f, StatModifierType.PercentageMult));
        // Order 5 also lies beyond the 2 that adding percentages get by default, yet the flat
        // amount is still raised by the 1.3. Adding percentages therefore wait for the end of the
        // list, whatever order a flat modifier has.
        stat.AddModifier(new StatModifier(5f, StatModifierType.Flat, flatOrder));
        stat.AddModifier(new StatModifier(0.1f, StatModifierType.PercentageAdd));

        // Compared to four decimals because 0.1 and 0.2 have no exact float form.
        Assert.Equal(expected, stat.TotalValue, 4);
    }

    [Theory]
    [InlineData(StatModifierType.PercentageAdd, 20f)]
    [InlineData(StatModifierType.PercentageMult, 22.5f)]
    public void AddingPercentagesAddUpWhileMultiplyingOnesCompound(StatModifierType type, float expected)
    {
        var stat = NewStat();
        stat.AddModifier(new StatModifier(0.5f, type));
        stat.AddModifier(new StatModifier(0.5f, type));
        // Two times 0.5 on a base of 10 gives 10 × (1 + 0.5 + 0.5) = 20 when added, and 10 × 1.5 ×
        // 1.5 = 22.5 when multiplied.
        Assert.Equal(expected, stat.TotalValue, 4);
    }

    [Theory]
    [InlineData(StatModifierType.Flat, 0)]
    [InlineData(StatModifierType.PercentageMult, 1)]
    [InlineData(StatModifierType.PercentageAdd, 2)]
    public void WithoutAnOrderTheTypeGivesIt(StatModifierType type, int order)
    {
        // Declared as object so that the call picks the overload taking a source. An int as third
        // argument must pick the one taking an order, which is why the source is expected to be
        // null for 9.
        object source = new object();
        Assert.Equal(order, new StatModifier(1f, type).order);
        Assert.Equal(order, new StatModifier(1f, type, source).order);
        Assert.Same(source, new StatModifier(1f, type, source).source);
        Assert.Null(new StatModifier(1f, type, 9).source);
        Assert.Equal(9, new StatModifier(1f, type, 9).order);
    }

    /// <summary>Counts how often the total is worked out.</summary>
    private sealed class CountingStat : CharacterStat
    {
        public int Calculations;

        public CountingStat() : base(10f, Strength) { }

        /// <summary>
        /// Counts and then leaves the result to the base class, so the totals are those of an
        /// ordinary stat.
        /// </summary>
        protected override float CalculateFinalValue()
        {
            Calculations++;
            return base.CalculateFinalValue();
        }
    }

    [Fact]
    public void TheTotalIsWorkedOutOnlyAfterAChange()
    {
        var stat = new CountingStat();
        // Five reads share one calculation; the other four come from the cache.
        for (int i = 0; i < 5; i++) _ = stat.TotalValue;
        Assert.Equal(1, stat.Calculations);

        var modifier = new StatModifier(2f, StatModifierType.Flat);
        stat.AddModifier(modifier);
        Assert.Equal(12f, stat.TotalValue);
        Assert.Equal(12f, stat.TotalValue);
        Assert.Equal(2, stat.Calculations);

        stat.UpdateBaseValue(20f);
        Assert.Equal(22f, stat.TotalValue);
        Assert.Equal(22f, stat.TotalValue);
        Assert.Equal(3, stat.Calculations);

        // Removing something that is not there changes nothing, so nothing is recomputed.
        stat.RemoveModifier(new StatModifier(2f, StatModifierType.Flat));
        // The modifier passed above has the same value and type as the one in the list but is
        // another instance, and that isn't enough for a match.
        Assert.Equal(22f, stat.TotalValue);
        Assert.Equal(3, stat.Calculations);

        stat.RemoveModifier(modifier);
        Assert.Equal(20f, stat.TotalValue);
        Assert.Equal(4, stat.Calculations);
    }

    [Fact]
    public void ListenersHearTotalsOnModifierChangesAndBaseThenTotalOnBaseChanges()
    {
        var stat = NewStat();
        var a = new Recorder("a.");
        var b = new Recorder("b.");
        var order = new List<string>();
        stat.RegisterValueListener(a);
        stat.RegisterValueListener(b);
        // A second registration of the same listener is ignored; otherwise it would hear
        // everything twice.
        stat.RegisterValueListener(a);

        var modifier = new StatModifier(5f, StatModifierType.Flat);
        // The totals run 10 + 5 = 15, then 20 + 5 = 25 after the new base, then 20 once the
        // modifier is gone. The second removal finds nothing and stays silent.
        stat.AddModifier(modifier);
        stat.UpdateBaseValue(20f);
        stat.RemoveModifier(modifier);
        stat.RemoveModifier(modifier);

        Assert.Equal(new[] { "a.total:15", "a.base:20", "a.total:25", "a.total:20" }, a.Heard);
        Assert.Equal(new[] { "b.total:15", "b.base:20", "b.total:25", "b.total:20" }, b.Heard);

        stat.UnregisterValueListener(a);
        stat.UpdateBaseValue(1f);
        Assert.Equal(4, a.Heard.Count);
        // A base change sends two notices, base and total, so the remaining listener goes from
        // four to six.
        Assert.Equal(6, b.Heard.Count);
    }

    /// <summary>Leaves in the middle of a round of notices.</summary>
    private sealed class Leaver(CharacterStat stat) : IStatListener
    {
        public int Heard;

        public void OnBaseValueChanged(StatTypeSO? statType, float newBaseValue) => Heard++;

        public void OnTotalValueChanged(StatTypeSO? statType, float newTotalValue)
        {
            Heard++;
            // Changes the set of listeners while the stat is still going round it.
            stat.UnregisterValueListener(this);
        }
    }

    [Fact]
    public void AListenerLeavingDuringANoticeDoesNotCostTheOthersTheirs()
    {
        var stat = NewStat();
        var leaver = new Leaver(stat);
        var after = new Recorder();
        stat.RegisterValueListener(leaver);
        // Must be registered after the leaver: if the list simply closed up during the round, the
        // next listener is the one that would be skipped.
        stat.RegisterValueListener(after);

        stat.AddModifier(new StatModifier(1f, StatModifierType.Flat));
        stat.AddModifier(new StatModifier(1f, StatModifierType.Flat));

        Assert.Equal(1, leaver.Heard);
        Assert.Equal(new[] { "total:11", "total:12" }, after.Heard);
    }

    [Fact]
    public void RemovingASourceTakesAllItsModifiersAndKeepsTheRestInOrder()
    {
        var stat = NewStat();
        object sword = new object();
        object ring = new object();
        var heard = new Recorder();
        stat.AddModifier(new StatModifier(0.5f, StatModifierType.PercentageMult, sword));
        stat.AddModifier(new StatModifier(5f, StatModifierType.Flat, 0, ring));
        stat.AddModifier(new StatModifier(2f, StatModifierType.Flat, 4, sword));
        stat.AddModifier(new StatModifier(3f, StatModifierType.Flat, 6, ring));
        stat.AddModifier(new StatModifier(0.1f, StatModifierType.PercentageAdd, sword));
        // Registered only after the modifiers are in, so it counts nothing but the removals.
        stat.RegisterValueListener(heard);

        // The sword owns three modifiers, with orders 1, 4 and 2, that lie between those of the
        // ring. What stays is 10 + 5 + 3 = 18.
        stat.RemoveSourceModifiers(sword);

        Assert.Equal(new[] { 0, 6 }, stat.Modifiers.Select(m => m.order));
        Assert.All(stat.Modifiers, m => Assert.Same(ring, m.source));
        Assert.Equal(18f, stat.TotalValue);
        // Each removal is its own change.
        Assert.Equal(3, heard.Heard.Count);

        // An unknown source gives no notice, nor does the ring the second time. Its first removal
        // takes two modifiers, which brings the count from 3 to 5.
        stat.RemoveSourceModifiers(new object());
        stat.RemoveSourceModifiers(ring);
        stat.RemoveSourceModifiers(ring);
        Assert.Empty(stat.Modifiers);
        Assert.Equal(10f, stat.TotalValue);
        Assert.Equal(5, heard.Heard.Count);
    }
}
