/*
 * Stores each object's local position, rotation and scale and derives world values by walking up
 * the parent links. World matrices are cached: a local change marks this node and its descendants
 * dirty through MarkDirty, and the next matrix read rebuilds from the nearest clean ancestor down.
 * World setters convert into the parent's space and then go through the local setters, so they
 * invalidate in the same way. Reparenting also keeps the scene's root list and the active flags in
 * step, and reports activity changes to the host.
 */
using System.Numerics;

namespace CocoaWorks.Engine;

/// <summary>Position, rotation and scale relative to a parent, with ordered children.</summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Sibling order is list order. SetParent keeps this list and each child's _parent in
    /// agreement, so a change to one side alone breaks the tree.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Bumped whenever this transform or an ancestor moves (renderers cache on it).</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A live view, not a copy: reparenting or reordering during a foreach over it invalidates the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalizing here keeps rounding error from repeated turns from building up into the
        // matrices.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => localRotation = VectorMath.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => VectorMath.ToEuler(rotation);
        set => rotation = VectorMath.Euler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, turn, then move. With scale 2, no
    /// turn and position (5,0,0), the point (1,0,0) becomes (2,0,0), then (7,0,0).
    /// </summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent is null ? localMatrix : localMatrix * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale, gives identity, so a world position
    /// set under such a parent is stored unchanged as the local one.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        // Hamilton order: the local turn applies first, then the parent's.
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>
    /// Multiplied component by component without regard to rotation, so it doesn't describe the
    /// skew that a turned child gets under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = VectorMath.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    /// <summary>
    /// TransformDirection turns the delta but doesn't scale it, so a local move of length 1 covers
    /// one world unit whatever the scales are.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        // The right-hand factor applies first: a world turn goes on the left, after the present
        // rotation, and a local turn on the right, before it.
        var q = VectorMath.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() > 1e-12f) rotation = VectorMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // IsChildOf counts the transform itself, so this also refuses self-parenting; either case
        // would make the upward walks endless.
        if (newParent != null && newParent.IsChildOf(this))
        {
            Debug.LogWarning($"[Transform] cannot parent '{name}' under its own child '{newParent.name}'");
            return;
        }
        // Read before the links change, since all of these depend on the old parent. Reading
        // position also cleans the cached matrix, so the later MarkDirty reaches the descendants.
        var wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var host = EngineHost.Current;

        // RemoveRoot clears the object's scene, and AddRoot ignores an object that still has one.
        // A detached child joins the active scene, even if its old root was in the persistent one.
        if (_parent != null) _parent.children.Remove(this);
        else host.Scenes.RemoveRoot(gameObject);

        _parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else host.Scenes.AddRoot(gameObject);
        // Must follow the new link, because the flag is computed from the parent's, and must
        // precede the activity comparison below.
        gameObject.RefreshActiveInTree();

        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // The scale that multiplies back to the old world scale: world 6 under a parent of 2
            // gives local 3. The field is written directly and relies on the MarkDirty below.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        // Set before the hook so that an override can read it.
        reparentKeptWorld = worldPositionStays;
        OnParentChanged();
        var nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) host.OnHierarchyActiveChanged(gameObject, nowActive);
    }

    /// <summary>
    /// A divisor near zero returns the world scale undivided instead of an infinite or NaN one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>During <see cref="OnParentChanged"/>: whether the last reparenting kept the world position.</summary>
    internal bool reparentKeptWorld;

    /// <summary>Hook for subclasses (UI layout) when the parent changes.</summary>
    protected virtual void OnParentChanged() { }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>A descendant by name or relative path "a/b/c"; null when none matches.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        // Walked part by part on the path's characters: looking up creates nothing.
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            // Takes the first live match and never backtracks: with two children named "a", "a/b"
            // fails if only the second holds "b".
            foreach (var c in current.children)
                if (!c._destroyed && part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first descendant at any depth with the name.</summary>
    public Transform? FindDeep(string childName)
    {
        // Depth first: a match deep under an earlier child wins over a later direct child.
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public int GetSiblingIndex()
    {
        // For a root, the position among its scene's roots, found through a temporary list; 0 when
        // it has no scene.
        var list = _parent?.children ?? gameObject._scene?.roots.ConvertAll(g => g.transform);
        return list?.IndexOf(this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            gameObject._scene?.SetRootIndex(gameObject, index);
            return;
        }
        var list = _parent.children;
        list.Remove(this);
        // Clamped after the removal: with three children, int.MaxValue becomes 2, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    protected virtual void OnSiblingOrderChanged() { }

    public void DetachChildren()
    {
        // Backwards because each SetParent removes an entry from this list. Children A, B, C
        // therefore join the roots as C, B, A.
        for (var i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }

    protected void MarkDirty()
    {
        // Counts even when already dirty, but the early return then leaves the descendants'
        // versions alone; theirs rose when they were marked.
        version++;
        // A dirty transform's descendants are dirty already (a child's read cleans its parents first).
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>
    /// This and ClearParentInternal each change one side of the link only, with no dirty marking,
    /// scene update or callback; the caller must handle the rest.
    /// </summary>
    internal void RemoveChildInternal(Transform child) => children.Remove(child);
    internal void ClearParentInternal() => _parent = null;
}
