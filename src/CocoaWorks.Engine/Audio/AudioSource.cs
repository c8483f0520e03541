namespace CocoaWorks.Engine;

/// <summary>
/// Plays clips on the audio device at its own volume and pitch (the master volume applies on
/// top). One main voice (<see cref="Play"/>, <see cref="isPlaying"/>) plus any number of
/// one-shots. Disabling or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private int _voice;
    private readonly List<int> _oneShots = new(2);

    public AudioClip? clip;
    public bool loop;

    /// <summary>Start playing the clip when enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value)) return;
            _volume = Mathf.Clamp01(value);
            if (_voice != 0) AudioSystem.Device.SetVoiceVolume(_voice, EffectiveVolume);
        }
    }

    /// <summary>Playback speed factor (0.05..4).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value)) return;
            _pitch = Math.Clamp(value, 0.05f, 4f);
            if (_voice != 0) AudioSystem.Device.SetVoicePitch(_voice, _pitch);
        }
    }

    /// <summary>Keeps playing at volume 0.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0) AudioSystem.Device.SetVoiceVolume(_voice, EffectiveVolume);
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Whether the main voice is sounding.</summary>
    public bool isPlaying => _voice != 0 && AudioSystem.Device.IsPlaying(_voice);

    /// <summary>The device's id of the main voice (0 when none).</summary>
    public int voice => _voice;

    /// <summary>Plays <see cref="clip"/> from the start on the main voice (a clip already playing restarts).</summary>
    public void Play()
    {
        StopMain();
        if (clip == null) return;
        AudioSystem.EnsureRunning();
        _voice = AudioSystem.Device.Play(clip, EffectiveVolume, loop, _pitch);
    }

    /// <summary>Stops the main voice.</summary>
    public void Stop() => StopMain();

    /// <summary>Plays a clip once beside the main voice at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        AudioSystem.EnsureRunning();
        var dev = AudioSystem.Device;
        // Forget finished one-shots so the list stays short.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!dev.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
        var v = dev.Play(oneShot, EffectiveVolume * Mathf.Clamp01(volumeScale), false, _pitch);
        if (v != 0) _oneShots.Add(v);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => StopAllVoices();

    protected override void OnDestroy() => StopAllVoices();

    private void StopMain()
    {
        if (_voice != 0) AudioSystem.Device.Stop(_voice);
        _voice = 0;
    }

    private void StopAllVoices()
    {
        StopMain();
        foreach (var v in _oneShots) AudioSystem.Device.Stop(v);
        _oneShots.Clear();
    }
}
