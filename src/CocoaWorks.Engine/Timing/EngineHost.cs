using System.Diagnostics;

namespace CocoaWorks.Engine;

/// <summary>
/// Owns the frame loop: time, physics steps, component callbacks, scheduled calls, step
/// sequences, engine systems, destruction and scene loads. Drive it by hand with
/// <see cref="Advance"/> (tests and simulations: deterministic) or with a real clock via
/// <see cref="RunRealtime"/> or a window backend that calls <see cref="Frame"/>.
/// Creating a host makes it the current one and resets the engine's clock.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? _current;

    private readonly List<MonoBehaviour> _behaviours = new(256);
    // The behaviours that override each frame callback, in the order they were added (the order
    // of _behaviours): most behaviours have one callback or none, so each loop visits only its own.
    private readonly List<MonoBehaviour> _fixedUpdaters = new(64);
    private readonly List<MonoBehaviour> _updaters = new(128);
    private readonly List<MonoBehaviour> _lateUpdaters = new(64);
    private readonly List<MonoBehaviour> _pendingStart = new(64);
    private readonly List<Object> _destroyQueue = new(32);
    // Reused for each pass of the destroy queue, so a frame that destroys something (a closed page, a spent effect) makes no array.
    private readonly List<Object> _destroyBatch = new(32);
    private readonly List<(Object Obj, double Due)> _delayedDestroy = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly List<MonoBehaviour> _scratch = new(64);
    // Starts may activate objects, which fills _scratch: the start pass keeps its own list.
    private readonly List<MonoBehaviour> _startBatch = new(64);
    private const int MaxCatchUpRounds = 16;
    private double _accumulator;
    private bool _behavioursDirty;
    private bool _paused;

    public EngineHost()
    {
        _current = this;
        Time.Reset();
        MainThread.Clear();
        Scenes = new SceneRegistry();
        Scheduler = new Scheduler();
        Coroutines = new CoroutineRunner();
        Scenes.sceneUnloaded += s =>
        {
            foreach (var sys in _systems) sys.OnSceneUnloaded(s);
        };
    }

    public static EngineHost Current => _current ??= new EngineHost();
    public static bool HasCurrent => _current != null;

    public SceneRegistry Scenes { get; }
    public Scheduler Scheduler { get; }
    public CoroutineRunner Coroutines { get; }
    public IRenderer? Renderer { get; set; }
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// No window and no input (the headless simulation): frames skip what only a viewer needs —
    /// the UI draw list and layout, UI ray casts, animator poses and particles. Game rules run
    /// exactly as seen.
    /// </summary>
    public bool Unseen { get; set; }
    public bool IsPaused => _paused;

    /// <summary>How many live behaviours the host is tracking (diagnostics, tests).</summary>
    public int BehaviourCount => _behaviours.Count;

    /// <summary>Physics steps run in one frame at most; backlog beyond it is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 20;

    public void RequestQuit() => QuitRequested = true;

    // ---- systems ------------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.host = this;
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---- the loop ---------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="seconds"/> (by hand: real time advances by the same amount).</summary>
    public void Advance(float seconds) => Frame(seconds, seconds);

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void AdvanceBy(float seconds, float step = 1f / 60f)
    {
        if (step <= 0f) step = 1f / 60f;
        var frames = (int)MathF.Ceiling(seconds / step - 1e-4f);
        for (var i = 0; i < frames; i++) Advance(step);
    }

    /// <summary>Runs frames until the condition holds or <paramref name="timeoutSeconds"/> of game time pass. Returns whether it held.</summary>
    public bool AdvanceUntil(Func<bool> condition, float timeoutSeconds, float step = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(timeoutSeconds / step);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Advance(step);
        }
        return condition();
    }

    /// <summary>One frame. <paramref name="frameSeconds"/> is the raw frame length (clamped), <paramref name="realSeconds"/> the wall time that passed.</summary>
    public void Frame(float frameSeconds, double realSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f) frameSeconds = 0f;
        var unscaled = MathF.Min(frameSeconds, Time.maximumDeltaTime);
        var scaled = unscaled * Time.timeScale;
        Time._frameCount++;
        Time._unscaledDeltaTime = unscaled;
        Time._deltaTime = scaled;
        Time._unscaledTime += unscaled;
        Time._realtime += Math.Max(0d, realSeconds);

        MainThread.Drain();
        for (var i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.EarlyUpdate());
        RunPendingStarts();

        _accumulator += scaled;
        var steps = 0;
        var fixedDt = Time.fixedDeltaTime;
        while (_accumulator + 1e-9 >= fixedDt)
        {
            _accumulator -= fixedDt;
            if (++steps > MaxFixedStepsPerFrame) { _accumulator = 0; break; }
            Time._fixedTime += fixedDt;
            Time._inFixedTimeStep = true;
            try
            {
                var n = _fixedUpdaters.Count;
                for (var i = 0; i < n; i++)
                {
                    var b = _fixedUpdaters[i];
                    if (b._started && b.isActiveAndEnabled) b.CallFixedUpdate();
                }
                for (var i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.FixedUpdate());
                Coroutines.Tick(fixedStep: true);
            }
            finally { Time._inFixedTimeStep = false; }
        }
        Time._time += scaled;

        RunPendingStarts();
        var count = _updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _updaters[i];
            if (b._started && b.isActiveAndEnabled) b.CallUpdate();
        }
        Scheduler.Tick();
        Coroutines.Tick(fixedStep: false);
        for (var i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.Update());
        // A tween that ended part-way through the frame may have made a call that is due before the
        // frame's time (a short wait between two moves): run it and let what it starts catch up.
        for (var round = 0; round < MaxCatchUpRounds && Scheduler.DueBy(Time._time); round++)
        {
            Scheduler.Tick();
            for (var i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.CatchUp());
        }
        count = _lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _lateUpdaters[i];
            if (b._started && b.isActiveAndEnabled) b.CallLateUpdate();
        }
        for (var i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.LateUpdate());

        if (Renderer != null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { Debug.LogError($"[EngineHost] render failed: {e}"); }
        }
        EndOfFrame();
    }

    /// <summary>Runs with a real clock until quit is requested or <paramref name="keepRunning"/> says stop.</summary>
    public void RunRealtime(Func<bool>? keepRunning = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!QuitRequested && (keepRunning?.Invoke() ?? true))
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = now - last;
            last = now;
            Frame((float)dt, dt);
            var target = Application.targetFrameRate;
            if (target > 0)
            {
                var wait = 1.0 / target - (clock.Elapsed.TotalSeconds - now);
                if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
    }

    /// <summary>Tells every behaviour the app went to (or came back from) the background.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        Application.isFocused = !paused;
        _scratch.Clear();
        _scratch.AddRange(_behaviours);
        foreach (var b in _scratch)
            if (Object.IsAlive(b) && b._awoken) b.CallPause(paused);
        foreach (var b in _scratch)
            if (Object.IsAlive(b) && b._awoken) b.CallFocus(!paused);
    }

    /// <summary>Stops the game: quit callbacks, then every object is destroyed.</summary>
    public void Dispose()
    {
        _scratch.Clear();
        _scratch.AddRange(_behaviours);
        foreach (var b in _scratch)
            if (Object.IsAlive(b) && b._awoken) b.CallQuit();
        foreach (var scene in Scenes.LoadedScenes().ToArray())
            for (var i = scene.roots.Count - 1; i >= 0; i--)
                if (i < scene.roots.Count) DestroyNow(scene.roots[i]);
        foreach (var s in _systems) Guard(s, static x => x.Shutdown());
        Scheduler.Clear();
        Coroutines.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    // ---- lifecycle bookkeeping -----------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (c is not MonoBehaviour b) return;
        _behaviours.Add(b);
        if (b._callbacks.fixedUpdate) _fixedUpdaters.Add(b);
        if (b._callbacks.update) _updaters.Add(b);
        if (b._callbacks.lateUpdate) _lateUpdaters.Add(b);
        if (b.gameObject.activeInHierarchy) Activate(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        _scratch.Clear();
        CollectBehaviours(go, _scratch, active);
        foreach (var b in _scratch)
        {
            if (b._destroyed) continue;
            if (active)
            {
                if (b.gameObject.activeInHierarchy) Activate(b);
            }
            else if (b._onEnableCalled)
            {
                b._onEnableCalled = false;
                b.CallOnDisable();
            }
        }
    }

    // The behaviours of a subtree, inactive ones too (as GetComponentsInChildren, without the generic
    // type test: a line's items go on and off all the time), writing each object's kept
    // active-in-hierarchy flag on the way (this object's own flag and its parent's).
    private static void CollectBehaviours(GameObject go, List<MonoBehaviour> into, bool inTree)
    {
        if (go._destroyed) return;
        go._activeInTree = inTree;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._isBehaviour && !c._destroyed) into.Add(System.Runtime.CompilerServices.Unsafe.As<MonoBehaviour>(c));
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            CollectBehaviours(child, into, inTree && child.activeSelf);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour behaviour, bool enabled)
    {
        if (behaviour is not MonoBehaviour b || !b._awoken || !b.gameObject.activeInHierarchy) return;
        if (enabled && !b._onEnableCalled)
        {
            b._onEnableCalled = true;
            b.CallOnEnable();
            QueueStart(b);
        }
        else if (!enabled && b._onEnableCalled)
        {
            b._onEnableCalled = false;
            b.CallOnDisable();
        }
    }

    private void Activate(MonoBehaviour b)
    {
        if (!b._awoken)
        {
            b._awoken = true;
            b.CallAwake();
            if (b._destroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b._onEnableCalled)
        {
            b._onEnableCalled = true;
            b.CallOnEnable();
        }
        QueueStart(b);
    }

    private void QueueStart(MonoBehaviour b)
    {
        if (b._started || b._startQueued) return;
        b._startQueued = true;
        _pendingStart.Add(b);
    }

    private void RunPendingStarts()
    {
        // Starts may create objects that queue more starts: run until none are left.
        var guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                b._startQueued = false;
                if (b._started || b._destroyed) continue;
                if (!b.isActiveAndEnabled) continue; // starts when it is next enabled
                b._started = true;
                b.CallStart();
            }
        }
    }

    internal void QueueDestroy(Object obj)
    {
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void ScheduleDestroy(Object obj, double due) => _delayedDestroy.Add((obj, due));

    internal void DestroyNow(Object obj)
    {
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.components.Remove(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Children first, so a parent's OnDestroy still sees a consistent (empty) subtree.
        var children = go.transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) DestroyGameObject(children[i].gameObject);
        for (var i = go.components.Count - 1; i >= 0; i--)
            if (i < go.components.Count && go.components[i] is not Transform) DestroyComponent(go.components[i]);
        var parent = go.transform.parent;
        if (parent != null)
        {
            parent.RemoveChildInternal(go.transform);
            go.transform.ClearParentInternal();
        }
        else Scenes.RemoveRoot(go);
        go.transform._destroyed = true;
        go._destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        if (c is MonoBehaviour b)
        {
            if (b._onEnableCalled)
            {
                b._onEnableCalled = false;
                b.CallOnDisable();
            }
            if (b._awoken) b.CallOnDestroy();
            Scheduler.Cancel(b, null);
            Coroutines.StopAll(b);
            _behavioursDirty = true;
        }
        c._destroyed = true;
    }

    private void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = Time.timeAsDouble;
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due > now) continue;
                QueueDestroy(_delayedDestroy[i].Obj);
                _delayedDestroy.RemoveAt(i);
            }
        }
        // Destroying may queue more destruction (OnDestroy handlers): loop until settled.
        var guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 16)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyBatch) DestroyNow(o);
            _destroyBatch.Clear();
        }
        Scenes.ProcessPending(this);
        if (_behavioursDirty) RemoveDestroyed();
    }

    /// <summary>Loads a registered scene right now (start-up and tests), instead of at the end of the frame.</summary>
    public void LoadSceneNow(string sceneName)
    {
        if (!Scenes.Load(sceneName)) return;
        Scenes.ProcessPending(this);
        if (_behavioursDirty) RemoveDestroyed();
    }

    private void RemoveDestroyed()
    {
        _behaviours.RemoveAll(static b => b._destroyed);
        _fixedUpdaters.RemoveAll(static b => b._destroyed);
        _updaters.RemoveAll(static b => b._destroyed);
        _lateUpdaters.RemoveAll(static b => b._destroyed);
        _behavioursDirty = false;
    }

    private static void Guard(EngineSystem s, Action<EngineSystem> call)
    {
        try { call(s); }
        catch (Exception e) { Debug.LogError($"[{s.GetType().Name}] {e}"); }
    }
}
