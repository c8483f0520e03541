using System.Collections;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Foundation;

/// <summary>Where clips are loaded from; only packaged resources play.</summary>
public enum LoadPath
{
    Resources = 0,
    StreamingAssets = 1,
}

/// <summary>
/// The game's interface sounds and its one background music track, plus the master volume the
/// settings switch on and off. Each effect plays on a short-lived child object of its own; the
/// music plays on one permanent source. Lives on "[AudioManager]", kept across scene loads.
/// </summary>
public sealed class AudioManager : MonoBehaviour
{
    public const string ObjectName = "[AudioManager]";
    private const float Silent = 0.01f;

    private static AudioManager? m_instance;

    public LoadPath loadPath = LoadPath.Resources;
    /// <summary>Put before a resource path when the caller asks for it.</summary>
    public string searchPath = "";
    private AudioSource? m_musicAS;
    private float _soundVolume = 1f;

    /// <summary>The live manager, created on a new object when there is none.</summary>
    public static AudioManager Instance
    {
        get
        {
            if (!IsAlive(m_instance)) new GameObject(ObjectName).AddComponent<AudioManager>();
            return m_instance!;
        }
    }

    /// <summary>The master listener volume (the settings set 1 for sound on, 0 for off).</summary>
    public float volume
    {
        get => AudioListener.volume;
        set => AudioListener.volume = value;
    }

    /// <summary>The music source's volume.</summary>
    public float bgMusicVolume
    {
        get => MusicSource.volume;
        set => MusicSource.volume = value;
    }

    /// <summary>Factor applied to every effect's volume.</summary>
    public float soundVolume
    {
        get => _soundVolume;
        set
        {
            if (float.IsFinite(value)) _soundVolume = Mathf.Clamp01(value);
        }
    }

    /// <summary>The background music source.</summary>
    public AudioSource MusicSource => m_musicAS ??= CreateMusicSource();

    protected override void Awake()
    {
        if (IsAlive(m_instance) && !ReferenceEquals(m_instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        gameObject.name = ObjectName;
        m_instance = this;
        m_musicAS = gameObject.GetComponent<AudioSource>() ?? CreateMusicSource();
        DontDestroyOnLoad(gameObject);
    }

    private AudioSource CreateMusicSource()
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        return source;
    }

    private static bool Muted => AudioListener.volume < Silent;

    private AudioClip? Load(string path, bool useSearchPath) =>
        Resources.Load<AudioClip>(useSearchPath ? searchPath + path : path);

    /// <summary>Plays the effect at a resource path once ("Sound not found: " when it is missing).</summary>
    public void PlaySoundEffect(string path, float volumeFactor = 1f, float delay = 0f, bool useSearchPath = false)
    {
        if (Muted || loadPath != LoadPath.Resources || string.IsNullOrEmpty(path)) return;
        var clip = Load(path, useSearchPath);
        if (clip == null)
        {
            Debug.LogWarning("Sound not found: " + path);
            return;
        }
        clip.name = path;
        PlaySoundEffect(clip, volumeFactor, delay);
    }

    /// <summary>Plays a loaded clip once on a source of its own, removed half a second after the clip ends.</summary>
    public void PlaySoundEffect(AudioClip? clip, float volumeFactor = 1f, float delay = 0f)
    {
        if (clip == null || Muted) return;
        var go = new GameObject(clip.name, transform);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = false;
        source.volume = _soundVolume * (float.IsFinite(volumeFactor) ? volumeFactor : 1f);
        source.clip = clip;
        if (delay <= 0f)
        {
            source.Play();
            Destroy(go, clip.length + 0.5f);
        }
        else StartCoroutine(PlayLater(go, source, clip, delay));
    }

    private static IEnumerator PlayLater(GameObject go, AudioSource source, AudioClip clip, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (IsAlive(source)) source.Play();
        yield return new WaitForSeconds(clip.length + 0.5f);
        Destroy(go);
    }

    /// <summary>
    /// Starts the background music at a resource path; with <paramref name="isContinue"/> the
    /// same clip already playing goes on without a restart. A missing clip is ignored.
    /// </summary>
    public void PlayBgMusic(string path, bool isLoop = true, bool isContinue = true, bool useSearchPath = false)
    {
        if (loadPath != LoadPath.Resources || string.IsNullOrEmpty(path)) return;
        var clip = Load(path, useSearchPath);
        if (clip == null) return;
        PlayBgMusic(clip, isLoop, isContinue);
    }

    public void PlayBgMusic(AudioClip? clip, bool isLoop = true, bool isContinue = true)
    {
        if (clip == null || loadPath != LoadPath.Resources) return;
        var music = MusicSource;
        music.loop = isLoop;
        if (isContinue && ReferenceEquals(music.clip, clip) && music.isPlaying) return;
        music.clip = clip;
        music.loop = isLoop;
        music.Play();
    }

    public void StopBgMusic() => MusicSource.Stop();
}
