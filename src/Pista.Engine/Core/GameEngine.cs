using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Pista.Engine.Core;

/// <summary>
/// The loop: scenes, components, coroutines and clocks. The window and headless hosts both drive it through
/// <see cref="RunFrame"/>.
/// </summary>
/// <remarks>
/// <para>Order of hooks. When an object first becomes active in a live scene, each of its components gets
/// <c>Awake</c> and then, if enabled, <c>OnEnable</c> (component by component, in the order they were added;
/// parents before children). A component added to an active object gets both at once. Toggling
/// <see cref="Component.Enabled"/> or the object's activity calls <c>OnEnable</c>/<c>OnDisable</c>.</para>
/// <para>One frame, in order:</para>
/// <list type="number">
/// <item>the clocks advance; a pending scene load is applied (or a background load takes its next step);</item>
/// <item><c>Start</c> for every enabled component that has not started;</item>
/// <item>zero or more fixed steps, each: <c>FixedUpdate</c> of every component → each scene system's
/// <see cref="ISceneSystem.FixedStep"/> (the physics world steps and then delivers trigger and collision hooks)
/// → coroutines waiting for a fixed step → <c>Start</c> for components created during the step;</item>
/// <item>each scene system's <see cref="ISceneSystem.BeforeUpdate"/> (bodies take their interpolated render pose)
/// → the UI's pointer and focus pass (<see cref="UI.UiSystem"/>, once there is one) → <c>Update</c> → coroutines
/// waiting for a frame or for seconds → <c>LateUpdate</c> → each scene system's <see cref="ISceneSystem.LateUpdate"/>
/// (render poses again, for bodies that frame code moved);</item>
/// <item>the host draws the scene, then the <c>OnGUI</c> pass;</item>
/// <item>destroyed objects and components get <c>OnDisable</c> (if enabled) and <c>OnDestroy</c>, in the order
/// they were destroyed.</item>
/// </list>
/// <para>Within one hook, components run in the order they were enabled. A component never gets a per-frame hook
/// before its <c>Start</c>. An exception in any hook is logged with the component and object name and ends that
/// hook only.</para>
/// </remarks>
public sealed class GameEngine
{
    [ThreadStatic] private static GameEngine? _current;

    private readonly ComponentList _fixed = new(0);
    private readonly ComponentList _update = new(1);
    private readonly ComponentList _late = new(2);
    private readonly ComponentList _gui = new(3);
    private readonly List<Component> _pendingStart = new(256);
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Dictionary<Type, object> _services = new();

    public GameEngine(ILoggerFactory? loggerFactory = null, int? seed = null)
    {
        LoggerFactory = loggerFactory ?? NullLoggerFactory.Instance;
        Logger = LoggerFactory.CreateLogger("Pista.Engine");
        Time = new GameTime();
        Random = seed is { } s ? new GameRandom(s) : new GameRandom();
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneManager(this);
        Persistent = new Scene(this, "DontDestroyOnLoad") { IsLive = true };
        ActiveScene = new Scene(this, "Empty") { IsLive = true };
        _current = this;
    }

    /// <summary>The engine running on this thread; lets static lookups such as <see cref="GameObject.Find"/> work.</summary>
    public static GameEngine? Current
    {
        get => _current;
        internal set => _current = value;
    }

    public ILoggerFactory LoggerFactory { get; }
    public ILogger Logger { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public CoroutineRunner Coroutines { get; }
    public SceneManager Scenes { get; }
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    private volatile bool _quitRequested;
    private volatile int _exitCode;

    /// <summary>Set by <see cref="Quit"/>; the host ends the run after the current frame.</summary>
    public bool QuitRequested => _quitRequested;
    public int ExitCode => _exitCode;

    /// <summary>Whether <see cref="Shutdown"/> has closed the run's scenes.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Asks the host to end the run after this frame; the host then calls <see cref="Shutdown"/>.</summary>
    /// <remarks>Safe from any thread: a stop signal arrives on one of its own.</remarks>
    public void Quit(int exitCode = 0)
    {
        _exitCode = exitCode;
        _quitRequested = true;
    }

    /// <summary>Closes the run's scenes the way a scene load closes the one it replaces: every live component gets
    /// <c>OnDisable</c> and <c>OnDestroy</c>, coroutines stop and scene systems are disposed; the active scene first,
    /// then the objects kept across loads. A second call does nothing.</summary>
    /// <remarks>The hosts call it when the run ends, however it ends (the game quitting, the frame limit, the window
    /// closed, a stop signal), so what components still hold to write on their way out, such as settings waiting
    /// for a pause in the changes, is written before the data directory is released.</remarks>
    public void Shutdown()
    {
        if (IsShutDown)
            return;
        IsShutDown = true;
        _current = this;
        Close(ActiveScene);
        Close(Persistent);
        ProcessDestroyQueue();
        _pendingStart.Clear();
    }

    /// <summary>Raised after a new scene has become active and its objects are awake.</summary>
    public event Action<Scene>? SceneLoaded;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public GameObject CreateObject(string name, Transform? parent = null) =>
        parent is null ? ActiveScene.CreateObject(name) : parent.GameObject.Scene.CreateObject(name, parent);

    public GameObject? Find(string name) => ActiveScene.Find(name) ?? Persistent.Find(name);
    public GameObject? FindWithTag(string tag) => ActiveScene.FindWithTag(tag) ?? Persistent.FindWithTag(tag);

    /// <summary>Whether a host draws the frames (a window is open). Headless, effects that only change what is drawn
    /// can keep their state and leave their meshes alone.</summary>
    public bool DrawsFrames { get; set; }

    /// <summary>Stopwatch ticks spent in fixed steps so far (components' fixed updates, physics, its reports): what a
    /// benchmark reads to time the simulation apart from the rest of a frame.</summary>
    public long FixedStepTicks { get; private set; }

    /// <summary>Runs one whole frame. <paramref name="draw"/> is the host's drawing, between late update and the GUI pass.</summary>
    public void RunFrame(float unscaledDelta, Action? draw = null)
    {
        _current = this;
        Update(unscaledDelta);
        draw?.Invoke();
        RunGui();
        EndFrame();
    }

    /// <summary>Steps 1–4 of a frame (see the remarks of <see cref="GameEngine"/>).</summary>
    public void Update(float unscaledDelta)
    {
        _current = this;
        Time.BeginFrame(unscaledDelta);
        Scenes.ApplyPending();
        RunPendingStarts();
        while (Time.TryBeginFixedStep())
        {
            long stepStart = Stopwatch.GetTimestamp();
            float dt = Time.FixedDeltaTime;
            RunSystems(ActiveScene, SystemHook.BeforeFixedStep, dt);
            RunList(_fixed, Hook.FixedUpdate);
            RunSystems(ActiveScene, SystemHook.FixedStep, dt);
            Coroutines.Resume(Coroutine.WaitKind.FixedStep);
            Time.EndFixedStep();
            FixedStepTicks += Stopwatch.GetTimestamp() - stepStart;
            RunPendingStarts();
        }
        float alpha = Time.InterpolationAlpha;
        var scene = ActiveScene;
        RunSystems(scene, SystemHook.BeforeUpdate, alpha);
        RunInputPass();
        RunList(_update, Hook.Update);
        Coroutines.Resume(Coroutine.WaitKind.Frame);
        RunPendingStarts();
        RunList(_late, Hook.LateUpdate);
        RunSystems(scene, SystemHook.LateUpdate, alpha);
    }

    public void RunGui() => RunList(_gui, Hook.OnGui);

    /// <summary>Runs before every component's frame update: the UI takes the frame's presses meant for it (a dialog's
    /// closing key, a widget's press) before any screen reads them.</summary>
    internal Action? InputPass { get; set; }

    private void RunInputPass()
    {
        try
        {
            InputPass?.Invoke();
        }
        catch (Exception e)
        {
            Logger.LogError(e, "The UI's input pass threw; it was ended for this frame");
        }
    }

    public void EndFrame()
    {
        ProcessDestroyQueue();
        _fixed.Compact();
        _update.Compact();
        _late.Compact();
        _gui.Compact();
        Time.EndFrame();
    }

    /// <summary>Marks the object to survive scene loads (moved under <see cref="Persistent"/>).</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent is not null)
            go.Transform.SetParent(null);
        if (go.Scene == Persistent)
            return;
        go.Scene.Roots.Remove(go);
        SetSceneRecursive(go, Persistent);
        Persistent.Roots.Add(go);
    }

    /// <summary>Destroys the object and its descendants at the end of this frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyQueued)
            return;
        go.DestroyQueued = true;
        _destroyObjects.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed)
            return;
        _destroyComponents.Add(c);
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        DeactivateTree(go);
        DestroyTree(go);
        if (go.Transform.Parent is { } p)
            p.ChildrenList.Remove(go.Transform);
        else
            go.Scene.Roots.Remove(go);
    }

    /// <summary>Delivers a trigger report to every live component of <paramref name="go"/>.</summary>
    internal void DispatchTrigger(GameObject go, ContactPhase phase, Physics.Collider other) =>
        Dispatch(go, phase, other, "OnTrigger", TriggerHook);

    /// <summary>Delivers a collision report to every live component of <paramref name="go"/>.</summary>
    internal void DispatchCollision(GameObject go, ContactPhase phase, Physics.Collision collision) =>
        Dispatch(go, phase, collision, "OnCollision", CollisionHook);

    private static readonly Action<Component, ContactPhase, Physics.Collider> TriggerHook = static (c, phase, other) =>
    {
        switch (phase)
        {
            case ContactPhase.Enter: c.OnTriggerEnter(other); break;
            case ContactPhase.Stay: c.OnTriggerStay(other); break;
            default: c.OnTriggerExit(other); break;
        }
    };

    private static readonly Action<Component, ContactPhase, Physics.Collision> CollisionHook = static (c, phase, collision) =>
    {
        switch (phase)
        {
            case ContactPhase.Enter: c.OnCollisionEnter(collision); break;
            case ContactPhase.Stay: c.OnCollisionStay(collision); break;
            default: c.OnCollisionExit(collision); break;
        }
    };

    private void Dispatch<T>(GameObject go, ContactPhase phase, T report, string hook, Action<Component, ContactPhase, T> call)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count && !go.IsDestroyed; i++)
        {
            var c = list[i];
            if (!c.Live)
                continue;
            try
            {
                call(c, phase, report);
            }
            catch (Exception e)
            {
                Logger.LogError(e, "{Hook}{Phase} of {Component} on '{Object}' threw; the hook was ended", hook, phase, c.GetType().Name, go.Name);
            }
        }
    }

    internal void ReportHookError(Exception e, Component c) =>
        Logger.LogError(e, "{Component} on '{Object}' threw; the hook was ended", c.GetType().Name, c.GameObject?.Name);

    internal void SwapScene(Scene next)
    {
        Close(ActiveScene);
        ActiveScene = next;
        next.IsLive = true;
        // A snapshot: an Awake that keeps its object across loads moves it out of this list while it is walked.
        var roots = next.Roots.ToArray();
        for (int i = 0; i < roots.Length; i++)
        {
            var r = roots[i];
            if (r.ActiveSelf && !r.IsDestroyed)
                ActivateTree(r);
        }
        SceneLoaded?.Invoke(next);
    }

    private void Close(Scene old)
    {
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            if (i < old.Roots.Count)
                DestroyImmediate(old.Roots[i]);
        }
        Coroutines.Clear(old);
        foreach (var s in old.Systems)
        {
            try
            {
                s.Dispose();
            }
            catch (Exception e)
            {
                Logger.LogError(e, "Disposing {System} of scene '{Scene}' failed", s.GetType().Name, old.Name);
            }
        }
        old.IsUnloaded = true;
        old.IsLive = false;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.Scene.IsLive && c.GameObject.ActiveInHierarchy)
            Activate(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy)
            return;
        if (c.Enabled)
            Enable(c);
        else
            Disable(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (!go.Scene.IsLive)
            return;
        if (active)
            ActivateTree(go);
        else
            DeactivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            Activate(list[i]);
        var children = go.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
            ActivateTree(children[i].GameObject);
    }

    private void DeactivateTree(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            Disable(list[i]);
        Coroutines.StopAll(go);
        var children = go.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
            DeactivateTree(children[i].GameObject);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, Hook.Awake);
            // Awake may have deactivated the object or destroyed the component.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
                return;
        }
        if (c.Enabled)
            Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.Live || c.IsDestroyed)
            return;
        c.Live = true;
        Invoke(c, Hook.OnEnable);
        if (!c.Live)
            return;
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
        var m = c.Callbacks;
        if ((m & CallbackMask.FixedUpdate) != 0) _fixed.Add(c);
        if ((m & CallbackMask.Update) != 0) _update.Add(c);
        if ((m & CallbackMask.LateUpdate) != 0) _late.Add(c);
        if ((m & CallbackMask.OnGui) != 0) _gui.Add(c);
    }

    private void Disable(Component c)
    {
        if (!c.Live)
            return;
        c.Live = false;
        _fixed.Remove(c);
        _update.Remove(c);
        _late.Remove(c);
        _gui.Remove(c);
        Invoke(c, Hook.OnDisable);
    }

    private void RunPendingStarts()
    {
        // Start hooks can enable further components; those join the list and start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.Started || !c.Live || c.IsDestroyed)
                continue;
            c.Started = true;
            Invoke(c, Hook.Start);
        }
        _pendingStart.Clear();
    }

    private void RunList(ComponentList list, Hook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || !c.Live)
                continue;
            Invoke(c, hook);
        }
    }

    private enum SystemHook
    {
        BeforeFixedStep,
        FixedStep,
        BeforeUpdate,
        LateUpdate,
    }

    // A system that throws is logged and the others, and the loop, go on: one broken system must not stop the game.
    private void RunSystems(Scene scene, SystemHook hook, float arg)
    {
        var systems = scene.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            try
            {
                switch (hook)
                {
                    case SystemHook.BeforeFixedStep: systems[i].BeforeFixedStep(arg); break;
                    case SystemHook.FixedStep: systems[i].FixedStep(arg); break;
                    case SystemHook.BeforeUpdate: systems[i].BeforeUpdate(arg); break;
                    default: systems[i].LateUpdate(arg); break;
                }
            }
            catch (Exception e)
            {
                Logger.LogError(e, "{System} of scene '{Scene}' failed in its {Hook}", systems[i].GetType().Name, scene.Name, hook);
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            var c = _destroyComponents[i];
            if (c.IsDestroyed)
                continue;
            Disable(c);
            DestroyComponentNow(c);
            c.GameObject.ComponentList.Remove(c);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
            DestroyImmediate(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    private void DestroyTree(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            DestroyComponentNow(list[i]);
        var children = go.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
            DestroyTree(children[i].GameObject);
        go.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        c.IsDestroyed = true;
        if (c.Awoken)
            Invoke(c, Hook.OnDestroy);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.ChildrenList)
            SetSceneRecursive(c.GameObject, scene);
    }

    private enum Hook
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnGui,
        OnDisable,
        OnDestroy,
    }

    private void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnGui: c.OnGUI(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Logger.LogError(e, "{Hook} of {Component} on '{Object}' threw; the hook was ended", hook, c.GetType().Name, c.GameObject?.Name);
        }
    }
}
