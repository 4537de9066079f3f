using System.Collections;
using System.Numerics;

namespace Velvetine.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object.
/// <para>Lifecycle, per component:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the component first lives on an active object (scene load, copy of a
/// template, <see cref="SceneObject.AddComponent{T}"/>). On an inactive object it waits until the object is shown.</item>
/// <item><see cref="OnEnable"/>: right after creation and at every later enabling (component or object shown).</item>
/// <item><see cref="OnStart"/>: once, at the start of the frame before the component's first <see cref="OnUpdate"/>,
/// after every creation step of the same scene load or copy.</item>
/// <item><see cref="OnUpdate"/>: once a frame while enabled and active in the hierarchy; only ticked when overridden.</item>
/// <item><see cref="OnLateUpdate"/>: once a frame after physics (cameras follow here).</item>
/// <item><see cref="OnDisable"/> and <see cref="OnDestroy"/>: when disabled or hidden, and when destroyed.</item>
/// </list>
/// Disabling a component, hiding its object or destroying it stops its sequences silently.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool created;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal bool destroyPending;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int startSlot = -1;
    internal readonly List<Sequence> sequences = new(0);

    private SceneObject sceneObject = null!;
    // Held here too: physics and tweens read it for every body each frame, and the object need not be fetched for it.
    private Transform transform = null!;

    public SceneObject SceneObject
    {
        get => sceneObject;
        internal set
        {
            sceneObject = value;
            transform = value.Transform;
        }
    }

    public Transform Transform => transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"component on '{SceneObject.Name}' is not in a scene");
    public GameHost Host => Scene.Host;
    public FrameClock Time => Scene.Host.Clock;
    public GameLog Log => Scene.Host.Log;
    public GameRandom Random => Scene.Host.Random;

    /// <summary>False once destroyed (after the end of the frame in which it was destroyed).</summary>
    public bool Exists => !destroyed && SceneObject.Exists;
    internal bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject.Scene?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && !SceneObject.TearingDown && SceneObject.ActiveInHierarchy;

    internal void SetEnabledRaw(bool value) => enabled = value;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another volume started touching one of this object's volumes (at least one of the two is a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Volume other) { }

    protected internal virtual void OnTriggerExit(Volume other) { }

    /// <summary>The application gained (true) or lost (false) focus. Closing the window counts as losing it.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a timed sequence owned by this component. Its first step runs inside this call.</summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        // A stop may take nested children with it, so the list can shrink by more than one.
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (i < sequences.Count) sequences[i].Stop();
        }
        sequences.Clear();
    }

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/>
    /// seconds. The call is a sequence: it is dropped when the component is disabled, hidden or destroyed first.
    /// A name with no such method logs one line and does nothing.
    /// </summary>
    public void Invoke(string methodName, float delay)
    {
        var method = MethodCache.Find(GetType(), methodName);
        if (method == null)
        {
            Log.Warning($"Invoke: {GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        StartSequence(InvokeLater(method, delay)).InvokeName = methodName;
    }

    /// <summary>Stops pending delayed calls of <paramref name="methodName"/>, or all of them when null.</summary>
    public void CancelInvoke(string? methodName = null)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            var s = sequences[i];
            if (s.InvokeName != null && (methodName == null || s.InvokeName == methodName)) s.Stop();
        }
    }

    public bool IsInvoking(string methodName)
    {
        foreach (var s in sequences)
        {
            if (s.InvokeName == methodName && s.IsRunning) return true;
        }
        return false;
    }

    private IEnumerator InvokeLater(Action<object> method, float delay)
    {
        yield return Wait.Seconds(delay);
        method(this);
    }

    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Scene.Instantiate(template, parent);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component => Scene.Instantiate(templateComponent, parent);

    /// <summary>Destroys an object at the end of this frame (or after <paramref name="delay"/> seconds).</summary>
    public void Destroy(SceneObject? obj, float delay = 0f) => Scene.Destroy(obj, delay);

    public void Destroy(Component? component) => Scene.Destroy(component);

    /// <summary>The component's object is being moved to another scene (kept across a load): leave this scene's systems.</summary>
    internal virtual void LeavingScene(Scene from) { }

    /// <summary>The component's object has joined <paramref name="to"/> from another scene: join its systems.</summary>
    internal virtual void JoinedScene(Scene to) { }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
