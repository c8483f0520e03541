using System.Buffers.Binary;

namespace CocoaWorks.Engine;

/// <summary>
/// A sound in memory: 16-bit PCM samples, interleaved when there are two channels. Made by code
/// (<see cref="AudioSynth"/>) and handed to the device as WAV bytes (<see cref="ToWav"/>).
/// </summary>
public sealed class AudioClip
{
    private static int _nextId;
    private short[]? _samples;
    private int _length;
    private Action<float[]>? _render;
    private byte[]? _wav;

    /// <summary>
    /// A clip from interleaved samples. A sample rate outside 1,000..192,000, a channel count other than 1 or 2
    /// or a sample count that does not divide by the channels is rejected.
    /// </summary>
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % channels != 0) throw new ArgumentException("samples must fill whole frames", nameof(samples));
        this.name = name;
        _samples = samples;
        _length = samples.Length;
        this.sampleRate = sampleRate;
        this.channels = channels;
        id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A mono clip from float samples in −1..1 (clipped).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> mono, int sampleRate)
    {
        var s = new short[mono.Length];
        for (var i = 0; i < s.Length; i++) s[i] = ToPcm(mono[i]);
        return new AudioClip(name, s, sampleRate, 1);
    }

    /// <summary>
    /// A mono clip of <paramref name="frames"/> samples that <paramref name="render"/> writes (in −1..1)
    /// the first time anything reads them (the audio device's upload): a run with no sound makes none.
    /// </summary>
    public static AudioClip Rendered(string name, int frames, int sampleRate, Action<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var clip = new AudioClip(name, Array.Empty<short>(), sampleRate, 1);
        clip._samples = null;
        clip._length = frames;
        clip._render = render;
        return clip;
    }

    private short[] Samples => _samples ?? RenderNow();

    private short[] RenderNow()
    {
        lock (RenderGate)
        {
            if (_samples != null) return _samples;
            var mono = new float[_length];
            _render?.Invoke(mono);
            var pcm = new short[_length];
            for (var i = 0; i < pcm.Length; i++) pcm[i] = ToPcm(mono[i]);
            _render = null;
            _samples = pcm;
            return pcm;
        }
    }

    private static readonly object RenderGate = new();

    /// <summary>Whether the samples exist yet (a rendered clip makes them on first read).</summary>
    public bool HasSamples => _samples != null;

    public static short ToPcm(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
    }

    /// <summary>Named after its resource path by the game's audio manager.</summary>
    public string name;

    /// <summary>Unique for the life of the process; the backend's cache key.</summary>
    public int id { get; }

    public int sampleRate { get; }
    public int channels { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int samples => _length / channels;

    /// <summary>Seconds.</summary>
    public float length => (float)samples / sampleRate;

    /// <summary>The interleaved PCM data.</summary>
    public ReadOnlySpan<short> data => Samples;

    /// <summary>The clip as a RIFF/WAVE file (PCM, 16 bit), cached.</summary>
    public byte[] ToWav()
    {
        if (_wav != null) return _wav;
        var pcm = Samples;
        var dataBytes = pcm.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], pcm[i]);
        return _wav = b;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {sampleRate} Hz, {channels} ch)";
}
