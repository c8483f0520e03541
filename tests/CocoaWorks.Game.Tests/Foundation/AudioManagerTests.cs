/*
 * Exercises the AudioManager singleton against a NullAudioDevice, whose lists of played clips and
 * voices show what would have been heard. The constructor installs that device and a memory log
 * and registers silent clips under the paths the tests use. Dispose puts these back, because the
 * sinks, the device, the listener volume and the resources are static and would reach other tests.
 * EngineHost supplies scenes and a clock, and AdvanceBy moves that clock in small steps to drive
 * delays and the removal of finished effects.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Tests.Foundation;

public sealed class AudioManagerTests : IDisposable
{
    private static readonly string[] Paths = { "Audio/ui_open", "Audio/ui_close", "Audio/bgm" };
    private readonly EngineHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly NullAudioDevice _device = new();

    public AudioManagerTests()
    {
        Debug.SetSinks(_log);
        AudioSystem.Device = _device;
        AudioListener.volume = 1f;
        foreach (var path in Paths)
        {
            // At 8000 samples a second the music is 16000 samples and each effect 2000. The effect
            // length of 0.25 seconds decides when its object is removed, so changing it shifts the
            // times tested below.
            var seconds = path.EndsWith("bgm", StringComparison.Ordinal) ? 2f : 0.25f;
            Resources.Register(path, () => AudioClip.FromFloats("synth", new float[(int)(8000 * seconds)], 8000));
        }
    }

    public void Dispose()
    {
        foreach (var path in Paths) Resources.Unregister(path);
        AudioListener.volume = 1f;
        // The host goes while the test device and log are still installed, so anything it does on
        // shutdown does not reach their replacements.
        _host.Dispose();
        AudioSystem.Device = new NullAudioDevice();
        Debug.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void The_manager_is_made_on_demand_once_and_survives_scene_loads()
    {
        _host.Scenes.Register("A", _ => { });
        _host.LoadSceneNow("A");
        // Reading Instance is what creates the manager; nothing in the scene sets it up.
        var audio = AudioManager.Instance;
        Assert.Equal("[AudioManager]", audio.gameObject.name);
        Assert.Same(audio, AudioManager.Instance);
        Assert.NotNull(audio.gameObject.GetComponent<AudioSource>());

        var second = new GameObject("another");
        second.AddComponent<AudioManager>();
        // The duplicate takes its whole game object with it, not just the component.
        Assert.True(second.destroyed);

        // Loading a scene replaces the objects of the one before, so the same live instance
        // afterwards shows that the manager is kept across loads.
        _host.LoadSceneNow("A");
        Assert.Same(audio, AudioManager.Instance);
        Assert.False(audio.gameObject.destroyed);
    }

    [Fact]
    public void An_effect_plays_on_its_own_object_that_goes_half_a_second_after_the_clip()
    {
        var audio = AudioManager.Instance;
        audio.PlaySoundEffect("Audio/ui_open");
        audio.PlaySoundEffect("Audio/ui_close"); // same frame: both sound at once
        Assert.Equal(2, audio.transform.childCount);
        Assert.Equal("Audio/ui_open", audio.transform.GetChild(0).gameObject.name);
        Assert.Equal(new[] { "Audio/ui_open", "Audio/ui_close" }, _device.playedClips);
        Assert.Equal(2, _device.voices.Count);

        // A clip of 0.25 seconds plus the half second of grace ends at 0.75. Both objects are
        // still there at 0.7 and gone at 0.8.
        _host.AdvanceBy(0.7f, 0.05f);
        Assert.Equal(2, audio.transform.childCount);
        _host.AdvanceBy(0.1f, 0.05f);
        Assert.Equal(0, audio.transform.childCount);
    }

    [Fact]
    public void With_sound_off_no_effect_object_is_made_and_switching_on_makes_the_next_audible()
    {
        var audio = AudioManager.Instance;
        audio.volume = 0f;
        audio.PlaySoundEffect("Audio/ui_open");
        Assert.Equal(0, audio.transform.childCount);
        Assert.Empty(_device.playedClips);

        // The effect asked for at volume zero was dropped, not muted. Raising the volume does not
        // bring it back, so one child is expected, not two.
        audio.volume = 1f;
        audio.PlaySoundEffect("Audio/ui_open");
        Assert.Equal(1, audio.transform.childCount);
        var voice = _device.voices[0].id;
        Assert.Equal(1f, _device.GetAudibleVolume(voice));
    }

    [Fact]
    public void A_delayed_effect_waits_and_a_missing_one_is_reported()
    {
        var audio = AudioManager.Instance;
        // The second argument is the volume and the third the delay: nothing has played at 0.2
        // seconds, and the clip has started by 0.35.
        audio.PlaySoundEffect("Audio/ui_close", 0.5f, 0.3f);
        _host.AdvanceBy(0.2f, 0.05f);
        Assert.Empty(_device.playedClips);
        _host.AdvanceBy(0.15f, 0.05f);
        Assert.Equal(new[] { "Audio/ui_close" }, _device.playedClips);
        Assert.Equal(0.5f, _device.voices[0].volume);

        audio.PlaySoundEffect("Audio/nope");
        Assert.True(_log.Contains("Sound not found: Audio/nope"));
    }

    [Fact]
    public void Music_asked_to_continue_is_not_restarted_and_can_be_stopped()
    {
        var audio = AudioManager.Instance;
        audio.PlayBgMusic("Audio/bgm", isLoop: true, isContinue: true);
        // The voice identifies one run of playback, so comparing it later tells a continued track
        // from a restarted one.
        var voice = audio.MusicSource.voice;
        Assert.True(audio.MusicSource.isPlaying);
        Assert.True(audio.MusicSource.loop);
        _host.AdvanceBy(0.5f, 0.05f);

        audio.PlayBgMusic("Audio/bgm", isLoop: true, isContinue: true);
        Assert.Equal(voice, audio.MusicSource.voice);
        Assert.Single(_device.playedClips);

        // Without isContinue the same track starts over on a new voice, even though it is already
        // playing.
        audio.PlayBgMusic("Audio/bgm", isLoop: true, isContinue: false);
        Assert.NotEqual(voice, audio.MusicSource.voice);

        audio.bgMusicVolume = 0.4f;
        Assert.Equal(0.4f, audio.bgMusicVolume);
        audio.StopBgMusic();
        Assert.False(audio.MusicSource.isPlaying);

        audio.PlayBgMusic("Audio/none"); // ignored
        Assert.False(audio.MusicSource.isPlaying);
    }

    [Fact]
    public void Clips_from_streaming_assets_never_play()
    {
        var audio = AudioManager.Instance;
        // Both clips are registered and play in the other tests, so the silence here comes from
        // the load path and not from a missing resource.
        audio.loadPath = LoadPath.StreamingAssets;
        audio.PlaySoundEffect("Audio/ui_open");
        audio.PlayBgMusic("Audio/bgm");
        Assert.Empty(_device.playedClips);
        Assert.Equal(0, audio.transform.childCount);
    }
}
