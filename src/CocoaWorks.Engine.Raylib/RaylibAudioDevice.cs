/*
 * Chooses once, in the constructor, between raylib and the silent fallback, and _ready then routes
 * every call. Play hands out a voice id, and the voice owns its alias or music stream until Stop,
 * Update, StopAll or Dispose releases it. Update has to be called regularly, as it feeds the music
 * streams and clears away one-shot sounds that have ended. The sounds in _sounds stay loaded until
 * Dispose, because aliases share their samples.
 */
using Raylib_cs;

namespace CocoaWorks.Engine.Raylib;

/// <summary>
/// Sound through raylib when a sound card opens; otherwise every call goes to a silent device
/// that keeps time, with one log line. Clips are turned into sounds once; each play is an alias,
/// so the same sound can overlap itself. Looping clips play as music streams.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly NullAudioDevice _fallback = new();
    private readonly Dictionary<int, Sound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly bool _ready;
    /// <summary>
    /// Ids count upward and are not reused when a voice ends, so a stale id finds nothing instead
    /// of someone else's voice.
    /// </summary>
    private int _nextVoice = 1;
    private float _master = 1f;

    private sealed class Voice
    {
        public Sound alias;
        public Music music;
        public bool isMusic;
        public float volume;
        public unsafe byte* musicData; // the stream decodes from this memory while it plays
    }

    public RaylibAudioDevice()
    {
        // A missing native library is treated like a missing sound card: the device falls back to
        // silence and does not throw.
        try
        {
            // On a machine without sound the probe fills the console with the sound library's
            // complaints; the one line that matters goes to the log below.
            using (QuietNativeOutput.Begin())
            {
                // raylib's own log goes to standard output, which the redirect does not cover, so
                // its level is raised for the probe. The level is global, and Warning stays in
                // force afterwards.
                Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
                Raylib_cs.Raylib.InitAudioDevice();
                Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            }
            _ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }
        if (!_ready) Debug.Log("[Audio] no sound device; playing silently");
    }

    public bool IsReady => _ready;

    public int Play(AudioClip clip, float volume, bool loop, float pitch)
    {
        if (!_ready) return _fallback.Play(clip, volume, loop, pitch);
        var v = new Voice { volume = volume };
        if (loop)
        {
            // Each looping play converts the clip anew, because every stream has its own copy of
            // the data to decode from.
            LoadMusic(v, clip.ToWav());
            v.music.Looping = true;
            v.isMusic = true;
            Raylib_cs.Raylib.SetMusicVolume(v.music, volume);
            Raylib_cs.Raylib.SetMusicPitch(v.music, pitch);
            Raylib_cs.Raylib.PlayMusicStream(v.music);
        }
        else
        {
            // Only the first play of a clip id converts and loads it; later plays take the cached
            // sound.
            if (!_sounds.TryGetValue(clip.id, out var sound))
            {
                var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
                sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
                // The sound has its own copy of the samples, so the wave can go at once.
                Raylib_cs.Raylib.UnloadWave(wave);
                _sounds[clip.id] = sound;
            }
            // An alias shares the samples but has its own volume, pitch and position.
            v.alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
            Raylib_cs.Raylib.SetSoundVolume(v.alias, volume);
            Raylib_cs.Raylib.SetSoundPitch(v.alias, pitch);
            Raylib_cs.Raylib.PlaySound(v.alias);
        }
        var id = _nextVoice++;
        _voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_ready) { _fallback.Stop(voice); return; }
        // Unknown and already ended ids are ignored. Taking the voice out of the table first means
        // it is released once.
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!_ready) { _fallback.SetVoiceVolume(voice, volume); return; }
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.volume = volume;
        if (v.isMusic) Raylib_cs.Raylib.SetMusicVolume(v.music, volume);
        else Raylib_cs.Raylib.SetSoundVolume(v.alias, volume);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (!_ready) { _fallback.SetVoicePitch(voice, pitch); return; }
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.isMusic) Raylib_cs.Raylib.SetMusicPitch(v.music, pitch);
        else Raylib_cs.Raylib.SetSoundPitch(v.alias, pitch);
    }

    public bool IsPlaying(int voice)
    {
        if (!_ready) return _fallback.IsPlaying(voice);
        // A one-shot sound reports false as soon as it ends, even before Update has released it.
        return _voices.TryGetValue(voice, out var v)
               && (v.isMusic ? Raylib_cs.Raylib.IsMusicStreamPlaying(v.music) : Raylib_cs.Raylib.IsSoundPlaying(v.alias));
    }

    public void SetMasterVolume(float volume)
    {
        // NaN and infinity keep the previous master volume; other values are clamped, so 1.5
        // becomes 1.
        _master = float.IsFinite(volume) ? Mathf.Clamp01(volume) : _master;
        _fallback.SetMasterVolume(_master);
        if (_ready) Raylib_cs.Raylib.SetMasterVolume(_master);
    }

    public void Update(float deltaTime)
    {
        if (!_ready) { _fallback.Update(deltaTime); return; }
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // raylib refills a stream's buffers only in this call, so long gaps between updates
            // make music break up. Looping voices are not collected here and play until they are
            // stopped.
            if (v.isMusic) Raylib_cs.Raylib.UpdateMusicStream(v.music);
            else if (!Raylib_cs.Raylib.IsSoundPlaying(v.alias)) _finished.Add(id);
        }
        foreach (var id in _finished)
            if (_voices.Remove(id, out var v)) Release(v);
    }

    public void StopAll()
    {
        if (!_ready) { _fallback.StopAll(); return; }
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
    }

    private static unsafe void LoadMusic(Voice v, byte[] wav)
    {
        // raylib keeps this pointer and reads from it during playback; a managed array could be
        // moved or collected meanwhile. Release frees the block.
        v.musicData = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(v.musicData, wav.Length));
        // The file type as a zero-terminated C string; it lives on the stack, as it is needed only
        // during the call.
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        v.music = Raylib_cs.Raylib.LoadMusicStreamFromMemory(type, v.musicData, wav.Length);
    }

    private static unsafe void Release(Voice v)
    {
        if (v.isMusic)
        {
            Raylib_cs.Raylib.StopMusicStream(v.music);
            // The stream must be unloaded before its memory is freed, because the decoder reads
            // from it until then.
            Raylib_cs.Raylib.UnloadMusicStream(v.music);
            System.Runtime.InteropServices.NativeMemory.Free(v.musicData);
            v.musicData = null;
        }
        else
        {
            Raylib_cs.Raylib.StopSound(v.alias);
            // Removes the alias only; the samples belong to the cached sound.
            Raylib_cs.Raylib.UnloadSoundAlias(v.alias);
        }
    }

    public void Dispose()
    {
        // Order matters: aliases go before the sounds whose samples they share, and both before
        // the device closes. Without a device this call only stops the fallback's voices.
        StopAll();
        if (!_ready) return;
        foreach (var s in _sounds.Values) Raylib_cs.Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
