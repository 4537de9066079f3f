using Velvetine.Engine;

namespace Quarnwell.Util;

/// <summary>Holds one current item of a character and resets the previous one when another takes over.</summary>
public abstract class Scheduler<T> : Component where T : class
{
    [RuntimeOnly] protected T? currentObject;

    public void SetNew(T? newObject)
    {
        if (IsEqual(newObject)) return;
        RemoveCurrent();
        currentObject = newObject;
    }

    public void Reset() => RemoveCurrent();

    protected abstract void RemoveCurrent();

    protected abstract bool IsEqual(T? newObject);
}
