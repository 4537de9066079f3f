namespace Quarnwell.Util;

/// <summary>
/// Counts one item's units in a slot: a stack (units that are there) and a reserve (units promised, still on their
/// way), both under one capacity. Adds answer what did not fit, removes what was missing.
/// </summary>
public class Stacker
{
    private int maxStack = 10;
    public string? displayName;

    public event SimpleVoidDelegate? onStackEmpty;
    public event ParamIncludedVoidDelegate<int>? onStackChange;
    public event ParamIncludedVoidDelegate<int>? onReserveChange;

    public int _stackValue;
    private int reservedValue;

    /// <param name="maxStack">the capacity; 0 means unlimited, a negative value keeps the default of 10</param>
    public Stacker(int maxStack, SimpleVoidDelegate? onStackEmpty = null)
    {
        MaxStack = maxStack == 0 ? int.MaxValue : maxStack;
        if (onStackEmpty != null) this.onStackEmpty += onStackEmpty;
    }

    /// <summary>
    /// Values of 0 or less are ignored. Lowering it below the units held cuts the excess over the new capacity,
    /// from the stack first and then from the reserve.
    /// </summary>
    public int MaxStack
    {
        get => maxStack;
        set
        {
            if (value <= 0) return;
            int excess = TotalStack - value;
            if (excess > 0)
            {
                if (_stackValue >= excess)
                {
                    StackValue = _stackValue - excess;
                }
                else
                {
                    int fromReserve = excess - _stackValue;
                    StackValue = 0;
                    ReservedValue = reservedValue - fromReserve;
                }
            }
            maxStack = value;
        }
    }

    /// <summary>Negative, unchanged or over-capacity values are refused (not clamped).</summary>
    public int StackValue
    {
        get => _stackValue;
        set
        {
            if (value < 0 || value == _stackValue) return;
            if (value > maxStack - reservedValue) return;
            _stackValue = value;
            displayName = string.Format("{0}_STACK", value);
            onStackChange?.Invoke(value);
            if (value == 0) onStackEmpty?.Invoke();
        }
    }

    /// <summary>Unlike the stack, setting the same reserve again still reports it.</summary>
    public int ReservedValue
    {
        get => reservedValue;
        set
        {
            if (value < 0 || value > maxStack - _stackValue) return;
            reservedValue = value;
            onReserveChange?.Invoke(value);
        }
    }

    public int TotalStack => _stackValue + reservedValue;
    public int AvailableStack => maxStack - _stackValue - reservedValue;
    public bool IsStackFull => maxStack - _stackValue == reservedValue;

    /// <summary>Reserved units count: a slot waiting for units is not empty.</summary>
    public bool IsEmpty => _stackValue + reservedValue == 0;

    /// <returns>the part of <paramref name="count"/> that did not fit</returns>
    public int AddToStack(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int available = AvailableStack;
        if (available == 0) return count;
        int placed = Math.Min(count, available);
        StackValue = _stackValue + placed;
        return count - placed;
    }

    /// <returns>the part of <paramref name="count"/> that was missing</returns>
    public int RemoveFromStack(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (_stackValue >= count)
        {
            StackValue = _stackValue - count;
            return 0;
        }
        int missing = count - _stackValue;
        StackValue = 0;
        return missing;
    }

    /// <returns>the part of <paramref name="count"/> that did not fit</returns>
    public int AddToReserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int available = AvailableStack;
        if (available == 0) return count;
        int placed = Math.Min(count, available);
        ReservedValue = reservedValue + placed;
        return count - placed;
    }

    /// <returns>the part of <paramref name="count"/> that was missing</returns>
    public int RemoveFromReserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (reservedValue >= count)
        {
            ReservedValue = reservedValue - count;
            return 0;
        }
        int missing = count - reservedValue;
        ReservedValue = 0;
        return missing;
    }

    /// <summary>Promised units arrived: the reserve is told first, then the stack.</summary>
    /// <returns>the part of <paramref name="count"/> that was not moved</returns>
    public int TransferReserveToStack(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (reservedValue <= 0) return count;
        int moved = Math.Min(reservedValue, count);
        RemoveFromReserve(moved);
        int over = AddToStack(moved);
        return count - moved + over;
    }
}
