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
    private float _cachedTotalValue;
    private bool _isDirty = true;
    private readonly List<StatModifier> _modifiers = new();
    private readonly List<IStatListener> _valueChangeListeners = new();

    // Listeners may unregister while being told; each round walks this copy, made again only after a change.
    [NonSerialized] private IStatListener[]? _listenerSnapshot;

    public Stat(float baseValue, T? statType)
    {
        _baseValue = baseValue;
        this.statType = statType;
    }

    public T? StatType => statType;

    public float BaseValue => _baseValue;

    public IReadOnlyList<StatModifier> Modifiers => _modifiers;

    public float TotalValue
    {
        get
        {
            if (!_isDirty) return _cachedTotalValue;
            _cachedTotalValue = CalculateFinalValue();
            _isDirty = false;
            return _cachedTotalValue;
        }
    }

    public void UpdateBaseValue(float newBaseValue)
    {
        _baseValue = newBaseValue;
        _isDirty = true;
        var listeners = Snapshot();
        if (listeners == null) return;
        foreach (var listener in listeners) listener.OnBaseValueChanged(statType, _baseValue);
        foreach (var listener in listeners) listener.OnTotalValueChanged(statType, TotalValue);
    }

    public void AddModifier(StatModifier modifier)
    {
        _isDirty = true;
        _modifiers.Add(modifier);
        _modifiers.Sort(static (a, b) => a.order.CompareTo(b.order));
        NotifyTotal();
    }

    public void RemoveModifier(StatModifier modifier)
    {
        int index = _modifiers.FindIndex(m => ReferenceEquals(m, modifier));
        if (index < 0) return;
        _modifiers.RemoveAt(index);
        _isDirty = true;
        NotifyTotal();
    }

    public void RemoveSourceModifiers(object? source)
    {
        for (int i = _modifiers.Count - 1; i >= 0; i--)
        {
            // A listener may have changed the list during the previous removal's notice.
            if (i >= _modifiers.Count) continue;
            if (ReferenceEquals(_modifiers[i].source, source)) RemoveModifier(_modifiers[i]);
        }
    }

    public void RegisterValueListener(IStatListener listener)
    {
        if (_valueChangeListeners.Contains(listener)) return;
        _valueChangeListeners.Add(listener);
        _listenerSnapshot = null;
    }

    public void UnregisterValueListener(IStatListener listener)
    {
        if (_valueChangeListeners.Remove(listener)) _listenerSnapshot = null;
    }

    protected virtual float CalculateFinalValue()
    {
        float value = _baseValue;
        float percentAddSum = 0f;
        foreach (var modifier in _modifiers)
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

    private IStatListener[]? Snapshot() => _valueChangeListeners.Count == 0 ? null : _listenerSnapshot ??= _valueChangeListeners.ToArray();
}
