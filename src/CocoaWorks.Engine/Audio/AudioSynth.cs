namespace CocoaWorks.Engine;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>Attack, decay and release in seconds, sustain as a level 0..1.</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A short pluck: quick attack, falls to silence.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.15f, 0.0f, 0.05f);
    /// <summary>A soft note: gentle attack, held, gentle release.</summary>
    public static readonly Envelope Soft = new(0.02f, 0.08f, 0.7f, 0.12f);
    /// <summary>An organ-like note: held at full level.</summary>
    public static readonly Envelope Organ = new(0.01f, 0.0f, 1f, 0.05f);

    /// <summary>Level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds (release ends at the length).</summary>
    public float Level(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        var a = MathF.Max(0f, attack);
        var d = MathF.Max(0f, decay);
        var r = MathF.Min(MathF.Max(0f, release), length);
        var s = Mathf.Clamp01(sustain);
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - s) * ((t - a) / d);
        else level = s;
        var releaseStart = length - r;
        if (r > 0f && t > releaseStart) level *= 1f - (t - releaseStart) / r;
        return level;
    }
}

/// <summary>One note of a melody: a frequency in Hz (0 = rest) for a number of beats.</summary>
public readonly record struct MelodyNote(float frequency, float beats, float volume = 1f)
{
    /// <summary>A note by name ("C5", "F#4", "Bb3") or "-" for a rest.</summary>
    public static MelodyNote Of(string note, float beats, float volume = 1f) =>
        new(note == "-" ? 0f : AudioSynth.Note(note), beats, volume);
}

/// <summary>
/// Makes the game's sounds by code: tones with an envelope, chords, arpeggios, glides, bells with
/// sparkle, noise bursts and looping melodies. All output is mono 16-bit at <see cref="SampleRate"/>
/// and deterministic (noise comes from a fixed seed).
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 22050;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Frequency of a note name: letter, optional # or b, octave ("A4" = 440 Hz). Unknown names give 0.</summary>
    public static float Note(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0f;
        var s = name.Trim();
        var letter = char.ToUpperInvariant(s[0]);
        var semis = letter switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (semis < 0) return 0f;
        var i = 1;
        if (i < s.Length && s[i] == '#') { semis++; i++; }
        else if (i < s.Length && s[i] == 'b') { semis--; i++; }
        if (!int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave)) return 0f;
        return Midi((octave + 1) * 12 + semis);
    }

    /// <summary>One tone.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave, Envelope envelope, float volume = 0.5f)
    {
        var buf = new float[Frames(duration)];
        AddTone(buf, 0, frequency, frequency, duration, wave, envelope, volume, seed: 1);
        return AudioClip.FromFloats(name, buf, SampleRate);
    }

    /// <summary>A tone whose pitch glides from one frequency to another (swoosh up or down).</summary>
    public static AudioClip Glide(string name, float fromFrequency, float toFrequency, float duration, Waveform wave, Envelope envelope, float volume = 0.5f)
    {
        var buf = new float[Frames(duration)];
        AddTone(buf, 0, fromFrequency, toFrequency, duration, wave, envelope, volume, seed: 1);
        return AudioClip.FromFloats(name, buf, SampleRate);
    }

    /// <summary>Several tones at once; the volume is shared between them.</summary>
    public static AudioClip Chord(string name, float[] frequencies, float duration, Waveform wave, Envelope envelope, float volume = 0.5f)
    {
        var buf = new float[Frames(duration)];
        var each = frequencies.Length == 0 ? 0f : volume / frequencies.Length;
        foreach (var f in frequencies) AddTone(buf, 0, f, f, duration, wave, envelope, each, seed: 1);
        return AudioClip.FromFloats(name, buf, SampleRate);
    }

    /// <summary>Tones one after another, each <paramref name="noteDuration"/> long and ringing for <paramref name="ring"/> seconds.</summary>
    public static AudioClip Arpeggio(string name, float[] frequencies, float noteDuration, Waveform wave, Envelope envelope, float volume = 0.5f, float ring = 0f)
    {
        var noteLen = MathF.Max(0.01f, noteDuration);
        var tail = MathF.Max(noteLen, ring);
        var total = noteLen * Math.Max(0, frequencies.Length - 1) + tail;
        var buf = new float[Frames(total)];
        for (var i = 0; i < frequencies.Length; i++)
            AddTone(buf, Frames(i * noteLen), frequencies[i], frequencies[i], tail, wave, envelope, volume, seed: 1);
        return AudioClip.FromFloats(name, buf, SampleRate);
    }

    /// <summary>A bell: inharmonic partials that die away, with bright random glints on top when <paramref name="sparkle"/>.</summary>
    public static AudioClip Bell(string name, float frequency, float duration, float volume = 0.5f, bool sparkle = true)
    {
        var buf = new float[Frames(duration)];
        AddBell(buf, 0, frequency, duration, volume);
        if (sparkle)
        {
            var rng = new FastRandom(7);
            var glints = 6;
            for (var i = 0; i < glints; i++)
            {
                var at = duration * 0.6f * rng.NextFloat();
                var f = frequency * (3f + 3f * rng.NextFloat());
                AddTone(buf, Frames(at), f, f, MathF.Min(0.12f, duration - at), Waveform.Sine, Envelope.Pluck, volume * 0.15f, seed: 1);
            }
        }
        return AudioClip.FromFloats(name, buf, SampleRate);
    }

    /// <summary>A burst of noise (clicks, whooshes, the chest's rattle).</summary>
    public static AudioClip Noise(string name, float duration, Envelope envelope, float volume = 0.3f, int seed = 1)
    {
        var buf = new float[Frames(duration)];
        AddTone(buf, 0, 0f, 0f, duration, Waveform.Noise, envelope, volume, seed);
        return AudioClip.FromFloats(name, buf, SampleRate);
    }

    /// <summary>
    /// A melody at <paramref name="beatsPerMinute"/>; the clip is exactly as long as its beats so
    /// it loops without a gap. An optional bass plays the first note of each bar an octave down.
    /// </summary>
    public static AudioClip Melody(string name, IReadOnlyList<MelodyNote> notes, float beatsPerMinute, Waveform wave, Envelope envelope,
        float volume = 0.4f, int beatsPerBar = 4, bool bass = false)
    {
        var beat = 60f / Math.Clamp(beatsPerMinute, 20f, 400f);
        var totalBeats = 0f;
        foreach (var n in notes) totalBeats += MathF.Max(0f, n.beats);
        // Rendered when first played: the music is seconds of samples, which a run with no sound never needs.
        var score = notes.ToArray();
        return AudioClip.Rendered(name, Frames(totalBeats * beat), SampleRate,
            buf => RenderMelody(buf, score, beat, wave, envelope, volume, beatsPerBar, bass));
    }

    private static void RenderMelody(float[] buf, MelodyNote[] notes, float beat, Waveform wave, Envelope envelope, float volume, int beatsPerBar, bool bass)
    {
        var at = 0f;
        var barBeat = 0f;
        foreach (var n in notes)
        {
            var len = MathF.Max(0f, n.beats) * beat;
            if (n.frequency > 0f && len > 0f)
            {
                AddTone(buf, Frames(at), n.frequency, n.frequency, len, wave, envelope, volume * n.volume, seed: 1);
                if (bass && barBeat % beatsPerBar < 1e-3f)
                    AddTone(buf, Frames(at), n.frequency * 0.5f, n.frequency * 0.5f, MathF.Min(len * 2f, beat * beatsPerBar), Waveform.Triangle, Envelope.Soft, volume * 0.5f, seed: 1);
            }
            at += len;
            barBeat += MathF.Max(0f, n.beats);
        }
    }

    /// <summary>Clips laid over each other (each at its start time in seconds), clipped to −1..1.</summary>
    public static AudioClip Mix(string name, params (AudioClip clip, float start)[] parts)
    {
        var total = 0f;
        foreach (var (c, s) in parts) total = MathF.Max(total, MathF.Max(0f, s) + c.length);
        var buf = new float[Frames(total)];
        foreach (var (c, s) in parts)
        {
            var off = Frames(MathF.Max(0f, s));
            var d = c.data;
            var ch = c.channels;
            var step = (double)c.sampleRate / SampleRate;
            for (var i = 0; off + i < buf.Length; i++)
            {
                var src = (int)(i * step);
                if (src >= c.samples) break;
                buf[off + i] += d[src * ch] / 32767f;
            }
        }
        return AudioClip.FromFloats(name, buf, SampleRate);
    }

    // ---- rendering ------------------------------------------------------------------------

    private static int Frames(float seconds) => Math.Clamp((int)MathF.Ceiling(MathF.Max(0f, seconds) * SampleRate), 1, SampleRate * 600);

    private static void AddTone(float[] buf, int offset, float f0, float f1, float duration, Waveform wave, Envelope env, float volume, int seed)
    {
        var n = Math.Min(Frames(duration), buf.Length - offset);
        var phase = 0.0;
        var rng = new FastRandom(seed);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var f = f0 + (f1 - f0) * (duration <= 0f ? 0f : t / duration);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            var v = wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Square => p < 0.5f ? 0.8f : -0.8f,
                Waveform.Saw => (2f * p - 1f) * 0.8f,
                _ => rng.NextFloat() * 2f - 1f,
            };
            buf[offset + i] += v * env.Level(t, duration) * volume;
        }
    }

    private static void AddBell(float[] buf, int offset, float f, float duration, float volume)
    {
        // Partials of a struck bar, each fading faster the higher it is.
        ReadOnlySpan<float> ratio = [1f, 2.76f, 5.40f, 8.93f];
        ReadOnlySpan<float> gain = [1f, 0.5f, 0.25f, 0.12f];
        var n = Math.Min(Frames(duration), buf.Length - offset);
        for (var k = 0; k < ratio.Length; k++)
        {
            var decay = 3f * (1f + k) / MathF.Max(0.05f, duration);
            var fk = f * ratio[k];
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / SampleRate;
                var attack = MathF.Min(1f, t / 0.003f);
                var tailOff = MathF.Min(1f, (duration - t) / 0.02f);
                buf[offset + i] += MathF.Sin(2f * MathF.PI * fk * t) * MathF.Exp(-decay * t) * gain[k] * attack * tailOff * volume * 0.6f;
            }
        }
    }
}
