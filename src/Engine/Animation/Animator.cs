namespace Velvetine.Engine;

public enum AnimatorParameterKind
{
    Trigger,
    Bool,
    Float,
    Int,
}

/// <summary>One parameter change, kept for tests and for the drawing layer.</summary>
public readonly record struct AnimatorChange(long Frame, string Name, AnimatorParameterKind Kind, float Value);

/// <summary>An event of a clip: <paramref name="Method"/> is called on the object <paramref name="Time"/> seconds after the clip starts.</summary>
public sealed record AnimationClipEvent(float Time, string Method);

/// <summary>A clip that starts when a trigger fires (or a bool turns true) and calls methods on the object at set times.</summary>
public sealed class AnimationClip
{
    public string Name = "";
    public string StartsOn = "";
    public float Length = 1f;
    public List<AnimationClipEvent> Events = new();
}

/// <summary>
/// The animation controller as data: named trigger, bool, float and integer parameters. A trigger stays set until
/// the frame after it was set has been drawn, the way a state machine consumes it. Clips wired to a trigger or bool
/// call their events' methods on the object by name.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, long> triggers = new(4, StringComparer.Ordinal);
    [NonSerialized] private readonly ChangeRecord history = new();
    [NonSerialized] private readonly List<(double at, string method)> pendingEvents = new();
    [NonSerialized] private readonly List<string> consumed = new(4); // room made with the animator, not at its first trigger

    public List<AnimationClip> Clips = new();

    /// <summary>How many changes the record keeps (oldest dropped first).</summary>
    public int HistoryCapacity = 256;

    /// <summary>The kept changes, oldest first.</summary>
    public IReadOnlyList<AnimatorChange> History => history;

    /// <summary>The last trigger that fired and the game time it fired at, for one-shot animations.</summary>
    public string? LastTrigger { get; private set; }
    public double LastTriggerTime { get; private set; }

    public void SetTrigger(string name)
    {
        triggers[name] = Frame;
        LastTrigger = name;
        LastTriggerTime = SceneObject.Scene?.Host.Clock.Time ?? 0;
        Record(name, AnimatorParameterKind.Trigger, 1f);
        StartClips(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.ContainsKey(name);

    public void SetBool(string name, bool value)
    {
        bools.TryGetValue(name, out bool old);
        bools[name] = value;
        Record(name, AnimatorParameterKind.Bool, value ? 1f : 0f);
        if (value && !old) StartClips(name);
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Record(name, AnimatorParameterKind.Float, value);
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetInteger(string name, int value)
    {
        ints[name] = value;
        Record(name, AnimatorParameterKind.Int, value);
    }

    public int GetInteger(string name) => ints.TryGetValue(name, out int v) ? v : 0;

    public IReadOnlyDictionary<string, bool> Bools => bools;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, int> Integers => ints;

    public void ClearHistory() => history.Clear();

    private long Frame => SceneObject.Scene?.Host.Clock.FrameCount ?? 0;

    private void Record(string name, AnimatorParameterKind kind, float value)
    {
        if (HistoryCapacity <= 0) return;
        history.Add(new AnimatorChange(Frame, name, kind, value), HistoryCapacity);
    }

    private void StartClips(string parameter)
    {
        if (Clips.Count == 0 || SceneObject.Scene == null) return;
        double now = SceneObject.Scene.Host.Clock.Time;
        foreach (var clip in Clips)
        {
            if (clip.StartsOn != parameter) continue;
            foreach (var e in clip.Events) pendingEvents.Add((now + e.Time, e.Method));
        }
    }

    // Made with the animator, not on the frames that only play it: the whole record (a busy one fills it within
    // seconds), room for every clip's events, and the calls those events make on the object's components.
    protected internal override void OnCreate()
    {
        history.Reserve(HistoryCapacity);
        int events = 0;
        foreach (var clip in Clips)
        {
            events += clip.Events.Count;
            foreach (var e in clip.Events)
            {
                foreach (var c in SceneObject.Components) _ = MethodCache.Find(c.GetType(), e.Method);
            }
        }
        pendingEvents.EnsureCapacity(events);
    }

    protected internal override void OnEnable() => Scene.Animators.Register(this);

    protected internal override void OnDisable()
    {
        pendingEvents.Clear();
        SceneObject.Scene?.Animators.Unregister(this);
    }

    internal override void LeavingScene(Scene from) => from.Animators.Unregister(this);

    internal override void JoinedScene(Scene to)
    {
        if (enabledCalled) to.Animators.Register(this);
    }

    internal void Advance(double now, long frame)
    {
        if (triggers.Count > 0)
        {
            consumed.Clear();
            foreach (var (name, setFrame) in triggers)
            {
                if (setFrame < frame) consumed.Add(name);
            }
            foreach (string n in consumed) triggers.Remove(n);
        }
        if (pendingEvents.Count == 0) return;
        for (int i = 0; i < pendingEvents.Count; i++)
        {
            var (at, method) = pendingEvents[i];
            if (at > now + 1e-7) continue;
            pendingEvents.RemoveAt(i--);
            SceneObject.SendMessage(method);
            if (!IsActiveAndEnabled) return;
        }
    }
}

internal sealed class AnimatorSystem
{
    private readonly Scene scene;
    private readonly List<Animator> animators = new();

    public AnimatorSystem(Scene scene) => this.scene = scene;

    public void Register(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    public void Unregister(Animator a) => animators.Remove(a);

    public void Advance()
    {
        double now = scene.Host.Clock.Time;
        long frame = scene.Host.Clock.FrameCount;
        for (int i = 0; i < animators.Count; i++)
        {
            try
            {
                animators[i].Advance(now, frame);
            }
            catch (Exception e)
            {
                scene.Host.ReportException(e, animators[i], "animation event");
            }
        }
    }
}

/// <summary>The last changes of an animator in a ring of fixed size: a full record drops its oldest in O(1).</summary>
internal sealed class ChangeRecord : IReadOnlyList<AnimatorChange>
{
    private AnimatorChange[] ring = [];
    private int head; // the oldest
    private int count;

    public int Count => count;

    public AnimatorChange this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ring[(head + index) % ring.Length];
        }
    }

    /// <summary>Room for <paramref name="capacity"/> changes; the newest kept when it shrinks.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= 0 || capacity == ring.Length) return;
        var next = new AnimatorChange[capacity];
        int keep = Math.Min(count, capacity);
        for (int i = 0; i < keep; i++) next[i] = this[count - keep + i];
        ring = next;
        head = 0;
        count = keep;
    }

    public void Add(in AnimatorChange change, int capacity)
    {
        if (ring.Length != capacity) Reserve(capacity);
        if (count < ring.Length)
        {
            ring[(head + count) % ring.Length] = change;
            count++;
            return;
        }
        ring[head] = change;
        head = (head + 1) % ring.Length;
    }

    public void Clear()
    {
        Array.Clear(ring);
        head = 0;
        count = 0;
    }

    public IEnumerator<AnimatorChange> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
