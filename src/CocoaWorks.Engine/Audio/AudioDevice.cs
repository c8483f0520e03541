namespace CocoaWorks.Engine;

/// <summary>
/// Where sounds go. The Raylib backend supplies one when a sound card opens; otherwise the
/// <see cref="NullAudioDevice"/> plays silently. Voice ids are positive; 0 means "nothing played".
/// Calls with unknown or finished voices do nothing.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Whether sound reaches a speaker.</summary>
    bool IsReady { get; }

    /// <summary>Starts a clip; volume 0..1 (before the master volume), pitch as a speed factor. Returns the voice id (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop, float pitch);

    void Stop(int voice);

    void SetVoiceVolume(int voice, float volume);

    void SetVoicePitch(int voice, float pitch);

    bool IsPlaying(int voice);

    /// <summary>The listener volume 0..1 applied on top of every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame with the frame's unscaled length in seconds (streams, finished voices).</summary>
    void Update(float deltaTime);

    /// <summary>Stops every voice and releases what the device holds.</summary>
    void StopAll();
}

/// <summary>
/// A device that plays nothing but keeps time: a voice lasts its clip's length (divided by its
/// pitch) of frame time, a looping one until stopped, so <see cref="AudioSource.isPlaying"/> and
/// anything waiting for a sound to end behave as with a real device. It also records what was
/// played, for tests.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public readonly struct Voice
    {
        public Voice(int id, AudioClip clip, float volume, bool loop, float pitch, float elapsed)
        {
            this.id = id;
            this.clip = clip;
            this.volume = volume;
            this.loop = loop;
            this.pitch = pitch;
            this.elapsed = elapsed;
        }

        public int id { get; }
        public AudioClip clip { get; }
        public float volume { get; }
        public bool loop { get; }
        public float pitch { get; }
        /// <summary>Seconds of the clip played so far.</summary>
        public float elapsed { get; }
    }

    private readonly List<Voice> _voices = new();
    private readonly List<string> _played = new();
    private int _nextId;
    private float _master = 1f;

    public bool IsReady => false;

    public float masterVolume => _master;

    /// <summary>The voices still sounding.</summary>
    public ReadOnlyListView<Voice> voices => new(_voices);

    /// <summary>Names of every clip started, in order (tests).</summary>
    public IReadOnlyList<string> playedClips => _played;

    public int Play(AudioClip clip, float volume, bool loop, float pitch)
    {
        if (clip == null || clip.samples == 0) return 0;
        var id = ++_nextId;
        _voices.Add(new Voice(id, clip, Mathf.Clamp01(volume), loop, SanitisePitch(pitch), 0f));
        _played.Add(clip.name);
        return id;
    }

    public void Stop(int voice)
    {
        var i = IndexOf(voice);
        if (i >= 0) _voices.RemoveAt(i);
    }

    public void StopAll() => _voices.Clear();

    public void SetVoiceVolume(int voice, float volume)
    {
        var i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        _voices[i] = new Voice(v.id, v.clip, Mathf.Clamp01(volume), v.loop, v.pitch, v.elapsed);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        var i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        _voices[i] = new Voice(v.id, v.clip, v.volume, v.loop, SanitisePitch(pitch), v.elapsed);
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public void SetMasterVolume(float volume) => _master = float.IsFinite(volume) ? Mathf.Clamp01(volume) : _master;

    /// <summary>How loud a voice would be heard: its volume times the master volume (0 when not playing).</summary>
    public float GetAudibleVolume(int voice)
    {
        var i = IndexOf(voice);
        return i < 0 ? 0f : _voices[i].volume * _master;
    }

    public void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f) return;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var elapsed = v.elapsed + deltaTime * v.pitch;
            var len = v.clip.length;
            if (elapsed >= len)
            {
                if (!v.loop) { _voices.RemoveAt(i); continue; }
                elapsed %= len;
            }
            _voices[i] = new Voice(v.id, v.clip, v.volume, v.loop, v.pitch, elapsed);
        }
    }

    private int IndexOf(int voice)
    {
        if (voice <= 0) return -1;
        for (var i = 0; i < _voices.Count; i++)
            if (_voices[i].id == voice) return i;
        return -1;
    }

    private static float SanitisePitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 4f) : 1f;
}

/// <summary>The master (listener) volume of every sound, 0..1.</summary>
public static class AudioListener
{
    private static float _volume = 1f;

    public static float volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value)) return;
            _volume = Mathf.Clamp01(value);
            AudioSystem.Device.SetMasterVolume(_volume);
        }
    }

    /// <summary>Silences everything without changing <see cref="volume"/>.</summary>
    public static bool pause
    {
        get => _pause;
        set
        {
            _pause = value;
            AudioSystem.Device.SetMasterVolume(value ? 0f : _volume);
        }
    }

    private static bool _pause;
}

/// <summary>
/// Ticks the audio device once per frame (after LateUpdate) with the unscaled frame time. The
/// device is process-wide: the backend sets <see cref="Device"/> when a sound card opens; until
/// then a <see cref="NullAudioDevice"/> keeps time silently.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private static IAudioDevice _device = new NullAudioDevice();

    /// <summary>The device every source plays on. Setting it stops the old device's voices.</summary>
    public static IAudioDevice Device
    {
        get => _device;
        set
        {
            var next = value ?? new NullAudioDevice();
            if (ReferenceEquals(next, _device)) return;
            try { _device.StopAll(); }
            catch (Exception e) { Debug.LogWarning($"[AudioSystem] stopping the old device failed: {e.Message}"); }
            _device = next;
            _device.SetMasterVolume(AudioListener.pause ? 0f : AudioListener.volume);
        }
    }

    /// <summary>Makes sure the current host ticks the device (sources call this when they play).</summary>
    public static void EnsureRunning()
    {
        if (EngineHost.HasCurrent) EngineHost.Current.GetOrAddSystem<AudioSystem>();
    }

    public override int Order => 1000;

    public override void LateUpdate()
    {
        try { _device.Update(Time.unscaledDeltaTime); }
        catch (Exception e) { Debug.LogError($"[AudioSystem] device update failed: {e.Message}"); }
    }

    public override void Shutdown()
    {
        try { _device.StopAll(); }
        catch (Exception e) { Debug.LogWarning($"[AudioSystem] stopping voices failed: {e.Message}"); }
    }
}
