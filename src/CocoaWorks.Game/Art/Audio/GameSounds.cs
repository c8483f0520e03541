using CocoaWorks.Engine;

namespace CocoaWorks.Game.Art.Audio;

/// <summary>
/// The game's sounds, made by code and registered as "Audio/..." resources. Each clip is built
/// once, the first time it is loaded.
/// </summary>
public static class GameSounds
{
    public const string Open = Pages.UIBase.OpenSound;
    public const string Close = Pages.UIBase.CloseSound;
    public const string CashClaim = "Audio/ui_cash_claim";
    public const string Upgrade = "Audio/ui_upgrade";
    public const string ManagerUpgrade = "Audio/ui_manager_upgrade";
    public const string BuildingUpgrade = "Audio/ui_building_upgrade";
    public const string ChestOpening = "Audio/ui_chest_opening";
    public const string Notice = "Audio/ui_notice";
    public const string Bgm = "Audio/bgm";

    /// <summary>Every sound path, each with its builder.</summary>
    public static readonly IReadOnlyList<(string Path, Func<AudioClip> Build)> All = new (string, Func<AudioClip>)[]
    {
        (Open, BuildOpen),
        (Close, BuildClose),
        (CashClaim, BuildCashClaim),
        (Upgrade, BuildUpgrade),
        (ManagerUpgrade, BuildManagerUpgrade),
        (BuildingUpgrade, BuildBuildingUpgrade),
        (ChestOpening, BuildChestOpening),
        (Notice, BuildNotice),
        (Bgm, BuildBgm),
    };

    /// <summary>Registers every sound (again: a second call rebuilds nothing until loaded).</summary>
    public static void Register()
    {
        foreach (var (path, build) in All)
        {
            var b = build;
            Resources.Register(path, () => b());
        }
    }

    private static float[] Notes(params string[] names) => Array.ConvertAll(names, AudioSynth.Note);

    // A short rising chirp: two quick plucked notes a fourth apart.
    private static AudioClip BuildOpen() =>
        AudioSynth.Arpeggio(Open, Notes("E5", "A5"), 0.06f, Waveform.Triangle, Envelope.Pluck, 0.45f, ring: 0.14f);

    // The same chirp falling.
    private static AudioClip BuildClose() =>
        AudioSynth.Arpeggio(Close, Notes("A5", "E5"), 0.06f, Waveform.Triangle, Envelope.Pluck, 0.4f, ring: 0.14f);

    // A bright bell with glints on top.
    private static AudioClip BuildCashClaim() =>
        AudioSynth.Mix(CashClaim,
            (AudioSynth.Bell("bell", AudioSynth.Note("E6"), 0.45f, 0.5f, sparkle: true), 0f),
            (AudioSynth.Bell("bell2", AudioSynth.Note("B6"), 0.3f, 0.25f, sparkle: false), 0.05f));

    // Three notes climbing a major triad.
    private static AudioClip BuildUpgrade() =>
        AudioSynth.Arpeggio(Upgrade, Notes("C5", "E5", "G5"), 0.07f, Waveform.Triangle, Envelope.Pluck, 0.45f, ring: 0.2f);

    // The triad again, with a shimmer of bells over it.
    private static AudioClip BuildManagerUpgrade() =>
        AudioSynth.Mix(ManagerUpgrade,
            (AudioSynth.Arpeggio("arp", Notes("D5", "F#5", "A5", "D6"), 0.07f, Waveform.Triangle, Envelope.Pluck, 0.4f, ring: 0.2f), 0f),
            (AudioSynth.Bell("shimmer", AudioSynth.Note("A6"), 0.5f, 0.2f, sparkle: true), 0.2f));

    // A quick run up into a full held chord.
    private static AudioClip BuildBuildingUpgrade() =>
        AudioSynth.Mix(BuildingUpgrade,
            (AudioSynth.Arpeggio("run", Notes("C4", "E4", "G4"), 0.06f, Waveform.Triangle, Envelope.Pluck, 0.35f, ring: 0.12f), 0f),
            (AudioSynth.Chord("chord", Notes("C4", "E4", "G4", "C5", "E5"), 0.7f, Waveform.Triangle, Envelope.Soft, 0.55f), 0.16f),
            (AudioSynth.Bell("top", AudioSynth.Note("C6"), 0.5f, 0.15f, sparkle: true), 0.2f));

    // A low wooden creak (a sawtooth sliding down with a little noise), then a sparkle.
    private static AudioClip BuildChestOpening() =>
        AudioSynth.Mix(ChestOpening,
            (AudioSynth.Glide("creak", 140f, 95f, 0.32f, Waveform.Saw, new Envelope(0.03f, 0.1f, 0.6f, 0.08f), 0.18f), 0f),
            (AudioSynth.Noise("grain", 0.3f, new Envelope(0.02f, 0.1f, 0.4f, 0.1f), 0.05f, seed: 3), 0f),
            (AudioSynth.Bell("sparkle", AudioSynth.Note("G6"), 0.5f, 0.3f, sparkle: true), 0.3f));

    // Two soft tones, high then lower.
    private static AudioClip BuildNotice() =>
        AudioSynth.Arpeggio(Notice, Notes("G5", "E5"), 0.12f, Waveform.Sine, Envelope.Soft, 0.35f, ring: 0.16f);

    // A gentle pentatonic tune at 90 beats per minute with a soft bass, quiet under everything else.
    private static AudioClip BuildBgm()
    {
        string[] bars =
        {
            "C5:1 D5:1 E5:1 G5:1", "A5:2 G5:1 E5:1", "D5:1 E5:1 G5:1 E5:1", "D5:2 C5:2",
            "E5:1 G5:1 A5:1 C6:1", "A5:2 G5:1 E5:1", "G5:1 E5:1 D5:1 E5:1", "C5:3 -:1",
            "A4:1 C5:1 D5:1 E5:1", "G5:2 E5:1 D5:1", "C5:1 D5:1 E5:1 D5:1", "A4:2 G4:2",
            "C5:1 E5:1 G5:1 A5:1", "G5:2 E5:1 D5:1", "E5:1 D5:1 C5:1 D5:1", "C5:4",
        };
        var notes = new List<MelodyNote>();
        foreach (var bar in bars)
            foreach (var token in bar.Split(' '))
            {
                var parts = token.Split(':');
                notes.Add(MelodyNote.Of(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 0.9f));
            }
        return AudioSynth.Melody(Bgm, notes, 90f, Waveform.Triangle, Envelope.Soft, 0.16f, beatsPerBar: 4, bass: true);
    }
}
