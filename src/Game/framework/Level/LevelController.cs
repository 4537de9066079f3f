using Velvetine.Engine;

namespace Quarnwell.Level;

/// <summary>
/// Holds a level and announces it to its listeners: once before the first frame, then at every rise
/// (<see cref="LevelUp"/>, or the debug key X on a hardware keyboard).
/// </summary>
public class LevelController : Component
{
    /// <summary>The start level is the scene's.</summary>
    internal int _level;
    private readonly List<ILevelListener?> listeners = new();

    private int _Level
    {
        get => _level;
        set
        {
            if (value == _level) return;
            _level = value;
            Announce();
        }
    }

    public int Level => _level;

    public void RegisterListener(ILevelListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void UnregisterListener(ILevelListener listener) => listeners.Remove(listener);

    public void LevelUp() => _Level = _level + 1;

    protected override void OnStart() => Announce();

    protected override void OnUpdate()
    {
        if (Host.Keyboard.WasPressed("X")) LevelUp();
    }

    // Newest listener first; listeners whose objects are gone are dropped on the way.
    private void Announce()
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (i >= listeners.Count) continue;
            var listener = listeners[i];
            if (listener == null || (listener is Component c && !c.Exists))
            {
                listeners.RemoveAt(i);
                continue;
            }
            listener.SetLevel(_level);
        }
    }
}
