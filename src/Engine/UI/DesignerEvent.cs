namespace Velvetine.Engine;

/// <summary>A designer-wired event: listeners kept in order, invoked every time (with or without listeners).</summary>
public sealed class DesignerEvent : ICloneableForCopy
{
    private readonly List<(Component? target, string? method, Action? action)> listeners = new();

    // What an invoke walks: listeners added or removed meanwhile change the next invoke, not this one. Made again
    // at each change, with the wiring, so invoking allocates nothing.
    private (Component? target, string? method, Action? action)[] snapshot = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action action)
    {
        listeners.Add((null, null, action));
        snapshot = listeners.ToArray();
    }

    /// <summary>A persistent call of a method by name on a component; copies of templates call their own copy.</summary>
    public void AddListener(Component target, string method)
    {
        listeners.Add((target, method, null));
        snapshot = listeners.ToArray();
        _ = MethodCache.Find(target.GetType(), method); // bound now, with the wiring, not at the first call
    }

    public void RemoveListener(Action action)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            if (listeners[i].action != action) continue;
            listeners.RemoveAt(i);
            snapshot = listeners.ToArray();
            return;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = [];
    }

    public void Invoke()
    {
        foreach (var (target, method, action) in snapshot)
        {
            if (action != null) action();
            else if (target != null && target.Exists) MethodCache.Find(target.GetType(), method!)?.Invoke(target);
        }
    }

    public object CopyForTemplate(Func<object?, object?> map)
    {
        var copy = new DesignerEvent();
        foreach (var l in listeners)
        {
            // Code listeners belong to the running original; persistent calls follow the copy.
            if (l.target != null) copy.listeners.Add(((Component?)map(l.target), l.method, null));
        }
        copy.snapshot = copy.listeners.ToArray();
        return copy;
    }
}

/// <summary>A designer-wired event with one argument.</summary>
public sealed class DesignerEvent<T> : ICloneableForCopy
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = []; // as in DesignerEvent: remade at each change

    public void AddListener(Action<T> action)
    {
        listeners.Add(action);
        snapshot = listeners.ToArray();
    }

    public void RemoveListener(Action<T> action)
    {
        if (listeners.Remove(action)) snapshot = listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = [];
    }

    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in snapshot) l(value);
    }

    public object CopyForTemplate(Func<object?, object?> map) => new DesignerEvent<T>();
}
