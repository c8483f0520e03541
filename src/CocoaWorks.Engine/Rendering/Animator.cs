namespace CocoaWorks.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's model: parameters, the current
/// state, transitions and cross-fades, applied to child transforms each Update at
/// <see cref="speed"/>. Unknown states or parameters are reported once and otherwise ignored.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    private AnimatorController? _controller;
    private AnimatorRig? _rig;
    private readonly Dictionary<string, bool> _bools = new();
    // Sized up front: the first trigger of a figure may come long into play.
    private readonly HashSet<string> _triggers = new(4);
    private readonly HashSet<string> _warned = new();
    private AnimatorState? _current;
    private AnimatorState? _previous;
    private float _time;
    private float _previousTime;
    private float _fade;
    private float _fadeLength;

    /// <summary>Playback speed (1 = normal, 0 = frozen).</summary>
    public float speed = 1f;

    /// <summary>The description to play; setting it resets parameters and enters the default state.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _rig?.ResetToRest();
            _controller = value;
            _bools.Clear();
            _triggers.Clear();
            _previous = null;
            _fade = 0f;
            if (value == null) { _current = null; return; }
            foreach (var kv in value.boolParameters) _bools[kv.Key] = kv.Value;
            _current = value.defaultState == null ? null : value.FindState(value.defaultState);
            _time = 0f;
        }
    }

    /// <summary>The animated model (its transform and children).</summary>
    public AnimatorRig rig => _rig ??= new AnimatorRig(transform);

    // ---- parameters --------------------------------------------------------------------

    public void SetBool(string parameter, bool value)
    {
        // Set every step by the actors, mostly to what it already is (and checked when first set).
        if (_bools.TryGetValue(parameter, out var was) && was == value) return;
        Check(parameter);
        _bools[parameter] = value;
    }

    public bool GetBool(string parameter) => _bools.TryGetValue(parameter, out var v) && v;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string parameter)
    {
        Check(parameter);
        _triggers.Add(parameter);
    }

    public void ResetTrigger(string parameter) => _triggers.Remove(parameter);

    public bool GetTrigger(string parameter) => _triggers.Contains(parameter);

    // ---- states -------------------------------------------------------------------------

    /// <summary>Jumps to a state now (no fade) at a normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateName);
        if (s == null)
        {
            WarnOnce("state:" + stateName, $"[Animator] '{name}' has no state '{stateName}'");
            return;
        }
        _previous = null;
        _fade = 0f;
        _current = s;
        _time = MathF.Max(0f, normalizedTime) * s.length;
    }

    /// <summary>Moves to a state with a cross-fade of <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var s = _controller?.FindState(stateName);
        if (s == null)
        {
            WarnOnce("state:" + stateName, $"[Animator] '{name}' has no state '{stateName}'");
            return;
        }
        Enter(s, seconds);
    }

    public string GetCurrentStateName() => _current?.name ?? "";

    public bool IsInState(string stateName) => _current != null && _current.name == stateName;

    /// <summary>Seconds spent in the current state.</summary>
    public float currentStateTime => _time;

    /// <summary>Cycles of the current state played (0..1 in the first cycle).</summary>
    public float normalizedTime => _current == null ? 0f : _time / _current.length;

    /// <summary>Whether a cross-fade is running.</summary>
    public bool isInTransition => _previous != null && _fade < _fadeLength;

    /// <summary>Forgets the bones (call after replacing the model's children).</summary>
    public void Rebind() => _rig?.Rebind();

    // ---- ticking ------------------------------------------------------------------------

    // The rig is made with the figure, not when it first comes into view mid-play.
    protected override void Awake() => _rig ??= new AnimatorRig(transform);

    protected override void Update() => Tick(Time.deltaTime, pose: !EngineHost.Current.Unseen);

    protected override void OnDisable() => _rig?.ResetToRest();

    /// <summary>Advances by <paramref name="deltaTime"/> × <see cref="speed"/>: transitions, then motion.</summary>
    public void Tick(float deltaTime) => Tick(deltaTime, pose: true);

    // States and transitions always advance (game code asks for them); the pose is only looked at.
    private void Tick(float deltaTime, bool pose)
    {
        if (_controller == null || _current == null) return;
        var dt = MathF.Max(0f, deltaTime) * speed;
        _time += dt * _current.speed;
        if (_previous != null)
        {
            _previousTime += dt * _previous.speed;
            _fade += dt;
            if (_fade >= _fadeLength) _previous = null;
        }
        Evaluate();
        if (pose) Pose();
    }

    private void Evaluate()
    {
        var transitions = _controller!._transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.from != null && t.from != _current!.name) continue;
            if (t.from == null && !t.canTransitionToSelf && t.to == _current!.name) continue;
            if (t.hasExitTime && normalizedTime < t.exitTime) continue;
            if (!ConditionsHold(t)) continue;
            foreach (var c in t.conditions)
                if (c.mode == ConditionMode.If && _controller.IsTrigger(c.parameter)) _triggers.Remove(c.parameter);
            var target = _controller.FindState(t.to);
            if (target == null)
            {
                WarnOnce("state:" + t.to, $"[Animator] '{name}': transition to missing state '{t.to}'");
                continue;
            }
            Enter(target, t.duration);
            return; // one transition per frame
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            var on = _controller!.IsTrigger(c.parameter) ? _triggers.Contains(c.parameter) : GetBool(c.parameter);
            if (c.mode == ConditionMode.If ? !on : on) return false;
        }
        return true;
    }

    private void Enter(AnimatorState target, float fadeSeconds)
    {
        if (fadeSeconds > 0f && _current != null)
        {
            _previous = _current;
            _previousTime = _time;
            _fade = 0f;
            _fadeLength = fadeSeconds;
        }
        else _previous = null;
        _current = target;
        _time = 0f;
    }

    private void Pose()
    {
        var r = rig;
        r.BeginFrame();
        var w = _previous == null ? 1f : Mathf.Clamp01(_fade / MathF.Max(1e-4f, _fadeLength));
        if (_previous?.motion != null)
        {
            r.weight = 1f - w;
            Run(_previous, _previousTime, r);
        }
        if (_current!.motion != null)
        {
            r.weight = w;
            Run(_current, _time, r);
        }
        r.weight = 1f;
        r.Apply();
    }

    private static void Run(AnimatorState s, float time, AnimatorRig r)
    {
        // Non-looping states hold their last pose.
        var t = s.loop ? time : MathF.Min(time, s.length);
        try { s.motion!(r, t); }
        catch (Exception e) { Debug.LogError($"[Animator] motion of state '{s.name}' failed: {e.Message}"); s.motion = null; }
    }

    private void Check(string parameter)
    {
        if (_controller != null && !_controller.HasParameter(parameter))
            WarnOnce("param:" + parameter, $"[Animator] '{name}' has no parameter '{parameter}'");
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Debug.LogWarning(message);
    }
}
