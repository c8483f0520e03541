/*
 * Tests sound playback and sound synthesis without a real audio device. The playback tests put a
 * NullAudioDevice into AudioSystem, move time by advancing an EngineHost, and read the device's
 * voices and played clips. The synthesis tests need neither host nor device: they measure the
 * samples of generated clips, mostly through Peak. The device and the master volume are static, so
 * the playback class sets them before each test and puts them back afterwards.
 */
using System.Buffers.Binary;
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly NullAudioDevice _device = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with an empty device and full
    /// master volume.
    /// </summary>
    public AudioTests()
    {
        AudioSystem.Device = _device;
        AudioListener.volume = 1f;
    }

    public void Dispose()
    {
        // The host goes first, while this test's device is still installed, so any sound stopped
        // during its shutdown ends there and not on the replacement.
        _host.Dispose();
        AudioListener.volume = 1f;
        AudioSystem.Device = new NullAudioDevice();
    }

    private static AudioClip Clip(float seconds, string name = "Audio/ui_open") =>
        AudioSynth.Tone(name, 440f, seconds, Waveform.Sine, Envelope.Soft);

    /// <summary>
    /// The object stays inactive until clip and playOnAwake are set, because the component wakes on
    /// activation and would otherwise act on its defaults. With playOnAwake true, the source is
    /// already playing when this returns.
    /// </summary>
    private static AudioSource Source(AudioClip? clip, bool playOnAwake = false)
    {
        var go = new GameObject("sfx");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = playOnAwake;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops()
    {
        var s = Source(Clip(0.5f));
        s.Play();
        Assert.True(s.isPlaying);
        // After 0.45 of 0.5 seconds the clip is still running. The next 0.1 brings the total to
        // 0.55, past its end.
        _host.AdvanceBy(0.45f, 0.05f);
        Assert.True(s.isPlaying);
        _host.AdvanceBy(0.1f, 0.05f);
        Assert.False(s.isPlaying);
        Assert.Equal(new[] { "Audio/ui_open" }, _device.playedClips);
    }

    [Fact]
    public void Looping_plays_until_stopped_and_pitch_shortens_playback()
    {
        var loop = Source(Clip(0.3f, "Audio/bgm"));
        loop.loop = true;
        loop.Play();
        var fast = Source(Clip(0.4f));
        fast.pitch = 2f;
        fast.Play();
        _host.AdvanceBy(0.25f, 0.05f);
        Assert.False(fast.isPlaying); // 0.4 s at double speed
        // By now 1.25 seconds have passed, more than four lengths of the 0.3 second loop, so only
        // looping can keep it playing.
        _host.AdvanceBy(1f, 0.05f);
        Assert.True(loop.isPlaying);
        loop.Stop();
        Assert.False(loop.isPlaying);
    }

    [Fact]
    public void Master_volume_zero_keeps_voices_running_but_silent()
    {
        var s = Source(Clip(1f));
        s.volume = 0.8f;
        s.Play();
        // Audible volume is source volume times master volume: 0.8 × 1 here, and 0.8 × 0 once the
        // master is muted. The voice itself lives on, so restoring the master brings 0.8 back
        // without another Play.
        Assert.Equal(0.8f, _device.GetAudibleVolume(s.voice), 4);
        AudioListener.volume = 0f;
        _host.Advance(0.1f);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, _device.GetAudibleVolume(s.voice));
        AudioListener.volume = 1f;
        Assert.Equal(0.8f, _device.GetAudibleVolume(s.voice), 4);
    }

    [Fact]
    public void Play_on_awake_one_shots_and_disabling_stop_voices()
    {
        var s = Source(Clip(2f), playOnAwake: true);
        Assert.True(s.isPlaying);
        s.PlayOneShot(Clip(2f, "Audio/ui_close"), 0.5f);
        s.PlayOneShot(Clip(2f, "Audio/ui_notice"));
        // One-shots add voices and do not replace the source's own: one from waking plus two makes
        // three. Disabling the source must end all three.
        Assert.Equal(3, _device.voices.Count);
        s.enabled = false;
        Assert.Empty(_device.voices);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Destroying_the_source_stops_its_sound()
    {
        var s = Source(Clip(2f));
        s.Play();
        Object.Destroy(s.gameObject);
        // The destroy takes effect as the host advances, so a short step is needed before looking
        // at the voices.
        _host.Advance(0.01f);
        Assert.Empty(_device.voices);
    }

    /// <summary>
    /// A null clip is a quiet no-op for both Play and PlayOneShot, so callers need not check for a
    /// missing sound.
    /// </summary>
    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        var s = Source(null);
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.isPlaying);
        Assert.Empty(_device.playedClips);
    }

    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Wav_bytes_have_a_valid_riff_header_and_length(int channels, int rate)
    {
        // Both ends of the 16-bit range are included to catch clipping or sign errors. Six samples
        // divide evenly into one or two channels, giving 6 or 3 frames.
        var samples = new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue, 7 };
        var clip = new AudioClip("t", samples, rate, channels);
        var wav = clip.ToWav();
        // The header takes 44 bytes and each sample two, so this clip makes 56 bytes. The RIFF
        // size leaves out its own first 8 bytes and reads 48.
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[0..4]);
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        Assert.Equal("fmt "u8.ToArray(), wav[12..16]);
        // A 16 byte format chunk with format tag 1 means plain PCM. Byte rate and block size
        // follow from the format: stereo at 44100 gives 176400 bytes per second in blocks of 4.
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data"u8.ToArray(), wav[36..40]);
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        for (var i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
        Assert.Equal(samples.Length / channels / (float)rate, clip.length, 6);
    }

    /// <summary>
    /// Each case breaks one limit: no channels, too many channels, or too low a rate. ThrowsAny
    /// also accepts subclasses such as ArgumentOutOfRangeException.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(3, 22050)]
    [InlineData(1, 10)]
    public void Clips_reject_impossible_formats(int channels, int rate) =>
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new short[6], rate, channels));
}

public sealed class AudioSynthTests
{
    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4, so C4, nine below, is 440 × 2^(-9/12) =
    /// 261.626. A letter that is no note, or a note without an octave, gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#5", 739.989f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("H2", 0f)]
    [InlineData("C", 0f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz) =>
        Assert.Equal(hz, AudioSynth.Note(note), 2);

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    public void A_tone_has_its_length_and_pitch(Waveform wave)
    {
        var clip = AudioSynth.Tone("t", 441f, 0.5f, wave, Envelope.Organ, 0.5f);
        Assert.Equal(0.5f, clip.length, 2);
        // Rising zero crossings count the cycles.
        var d = clip.data;
        var crossings = 0;
        for (var i = 1; i < d.Length; i++)
            if (d[i - 1] < 0 && d[i] >= 0) crossings++;
        // 441 Hz for 0.5 seconds is 220.5 cycles. The range allows for a few lost at the edges,
        // where the envelope fades samples to zero.
        Assert.InRange(crossings, 216, 222);
    }

    [Fact]
    public void The_envelope_starts_and_ends_silent_and_holds_the_sustain()
    {
        // Attack 0.1, decay 0.1, sustain level 0.5, release 0.2. In a note of 1 second the release
        // starts at 0.8, so at 0.9 it is halfway down from 0.5, at 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.Level(0f, 1f));
        Assert.Equal(1f, env.Level(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.Level(0.5f, 1f), 3);
        Assert.Equal(0.25f, env.Level(0.9f, 1f), 3);
        Assert.Equal(0f, env.Level(1f, 1f));
        var clip = AudioSynth.Tone("t", 300f, 0.3f, Waveform.Sine, Envelope.Soft);
        Assert.True(Math.Abs((int)clip.data[0]) < 50);
        Assert.True(Math.Abs((int)clip.data[^1]) < 200);
        Assert.True(Peak(clip) > 10000);
    }

    [Fact]
    public void A_melody_is_exactly_as_long_as_its_beats_for_seamless_loops()
    {
        var notes = new[]
        {
            MelodyNote.Of("C5", 1), MelodyNote.Of("E5", 1), MelodyNote.Of("-", 1), MelodyNote.Of("G5", 2), MelodyNote.Of("C6", 3),
        };
        // The notes last 1 + 1 + 1 + 2 + 3 = 8 beats, and at 120 beats per minute each takes 0.5
        // seconds, so the clip must be 4 seconds. A ringing tail would lengthen it and leave a gap
        // in the loop.
        var clip = AudioSynth.Melody("bgm", notes, 120f, Waveform.Triangle, Envelope.Soft, bass: true);
        Assert.Equal(8 * 0.5f, clip.length, 3);
        // The rest (beat 3) is quiet; notes are not.
        Assert.True(Peak(clip, 1.05f, 1.45f) < 3000, "rest should be near silence");
        // G5 sounds from 1.5 to 2.5 seconds. The window stays 0.1 inside, clear of its attack and
        // release.
        Assert.True(Peak(clip, 1.6f, 2.4f) > 5000);
    }

    [Fact]
    public void Bells_chords_arpeggios_and_mixes_stay_in_range_and_decay()
    {
        var bell = AudioSynth.Bell("Audio/ui_cash_claim", 1318.5f, 0.8f, 0.6f);
        Assert.True(Peak(bell, 0f, 0.1f) > 4 * Peak(bell, 0.6f, 0.8f), "a bell dies away");
        var chord = AudioSynth.Chord("c", new[] { 261.6f, 329.6f, 392f }, 0.4f, Waveform.Sine, Envelope.Soft, 0.9f);
        // The upper bound is the largest positive sample. A peak of 32768, from a sample at
        // short.MinValue, would fail.
        Assert.InRange(Peak(chord), 5000, 32767);
        var arp = AudioSynth.Arpeggio("a", new[] { 523f, 659f, 784f, 1046f }, 0.08f, Waveform.Square, Envelope.Pluck, 0.4f, ring: 0.3f);
        // The last of four notes starts at 3 × 0.08 = 0.24 and rings for 0.3, so the clip ends at
        // 0.54.
        Assert.Equal(0.08f * 3 + 0.3f, arp.length, 2);
        var mix = AudioSynth.Mix("m", (bell, 0f), (arp, 0.5f));
        // A mix lasts until its latest part ends: the arpeggio placed at 0.5 ends at about 1.04,
        // after the bell.
        Assert.Equal(0.5f + arp.length, mix.length, 2);
        var noise = AudioSynth.Noise("n", 0.2f, Envelope.Pluck);
        // Equal arguments must give equal noise, sample for sample.
        Assert.Equal(noise.data.ToArray(), AudioSynth.Noise("n", 0.2f, Envelope.Pluck).data.ToArray());
    }

    /// <summary>
    /// Largest absolute sample between two times in seconds, or 0 for an empty window. Times become
    /// indexes through the sample rate alone, which fits mono clips. The default end overflows to
    /// infinity when multiplied, so Min cuts it to the clip's length before the cast to int.
    /// </summary>
    private static int Peak(AudioClip c, float from = 0f, float to = float.MaxValue)
    {
        var d = c.data;
        var a = Math.Clamp((int)(from * c.sampleRate), 0, d.Length);
        var b = Math.Clamp((int)Math.Min(to * c.sampleRate, d.Length), a, d.Length);
        var peak = 0;
        // Widening to int matters: Math.Abs on a short throws for short.MinValue.
        for (var i = a; i < b; i++) peak = Math.Max(peak, Math.Abs((int)d[i]));
        return peak;
    }
}
