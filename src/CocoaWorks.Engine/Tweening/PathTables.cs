using System.Numerics;
using System.Runtime.InteropServices;

namespace CocoaWorks.Engine.Tweening;

/// <summary>
/// The arc-length tables of curved drives made lately, by their exact points: vehicles drive the
/// same roads again and again (from where the last drive ended, bit for bit), and a curved table
/// costs five speed samples per table step. A hit copies the very numbers a build would give, so
/// a drive moves exactly as if its table were built. The slots are made together on first use and
/// replaced in turn, so a running game makes nothing here. Main thread only.
/// </summary>
internal sealed class PathTables
{
    /// <summary>Points a kept path may have (longer ones are built every time).</summary>
    public const int MaxPoints = 24;
    private const int Slots = 64;
    private const int MaxNodes = (MaxPoints - 1) * 10 + 1;

    private sealed class Entry
    {
        public readonly Vector3[] points = new Vector3[MaxPoints];
        public readonly float[] table = new float[MaxNodes];
        public readonly float[] speeds = new float[MaxNodes];
        public int count;
        public PathType type;
        public bool closed;
        public int resolution;
        public float length;
        public bool used;
    }

    private Entry[]? _entries;
    private int _next;

    /// <summary>Lookups answered from a kept table, and tables built (tests, diagnostics).</summary>
    public int Hits { get; private set; }
    public int Builds { get; private set; }

    /// <summary>
    /// Fills <paramref name="table"/> and <paramref name="speeds"/> (as <see cref="PathMath.BuildTable"/>
    /// does) from a kept table of the same points, or builds them and keeps them; returns the length.
    /// </summary>
    public float Fill(ReadOnlySpan<Vector3> pts, PathType type, bool closed, int resolution, Span<float> table, Span<float> speeds)
    {
        var nodes = table.Length;
        if (type == PathType.Linear || pts.Length > MaxPoints || nodes > MaxNodes)
        {
            Builds++;
            return PathMath.BuildTable(pts, type, closed, resolution, table, speeds);
        }
        _entries ??= MakeEntries();
        var key = MemoryMarshal.Cast<Vector3, int>(pts);
        foreach (var e in _entries)
        {
            if (!e.used || e.count != pts.Length || e.type != type || e.closed != closed || e.resolution != resolution) continue;
            if (!key.SequenceEqual(MemoryMarshal.Cast<Vector3, int>(e.points.AsSpan(0, e.count)))) continue;
            e.table.AsSpan(0, nodes).CopyTo(table);
            e.speeds.AsSpan(0, nodes).CopyTo(speeds);
            Hits++;
            return e.length;
        }
        Builds++;
        var length = PathMath.BuildTable(pts, type, closed, resolution, table, speeds);
        var slot = _entries[_next];
        _next = (_next + 1) % Slots;
        pts.CopyTo(slot.points);
        table.CopyTo(slot.table);
        speeds.CopyTo(slot.speeds);
        slot.count = pts.Length;
        slot.type = type;
        slot.closed = closed;
        slot.resolution = resolution;
        slot.length = length;
        slot.used = true;
        return length;
    }

    /// <summary>Makes the slots now (with the tweens a scene reserves), so the first curved drive makes nothing.</summary>
    public void Prepare() => _entries ??= MakeEntries();

    private static Entry[] MakeEntries()
    {
        var entries = new Entry[Slots];
        for (var i = 0; i < Slots; i++) entries[i] = new Entry();
        return entries;
    }
}
