using System.Numerics;
using System.Threading;

namespace CocoaWorks.Engine;

/// <summary>An axis-aligned box in some space (centre and half extents).</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p, float tolerance = 1e-4f) =>
        p.X >= min.X - tolerance && p.Y >= min.Y - tolerance && p.Z >= min.Z - tolerance &&
        p.X <= max.X + tolerance && p.Y <= max.Y + tolerance && p.Z <= max.Z + tolerance;

    /// <summary>The box around this one after transforming it by <paramref name="m"/>.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds(c, e);
    }
}

/// <summary>
/// Triangle geometry: positions, normals, per-vertex colours (already shaded by face) and
/// indices, three per triangle. Triangles are wound so that cross(b − a, c − a) points out of
/// the surface. The backend uploads a mesh once per <see cref="id"/> and again when
/// <see cref="version"/> changes. Index values fit 16 bits while <see cref="vertexCount"/> ≤ 65,536
/// (<see cref="fitsUInt16"/>); <see cref="GetIndices16"/> gives them in that form.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private ushort[]? _indices16;

    public Mesh(string name = "Mesh")
    {
        this.name = name;
        id = Interlocked.Increment(ref _nextId);
    }

    public string name;

    /// <summary>Unique for the life of the process; the backend's cache key.</summary>
    public int id { get; }

    /// <summary>Bumped on every change of the geometry.</summary>
    public int version { get; private set; }

    public int vertexCount => _positions.Length;
    public int triangleCount => _indices.Length / 3;
    public bool fitsUInt16 => _positions.Length <= 65536;

    /// <summary>Local-space box around every vertex.</summary>
    public Bounds bounds { get; private set; }

    public ReadOnlySpan<Vector3> positions => _positions;
    public ReadOnlySpan<Vector3> normals => _normals;
    public ReadOnlySpan<Color> colors => _colors;
    public ReadOnlySpan<int> indices => _indices;

    /// <summary>Texture coordinates (0..1, v down from the top of the image), one per vertex; all zero unless set.</summary>
    public ReadOnlySpan<Vector2> uvs => _uvs;

    /// <summary>
    /// Replaces the geometry. Normals and colours may be empty (normals are then computed per face,
    /// colours become white) or must match the positions in length. Invalid indices are rejected.
    /// </summary>
    public void SetData(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices) =>
        SetData(positions, normals, colors, indices, default);

    /// <summary>As above, with texture coordinates (empty or one per position).</summary>
    public void SetData(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices, ReadOnlySpan<Vector2> uvs)
    {
        if (uvs.Length != 0 && uvs.Length != positions.Length)
            throw new ArgumentException("uvs must match positions", nameof(uvs));
        if (normals.Length != 0 && normals.Length != positions.Length)
            throw new ArgumentException("normals must match positions", nameof(normals));
        if (colors.Length != 0 && colors.Length != positions.Length)
            throw new ArgumentException("colours must match positions", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in threes", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} outside 0..{positions.Length - 1}");

        _positions = positions.ToArray();
        _indices = indices.ToArray();
        _colors = colors.Length == 0 ? Fill(Color.white, positions.Length) : colors.ToArray();
        _normals = normals.Length == 0 ? ComputeNormals(_positions, _indices) : normals.ToArray();
        _uvs = uvs.Length == 0 ? new Vector2[positions.Length] : uvs.ToArray();
        _indices16 = null;
        RecalculateBounds();
        version++;
    }

    /// <summary>Paints every vertex one colour (no shading).</summary>
    public void SetColor(Color c)
    {
        for (var i = 0; i < _colors.Length; i++) _colors[i] = c;
        version++;
    }

    /// <summary>The indices as 16-bit values (cached); throws when the mesh has more than 65,536 vertices.</summary>
    public ushort[] GetIndices16()
    {
        if (!fitsUInt16) throw new InvalidOperationException($"mesh '{name}' has {vertexCount} vertices: use 32-bit indices");
        if (_indices16 != null) return _indices16;
        var r = new ushort[_indices.Length];
        for (var i = 0; i < r.Length; i++) r[i] = (ushort)_indices[i];
        return _indices16 = r;
    }

    /// <summary>A deep copy with a new id.</summary>
    public Mesh Clone(string? newName = null)
    {
        var m = new Mesh(newName ?? name);
        m.SetData(_positions, _normals, _colors, _indices, _uvs);
        return m;
    }

    private void RecalculateBounds()
    {
        if (_positions.Length == 0) { bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    private static Color[] Fill(Color c, int n)
    {
        var a = new Color[n];
        Array.Fill(a, c);
        return a;
    }

    private static Vector3[] ComputeNormals(Vector3[] p, int[] idx)
    {
        var n = new Vector3[p.Length];
        for (var t = 0; t < idx.Length; t += 3)
        {
            var fn = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            n[idx[t]] += fn;
            n[idx[t + 1]] += fn;
            n[idx[t + 2]] += fn;
        }
        for (var i = 0; i < n.Length; i++) n[i] = VectorMath.SafeNormalize(n[i]);
        return n;
    }
}
