/*
 * Checks the geometry, colours and bookkeeping of the meshes that MeshBuilder makes, along with
 * pixel access on Texture2D. The theories over Solids take a name, turn it into a mesh with Build
 * and test properties that hold for any closed convex shape centred on the origin. The other tests
 * cover planes, face shading, merging, the shadow blob, and mesh versions and input checks.
 * Throughout, the cross product of a triangle's edges, taken in index order, must point out of the
 * visible side.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    private static readonly Color Base = Color.Hex("#8B5A2B");

    /// <summary>
    /// These names drive the solid theories. A new one needs an arm in Build and in ExpectedBounds,
    /// both of which throw on a name they don't know.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "cylinder", "cone", "sphere", "capsule" };

    private static Mesh Build(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 4, 6), Base),
        "cylinder" => MeshBuilder.Cylinder(1.5f, 3f, 10, Base),
        "cone" => MeshBuilder.Cone(1f, 2f, 7, Base),
        "sphere" => MeshBuilder.Sphere(2f, 12, 8, Base),
        "capsule" => MeshBuilder.Capsule(0.5f, 3f, 9, 6, Base),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Expected local bounds (min, max) of each solid; round shapes are checked against their radius separately.</summary>
    private static (Vector3 Min, Vector3 Max) ExpectedBounds(string kind) => kind switch
    {
        "box" => (new Vector3(-1, -2, -3), new Vector3(1, 2, 3)),
        "cylinder" => (new Vector3(-1.5f, -1.5f, -1.5f), new Vector3(1.5f, 1.5f, 1.5f)),
        "cone" => (new Vector3(-1, -1, -1), new Vector3(1, 1, 1)),
        "sphere" => (new Vector3(-2), new Vector3(2)),
        "capsule" => (new Vector3(-0.5f, -1.5f, -0.5f), new Vector3(0.5f, 1.5f, 0.5f)),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_and_consistently_wound(string kind)
    {
        var mesh = Build(kind);
        // Weld by position: every directed edge must be matched by exactly one reverse edge.
        var directed = new Dictionary<(Vector3, Vector3), int>();
        var p = mesh.positions;
        var idx = mesh.indices;
        for (var t = 0; t < idx.Length; t += 3)
            for (var e = 0; e < 3; e++)
            {
                // Vertices are split where faces meet, so corners are matched by rounded position
                // and not by index. The modulo closes the triangle: for e = 2 the edge runs from
                // corner 2 back to corner 0.
                var key = (Round(p[idx[t + e]]), Round(p[idx[t + (e + 1) % 3]]));
                if (key.Item1 == key.Item2) continue; // collapsed pole edges
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }
        Assert.NotEmpty(directed);
        foreach (var ((a, b), n) in directed)
        {
            // A count of 2 would mean that two triangles run along the edge in the same direction,
            // so one of them is flipped or doubled. A missing reverse edge means a hole in the
            // surface.
            Assert.Equal(1, n);
            Assert.True(directed.ContainsKey((b, a)), $"{kind}: edge {a}->{b} has no neighbour");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_face_outwards_and_normals_match_the_winding(string kind)
    {
        var mesh = Build(kind);
        var p = mesh.positions;
        var n = mesh.normals;
        var idx = mesh.indices;
        // Rules out an empty or trivial mesh, for which the loop below would pass without checking
        // much.
        Assert.True(mesh.triangleCount > 4);
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            var b = p[idx[t + 1]];
            var c = p[idx[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // Triangles without area, such as those collapsed at a pole, have no direction to
            // test.
            if (cross.LengthSquared() < 1e-12f) continue;
            var centroid = (a + b + c) / 3f;
            // The solids are convex and surround the origin, so the centroid seen from there
            // points outwards and can stand in for the expected direction.
            Assert.True(Vector3.Dot(cross, centroid) > 0f, $"{kind}: triangle {t / 3} faces inwards");
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(n[idx[t + k]], cross) > 0f, $"{kind}: normal of triangle {t / 3} disagrees with its winding");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Bounds_fit_the_requested_size(string kind)
    {
        var mesh = Build(kind);
        var (min, max) = ExpectedBounds(kind);
        // Heights must match exactly within the tolerance, as the top and bottom are reached by
        // vertices, unlike the width of a faceted shape.
        AssertNear(min.Y, mesh.bounds.min.Y);
        AssertNear(max.Y, mesh.bounds.max.Y);
        // Faceted round shapes touch their radius at the vertices; sides sit within it.
        Assert.True(mesh.bounds.max.X <= max.X + 1e-4f && mesh.bounds.max.X >= max.X * 0.9f, $"{kind}: {mesh.bounds}");
        Assert.True(mesh.bounds.min.Z >= min.Z - 1e-4f && mesh.bounds.min.Z <= min.Z * 0.9f, $"{kind}: {mesh.bounds}");
        foreach (var v in mesh.positions) Assert.True(mesh.bounds.Contains(v));
    }

    [Fact]
    public void Plane_lies_flat_facing_up_with_its_size()
    {
        var mesh = MeshBuilder.Plane(4, 2, Base, subdivisions: 3);
        // Three subdivisions give 3 × 3 cells of two triangles each, hence 18.
        Assert.Equal(18, mesh.triangleCount);
        foreach (var n in mesh.normals) AssertNear(1f, n.Y);
        AssertNear(-2f, mesh.bounds.min.X);
        AssertNear(1f, mesh.bounds.max.Z);
        AssertNear(0f, mesh.bounds.size.Y);
        for (var t = 0; t < mesh.indices.Length; t += 3)
        {
            var p = mesh.positions;
            var i = mesh.indices;
            // Checked apart from the normals, because the index order could be wrong while the
            // stored normals still point up.
            Assert.True(Vector3.Cross(p[i[t + 1]] - p[i[t]], p[i[t + 2]] - p[i[t]]).Y > 0f);
        }
    }

    [Fact]
    public void Plane_texture_coordinates_span_the_image_once()
    {
        var mesh = MeshBuilder.Plane(4, 2, Color.white, subdivisions: 2);
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            var p = mesh.positions[i];
            var uv = mesh.uvs[i];
            AssertNear((p.X + 2f) / 4f, uv.X);
            // v runs against z: the edge at z = 1 gets v = 0 and the one at z = −1 gets v = 1, so
            // the top row of the image lies at the far side.
            AssertNear(1f - (p.Z + 1f) / 2f, uv.Y);
        }
        // A merged mesh must still hold one texture coordinate per vertex.
        Assert.Equal(mesh.vertexCount, new MeshBuilder().Merge(mesh, Matrix4x4.Identity).ToMesh().uvs.Length);
    }

    [Fact]
    public void Texture_pixels_round_trip_and_writes_outside_are_ignored()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(3, 1, Color.Hex("#FF8000"));
        // Without a bounds check, x = 4 in row 0 would land on the first pixel of row 1, because
        // rows follow each other in memory.
        t.SetPixel(4, 0, Color.red);
        t.SetPixel(-1, 0, Color.red);
        // Taken after the writes, so the rise below is owed to Apply.
        var v = t.version;
        t.Apply();
        Assert.True(t.version > v);
        // Byte offset of pixel (3, 1): one row of 4 plus 3 is pixel 7, and at four bytes each, red
        // first, that is 28.
        const int at = (1 * 4 + 3) * 4;
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, t.pixels[at..(at + 4)]);
        Assert.Equal(1f, t.GetPixel(3, 1).r);
        Assert.Equal(Color.clear, t.GetPixel(0, 0));
        // Reads outside the image give clear instead of throwing.
        Assert.Equal(Color.clear, t.GetPixel(9, 9));
        Assert.Equal(32, t.pixels.Length);
    }

    [Fact]
    public void Box_top_is_full_colour_and_the_sides_are_darker_lit_then_shaded()
    {
        var mesh = MeshBuilder.Box(Vector3.One, Base);
        Color top = default, lit = default, shaded = default, bottom = default;
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            // Each side of the box has its own vertices with the side's normal, so one vertex is
            // enough to tell the colour of the whole side.
            var n = mesh.normals[i];
            if (n.Y > 0.9f) top = mesh.colors[i];
            if (n.X < -0.9f) lit = mesh.colors[i];
            if (n.Z < -0.9f) shaded = mesh.colors[i];
            if (n.Y < -0.9f) bottom = mesh.colors[i];
        }
        AssertNear(Base.r, top.r);
        AssertNear(Base.r * 0.85f, lit.r);
        AssertNear(Base.g * 0.85f, lit.g);
        AssertNear(Base.r * 0.65f, shaded.r);
        Assert.True(bottom.r < shaded.r);
        Assert.Equal(Base.a, top.a);
    }

    /// <summary>
    /// The light is lopsided: −X and +Z count as lit and +X and −Z as shaded, so swapping an axis
    /// sign in the shading shows up here.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1.00f)]
    [InlineData(-1f, 0f, 0f, 0.85f)]
    [InlineData(0f, 0f, 1f, 0.85f)]
    [InlineData(0f, 0f, -1f, 0.65f)]
    [InlineData(1f, 0f, 0f, 0.65f)]
    [InlineData(0f, -1f, 0f, 0.55f)]
    public void Shading_factor_by_face_direction(float x, float y, float z, float expected) =>
        AssertNear(expected, FaceShading.Factor(new Vector3(x, y, z)));

    [Fact]
    public void Shading_is_smooth_between_top_and_side()
    {
        // The normal swings from −Z, factor 0.65, up to +Y, factor 1, in 18 steps of 5°. The
        // average rise is 0.35 / 18, about 0.02, so the limit of 0.05 leaves room for a curve but
        // not for a jump.
        var prev = FaceShading.Factor(new Vector3(0, 0, -1));
        for (var a = 5; a <= 90; a += 5)
        {
            var r = a * Mathf.Deg2Rad;
            var f = FaceShading.Factor(new Vector3(0, MathF.Sin(r), -MathF.Cos(r)));
            Assert.True(f > prev && f - prev < 0.05f, $"step at {a}°: {prev} -> {f}");
            prev = f;
        }
    }

    [Fact]
    public void Merge_places_parts_and_reshades_them_for_their_new_orientation()
    {
        var part = MeshBuilder.Box(new Vector3(1, 2, 1), Base);
        var b = new MeshBuilder();
        // Lifts the 1 × 2 × 1 box so that it spans 0 to 2 in y and −0.5 to 0.5 in x.
        b.Merge(part, Matrix4x4.CreateTranslation(0, 1, 0));
        // Lying on its side: its former −X face now points up and must be full colour.
        b.Merge(part, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(3, 0.5f, 0));
        var model = b.ToMesh("model");
        Assert.Equal(2 * part.vertexCount, model.vertexCount);
        // After the quarter turn the second box is 2 wide and 1 high, so it spans 2 to 4 in x and
        // 0 to 1 in y. The joint bounds therefore take their left and top from the first box and
        // their right from the second.
        AssertNear(-0.5f, model.bounds.min.X);
        AssertNear(4f, model.bounds.max.X);
        AssertNear(0f, model.bounds.min.Y);
        AssertNear(2f, model.bounds.max.Y);
        // Merge appends in call order, so the second part's vertices begin at part.vertexCount.
        for (var i = part.vertexCount; i < model.vertexCount; i++)
            if (model.normals[i].Y > 0.9f) AssertNear(Base.g, model.colors[i].g);
    }

    [Fact]
    public void Merge_with_a_mirror_keeps_faces_outward()
    {
        var part = MeshBuilder.Cone(1, 2, 6, Base);
        // Scaling one axis by −1 reverses the winding of each triangle, so Merge has to swap the
        // index order back or the faces would point inwards.
        var model = new MeshBuilder().Merge(part, Matrix4x4.CreateScale(-1, 1, 1)).ToMesh();
        var p = model.positions;
        var i = model.indices;
        for (var t = 0; t < i.Length; t += 3)
        {
            var cross = Vector3.Cross(p[i[t + 1]] - p[i[t]], p[i[t + 2]] - p[i[t]]);
            Assert.True(Vector3.Dot(cross, (p[i[t]] + p[i[t + 1]] + p[i[t + 2]]) / 3f) > 0f);
            Assert.True(Vector3.Dot(model.normals[i[t]], cross) > 0f);
        }
    }

    [Fact]
    public void Shadow_blob_is_a_flat_ellipse_dark_in_the_middle_and_clear_at_the_rim()
    {
        var blob = MeshBuilder.ShadowBlob(2f, 1f, new Color(0, 0, 0, 0.4f), 16);
        AssertNear(2f, blob.bounds.max.X);
        AssertNear(1f, blob.bounds.max.Z);
        AssertNear(0f, blob.bounds.size.Y);
        // Stays −1 if no vertex lies at the centre, which the assertion after the loop catches.
        var centre = -1;
        for (var k = 0; k < blob.vertexCount; k++)
            if (blob.positions[k] == Vector3.Zero) centre = k;
        Assert.True(centre >= 0);
        AssertNear(0.4f, blob.colors[centre].a);
        for (var k = 0; k < blob.vertexCount; k++)
        {
            var q = blob.positions[k];
            // The rim satisfies x² / 2² + z² / 1² = 1, since the two sizes passed in are radii.
            var onRim = MathF.Abs(q.X * q.X / 4f + q.Z * q.Z - 1f) < 1e-3f;
            if (onRim) AssertNear(0f, blob.colors[k].a);
        }
        for (var t = 0; t < blob.indices.Length; t += 3)
        {
            var p = blob.positions;
            var i = blob.indices;
            Assert.True(Vector3.Cross(p[i[t + 1]] - p[i[t]], p[i[t + 2]] - p[i[t]]).Y > 0f, "blob faces up");
        }
    }

    [Fact]
    public void Mesh_ids_are_unique_and_versions_bump_on_change()
    {
        var a = MeshBuilder.Box(Vector3.One, Base);
        // The clone needs its own id and its own colours, and the last line of the test shows that
        // repainting the source leaves it alone.
        var b = a.Clone();
        Assert.NotEqual(a.id, b.id);
        var v = a.version;
        a.SetColor(Color.red);
        Assert.True(a.version > v);
        Assert.Equal(Color.red, a.colors[0]);
        // The expected colour is the base shaded for the direction of that vertex's normal, just
        // as the box was built.
        Assert.Equal(Base.Shade(FaceShading.Factor(b.normals[0])), b.colors[0]);
    }

    [Fact]
    public void Mesh_rejects_indices_outside_its_vertices_and_keeps_its_data()
    {
        var m = MeshBuilder.Box(Vector3.One, Base);
        var before = m.version;
        // Three vertices allow the indices 0 to 2, so 3 is the first invalid one. The check must
        // come before anything is stored, because the mesh has to keep its 24 vertices (6 sides of
        // 4) and its version.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetData(new Vector3[3], default, default, new[] { 0, 1, 3 }));
        Assert.Equal(24, m.vertexCount);
        Assert.Equal(before, m.version);
    }

    [Fact]
    public void Sixteen_bit_indices_match_and_missing_normals_are_computed()
    {
        var m = new Mesh();
        // Going from the origin to +Z and then +X gives a cross product along +Y, so the computed
        // normal must point up. Colours left out become white.
        m.SetData(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, default, default, new[] { 0, 1, 2 });
        Assert.Equal(new ushort[] { 0, 1, 2 }, m.GetIndices16());
        AssertNear(1f, m.normals[0].Y);
        Assert.Equal(Color.white, m.colors[2]);
    }

    /// <summary>
    /// Four decimals absorb the rounding differences between corners computed separately for
    /// neighbouring faces.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static void AssertNear(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");
}
