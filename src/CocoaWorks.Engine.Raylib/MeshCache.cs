/*
 * Caches uploaded raylib meshes by engine mesh id and rebuilds them when the version differs. Get
 * calls Upload, which cuts the triangle list into parts with their own vertex numbering, and Build
 * copies each part through native memory to the GPU. The cache owns the returned parts: a Get
 * after a version change, or Dispose, unloads them, so callers should ask again for each draw
 * instead of keeping the array. Uploading and unloading need raylib's graphics context to be
 * current.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = CocoaWorks.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace CocoaWorks.Engine.Raylib;

/// <summary>GPU copies of engine meshes, uploaded on first use and again when a mesh's version changes.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<int, (int Version, RMesh[] Parts)> _meshes = new();

    /// <summary>The uploaded parts of a mesh (a mesh beyond 16-bit indices is split into parts).</summary>
    public RMesh[] Get(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.id, out var entry) && entry.Version == mesh.version) return entry.Parts;
        // After a failed lookup the entry is default and Parts is null, so only the parts of an
        // outdated version are unloaded here.
        if (entry.Parts != null) foreach (var p in entry.Parts) Unload(p);
        var parts = Upload(mesh);
        _meshes[mesh.id] = (mesh.version, parts);
        return parts;
    }

    private static RMesh[] Upload(EMesh mesh)
    {
        var positions = mesh.positions;
        var normals = mesh.normals;
        var colors = mesh.colors;
        var indices = mesh.indices;
        // The empty result is cached like any other, so an empty mesh is not looked at again until
        // its version changes.
        if (positions.Length == 0 || indices.Length < 3) return Array.Empty<RMesh>();
        var parts = new List<RMesh>();
        // Split by triangles so each part's vertices fit 16-bit indices.
        var remap = new Dictionary<int, ushort>();
        var tri = 0;
        // Integer division drops an incomplete last triangle: 8 indices make 2 triangles.
        var triCount = indices.Length / 3;
        while (tri < triCount)
        {
            remap.Clear();
            var partIndices = new List<ushort>();
            var partVerts = new List<int>();
            // tri carries on across parts, so the triangle that did not fit opens the next one. An
            // empty part has room for any triangle, so each pass of the outer loop moves forward.
            for (; tri < triCount; tri++)
            {
                var need = 0;
                for (var k = 0; k < 3; k++) if (!remap.ContainsKey(indices[tri * 3 + k])) need++;
                // Checked before any corner is added, so a triangle is not torn between parts.
                // With 65534 vertices, one new corner still fits and two do not; the highest index
                // is then 65534, within a ushort.
                if (partVerts.Count + need > 65535) break;
                for (var k = 0; k < 3; k++)
                {
                    var src = indices[tri * 3 + k];
                    if (!remap.TryGetValue(src, out var dst))
                    {
                        dst = (ushort)partVerts.Count;
                        remap[src] = dst;
                        partVerts.Add(src);
                    }
                    partIndices.Add(dst);
                }
            }
            parts.Add(Build(partVerts, partIndices, positions, normals, colors));
        }
        return parts.ToArray();
    }

    private static RMesh Build(List<int> verts, List<ushort> idx, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors)
    {
        var m = new RMesh { VertexCount = verts.Count, TriangleCount = idx.Count / 3 };
        // raylib takes raw pointers, so the data goes into native memory that the garbage
        // collector does not move.
        m.Vertices = (float*)NativeMemory.Alloc((nuint)(verts.Count * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.Alloc((nuint)(verts.Count * 3 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.Alloc((nuint)(verts.Count * 4));
        m.Indices = (ushort*)NativeMemory.Alloc((nuint)(idx.Count * sizeof(ushort)));
        for (var i = 0; i < verts.Count; i++)
        {
            var s = verts[i];
            var p = positions[s];
            // Normals and colours may be missing or shorter than the positions; such vertices get
            // an upward normal and white.
            var n = s < normals.Length ? normals[s] : Vector3.UnitY;
            var c = s < colors.Length ? colors[s] : Color.white;
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
        }
        for (var i = 0; i < idx.Count; i++) m.Indices[i] = idx[i];
        // False asks for static buffers, which fits because a changed mesh gets new ones and is
        // not updated in place. The call writes the GPU handles into m.
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The GPU has the data now; our native copies go. The index array stays: raylib draws
        // indexed only while the mesh has one, and we free it ourselves on unload.
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.Colors); m.Colors = null;
        return m;
    }

    private static void Unload(RMesh m)
    {
        // Freed here by the allocator that made it, then set to null so that UnloadMesh does not
        // free it again. m is a copy and the cached struct keeps the old pointer, so the caller
        // must replace or clear its entry.
        NativeMemory.Free(m.Indices);
        m.Indices = null;
        Raylib_cs.Raylib.UnloadMesh(m);
    }

    public void Dispose()
    {
        foreach (var (_, (_, parts)) in _meshes)
            foreach (var p in parts) Unload(p);
        _meshes.Clear();
    }
}
