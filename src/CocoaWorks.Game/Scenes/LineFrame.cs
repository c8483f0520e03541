using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Where a map puts the production line that <see cref="Map0Layout"/> lays out: turned by whole
/// quarter turns about the vertical axis, then moved. A turn and a move keep every distance, so
/// each trip (farmer, forklift, truck, pickup) is exactly as long as on map 0 and the loop times
/// the tables are calibrated on hold on every map. Quarter turns keep the line's rectangles
/// rectangles and its coordinates exact.
/// </summary>
public readonly struct LineFrame
{
    /// <summary>Map 0's own frame: every point stays where it is.</summary>
    public static readonly LineFrame Identity = new(Vector3.Zero, 0);

    /// <summary>Where map 0's origin lands.</summary>
    public readonly Vector3 Origin;

    /// <summary>Quarter turns clockwise seen from above (0–3): one turns map 0's north to east.</summary>
    public readonly int Turns;

    public LineFrame(Vector3 origin, int turns)
    {
        Origin = origin;
        Turns = ((turns % 4) + 4) % 4;
    }

    public bool IsIdentity => Turns == 0 && Origin == Vector3.Zero;

    /// <summary>The frame's yaw in degrees (the rotation of everything placed in it).</summary>
    public float Yaw => 90f * Turns;

    public Quaternion Rotation => VectorMath.Euler(0f, Yaw, 0f);

    /// <summary>A direction or offset of map 0 turned into the frame.</summary>
    public Vector3 Dir(Vector3 v) => Turns switch
    {
        1 => new Vector3(v.Z, v.Y, -v.X),
        2 => new Vector3(-v.X, v.Y, -v.Z),
        3 => new Vector3(-v.Z, v.Y, v.X),
        _ => v,
    };

    /// <summary>A point of map 0 in the world.</summary>
    public Vector3 P(Vector3 map0) => IsIdentity ? map0 : Origin + Dir(map0);

    /// <summary>A ground point (x, z) of map 0 in the world.</summary>
    public Vector2 P(Vector2 map0)
    {
        var p = P(new Vector3(map0.X, 0f, map0.Y));
        return new Vector2(p.X, p.Z);
    }

    /// <summary>A world point back in map 0's coordinates.</summary>
    public Vector3 Local(Vector3 world)
    {
        if (IsIdentity) return world;
        var v = world - Origin;
        return Turns switch
        {
            1 => new Vector3(-v.Z, v.Y, v.X),
            2 => new Vector3(-v.X, v.Y, -v.Z),
            3 => new Vector3(v.Z, v.Y, -v.X),
            _ => v,
        };
    }

    /// <summary>A frame given in this frame's coordinates (a part of the line placed its own way), in the world.</summary>
    public LineFrame Then(LineFrame inner) => inner.IsIdentity ? this : new LineFrame(P(inner.Origin), Turns + inner.Turns);

    /// <summary>
    /// Places a root object of the line: at map 0's <paramref name="map0"/> moved into the frame,
    /// turned with it (plus its own <paramref name="yaw"/>). Map 0 sets only what it always set.
    /// </summary>
    public void Put(Transform t, Vector3 map0, float yaw = 0f)
    {
        t.position = P(map0);
        if (IsIdentity && yaw == 0f) return;
        t.rotation = VectorMath.Euler(0f, Yaw + yaw, 0f);
    }
}
