/*
 * Checks a counter that splits one capacity between a stack and a reserve. The operations take
 * what they can and return the rest: units that did not fit when adding, units that were missing
 * when removing or transferring. The property setters are stricter, since they refuse a count
 * outside the allowed range as a whole. The tests also fix the notices: which changes raise one,
 * in what order, and that refused changes raise none.
 */
using Quarnwell.Util;

namespace Velvetine.Tests.Framework.Storage;

public class StackerTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the cases name an operation here and Apply turns
    /// the name into a call.
    /// </summary>
    public enum Op
    {
        AddToStack,
        RemoveFromStack,
        AddToReserve,
        RemoveFromReserve,
        TransferReserveToStack,
    }

    /// <summary>
    /// Asserts that the starting counts fit, so an impossible case fails here and not later with
    /// misleading numbers. Handlers added afterwards don't see these first changes.
    /// </summary>
    private static Stacker Make(int capacity, int stack, int reserve)
    {
        var s = new Stacker(capacity);
        Assert.Equal(0, s.AddToStack(stack));
        Assert.Equal(0, s.AddToReserve(reserve));
        return s;
    }

    /// <summary>
    /// The last arm takes whatever is not listed above it, so a new operation needs its own arm or
    /// it would run as a transfer.
    /// </summary>
    private static int Apply(Stacker s, Op op, int count) => op switch
    {
        Op.AddToStack => s.AddToStack(count),
        Op.RemoveFromStack => s.RemoveFromStack(count),
        Op.AddToReserve => s.AddToReserve(count),
        Op.RemoveFromReserve => s.RemoveFromReserve(count),
        _ => s.TransferReserveToStack(count),
    };

    /// <summary>
    /// Each case gives capacity, stack, reserve, operation and count, then the expected result,
    /// stack and reserve. In the first, 7 + 2 leaves room for 1 of 5 units, so 4 come back. In the
    /// last, the stacker is full from its reserve alone, yet the transfer works because the total
    /// stays the same.
    /// </summary>
    [Theory]
    [InlineData(10, 7, 2, Op.AddToStack, 5, 4, 8, 2)]
    [InlineData(10, 8, 2, Op.AddToStack, 1, 1, 8, 2)]
    [InlineData(10, 0, 0, Op.AddToStack, 10, 0, 10, 0)]
    [InlineData(10, 7, 0, Op.RemoveFromStack, 9, 2, 0, 0)]
    [InlineData(10, 7, 0, Op.RemoveFromStack, 7, 0, 0, 0)]
    [InlineData(10, 7, 3, Op.RemoveFromStack, 2, 0, 5, 3)]
    [InlineData(10, 0, 0, Op.AddToReserve, 12, 2, 0, 10)]
    [InlineData(10, 4, 6, Op.AddToReserve, 1, 1, 4, 6)]
    [InlineData(10, 0, 2, Op.RemoveFromReserve, 5, 3, 0, 0)]
    [InlineData(10, 1, 4, Op.RemoveFromReserve, 3, 0, 1, 1)]
    [InlineData(10, 3, 2, Op.TransferReserveToStack, 5, 3, 5, 0)]
    [InlineData(10, 3, 4, Op.TransferReserveToStack, 2, 0, 5, 2)]
    [InlineData(10, 3, 0, Op.TransferReserveToStack, 2, 2, 3, 0)]
    [InlineData(3, 0, 3, Op.TransferReserveToStack, 3, 0, 3, 0)]
    public void OperationsAnswerWhatDidNotFitOrWasMissing(int capacity, int stack, int reserve, Op op, int count,
        int expectedResult, int expectedStack, int expectedReserve)
    {
        var s = Make(capacity, stack, reserve);

        Assert.Equal(expectedResult, Apply(s, op, count));
        Assert.Equal(expectedStack, s.StackValue);
        Assert.Equal(expectedReserve, s.ReservedValue);
        Assert.True(s.TotalStack <= s.MaxStack);
    }

    [Theory]
    [InlineData(Op.AddToStack)]
    [InlineData(Op.RemoveFromStack)]
    [InlineData(Op.AddToReserve)]
    [InlineData(Op.RemoveFromReserve)]
    [InlineData(Op.TransferReserveToStack)]
    public void NegativeCountsAreACallersMistake(Op op)
    {
        var s = Make(10, 3, 2);
        // The count is checked before anything is changed, as the untouched 3 and 2 show.
        Assert.Throws<ArgumentOutOfRangeException>(() => Apply(s, op, -1));
        Assert.Equal(3, s.StackValue);
        Assert.Equal(2, s.ReservedValue);
    }

    /// <summary>
    /// Zero means unlimited, a negative capacity falls back to 10, and a positive one is taken as
    /// given.
    /// </summary>
    [Theory]
    [InlineData(0, int.MaxValue)]
    [InlineData(-4, 10)]
    [InlineData(7, 7)]
    public void ConstructorCapacity(int given, int expected) => Assert.Equal(expected, new Stacker(given).MaxStack);

    [Fact]
    public void UnlimitedCapacityTakesAnyCountWithoutOverflow()
    {
        var s = new Stacker(0);
        Assert.Equal(0, s.AddToStack(5));
        // The room left is int.MaxValue − 5, so 5 units come back. Adding the counts first and
        // comparing afterwards would overflow.
        Assert.Equal(5, s.AddToStack(int.MaxValue));
        Assert.Equal(int.MaxValue, s.StackValue);
        Assert.True(s.IsStackFull);
        Assert.Equal(1, s.AddToReserve(1));
    }

    [Fact]
    public void EmptyingTheStackReportsTheChangeThenEmpty()
    {
        var log = new List<string>();
        var s = new Stacker(10, () => log.Add("empty"));
        // Done before the handlers are attached, so the log starts with the removal.
        s.AddToStack(7);
        s.onStackChange += v => log.Add("stack " + v);
        s.onReserveChange += v => log.Add("reserve " + v);

        Assert.Equal(2, s.RemoveFromStack(9));

        Assert.Equal(new[] { "stack 0", "empty" }, log);
        Assert.Equal("0_STACK", s.displayName);
    }

    [Fact]
    public void FullStackerFiresNothing()
    {
        var s = Make(10, 8, 2);
        int events = 0;
        s.onStackChange += _ => events++;
        s.onReserveChange += _ => events++;

        Assert.Equal(1, s.AddToStack(1));
        Assert.Equal(3, s.AddToReserve(3));
        Assert.Equal(0, events);
    }

    [Fact]
    public void SameStackIsIgnoredButSameReserveIsReportedAgain()
    {
        var s = Make(10, 4, 2);
        var log = new List<string>();
        s.onStackChange += v => log.Add("stack " + v);
        s.onReserveChange += v => log.Add("reserve " + v);

        // Setting the stack to its present value is dropped silently, while the reserve setter
        // raises its event even without a change.
        s.StackValue = 4;
        s.ReservedValue = 2;

        Assert.Equal(new[] { "reserve 2" }, log);
    }

    [Fact]
    public void RefusedSetsChangeNothing()
    {
        var s = Make(10, 4, 2);
        int events = 0;
        s.onStackChange += _ => events++;
        s.onReserveChange += _ => events++;
        s.onStackEmpty += () => events++;

        // With a capacity of 10, a stack of 9 fails because 9 + 2 = 11, and a reserve of 7 because
        // 4 + 7 = 11. The capacity setter refuses zero, unlike the constructor, which reads it as
        // unlimited.
        s.StackValue = -1;
        s.StackValue = 9;
        s.ReservedValue = -1;
        s.ReservedValue = 7;
        s.MaxStack = 0;
        s.MaxStack = -3;

        Assert.Equal((4, 2, 10), (s.StackValue, s.ReservedValue, s.MaxStack));
        Assert.Equal(0, events);
    }

    [Fact]
    public void TransferReportsReserveThenStack()
    {
        var s = Make(10, 3, 2);
        var log = new List<string>();
        s.onStackChange += v => log.Add("stack " + v);
        s.onReserveChange += v => log.Add("reserve " + v);

        // Only the 2 reserved units can move, and the reserve is reported before the stack.
        s.TransferReserveToStack(5);

        Assert.Equal(new[] { "reserve 0", "stack 5" }, log);
    }

    [Fact]
    public void DisplayNameFollowsAcceptedStackChangesOnly()
    {
        var s = new Stacker(10);
        Assert.Null(s.displayName);
        s.AddToReserve(3);
        Assert.Null(s.displayName);
        s.AddToStack(7);
        Assert.Equal("7_STACK", s.displayName);
        // 8 + 3 exceeds 10, so the set is refused and the name keeps the last accepted count.
        s.StackValue = 8;
        Assert.Equal("7_STACK", s.displayName);
    }

    [Fact]
    public void ReservedOnlyStackerIsNotEmptyAndCanBeFull()
    {
        // Emptiness, fullness and free room go by the total of both counts, not by the stack
        // alone.
        var s = Make(3, 0, 3);
        Assert.False(s.IsEmpty);
        Assert.True(s.IsStackFull);
        Assert.Equal(0, s.AvailableStack);
        Assert.Equal(3, s.TotalStack);
    }

    [Fact]
    public void RaisingCapacityFiresNothing()
    {
        var s = Make(10, 6, 3);
        int events = 0;
        s.onStackChange += _ => events++;
        s.onReserveChange += _ => events++;
        s.MaxStack = 20;
        // 9 is exactly what is held (6 + 3), so lowering to it cuts nothing and is silent too.
        s.MaxStack = 9;
        Assert.Equal(9, s.MaxStack);
        Assert.Equal(0, events);
    }

    /// <summary>
    /// From 6 + 3 down to 5, the excess of 4 comes out of the stack and leaves 2 + 3. Down to 2,
    /// the excess of 7 uses up the whole stack and then 1 of the reserve.
    /// </summary>
    [Theory]
    [InlineData(6, 3, 5, 2, 3)]
    [InlineData(6, 3, 2, 0, 2)]
    [InlineData(0, 4, 1, 0, 1)]
    [InlineData(6, 3, 9, 6, 3)]
    public void LoweringCapacityCutsTheExcessStackFirst(int stack, int reserve, int newCapacity, int expectedStack, int expectedReserve)
    {
        var s = Make(10, stack, reserve);
        s.MaxStack = newCapacity;
        Assert.Equal(newCapacity, s.MaxStack);
        Assert.Equal(expectedStack, s.StackValue);
        Assert.Equal(expectedReserve, s.ReservedValue);
        Assert.True(s.IsStackFull);
    }

    [Fact]
    public void LoweringCapacityIntoTheReserveEmptiesTheStackAndSaysSo()
    {
        var s = Make(10, 6, 3);
        var log = new List<string>();
        s.onStackChange += v => log.Add("stack " + v);
        s.onReserveChange += v => log.Add("reserve " + v);
        s.onStackEmpty += () => log.Add("empty");

        // The stack is cut first, and its empty notice comes before the reserve is reported.
        s.MaxStack = 2;

        Assert.Equal(new[] { "stack 0", "empty", "reserve 2" }, log);
    }

    [Fact]
    public void UnsubscribedHandlersAreNotCalled()
    {
        var s = new Stacker(10);
        int calls = 0;
        // Converting the same local function twice gives equal delegates, so the later removal
        // finds the handler.
        void Handler(int _) => calls++;
        s.onStackChange += Handler;
        s.AddToStack(1);
        s.onStackChange -= Handler;
        s.AddToStack(1);
        Assert.Equal(1, calls);
    }
}
