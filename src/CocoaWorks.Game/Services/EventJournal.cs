using System.Buffers;
using System.Globalization;
using System.Text.Json;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Services;

/// <summary>
/// Analytics events of the desktop native layer: each one appended as one JSON line
/// ({"channel","name","values","time"}) to a file in the data folder and kept in memory (the most
/// recent ones). A failed write is logged and the game goes on; the next event tries again. The
/// file is moved aside to "….1" when it grows past <see cref="MaxFileBytes"/>, so it never fills the disk.
/// </summary>
public sealed class EventJournal : IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";

    private readonly object _gate = new();
    private readonly NativeEvent?[] _recent;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private int _next;
    private int _count;
    private FileStream? _stream;
    private int _failures;
    private bool _disposed;

    public EventJournal(string path, int keepInMemory = 1024, long maxFileBytes = 8 * 1024 * 1024)
    {
        Path = path;
        _recent = new NativeEvent?[Math.Max(1, keepInMemory)];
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
                for (var i = 0; i < _count; i++) list.Add(_recent[(start + i) % _recent.Length]!);
                return list;
            }
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_recent);
            _next = _count = 0;
        }
    }

    public void Append(NativeEvent e)
    {
        lock (_gate)
        {
            _recent[_next] = e;
            _next = (_next + 1) % _recent.Length;
            if (_count < _recent.Length) _count++;
            if (_disposed) return;
            try
            {
                Encode(e);
                var stream = Open();
                if (stream.Length + _buffer.WrittenCount > MaxFileBytes && stream.Length > 0)
                {
                    Rotate();
                    stream = Open();
                }
                stream.Write(_buffer.WrittenSpan);
                stream.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                CloseStream();
                // Say it on the first failure and then now and again, not on every event.
                if (_failures++ % 100 == 0)
                    Debug.LogError($"[NativeLayer] could not write the analytics file: {ex.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseStream();
        }
    }

    private void Encode(NativeEvent e)
    {
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("channel", e.Channel);
            w.WriteString("name", e.Name);
            w.WritePropertyName("values");
            if (e.Values == null) w.WriteNullValue();
            else
            {
                try { w.WriteRawValue(e.Values); }
                catch (Exception ex) when (ex is JsonException or ArgumentException) { w.WriteStringValue(e.Values); }
            }
            w.WriteString("time", e.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        _buffer.Write("\n"u8);
    }

    private FileStream Open()
    {
        if (_stream != null) return _stream;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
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
