/*
 * Keeps one stat's base value and its ordered modifiers, and turns them into a total on demand.
 * Changing the base value or the modifiers marks the cached total dirty before listeners are told,
 * so the first read of TotalValue recalculates and later reads reuse the result. With no listeners
 * registered, a change computes nothing until someone asks for the total.
 */
using Quarnwell.Stats.StatType;

namespace Quarnwell.Stats;

/// <summary>
/// A base value with modifiers on top. The total is worked out only when it is read after a change, so reading it
/// every frame is free while nothing changes.
/// </summary>
public class Stat<T> where T : StatTypeSO
{
    protected internal T? statType;
    protected internal float _baseValue;
    private float cachedTotalValue;
    private bool isDirty = true;
    private readonly List<StatModifier> modifiers = new();
    private readonly List<IStatListener> valueChangeListeners = new();

    // Listeners may unregister while being told; each round walks this copy, made again only after a change.
    [NonSerialized] private IStatListener[]? listenerSnapshot;

    public Stat(float baseValue, T? statType)
    {
        _baseValue = baseValue;
        this.statType = statType;
    }

    public T? StatType => statType;

    public float BaseValue => _baseValue;

    public IReadOnlyList<StatModifier> Modifiers => modifiers;

    public float TotalValue
    {
        get
        {
            if (!isDirty) return cachedTotalValue;
            cachedTotalValue = CalculateFinalValue();
            isDirty = false;
            return cachedTotalValue;
        }
    }

    public void UpdateBaseValue(float newBaseValue)
    {
        _baseValue = newBaseValue;
        isDirty = true;
        var listeners = Snapshot();
        if (listeners == null) return;
        // Both rounds use one array, so the base value reaches all listeners before the first
        // total does. TotalValue is read anew per call, so a modifier added by one listener shows
        // in the total passed to the next.
        foreach (var listener in listeners) listener.OnBaseValueChanged(statType, _baseValue);
        foreach (var listener in listeners) listener.OnTotalValueChanged(statType, TotalValue);
    }

    public void AddModifier(StatModifier modifier)
    {
        isDirty = true;
        modifiers.Add(modifier);
        modifiers.Sort(static (a, b) => a.order.CompareTo(b.order));
        NotifyTotal();
    }

    /// <summary>
    /// Matches the instance, not equal contents; an unknown modifier changes nothing and notifies
    /// nobody.
    /// </summary>
    public void RemoveModifier(StatModifier modifier)
    {
        int index = modifiers.FindIndex(m => ReferenceEquals(m, modifier));
        if (index < 0) return;
        modifiers.RemoveAt(index);
        isDirty = true;
        NotifyTotal();
    }

    /// <summary>
    /// Walks backwards so a removal does not shift entries still to be visited. Listeners are told
    /// once per removed modifier, and a null source matches modifiers created without one.
    /// </summary>
    public void RemoveSourceModifiers(object? source)
    {
        for (int i = modifiers.Count - 1; i >= 0; i--)
        {
            // A listener may have changed the list during the previous removal's notice.
            if (i >= modifiers.Count) continue;
            if (ReferenceEquals(modifiers[i].source, source)) RemoveModifier(modifiers[i]);
        }
    }

    public void RegisterValueListener(IStatListener listener)
    {
        if (valueChangeListeners.Contains(listener)) return;
        valueChangeListeners.Add(listener);
        listenerSnapshot = null;
    }

    public void UnregisterValueListener(IStatListener listener)
    {
        if (valueChangeListeners.Remove(listener)) listenerSnapshot = null;
    }

    /// <summary>
    /// Flat and PercentageMult apply in list order, while PercentageAdd fractions are summed and
    /// applied last whatever their order. Base 10 with Flat 5, PercentageMult 0.1 and PercentageAdd
    /// 0.2 and 0.3 gives (10 + 5) × 1.1 × 1.5 = 24.75.
    /// </summary>
    protected virtual float CalculateFinalValue()
    {
        float value = _baseValue;
        float percentAddSum = 0f;
        foreach (var modifier in modifiers)
        {
            switch (modifier.statModifierType)
            {
                case StatModifierType.Flat:
                    value += modifier.value;
                    break;
                case StatModifierType.PercentageMult:
                    value *= 1f + modifier.value;
                    break;
                case StatModifierType.PercentageAdd:
                    percentAddSum += modifier.value;
                    break;
            }
        }
        return value * (1f + percentAddSum);
    }

    private void NotifyTotal()
    {
        var listeners = Snapshot();
        if (listeners == null) return;
        foreach (var listener in listeners) listener.OnTotalValueChanged(statType, TotalValue);
    }

    /// <summary>
    /// A listener unregistered during a round is still called in that round, because the array
    /// being walked is never altered.
    /// </summary>
    private IStatListener[]? Snapshot() => valueChangeListeners.Count == 0 ? null : listenerSnapshot ??= valueChangeListeners.ToArray();
}
