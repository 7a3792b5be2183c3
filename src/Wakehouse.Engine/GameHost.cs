using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Navigation;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine;

/// <summary>
/// Owns the scene and the engine's services and runs one frame at a time in the engine's order:
/// input, UI pointer, starts, fixed steps, main-thread completions, per-frame callbacks, timed
/// sequences, late systems, drawing, end-of-frame sequences, deferred destruction, scene loads.
/// </summary>
public class GameHost : IDisposable
{
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<string, Func<GameHost, SceneObject?>> scenes = new(StringComparer.Ordinal);
    private readonly List<SceneObject> searchStack = new();
    // Made once: passing the method itself each frame would make a new delegate every frame.
    private readonly Action<Exception> reportServiceException;
    private string? pendingScene;
    private int buildDepth;
    private bool inFrame;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        reportServiceException = ReportServiceException; // a method group passed each frame would allocate a delegate each frame
        Log = new Log { WriteToConsole = Options.LogToConsole, Capture = Options.CaptureLog };
        if (Options.DataDirectory != null)
        {
            Directory.CreateDirectory(Options.DataDirectory);
            try { Log.OpenFile(Path.Combine(Options.DataDirectory, "wakehouse.log")); }
            catch (IOException e) { Log.Error($"The log file cannot be opened: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Log.Error($"The log file cannot be opened: {e.Message}"); }
            Settings = new SettingsStore(Path.Combine(Options.DataDirectory, SettingsStore.FileName), Log);
        }
        else Settings = new SettingsStore(Log);

        Time = new GameTime();
        Random = new GameRandom(Options.Seed);
        Localization = Options.AssetsDirectory == null
            ? new LocalizationService([], Settings)
            : LocalizationService.FromFolder(Path.Combine(Options.AssetsDirectory, "localization"), Settings, Log);
        Resources = new ResourceRegistry();
        Input = new InputState();
        MainThread = new MainThreadQueue();
        Screen = new Screen();
        Sequences = new SequenceScheduler(this);
        Lifecycle = new Lifecycle(this);

        UI = AddSystem(new UISystem(this));
        if (Options.AssetsDirectory != null) UI.Font = FontMetrics.TryLoadInterfaceFont(Options.AssetsDirectory, Log);
        Physics = AddSystem(new PhysicsWorld(this));
        Navigation = AddSystem(new NavigationSystem(this));
        Animation = AddSystem(new AnimationSystem(this));
        Audio = AddSystem(new AudioSystem(this));
        Rendering = AddSystem(new RenderWorld(this));
    }

    public GameHostOptions Options { get; }
    public string? DataDirectory => Options.DataDirectory;
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public SettingsStore Settings { get; }
    public LocalizationService Localization { get; }
    public ResourceRegistry Resources { get; }

    /// <summary>The services the program gives every scene, by type.</summary>
    public HostServices Services { get; } = new();
    public InputState Input { get; }
    public MainThreadQueue MainThread { get; }
    public Screen Screen { get; }
    public UISystem UI { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public RenderWorld Rendering { get; }

    /// <summary>Draws each frame; null in headless runs.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Keeps what the simulation reads each frame, from its input to the window's size; null records nothing.</summary>
    public Runs.RunRecorder? Recorder { get; set; }

    /// <summary>Raised when a scene is about to be built (after the old one went), with the scene's name.</summary>
    public event Action<string>? SceneBuilding;

    /// <summary>Raised when a scene is about to go, while it still stands, with the name of the one that comes.</summary>
    public event Action<string>? SceneLeaving;

    public IReadOnlyList<SceneObject> Roots => roots;
    public string? CurrentScene { get; private set; }
    public int SceneLoadCount { get; private set; }

    /// <summary>Component exceptions caught and logged so far.</summary>
    public int ComponentExceptions { get; private set; }

    internal SequenceScheduler Sequences { get; }

    /// <summary>True from the start of a frame's step to its end; between frames waits count from the coming frame.</summary>
    internal bool InFrame => inFrame;
    internal Lifecycle Lifecycle { get; }

    /// <summary>Running timed sequences of every component.</summary>
    public int RunningSequences => Sequences.RunningCount;

    protected T AddSystem<T>(T system) where T : EngineSystem
    {
        systems.Add(system);
        return system;
    }

    // ---- scene objects ----

    /// <summary>
    /// A new active object at the origin. Inside a scene build or a template build it goes live with the
    /// rest when the build ends; otherwise its components wake as they are added.
    /// </summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent != null)
        {
            obj.SetParentForCreate(parent);
            obj.IsLiveInScene = buildDepth == 0 && parent.IsLiveInScene;
        }
        else
        {
            roots.Add(obj);
            obj.IsLiveInScene = buildDepth == 0;
        }
        obj.RefreshActive();
        return obj;
    }

    internal void AddRoot(SceneObject obj) => roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void RegisterComponent(Component c) => Lifecycle.Register(c);

    /// <summary>Builds a template's objects under a parent (or at the root) and wakes them together.</summary>
    public SceneObject? Instantiate(SceneTemplate? template, SceneObject? parent = null)
    {
        if (template == null) return null;
        SceneObject built;
        buildDepth++;
        try { built = template.Build(this); }
        finally { buildDepth--; }
        if (parent != null) built.SetParent(parent, keepWorldPose: false);
        if (buildDepth == 0 && (parent == null || parent.IsLiveInScene)) built.GoLive();
        return built;
    }

    /// <summary>Destroys an object and its descendants at the end of the frame (at once outside a frame).</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        if (inFrame)
        {
            obj.DestroyPending = true;
            pendingDestroy.Add(obj);
        }
        else DestroyNow(obj);
    }

    /// <summary>Removes one component at the end of the frame (at once outside a frame).</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (inFrame)
        {
            if (!pendingComponentDestroy.Contains(component)) pendingComponentDestroy.Add(component);
        }
        else DestroyComponentNow(component);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed) return;
        Lifecycle.Destroyed(component);
        component.SceneObjectOrNull?.RemoveComponentEntry(component);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.DetachFromParentForDestroy();
        DestroyTree(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        var children = obj.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i]);
        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            if (!components[i].IsDestroyed) Lifecycle.Destroyed(components[i]);
        obj.IsDestroyed = true;
        obj.RefreshActive();
    }

    /// <summary>The first active object with this name, searching the roots in order and depth first.</summary>
    public SceneObject? Find(string name) => FirstActive(name, byTag: false);

    public SceneObject? FindWithTag(string tag) => FirstActive(tag, byTag: true);

    private SceneObject? FirstActive(string value, bool byTag)
    {
        searchStack.Clear();
        for (int i = roots.Count - 1; i >= 0; i--) searchStack.Add(roots[i]);
        while (searchStack.Count > 0)
        {
            var o = searchStack[^1];
            searchStack.RemoveAt(searchStack.Count - 1);
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            if ((byTag ? o.Tag : o.Name) == value) return o;
            for (int i = o.ChildCount - 1; i >= 0; i--) searchStack.Add(o[i]);
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var r in roots) Collect(r);
        return found;

        void Collect(SceneObject o)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) return;
            if (o.Tag == tag) found.Add(o);
            for (int i = 0; i < o.ChildCount; i++) Collect(o[i]);
        }
    }

    /// <summary>The first component of a type on an active object.</summary>
    public T? FindAnyComponent<T>() where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- scenes ----

    /// <summary>Registers a scene's build function under a name; the build creates the scene's objects.</summary>
    public void RegisterScene(string name, Action<GameHost> build) =>
        scenes[name] = host => { build(host); return null; };

    public bool HasScene(string name) => scenes.ContainsKey(name);

    /// <summary>Loads a scene: at the end of the frame inside a frame, at once outside one.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        if (inFrame) pendingScene = name;
        else LoadSceneNow(name);
    }

    /// <summary>Destroys every object and builds the current scene afresh; static fields are left as they are.</summary>
    public void ReloadScene()
    {
        if (CurrentScene == null) throw new InvalidOperationException("no scene has been loaded");
        LoadScene(CurrentScene);
    }

    private void LoadSceneNow(string name)
    {
        if (CurrentScene != null) SceneLeaving?.Invoke(name);
        foreach (var s in systems) s.SceneUnloading();
        for (int i = roots.Count - 1; i >= 0; i--) DestroyTree(roots[i]);
        roots.Clear();
        pendingDestroy.Clear();
        pendingComponentDestroy.Clear();
        Sequences.Clear();
        Lifecycle.Clear();
        CurrentScene = name;
        SceneLoadCount++;
        SceneBuilding?.Invoke(name);

        buildDepth++;
        try { scenes[name](this); }
        finally { buildDepth--; }
        for (int i = 0; i < roots.Count; i++) roots[i].GoLive();
        foreach (var s in systems) s.SceneLoaded();
    }

    // ---- the frame ----

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        inFrame = true;
        try
        {
            Input.BeginFrame();
            Recorder?.Capture(Input, realDelta, Screen);
            Time.BeginFrame(realDelta);
            for (int i = 0; i < systems.Count; i++) systems[i].FrameStart();
            Lifecycle.RunStarts();

            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            while (Time.FixedAccumulator >= fixedDt)
            {
                if (steps == Time.MaxFixedStepsPerFrame)
                {
                    Time.DropFixedBacklog(); // too far behind: drop the backlog rather than spiral
                    break;
                }
                Time.FixedAccumulator -= fixedDt;
                Time.EnterFixedStep();
                try
                {
                    for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(fixedDt);
                    Lifecycle.RunFixedUpdate();
                }
                finally { Time.ExitFixedStep(); }
                steps++;
            }

            MainThread.Drain(Time.FrameCount, reportServiceException);
            Lifecycle.RunStarts();
            Lifecycle.RunUpdate();
            Sequences.RunFramePhase();
            float dt = Time.DeltaTime;
            for (int i = 0; i < systems.Count; i++) systems[i].LateFrame(dt);
            Renderer?.Render(this);
            Sequences.RunEndOfFramePhase();

            RunPendingDestruction();
            Lifecycle.Compact();
            Time.EndFrame();
        }
        finally { inFrame = false; }

        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            LoadSceneNow(name);
        }
    }

    private void RunPendingDestruction()
    {
        // An OnDestroy may destroy more; what it destroys goes in this same frame.
        while (pendingComponentDestroy.Count > 0 || pendingDestroy.Count > 0)
        {
            for (int i = 0; i < pendingComponentDestroy.Count; i++) DestroyComponentNow(pendingComponentDestroy[i]);
            pendingComponentDestroy.Clear();
            for (int i = 0; i < pendingDestroy.Count; i++)
            {
                pendingDestroy[i].DestroyPending = false;
                DestroyNow(pendingDestroy[i]);
            }
            pendingDestroy.Clear();
        }
    }

    internal void ReportComponentException(Component c, Exception e)
    {
        ComponentExceptions++;
        if (Options.ThrowOnComponentException) throw new ComponentException(c, e);
        string where = c.SceneObjectOrNull?.Name ?? "?";
        Log.Error($"{c.GetType().Name} on '{where}' failed: {e.GetType().Name}: {e.Message}");
    }

    private void ReportServiceException(Exception e) => Log.Error($"A service completion failed: {e.GetType().Name}: {e.Message}");

    public virtual void Dispose()
    {
        Log.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class ComponentException(Component component, Exception inner)
    : Exception($"{component.GetType().Name} failed: {inner.Message}", inner)
{
    public Component Component { get; } = component;
}
