using System.Numerics;

namespace CocoaWorks.Engine;

/// <summary>
/// Builds low-poly models from primitives with flat faces and baked face shading
/// (<see cref="FaceShading"/>). Every Add method takes an optional transform placing the part in
/// the model; <see cref="Merge"/> adds a finished mesh. Primitives are centred on their local
/// origin (the cone has its base at −height/2 and its tip at +height/2; the plane and the shadow
/// blob lie in y = 0 facing up). The static shortcuts build one primitive as its own mesh.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<Vector2> _uvs = new();
    private readonly Vector3[] _face = new Vector3[64];

    public int vertexCount => _positions.Count;
    public int triangleCount => _indices.Count / 3;

    /// <summary>Forgets everything added so far.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        _uvs.Clear();
    }

    /// <summary>A new mesh with everything added so far.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name);
        m.SetData(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray(), _uvs.ToArray());
        return m;
    }

    /// <summary>Writes everything added so far into an existing mesh (its id stays, its version goes up).</summary>
    public void WriteTo(Mesh mesh) => mesh.SetData(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray(), _uvs.ToArray());

    // ---- primitives ---------------------------------------------------------------------

    /// <summary>A box of <paramref name="size"/> (full edge lengths).</summary>
    public MeshBuilder AddBox(Vector3 size, Color color, Matrix4x4? transform = null)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var m = transform ?? Matrix4x4.Identity;
        // Corners: x, y, z each − or +.
        Vector3 C(int x, int y, int z) => new(x == 0 ? -h.X : h.X, y == 0 ? -h.Y : h.Y, z == 0 ? -h.Z : h.Z);
        Quad(C(0, 1, 0), C(0, 1, 1), C(1, 1, 1), C(1, 1, 0), color, m); // top
        Quad(C(0, 0, 0), C(1, 0, 0), C(1, 0, 1), C(0, 0, 1), color, m); // bottom
        Quad(C(0, 0, 0), C(0, 1, 0), C(1, 1, 0), C(1, 0, 0), color, m); // −Z
        Quad(C(1, 0, 1), C(1, 1, 1), C(0, 1, 1), C(0, 0, 1), color, m); // +Z
        Quad(C(0, 0, 1), C(0, 1, 1), C(0, 1, 0), C(0, 0, 0), color, m); // −X
        Quad(C(1, 0, 0), C(1, 1, 0), C(1, 1, 1), C(1, 0, 1), color, m); // +X
        return this;
    }

    /// <summary>A cylinder along Y of <paramref name="height"/>, with <paramref name="segments"/> sides (at least 3).</summary>
    public MeshBuilder AddCylinder(float radius, float height, int segments, Color color, Matrix4x4? transform = null) =>
        AddFrustum(radius, radius, height, segments, color, transform ?? Matrix4x4.Identity);

    /// <summary>A cone along Y: base of <paramref name="radius"/> at −height/2, tip at +height/2.</summary>
    public MeshBuilder AddCone(float radius, float height, int segments, Color color, Matrix4x4? transform = null) =>
        AddFrustum(radius, 0f, height, segments, color, transform ?? Matrix4x4.Identity);

    /// <summary>A cut cone along Y (bottom and top radius; a top radius of 0 makes a cone).</summary>
    public MeshBuilder AddFrustum(float bottomRadius, float topRadius, float height, int segments, Color color, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        segments = Math.Clamp(segments, 3, 60);
        var hy = MathF.Abs(height) * 0.5f;
        bottomRadius = MathF.Abs(bottomRadius);
        topRadius = MathF.Abs(topRadius);
        for (var i = 0; i < segments; i++)
        {
            var a0 = Ring(i, segments);
            var a1 = Ring(i + 1, segments);
            var b0 = new Vector3(a0.X * bottomRadius, -hy, a0.Y * bottomRadius);
            var b1 = new Vector3(a1.X * bottomRadius, -hy, a1.Y * bottomRadius);
            if (topRadius <= 1e-6f)
                Tri(b0, new Vector3(0, hy, 0), b1, color, m);
            else
                Quad(b0, new Vector3(a0.X * topRadius, hy, a0.Y * topRadius), new Vector3(a1.X * topRadius, hy, a1.Y * topRadius), b1, color, m);
        }
        // Caps as polygons (fans): bottom seen from below, top from above.
        var n = 0;
        for (var i = segments - 1; i >= 0; i--)
        {
            var a = Ring(i, segments);
            _face[n++] = new Vector3(a.X * bottomRadius, -hy, a.Y * bottomRadius);
        }
        Polygon(_face.AsSpan(0, n), color, m, reverse: true);
        if (topRadius > 1e-6f)
        {
            n = 0;
            for (var i = segments - 1; i >= 0; i--)
            {
                var a = Ring(i, segments);
                _face[n++] = new Vector3(a.X * topRadius, hy, a.Y * topRadius);
            }
            Polygon(_face.AsSpan(0, n), color, m, reverse: false);
        }
        return this;
    }

    /// <summary>A faceted sphere with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder AddSphere(float radius, int segments, int rings, Color color, Matrix4x4? transform = null) =>
        AddCapsule(MathF.Abs(radius), 2f * MathF.Abs(radius), segments, rings, color, transform);

    /// <summary>
    /// A capsule along Y of total <paramref name="height"/> (a height of 2 × radius or less gives a
    /// sphere); <paramref name="rings"/> counts the bands from pole to pole over both caps.
    /// </summary>
    public MeshBuilder AddCapsule(float radius, float height, int segments, int rings, Color color, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        radius = MathF.Abs(radius);
        segments = Math.Clamp(segments, 3, 60);
        rings = Math.Clamp(rings, 2, 60);
        if (rings % 2 == 1) rings++; // an equator row keeps the two halves apart for the middle band
        var half = MathF.Max(0f, MathF.Abs(height) * 0.5f - radius);
        // Latitude rows from the north pole (0) to the south pole (rings); the upper half is lifted by `half`.
        Vector3 P(int row, int col, bool upper)
        {
            var phi = MathF.PI * row / rings;
            var y = MathF.Cos(phi) * radius;
            var r = MathF.Sin(phi) * radius;
            if (row == 0) r = 0f;
            if (row == rings) r = 0f;
            var a = Ring(col, segments);
            var lift = upper ? half : -half;
            return new Vector3(a.X * r, y + lift, a.Y * r);
        }
        for (var row = 0; row < rings; row++)
        {
            var upperBand = row < rings / 2;
            for (var col = 0; col < segments; col++)
            {
                var p00 = P(row, col, upperBand);
                var p01 = P(row, col + 1, upperBand);
                var p10 = P(row + 1, col, upperBand);
                var p11 = P(row + 1, col + 1, upperBand);
                if (row == 0) Tri(p00, p11, p10, color, m);
                else if (row == rings - 1) Tri(p00, p01, p10, color, m);
                else Quad(p00, p01, p11, p10, color, m);
            }
            if (row == rings / 2 - 1 && half > 0f)
            {
                // The straight middle band between the two equators.
                for (var col = 0; col < segments; col++)
                {
                    var a0 = Ring(col, segments);
                    var a1 = Ring(col + 1, segments);
                    Quad(new Vector3(a0.X * radius, -half, a0.Y * radius), new Vector3(a0.X * radius, half, a0.Y * radius),
                        new Vector3(a1.X * radius, half, a1.Y * radius), new Vector3(a1.X * radius, -half, a1.Y * radius), color, m);
                }
            }
        }
        return this;
    }

    /// <summary>
    /// A flat rectangle in y = 0 facing up, split into <paramref name="subdivisions"/>² cells, with texture
    /// coordinates spanning it once (u along +X, v from the +Z edge down to the −Z edge).
    /// </summary>
    public MeshBuilder AddPlane(float width, float depth, Color color, int subdivisions = 1, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        subdivisions = Math.Clamp(subdivisions, 1, 100);
        var x0 = -MathF.Abs(width) * 0.5f;
        var z0 = -MathF.Abs(depth) * 0.5f;
        var dx = MathF.Abs(width) / subdivisions;
        var dz = MathF.Abs(depth) / subdivisions;
        for (var i = 0; i < subdivisions; i++)
            for (var j = 0; j < subdivisions; j++)
            {
                var a = new Vector3(x0 + i * dx, 0, z0 + j * dz);
                var before = _positions.Count;
                Quad(a, a + new Vector3(0, 0, dz), a + new Vector3(dx, 0, dz), a + new Vector3(dx, 0, 0), color, m);
                // Quad wrote four vertices in that order: give them their place on the image.
                var n = _uvs.Count;
                if (n == before + 4)
                {
                    float U(float x) => (x - x0) / MathF.Max(1e-6f, MathF.Abs(width));
                    float V(float z) => 1f - (z - z0) / MathF.Max(1e-6f, MathF.Abs(depth));
                    _uvs[n - 4] = new Vector2(U(a.X), V(a.Z));
                    _uvs[n - 3] = new Vector2(U(a.X), V(a.Z + dz));
                    _uvs[n - 2] = new Vector2(U(a.X + dx), V(a.Z + dz));
                    _uvs[n - 1] = new Vector2(U(a.X + dx), V(a.Z));
                }
            }
        return this;
    }

    /// <summary>
    /// The soft dark ellipse under actors: a disc in y = 0 facing up with <paramref name="color"/> at
    /// the centre fading to transparent at the rim (radii along X and Z). Not shaded; draw it with
    /// a transparent material slightly above the ground.
    /// </summary>
    public MeshBuilder AddShadowBlob(float radiusX, float radiusZ, Color color, int segments = 20, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        segments = Math.Clamp(segments, 3, 64);
        var rim = color.WithAlpha(0f);
        var up = VectorMath.SafeNormalize(Vector3.TransformNormal(Vector3.UnitY, m));
        var centre = AddVertex(Vector3.Transform(Vector3.Zero, m), up, color);
        // An inner ring keeps the middle evenly dark, the outer ring fades out.
        var inner = _positions.Count;
        for (var i = 0; i < segments; i++)
        {
            var a = Ring(i, segments);
            AddVertex(Vector3.Transform(new Vector3(a.X * radiusX * 0.55f, 0, a.Y * radiusZ * 0.55f), m), up, color.WithAlpha(color.a * 0.8f));
        }
        var outer = _positions.Count;
        for (var i = 0; i < segments; i++)
        {
            var a = Ring(i, segments);
            AddVertex(Vector3.Transform(new Vector3(a.X * radiusX, 0, a.Y * radiusZ), m), up, rim);
        }
        var flip = m.GetDeterminant() < 0f;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            Emit(centre, inner + j, inner + i, flip);
            Emit(inner + i, inner + j, outer + j, flip);
            Emit(inner + i, outer + j, outer + i, flip);
        }
        return this;
    }

    /// <summary>
    /// Adds a finished mesh placed by <paramref name="transform"/>. With <paramref name="reshade"/> the
    /// baked shading is redone for the part's new orientation (a box turned on its side gets a bright
    /// top again); without, the colours are copied as they are.
    /// </summary>
    public MeshBuilder Merge(Mesh mesh, Matrix4x4 transform, bool reshade = true)
    {
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        var flip = transform.GetDeterminant() < 0f;
        var baseIndex = _positions.Count;
        var p = mesh.positions;
        var n = mesh.normals;
        var c = mesh.colors;
        for (var i = 0; i < p.Length; i++)
        {
            var nn = VectorMath.SafeNormalize(Vector3.TransformNormal(n[i], normalMatrix));
            var col = c[i];
            if (reshade)
            {
                var before = FaceShading.Factor(n[i]);
                var after = FaceShading.Factor(nn);
                col = new Color(Mathf.Clamp01(col.r / before * after), Mathf.Clamp01(col.g / before * after), Mathf.Clamp01(col.b / before * after), col.a);
            }
            AddVertex(Vector3.Transform(p[i], transform), nn, col, mesh.uvs[i]);
        }
        var idx = mesh.indices;
        for (var t = 0; t < idx.Length; t += 3)
            Emit(baseIndex + idx[t], baseIndex + idx[t + 1], baseIndex + idx[t + 2], flip);
        return this;
    }

    /// <summary>Adds a mesh with a translation, rotation and scale.</summary>
    public MeshBuilder Merge(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, bool reshade = true) =>
        Merge(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), reshade);

    // ---- one-primitive shortcuts ---------------------------------------------------------

    public static Mesh Box(Vector3 size, Color color) => new MeshBuilder().AddBox(size, color).ToMesh("Box");
    public static Mesh Cylinder(float radius, float height, int segments, Color color) => new MeshBuilder().AddCylinder(radius, height, segments, color).ToMesh("Cylinder");
    public static Mesh Cone(float radius, float height, int segments, Color color) => new MeshBuilder().AddCone(radius, height, segments, color).ToMesh("Cone");
    public static Mesh Sphere(float radius, int segments, int rings, Color color) => new MeshBuilder().AddSphere(radius, segments, rings, color).ToMesh("Sphere");
    public static Mesh Capsule(float radius, float height, int segments, int rings, Color color) => new MeshBuilder().AddCapsule(radius, height, segments, rings, color).ToMesh("Capsule");
    public static Mesh Plane(float width, float depth, Color color, int subdivisions = 1) => new MeshBuilder().AddPlane(width, depth, color, subdivisions).ToMesh("Plane");
    public static Mesh ShadowBlob(float radiusX, float radiusZ, Color color, int segments = 20) => new MeshBuilder().AddShadowBlob(radiusX, radiusZ, color, segments).ToMesh("ShadowBlob");

    // ---- faces ---------------------------------------------------------------------------

    private static Vector2 Ring(int i, int segments)
    {
        // From +X towards +Z, so side faces wind outwards as (bottom, top, next top, next bottom).
        var a = 2f * MathF.PI * (i % segments) / segments;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private void Tri(Vector3 a, Vector3 b, Vector3 c, Color color, Matrix4x4 m)
    {
        _face[0] = a; _face[1] = b; _face[2] = c;
        Polygon(_face.AsSpan(0, 3), color, m, reverse: false);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Matrix4x4 m)
    {
        _face[0] = a; _face[1] = b; _face[2] = c; _face[3] = d;
        Polygon(_face.AsSpan(0, 4), color, m, reverse: false);
    }

    /// <summary>A flat convex face; its local vertices wind so that cross(b − a, c − a) points out (or in, with <paramref name="reverse"/>).</summary>
    private void Polygon(Span<Vector3> local, Color color, Matrix4x4 m, bool reverse)
    {
        var flip = reverse ^ (m.GetDeterminant() < 0f);
        Span<Vector3> w = stackalloc Vector3[local.Length];
        for (var i = 0; i < local.Length; i++) w[i] = Vector3.Transform(local[i], m);
        var normal = Vector3.Zero;
        for (var i = 1; i + 1 < w.Length; i++) normal += Vector3.Cross(w[i] - w[0], w[i + 1] - w[0]);
        if (flip) normal = -normal;
        normal = VectorMath.SafeNormalize(normal);
        if (normal == Vector3.Zero) return; // degenerate (zero size): nothing to draw
        var shaded = FaceShading.Shade(color, normal);
        var start = _positions.Count;
        for (var i = 0; i < w.Length; i++) AddVertex(w[i], normal, shaded);
        for (var i = 1; i + 1 < w.Length; i++) Emit(start, start + i, start + i + 1, flip);
    }

    private int AddVertex(Vector3 p, Vector3 n, Color c, Vector2 uv = default)
    {
        _uvs.Add(uv);
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(c);
        return _positions.Count - 1;
    }

    private void Emit(int a, int b, int c, bool flip)
    {
        _indices.Add(a);
        if (flip) { _indices.Add(c); _indices.Add(b); }
        else { _indices.Add(b); _indices.Add(c); }
    }
}
