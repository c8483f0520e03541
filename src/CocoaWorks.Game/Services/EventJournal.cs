using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Services;

/// <summary>
/// Analytics events of the desktop native layer: each one appended as one JSON line
/// ({"channel","name","values","time"}) to a file in the data folder and kept in memory (the most
/// recent ones). A failed write is logged and the game goes on; the next event tries again. The
/// file is moved aside to "….1" when it grows past <see cref="MaxFileBytes"/>, so it never fills the disk.
/// Events whose values come as UTF-8 bytes are kept in reused slots and written with a reused
/// JSON writer: the frame loop sends one per sale, and appending it allocates nothing.
/// </summary>
public sealed class EventJournal : IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";

    private static readonly JsonWriterOptions LineOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>One kept event; values as the text it came with, or as UTF-8 bytes in a buffer the slot keeps.</summary>
    private struct Slot
    {
        public string Channel, Name;
        public bool HasValues;
        public string? Text;
        public byte[]? Utf8;
        public int Utf8Length;
        public DateTime Time;
    }

    private readonly object _gate = new();
    private readonly Slot[] _recent;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private Utf8JsonWriter? _writer;
    private int _next;
    private int _count;
    private FileStream? _stream;
    private long _length;
    private int _failures;
    private bool _disposed;

    public EventJournal(string path, int keepInMemory = 1024, long maxFileBytes = 8 * 1024 * 1024)
    {
        Path = path;
        _recent = new Slot[Math.Max(1, keepInMemory)];
        for (var i = 0; i < _recent.Length; i++) _recent[i].Utf8 = new byte[SlotBytes];
        MaxFileBytes = Math.Max(1024, maxFileBytes);
    }

    public string Path { get; }

    public long MaxFileBytes { get; }

    /// <summary>Writes that failed since the journal was opened.</summary>
    public int FailedWrites
    {
        get { lock (_gate) return _failures; }
    }

    /// <summary>The events kept in memory, oldest first.</summary>
    public IReadOnlyList<NativeEvent> Recent
    {
        get
        {
            lock (_gate)
            {
                var list = new List<NativeEvent>(_count);
                var start = (_next - _count + _recent.Length) % _recent.Length;
                for (var i = 0; i < _count; i++)
                {
                    ref readonly var slot = ref _recent[(start + i) % _recent.Length];
                    var values = slot.Text ?? (slot.HasValues ? Encoding.UTF8.GetString(slot.Utf8!, 0, slot.Utf8Length) : null);
                    list.Add(new NativeEvent(slot.Channel, slot.Name, values, slot.Time));
                }
                return list;
            }
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            for (var i = 0; i < _recent.Length; i++)
            {
                // Keep the byte buffers for reuse; drop the rest.
                var utf8 = _recent[i].Utf8;
                _recent[i] = default;
                _recent[i].Utf8 = utf8;
            }
            _next = _count = 0;
        }
    }

    public void Append(NativeEvent e)
    {
        lock (_gate)
        {
            ref var slot = ref Keep(e.Channel, e.Name, e.Time);
            slot.HasValues = e.Values != null;
            slot.Text = e.Values;
            slot.Utf8Length = 0;
            Write(in slot);
        }
    }

    /// <summary>An event whose values are UTF-8 JSON (copied; the caller may reuse its bytes).</summary>
    public void Append(string channel, string name, ReadOnlySpan<byte> valuesJson, DateTime time)
    {
        lock (_gate)
        {
            ref var slot = ref Keep(channel, name, time);
            slot.HasValues = true;
            slot.Text = null;
            if (slot.Utf8 == null || slot.Utf8.Length < valuesJson.Length)
                slot.Utf8 = new byte[Math.Max(valuesJson.Length, Math.Max(64, (slot.Utf8?.Length ?? 0) * 2))];
            valuesJson.CopyTo(slot.Utf8);
            slot.Utf8Length = valuesJson.Length;
            Write(in slot);
        }
    }

    /// <summary>Room for usual values in every kept slot, made with the journal rather than one per event until the ring is full.</summary>
    private const int SlotBytes = 128;

    private ref Slot Keep(string channel, string name, DateTime time)
    {
        ref var slot = ref _recent[_next];
        _next = (_next + 1) % _recent.Length;
        if (_count < _recent.Length) _count++;
        slot.Channel = channel ?? "";
        slot.Name = name ?? "";
        slot.Time = time;
        return ref slot;
    }

    /// <summary>Writes the event's line to the file (under the lock).</summary>
    private void Write(in Slot e)
    {
        if (_disposed) return;
        try
        {
            Encode(in e);
            var stream = Open();
            if (_length + _buffer.WrittenCount > MaxFileBytes && _length > 0)
            {
                Rotate();
                stream = Open();
            }
            stream.Write(_buffer.WrittenSpan);
            stream.Flush();
            _length += _buffer.WrittenCount;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            CloseStream();
            // Say it on the first failure and then now and again, not on every event.
            if (_failures++ % 100 == 0)
                Debug.LogError($"[NativeLayer] could not write the analytics file: {ex.Message}");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseStream();
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void Encode(in Slot e)
    {
        _buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_buffer, LineOptions);
        w.Reset(_buffer);
        w.WriteStartObject();
        w.WriteString("channel", e.Channel);
        w.WriteString("name", e.Name);
        w.WritePropertyName("values");
        if (!e.HasValues) w.WriteNullValue();
        else if (e.Text != null)
        {
            try { w.WriteRawValue(e.Text); }
            catch (Exception ex) when (ex is JsonException or ArgumentException) { w.WriteStringValue(e.Text); }
        }
        else
        {
            var bytes = new ReadOnlySpan<byte>(e.Utf8, 0, e.Utf8Length);
            try { w.WriteRawValue(bytes); }
            catch (Exception ex) when (ex is JsonException or ArgumentException) { w.WriteStringValue(bytes); }
        }
        Span<byte> time = stackalloc byte[32];
        if (!e.Time.ToUniversalTime().TryFormat(time, out var n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)) n = 0;
        w.WriteString("time", time[..n]);
        w.WriteEndObject();
        w.Flush();
        _buffer.Write("\n"u8);
    }

    private FileStream Open()
    {
        if (_stream != null) return _stream;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // Kept from here on rather than asked of the file at every event (one system call less per sale).
        _length = _stream.Length;
        return _stream;
    }

    private void Rotate()
    {
        CloseStream();
        File.Move(Path, Path + ".1", overwrite: true);
    }

    private void CloseStream()
    {
        var s = _stream;
        _stream = null;
        if (s == null) return;
        try { s.Dispose(); }
        catch (IOException) { }
    }
}
