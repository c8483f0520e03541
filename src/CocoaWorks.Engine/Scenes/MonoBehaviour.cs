using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CocoaWorks.Engine;

/// <summary>
/// A scripted component. The host calls Awake when it is created on an active object (or when
/// the object first becomes active), OnEnable, Start before its first Update, then Update,
/// FixedUpdate and LateUpdate while active and enabled; OnDisable and OnDestroy when it goes.
/// An exception in one callback is logged and the loop goes on.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool _awoken;
    internal bool _started;
    internal bool _onEnableCalled;
    internal bool _startQueued;
    internal readonly Callbacks _callbacks;

    protected MonoBehaviour()
    {
        _callbacks = Callbacks.For(GetType());
        _isBehaviour = true;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Guard(this, static b => b.Awake());
    // Pooled objects go on and off all the time; most of their behaviours (renderers aside) do nothing then.
    internal void CallOnEnable()
    {
        if (_callbacks.onEnable) Guard(this, static b => b.OnEnable());
    }
    internal void CallStart() => Guard(this, static b => b.Start());
    internal void CallUpdate() => Guard(this, static b => b.Update());
    internal void CallFixedUpdate() => Guard(this, static b => b.FixedUpdate());
    internal void CallLateUpdate() => Guard(this, static b => b.LateUpdate());
    internal void CallOnDisable()
    {
        if (_callbacks.onDisable) Guard(this, static b => b.OnDisable());
    }
    internal void CallOnDestroy() => Guard(this, static b => b.OnDestroy());
    internal void CallPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) { Report(e); }
    }
    internal void CallFocus(bool focused)
    {
        try { OnApplicationFocus(focused); }
        catch (Exception e) { Report(e); }
    }
    internal void CallQuit() => Guard(this, static b => b.OnApplicationQuit());

    private static void Guard(MonoBehaviour b, Action<MonoBehaviour> call)
    {
        try { call(b); }
        catch (Exception e) { b.Report(e); }
    }

    private void Report(Exception e) => Debug.LogError($"[{GetType().Name}] on '{name}': {e}");

    // ---- named one-shot calls -------------------------------------------------------------

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time, under a name.</summary>
    public void Invoke(string methodName, Action action, float delay) =>
        EngineHost.Current.Scheduler.Add(this, methodName, action, delay, -1f);

    /// <summary>Runs a method after a delay, named after the method (cancel it with <c>CancelInvoke(nameof(Method))</c>).</summary>
    public void Invoke(Action action, float delay) => Invoke(action.Method.Name, action, delay);

    public void InvokeRepeating(string methodName, Action action, float delay, float repeatRate) =>
        EngineHost.Current.Scheduler.Add(this, methodName, action, delay, MathF.Max(repeatRate, 0.0001f));

    public void CancelInvoke(string methodName) => EngineHost.Current.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => EngineHost.Current.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => EngineHost.Current.Scheduler.IsPending(this, methodName);

    public bool IsInvoking() => EngineHost.Current.Scheduler.IsPending(this, null);

    // ---- step sequences -------------------------------------------------------------------

    /// <summary>Starts a step sequence; its first step runs now. It stops when this object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineHost.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => EngineHost.Current.Coroutines.Stop(routine);

    public void StopAllCoroutines() => EngineHost.Current.Coroutines.StopAll(this);

    /// <summary>Which per-frame and switching callbacks a type overrides, so the host skips the rest.</summary>
    internal sealed class Callbacks
    {
        private static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();
        public bool update, fixedUpdate, lateUpdate, onEnable, onDisable;

        public static Callbacks For(Type t) => Cache.GetOrAdd(t, static type => new Callbacks
        {
            update = Overrides(type, nameof(Update)),
            fixedUpdate = Overrides(type, nameof(FixedUpdate)),
            lateUpdate = Overrides(type, nameof(LateUpdate)),
            onEnable = Overrides(type, nameof(OnEnable)),
            onDisable = Overrides(type, nameof(OnDisable)),
        });

        private static bool Overrides(Type type, string method)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(MonoBehaviour);
        }
    }
}
