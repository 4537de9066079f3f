namespace Velvetine.Engine;

/// <summary>
/// The running game: clock, log, random, input, the scene registry and the active scene. One frame
/// (<see cref="Step"/>) runs, in this order: before-first-frame steps; per-frame steps; sequences waiting for a
/// time or the next frame; animator events; tweens; navigation agents; physics with trigger reports; late
/// per-frame steps; sequences waiting for the end of the frame; deferred destructions.
/// </summary>
public sealed class GameHost
{
    private readonly Dictionary<int, SceneDefinition> scenes = new();
    private SceneLoadOperation? pendingLoad;

    /// <param name="dataFolder">The data folder flag: used as given (created if missing) instead of the environment variable or the per-user folder.</param>
    public GameHost(int seed = 0, GameLog? log = null, string? dataFolder = null)
    {
        Random = new GameRandom(seed);
        Log = log ?? new GameLog();
        dataFolderFlag = dataFolder;
        Clock = new FrameClock();
    }

    public FrameClock Clock { get; }
    public GameLog Log { get; }
    public GameRandom Random { get; }
    public KeyboardInput Keyboard { get; } = new();
    public AudioQueue Audio { get; } = new();
    public HapticsQueue Haptics { get; } = new();
    private readonly string? dataFolderFlag;
    private string? dataFolder;

    /// <summary>
    /// The persistent data folder: the constructor's flag, else VELVETINE_DATA_DIR, else the per-user data folder;
    /// resolved and created on first use (a folder that cannot be made or written is logged once) unless set.
    /// </summary>
    public string DataFolder
    {
        get => dataFolder ??= Platform.DataFolder.Resolve(dataFolderFlag, Log);
        set => dataFolder = value;
    }
    public Scene? ActiveScene { get; private set; }
    public int ActiveSceneIndex => ActiveScene?.BuildIndex ?? -1;
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// Longest frame <see cref="Step"/> runs; longer ones are cut to it so a stall cannot carry anything through a
    /// wall or finish a fill in one frame. Unlimited unless set (the desktop build sets it).
    /// </summary>
    public float MaxDeltaTime { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Set by <see cref="RequestQuit"/> (a Quit button) or once <see cref="Quit"/> ran: the shell ends the
    /// run after this frame through its usual save-and-report path.
    /// </summary>
    public bool QuitRequested { get; private set; }

    /// <summary>While set, steps run no frame and game time stands still (the settings panel is open).</summary>
    public bool Paused { get; set; }

    private bool quitDone;

    /// <summary>Unexpected exceptions thrown by components; each is logged once with its place.</summary>
    public int ExceptionCount { get; private set; }
    public string? FirstExceptionMessage { get; private set; }
    public event Action<Exception>? ExceptionReported;

    /// <summary>Scene objects made so far (templates excluded), for telling frames that only run from those that build.</summary>
    public long ObjectsCreated { get; private set; }

    /// <summary>Scene objects whose destruction has taken effect so far.</summary>
    public long ObjectsDestroyed { get; private set; }

    /// <summary>
    /// Tweens and timed sequences started and components started (their first step belongs to their making) so far, plus the fresh data objects game code makes by design and reports
    /// with <see cref="NoteMade"/>. With the object counts it tells a frame that made something from one that only ran.
    /// </summary>
    public long ThingsMade { get; private set; }

    /// <summary>Game code that makes a new data object on purpose (a progress report per change) says so here.</summary>
    public void NoteMade() => ThingsMade++;

    internal void CountCreated() => ObjectsCreated++;
    internal void CountDestroyed() => ObjectsDestroyed++;

    public void RegisterScene(int buildIndex, string name, Action<Scene> build)
    {
        scenes[buildIndex] = new SceneDefinition(name, build);
    }

    public bool HasScene(int buildIndex) => scenes.ContainsKey(buildIndex);

    /// <summary>Replaces the active scene with a fresh copy of a registered one; objects marked to survive move over.</summary>
    public Scene LoadScene(int buildIndex)
    {
        if (!scenes.TryGetValue(buildIndex, out var def)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        return LoadScene(buildIndex, def.Name, def.Build);
    }

    /// <summary>Loads a scene built by <paramref name="build"/> (tests use this with a small fixture).</summary>
    public Scene LoadScene(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var old = ActiveScene;
        var scene = new Scene(this, buildIndex, name);
        var kept = new List<SceneObject>();
        var moved = new List<Component>();
        using (Ambient.Enter(this))
        {
            if (old != null)
            {
                foreach (var r in old.Roots)
                {
                    if (r.KeepAcrossScenes && r.Exists) kept.Add(r);
                }
                foreach (var k in kept) old.Release(k, scene, moved);
                old.Unload(static _ => false);
            }
            ActiveScene = scene;
            build(scene);
            if (old != null) scene.Adopt(old, kept, moved);
            scene.Awake();
        }
        return scene;
    }

    /// <summary>Asks for a scene change at the end of the current frame.</summary>
    public void LoadSceneDeferred(int buildIndex) => LoadSceneAsync(buildIndex);

    /// <summary>
    /// Asks for a scene change at the end of the current frame (or of the next one, when called between frames) and
    /// returns something a sequence can wait for: it is done once the new scene is loaded and awake.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        pendingLoad = op;
        return op;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (deltaTime > MaxDeltaTime) deltaTime = MaxDeltaTime;
        if (Paused)
        {
            Keyboard.EndFrame();
            return;
        }
        Clock.Advance(deltaTime);
        using (Ambient.Enter(this))
        {
            ActiveScene?.RunFrame();
        }
        Keyboard.EndFrame();
        if (pendingLoad is { } op)
        {
            pendingLoad = null;
            op.Scene = LoadScene(op.BuildIndex);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed step.</summary>
    public void Run(int frames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Runs fixed steps until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds, float deltaTime = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / deltaTime - 1e-6);
        Run(frames, deltaTime);
    }

    /// <summary>Raises the focus event on every active component (false: focus lost, which saves progress).</summary>
    public void SetFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        using (Ambient.Enter(this))
        {
            ActiveScene?.Broadcast(c => c.OnApplicationFocus(hasFocus));
        }
    }

    /// <summary>Asks the shell to end the run once the current frame is over; the game is saved and quit as usual.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the game: the focus is lost (so progress is saved) and the quit event is raised once.</summary>
    public void Quit()
    {
        if (quitDone) return;
        quitDone = true;
        QuitRequested = true;
        if (HasFocus) SetFocus(false);
        using (Ambient.Enter(this))
        {
            ActiveScene?.Broadcast(static c => c.OnApplicationQuit());
        }
    }

    internal void ReportException(Exception e, Component? where, string step)
    {
        ExceptionCount++;
        FirstExceptionMessage ??= e.Message;
        Log.Error($"Unexpected {e.GetType().Name} in {step} step of {where?.GetType().Name ?? "?"} on '{where?.SceneObject?.Name}': {e}");
        ExceptionReported?.Invoke(e);
    }

    private sealed record SceneDefinition(string Name, Action<Scene> Build);
}

/// <summary>A requested scene change; a sequence can yield it to wait until the new scene is loaded.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>The loaded scene, once <see cref="IsDone"/>.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDone => Scene != null;
}

/// <summary>The host whose frame or load is running on this thread, for static helpers that have no component at hand.</summary>
public static class Ambient
{
    [ThreadStatic] private static GameHost? current;

    public static GameHost? Host => current;

    /// <summary>The running host's random, or outside any frame one seeded per thread (tests run on several).</summary>
    public static GameRandom Random => current?.Random ?? (fallbackRandom ??= new GameRandom(0));

    public static GameLog Log => current?.Log ?? Fallback.Log;

    public static Scope Enter(GameHost host)
    {
        var previous = current;
        current = host;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly GameHost? previous;
        internal Scope(GameHost? previous) => this.previous = previous;
        public void Dispose() => current = previous;
    }

    // System.Random is not safe to share between threads.
    [ThreadStatic] private static GameRandom? fallbackRandom;

    private static class Fallback
    {
        public static readonly GameLog Log = new();
    }
}
