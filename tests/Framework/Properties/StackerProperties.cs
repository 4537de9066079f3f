/*
 * Runs random operations on a Stacker and on three plain numbers (stack, reserve, capacity) and
 * compares the two after every step. The first property checks the counts and the returned
 * leftovers, the second checks when the change and empty callbacks fire. Both draw their runs from
 * the same generator through PropertyRuns, so the cases are repeatable. In the model, stack and
 * reserve together never exceed the capacity.
 */
using CsCheck;
using Quarnwell.Util;

namespace Velvetine.Tests.Framework.Properties;

/// <summary>The stacker against a plain model of a stack and a reserve under one capacity, over random runs of operations.</summary>
public sealed class StackerProperties
{
    private enum Op
    {
        AddStack,
        RemoveStack,
        AddReserve,
        RemoveReserve,
        Arrive,
        Resize,
    }

    /// <summary>
    /// Counts reach 14 while starting capacities stop at 12, so runs include amounts that cannot
    /// fit as well as zero.
    /// </summary>
    private static readonly Gen<(Op Op, int Count)> Step = Gen.Select(Gen.Enum<Op>(), Gen.Int[0, 14]);

    /// <summary>A capacity (0: unlimited) and a run of operations.</summary>
    private static readonly Gen<(int Capacity, (Op Op, int Count)[] Steps)> Runs = Gen.Select(Gen.Int[0, 12], Step.Array[0, 40]);

    [Fact]
    public void EveryOperationDoesWhatTheModelDoesAndAnswersWhatItLeftOver()
    {
        PropertyRuns.Check(Runs, run =>
        {
            var stacker = new Stacker(run.Capacity);
            // Capacity 0 means unlimited, and the stacker then reports int.MaxValue as its
            // MaxStack, so the model uses the same number.
            long cap = run.Capacity == 0 ? int.MaxValue : run.Capacity;
            long stack = 0, reserve = 0;
            foreach (var (op, n) in run.Steps)
            {
                long answer = op switch
                {
                    Op.AddStack => stacker.AddToStack(n),
                    Op.RemoveStack => stacker.RemoveFromStack(n),
                    Op.AddReserve => stacker.AddToReserve(n),
                    Op.RemoveReserve => stacker.RemoveFromReserve(n),
                    Op.Arrive => stacker.TransferReserveToStack(n),
                    _ => Resize(stacker, n),
                };
                long expected;
                switch (op)
                {
                    case Op.AddStack:
                        // Reserved units take up room too. With capacity 10, stack 6 and reserve
                        // 3, adding 5 places 1 and answers 4.
                        long placed = Math.Min(n, cap - stack - reserve);
                        stack += placed;
                        expected = n - placed;
                        break;
                    case Op.RemoveStack:
                        long taken = Math.Min(n, stack);
                        stack -= taken;
                        expected = n - taken;
                        break;
                    case Op.AddReserve:
                        long promised = Math.Min(n, cap - stack - reserve);
                        reserve += promised;
                        expected = n - promised;
                        break;
                    case Op.RemoveReserve:
                        // Cancelled units leave altogether, which frees room, while arriving ones
                        // only change sides.
                        long cancelled = Math.Min(n, reserve);
                        reserve -= cancelled;
                        expected = n - cancelled;
                        break;
                    case Op.Arrive:
                        // The move keeps the sum of stack and reserve, so no capacity check is
                        // needed; only the reserve limits it.
                        long arrived = Math.Min(n, reserve);
                        reserve -= arrived;
                        stack += arrived;
                        expected = n - arrived;
                        break;
                    default:
                        // 0 leaves the capacity as it is; a smaller one cuts the stack first, then the reserve.
                        if (n > 0)
                        {
                            // With stack 5 and reserve 4, a new capacity of 3 gives an excess of
                            // 6: the stack loses all 5 and the reserve 1, leaving 0 and 3. An
                            // excess of zero or less cuts nothing.
                            long excess = stack + reserve - n;
                            if (excess > 0)
                            {
                                long fromStack = Math.Min(stack, excess);
                                stack -= fromStack;
                                reserve -= excess - fromStack;
                            }
                            cap = n;
                        }
                        expected = 0;
                        break;
                }

                Assert.Equal(expected, answer);
                // Checked after each operation, so a difference is caught at the step that caused
                // it.
                Assert.Equal((stack, reserve, cap), (stacker.StackValue, stacker.ReservedValue, stacker.MaxStack));
                Assert.Equal(cap - stack - reserve, stacker.AvailableStack);
                Assert.Equal(stack + reserve == cap, stacker.IsStackFull);
                Assert.Equal(stack + reserve == 0, stacker.IsEmpty);
            }
        });
    }

    /// <summary>
    /// Setting a property yields no leftover, so this wraps it to fit the switch expression; 0
    /// matches what the model expects for a resize.
    /// </summary>
    private static int Resize(Stacker stacker, int capacity)
    {
        stacker.MaxStack = capacity;
        return 0;
    }

    [Fact]
    public void TheStackIsReportedAtEveryChangeAndEmptyOnlyWhenItComesToZero()
    {
        // Stream 2 gives this property other seeds than the one above, which uses the default
        // stream 1.
        PropertyRuns.Check(Runs, run =>
        {
            // The stack is never negative, so -1 cannot be mistaken for a reported value.
            int empties = 0, changes = 0, reported = -1;
            var stacker = new Stacker(run.Capacity, () => empties++);
            stacker.onStackChange += v =>
            {
                changes++;
                reported = v;
            };
            foreach (var (op, n) in run.Steps)
            {
                // The counters run on through the whole run, so their values before the step are
                // kept to isolate what this one operation raised.
                int before = stacker.StackValue, changesBefore = changes, emptiesBefore = empties;
                switch (op)
                {
                    case Op.AddStack: stacker.AddToStack(n); break;
                    case Op.RemoveStack: stacker.RemoveFromStack(n); break;
                    case Op.AddReserve: stacker.AddToReserve(n); break;
                    case Op.RemoveReserve: stacker.RemoveFromReserve(n); break;
                    case Op.Arrive: stacker.TransferReserveToStack(n); break;
                    default: stacker.MaxStack = n; break;
                }

                int after = stacker.StackValue;
                // One report for a changed stack and none otherwise, so reserve operations, zero
                // counts and refused adds stay silent.
                Assert.Equal(before == after ? 0 : 1, changes - changesBefore);
                if (before != after) Assert.Equal(after, reported);
                // Only the stack counts here, not the reserve. Removing 3 from stack 3 with
                // reserve 2 fires the callback although the stacker as a whole is not empty, and a
                // stack already at zero does not fire again.
                Assert.Equal(before != 0 && after == 0 ? 1 : 0, empties - emptiesBefore);
            }
        }, stream: 2);
    }
}
