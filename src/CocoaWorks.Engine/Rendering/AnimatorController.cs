using System.Numerics;

namespace CocoaWorks.Engine;

/// <summary>
/// A motion: writes offsets onto the rig's bones for a time (seconds since the state began).
/// Motions only add to the rest pose through <see cref="AnimatorRig"/>, so blending is a weight.
/// </summary>
public delegate void StateMotion(AnimatorRig rig, float time);

/// <summary>A named state of an <see cref="AnimatorController"/>.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name) => this.name = name;

    public string name { get; }

    /// <summary>What the bones do while in this state (none: the rest pose).</summary>
    public StateMotion? motion;

    /// <summary>One cycle in seconds (normalised time 1 = one cycle).</summary>
    public float length = 1f;

    /// <summary>Looping states repeat; others hold their last pose after one cycle.</summary>
    public bool loop = true;

    /// <summary>Playback speed of this state (multiplies the animator's speed).</summary>
    public float speed = 1f;
}

/// <summary>How a parameter gates a transition.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set (the trigger is used up).</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
}

public readonly record struct AnimatorCondition(string parameter, ConditionMode mode);

/// <summary>A move from one state (or from any state) to another when all conditions hold.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to)
    {
        this.from = from;
        this.to = to;
    }

    /// <summary>The source state; none means any state.</summary>
    public string? from { get; }
    public string to { get; }
    public readonly List<AnimatorCondition> conditions = new();

    /// <summary>Only after the source state has played this far (normalised time, with <see cref="hasExitTime"/>).</summary>
    public bool hasExitTime;
    public float exitTime = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float duration = 0.15f;

    /// <summary>For any-state transitions: also fire when already in the target state (restarts it).</summary>
    public bool canTransitionToSelf;

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If)
    {
        conditions.Add(new AnimatorCondition(parameter, mode));
        return this;
    }

    public AnimatorTransition WhenNot(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }
}

/// <summary>
/// The description of a model's animations, filled by the game's model builders: parameters
/// (bools and triggers), named states with motions and transitions. One controller serves any
/// number of animators (it holds no per-instance state).
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();
    internal readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name;

    /// <summary>The state an animator starts in (the first added unless set).</summary>
    public string? defaultState;

    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorTransition> transitions => _transitions;
    public IReadOnlyDictionary<string, bool> boolParameters => _bools;
    public IReadOnlyCollection<string> triggerParameters => _triggers;

    public AnimatorController AddBool(string parameter, bool defaultValue = false)
    {
        _bools[parameter] = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string parameter)
    {
        _triggers.Add(parameter);
        return this;
    }

    public bool HasParameter(string parameter) => _bools.ContainsKey(parameter) || _triggers.Contains(parameter);
    public bool IsTrigger(string parameter) => _triggers.Contains(parameter);

    /// <summary>Adds (or returns) the state called <paramref name="stateName"/>.</summary>
    public AnimatorState AddState(string stateName, StateMotion? motion = null, float length = 1f, bool loop = true)
    {
        var s = FindState(stateName);
        if (s == null)
        {
            s = new AnimatorState(stateName);
            _states.Add(s);
            defaultState ??= stateName;
        }
        s.motion = motion;
        s.length = MathF.Max(0.01f, length);
        s.loop = loop;
        return s;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states)
            if (s.name == stateName) return s;
        return null;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>; add conditions on the result.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(from, to);
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition from whichever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(null, to);
        _transitions.Add(t);
        return t;
    }
}

/// <summary>
/// The bones a motion moves: child transforms of the animated model found by name, with their
/// rest pose. Motions add offsets (scaled by the current blend weight); the animator resets the
/// bones to rest and applies the sum once per frame.
/// </summary>
public sealed class AnimatorRig
{
    private readonly Transform _root;
    // Room for a figure's usual bones: its states may first play long into the game.
    private readonly Dictionary<string, int> _index = new(8);
    private readonly List<Bone> _bones = new(8);

    private struct Bone
    {
        public Transform transform;
        public Vector3 restPosition;
        public Quaternion restRotation;
        public Vector3 restScale;
        public Vector3 position;
        public Vector3 euler;
        public Vector3 scale;
        public bool touched;
    }

    internal AnimatorRig(Transform root) => _root = root;

    /// <summary>The blend weight motions are scaled by (set by the animator while cross-fading).</summary>
    public float weight { get; internal set; } = 1f;

    /// <summary>The animated model's own transform (name "" or "." also selects it).</summary>
    public Transform root => _root;

    /// <summary>Moves a bone by an offset from its rest position (local units).</summary>
    public void Move(string bone, Vector3 offset)
    {
        var i = Find(bone);
        if (i < 0) return;
        var b = _bones[i];
        b.position += offset * weight;
        b.touched = true;
        _bones[i] = b;
    }

    /// <summary>Turns a bone by Euler degrees on top of its rest rotation.</summary>
    public void Rotate(string bone, Vector3 eulerDegrees)
    {
        var i = Find(bone);
        if (i < 0) return;
        var b = _bones[i];
        b.euler += eulerDegrees * weight;
        b.touched = true;
        _bones[i] = b;
    }

    /// <summary>Scales a bone by a factor of its rest scale per axis (1 = unchanged).</summary>
    public void Scale(string bone, Vector3 factor)
    {
        var i = Find(bone);
        if (i < 0) return;
        var b = _bones[i];
        b.scale += (factor - Vector3.One) * weight;
        b.touched = true;
        _bones[i] = b;
    }

    /// <summary>Whether a bone of that name exists under the model.</summary>
    public bool Has(string bone) => Find(bone) >= 0;

    /// <summary>Restores every bone touched so far to its rest pose and forgets the bones (after a model change).</summary>
    internal void Rebind()
    {
        ResetToRest();
        _index.Clear();
        _bones.Clear();
    }

    internal void BeginFrame()
    {
        for (var i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            b.position = Vector3.Zero;
            b.euler = Vector3.Zero;
            b.scale = Vector3.One;
            b.touched = false;
            _bones[i] = b;
        }
    }

    internal void Apply()
    {
        for (var i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            if (!Object.IsAlive(b.transform)) continue;
            b.transform.localPosition = b.restPosition + b.position;
            b.transform.localRotation = b.euler == Vector3.Zero ? b.restRotation : VectorMath.Euler(b.euler) * b.restRotation;
            b.transform.localScale = b.restScale * b.scale;
        }
    }

    internal void ResetToRest()
    {
        foreach (var b in _bones)
        {
            if (!Object.IsAlive(b.transform)) continue;
            b.transform.localPosition = b.restPosition;
            b.transform.localRotation = b.restRotation;
            b.transform.localScale = b.restScale;
        }
    }

    private int Find(string bone)
    {
        if (_index.TryGetValue(bone, out var i)) return i;
        Transform? t = bone.Length == 0 || bone == "." ? _root : _root.Find(bone) ?? _root.FindDeep(bone);
        if (t == null)
        {
            _index[bone] = -1; // remember the miss: no search every frame
            return -1;
        }
        _bones.Add(new Bone
        {
            transform = t,
            restPosition = t.localPosition,
            restRotation = t.localRotation,
            restScale = t.localScale,
            scale = Vector3.One,
        });
        return _index[bone] = _bones.Count - 1;
    }
}

/// <summary>Ready-made motions for the game's chunky figures and machines (all relative to the rest pose).</summary>
public static class AnimatorMotions
{
    /// <summary>Up-and-down bob of a bone: <paramref name="height"/> at <paramref name="frequency"/> steps per second (walk bob).</summary>
    public static StateMotion Bob(string bone, float height, float frequency) =>
        (rig, t) => rig.Move(bone, new Vector3(0, height * MathF.Abs(MathF.Sin(t * MathF.PI * frequency)), 0));

    /// <summary>A bone swinging about a local axis by ±<paramref name="degrees"/> (arm or leg swing).</summary>
    public static StateMotion Swing(string bone, Vector3 axis, float degrees, float frequency, float phase = 0f) =>
        (rig, t) => rig.Rotate(bone, axis * (degrees * MathF.Sin((t * frequency + phase) * 2f * MathF.PI)));

    /// <summary>A slow side-to-side sway (idle).</summary>
    public static StateMotion Sway(string bone, float degrees = 3f, float frequency = 0.5f) =>
        (rig, t) => rig.Rotate(bone, new Vector3(0, 0, degrees * MathF.Sin(t * frequency * 2f * MathF.PI)));

    /// <summary>Squash and stretch with a little hop (bounce).</summary>
    public static StateMotion Bounce(string bone, float height = 0.2f, float squash = 0.1f, float frequency = 2f) =>
        (rig, t) =>
        {
            var s = MathF.Sin(t * frequency * 2f * MathF.PI);
            rig.Move(bone, new Vector3(0, height * MathF.Max(0f, s), 0));
            rig.Scale(bone, new Vector3(1f - squash * s * 0.5f, 1f + squash * s, 1f - squash * s * 0.5f));
        };

    /// <summary>Arms reaching up and pulling down repeatedly (picking).</summary>
    public static StateMotion Pick(string leftArm, string rightArm, float degrees = 70f, float frequency = 1.5f) =>
        (rig, t) =>
        {
            var a = degrees * (0.5f + 0.5f * MathF.Sin(t * frequency * 2f * MathF.PI));
            var b = degrees * (0.5f + 0.5f * MathF.Sin((t * frequency + 0.5f) * 2f * MathF.PI));
            rig.Rotate(leftArm, new Vector3(-a, 0, 0));
            rig.Rotate(rightArm, new Vector3(-b, 0, 0));
        };

    /// <summary>Both arms held forward (carrying a load).</summary>
    public static StateMotion Lift(string leftArm, string rightArm, float degrees = 80f) =>
        (rig, _) =>
        {
            rig.Rotate(leftArm, new Vector3(-degrees, 0, 0));
            rig.Rotate(rightArm, new Vector3(-degrees, 0, 0));
        };

    /// <summary>A one-shot bend forward and back over the state's length (putting something down).</summary>
    public static StateMotion Bend(string bone, float degrees, float length) =>
        (rig, t) => rig.Rotate(bone, new Vector3(degrees * MathF.Sin(Mathf.Clamp01(t / MathF.Max(0.01f, length)) * MathF.PI), 0, 0));

    /// <summary>Several motions at once (built once, no cost per frame beyond the parts).</summary>
    public static StateMotion Combine(params StateMotion[] parts) =>
        (rig, t) =>
        {
            foreach (var p in parts) p(rig, t);
        };
}
