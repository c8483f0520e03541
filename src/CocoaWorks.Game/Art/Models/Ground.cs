using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Art.Models;

/// <summary>Builders of flat ground: tiled grass, beds, ribbons of road along a polyline, lane marks.</summary>
public static class Ground
{
    /// <summary>A rectangle of alternating tiles from (x0, z0) to (x1, z1).</summary>
    public static void Tiles(MeshBuilder b, float x0, float z0, float x1, float z1, float tile, Color a, Color c, float y = 0f)
    {
        var nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / tile));
        var nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / tile));
        var w = (x1 - x0) / nx;
        var d = (z1 - z0) / nz;
        for (var i = 0; i < nx; i++)
            for (var j = 0; j < nz; j++)
                b.AddPlane(w, d, ((i + j) & 1) == 0 ? a : c, 1, ModelKit.At(x0 + (i + 0.5f) * w, y, z0 + (j + 0.5f) * d));
    }

    /// <summary>A flat slab (a thin box whose top is at <paramref name="top"/>).</summary>
    public static void Slab(MeshBuilder b, float x0, float z0, float x1, float z1, float top, float thickness, Color color) =>
        b.AddBox(new Vector3(x1 - x0, thickness, z1 - z0), color, ModelKit.At((x0 + x1) * 0.5f, top - thickness * 0.5f, (z0 + z1) * 0.5f));

    /// <summary>A ribbon of <paramref name="width"/> along a polyline in the ground plane, with round joints.</summary>
    public static void Ribbon(MeshBuilder b, ReadOnlySpan<Vector2> points, float width, Color color, float top, float thickness = 0.04f)
    {
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var c = points[i + 1];
            var d = c - a;
            var len = d.Length();
            if (len < 1e-3f) continue;
            var yaw = MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
            var mid = (a + c) * 0.5f;
            b.AddBox(new Vector3(width, thickness, len), color, ModelKit.TRS(new Vector3(mid.X, top - thickness * 0.5f, mid.Y), new Vector3(0, yaw, 0), Vector3.One));
        }
        for (var i = 1; i + 1 < points.Length; i++)
            b.AddCylinder(width * 0.5f, thickness, 14, color, ModelKit.At(points[i].X, top - thickness * 0.5f, points[i].Y));
    }

    /// <summary>Dashes of <paramref name="length"/> every <paramref name="spacing"/> units along a polyline.</summary>
    public static void Dashes(MeshBuilder b, ReadOnlySpan<Vector2> points, float spacing, float length, float width, Color color, float top)
    {
        var carry = spacing * 0.5f;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var d = points[i + 1] - a;
            var len = d.Length();
            if (len < 1e-3f) continue;
            var dir = d / len;
            var yaw = MathF.Atan2(dir.X, dir.Y) * (180f / MathF.PI);
            var s = carry;
            while (s + length * 0.5f < len)
            {
                var p = a + dir * s;
                b.AddBox(new Vector3(width, 0.02f, length), color, ModelKit.TRS(new Vector3(p.X, top, p.Y), new Vector3(0, yaw, 0), Vector3.One));
                s += spacing;
            }
            carry = s - len;
        }
    }

    /// <summary>Kerbs: a low raised edge on both sides of a straight road segment.</summary>
    public static void Kerbs(MeshBuilder b, Vector2 a, Vector2 c, float width, Color color, float top)
    {
        var d = c - a;
        var len = d.Length();
        if (len < 1e-3f) return;
        var dir = d / len;
        var side = new Vector2(dir.Y, -dir.X) * (width * 0.5f);
        var yaw = MathF.Atan2(dir.X, dir.Y) * (180f / MathF.PI);
        var mid = (a + c) * 0.5f;
        foreach (var s in new[] { side, -side })
            b.AddBox(new Vector3(0.3f, 0.16f, len), color, ModelKit.TRS(new Vector3(mid.X + s.X, top + 0.04f, mid.Y + s.Y), new Vector3(0, yaw, 0), Vector3.One));
    }
}
