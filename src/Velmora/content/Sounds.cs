using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Shell;

namespace Velmora.Content;

/// <summary>
/// Every sound of the game, synthesised once and kept in the data folder (the clips never change), and the table the
/// named-sound service plays them from. One mixer: "volume" is the master's attenuation,
/// "soundEffectsVolume" the effects group's; the music has its own group under the master.
/// </summary>
public static class Sounds
{
    public const string MixerName = "Main";

    internal sealed record Made(AudioClip Clip, float Volume);

    /// <summary>Bump whenever any sound's making or levelling changes, so kept copies are made again.</summary>
    public const int GeneratorVersion = 1;

    private static readonly object Gate = new();
    private static IReadOnlyDictionary<string, Made>? all;

    // While a background load makes the sounds, each one as soon as it is whole.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Made> arrived = new(StringComparer.Ordinal);
    private static Task? loading;

    private static IReadOnlyDictionary<string, Made> All => all ?? Load(null, null);

    // The clips for a game with no audio device: lengths only (see AddAudioManager).
    private static IReadOnlyDictionary<string, Made>? silent;

    private static IReadOnlyDictionary<string, Made> Silent =>
        silent ??= Voices.ToDictionary(v => v.Name, v => new Made(AudioClip.Silent(v.Name, Synth.Rate, v.Length), 1f), StringComparer.Ordinal);

    /// <summary>
    /// Every sound: its name, what it is for (which sets its loudness), how many samples its maker
    /// gives (a game with no audio device plays clips of that length without making them), and how
    /// it is made.
    /// </summary>
    private static readonly (string Name, SoundRole Role, int Length, Func<float[]> Make)[] Voices =
    [
        ("Music", SoundRole.MusicBed, 882_000, Music),
        ("Click", SoundRole.Menu, 3_969, ClickSound),
        ("Close", SoundRole.Menu, 8_820, CloseSound),
        ("Collision", SoundRole.Event, 22_050, CollisionSound),
        ("Win", SoundRole.Event, 66_150, WinSound),
        ("Star", SoundRole.Reward, 35_280, StarSound),
        ("Coin", SoundRole.Reward, 14_112, CoinSound),
        ("Earn_Coin", SoundRole.Reward, 44_100, EarnCoinSound),
        ("Purchase", SoundRole.Reward, 35_280, PurchaseSound),
        ("Alert", SoundRole.Error, 18_522, AlertSound),
        ("Click_Coin", SoundRole.Menu, 8_820, ClickCoinSound),
        ("Swip", SoundRole.Menu, 14_112, SwipeSound),
    ];

    /// <summary>The names the game plays, in the table's order.</summary>
    public static readonly string[] Names = [.. Voices.Select(v => v.Name)];

    public static AudioClip Clip(string name) => All[name].Clip;

    /// <summary>The table volume that brings the named clip to its role's loudness (see <see cref="SoundLevels"/>).</summary>
    public static float Volume(string name) => All[name].Volume;

    public static SoundRole Role(string name) => Voice(name).Role;

    /// <summary>How many samples the named sound's maker gives.</summary>
    internal static int Length(string name) => Voice(name).Length;

    /// <summary>The named sound's samples made afresh: the same every time, whatever ran before.</summary>
    internal static float[] Generate(string name) => Voice(name).Make();

    private static (string Name, SoundRole Role, int Length, Func<float[]> Make) Voice(string name) =>
        Array.Find(Voices, v => v.Name == name) is { Name: not null } v ? v : throw new ArgumentException($"no sound \"{name}\"", nameof(name));

    /// <summary>
    /// The named sound as the mixer gets it with every group at 0 dB: the clip at its table volume,
    /// in 16 bits as it is stored. What <c>velmora sounds export</c> writes and the mix is judged by.
    /// </summary>
    public static AudioClip Render(string name)
    {
        var clip = Clip(name);
        var volume = Volume(name);
        var samples = new float[clip.Samples.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = clip.Samples[i] / (float)short.MaxValue * volume;
        return AudioClip.FromFloats(name, clip.SampleRate, samples);
    }

    /// <summary>The mixer: master, with an effects group and a music group under it.</summary>
    public static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer(MixerName);
        // The sound switches and the settings' sliders are levels of their own, so neither undoes the other.
        var level = mixer.AddGroup("Level");
        var effectsLevel = mixer.AddGroup("EffectsLevel", level);
        var effects = mixer.AddGroup("SoundEffects", effectsLevel);
        var music = mixer.AddGroup("Music", level);
        mixer.Expose("volume", mixer.Master);
        mixer.Expose("soundEffectsVolume", effects);
        mixer.Expose("masterVolume", level);
        mixer.Expose("musicVolume", music);
        mixer.Expose("effectsVolume", effectsLevel);
        return mixer;
    }

    /// <summary>The sound table for a mixer made by <see cref="CreateMixer"/>.</summary>
    public static Sound[] Table(AudioMixer mixer) => Table(mixer, name => All[name]);

    // With a lookup that has no sound yet, the entry waits without a clip (see AudioManager.clipsToCome).
    private static Sound[] Table(AudioMixer mixer, Func<string, Made?> made)
    {
        var effects = mixer.FindGroup("SoundEffects");
        var music = mixer.FindGroup("Music");
        return [.. Voices.Select(v => new Sound
        {
            Name = v.Name,
            Clip = made(v.Name)?.Clip,
            Volume = made(v.Name)?.Volume ?? 1f,
            Loop = v.Role == SoundRole.MusicBed,
            group = v.Role == SoundRole.MusicBed ? music : effects,
        })];
    }

    // A sound of a background load, once it is whole; null before.
    private static Made? Arrived(string name) => all is { } done ? done[name] : arrived.GetValueOrDefault(name);

    /// <summary>True for the sounds that repeat (the music).</summary>
    public static bool Loops(string name) => Voice(name).Role == SoundRole.MusicBed;

    /// <summary>
    /// Puts the named-sound service into the scene being built. Every scene holds one, so the game
    /// has its sounds whichever scene it starts in; the copy in a later scene removes itself.
    /// </summary>
    public static AudioManager AddAudioManager(Host host)
    {
        var obj = new SceneObject(host, "AudioManager");
        var manager = obj.AddComponent<AudioManager>();
        manager.audioMixer = CreateMixer();
        // With nothing to sound them on (headless, or no audio device) the clips need only their
        // lengths, so the samples are not made: the sounds are played and reported all the same.
        if (loading is null && host.FindSystem<AudioSystem>()?.Backend is null)
        {
            manager.sounds = Table(manager.audioMixer, name => Silent[name]);
            return manager;
        }

        // Without a background load the sounds are read (or made) here, before the scene goes on.
        var coming = loading is not null && all is null;
        if (!coming) Load(host.DataFolderPath, host.Log);
        manager.sounds = Table(manager.audioMixer, coming ? Arrived : name => All[name]);
        if (coming) manager.clipsToCome = name => Arrived(name) is { } m ? (m.Clip, m.Volume) : null;
        return manager;
    }

    /// <summary>
    /// Starts reading (or making) the sounds on a worker, so the first scene need not wait for them:
    /// its audio manager takes each sound once it is whole (a cache read gives all of them within
    /// milliseconds; a first start makes the short ones first and the music last, in the background
    /// while the first scene runs, then keeps them in the cache).
    /// </summary>
    public static void LoadInBackground(Host host)
    {
        var (folder, log) = (host.DataFolderPath, host.Log);
        lock (Gate)
        {
            if (all is not null || loading is not null) return;
            loading = Task.Run(() =>
            {
                var made = Build(folder, log, (name, sound) => arrived[name] = sound);
                lock (Gate) all ??= made;
            });
        }
    }

    /// <summary>
    /// The sounds for this run, made once: read back from the cache in <paramref name="dataFolder"/>
    /// when it holds them, otherwise made and kept there. Without a folder they are only made.
    /// </summary>
    private static IReadOnlyDictionary<string, Made> Load(string? dataFolder, Logger? log)
    {
        lock (Gate) return all ??= Build(dataFolder, log);
    }

    /// <summary>The sounds through the cache in <paramref name="dataFolder"/>, whatever this run already holds.</summary>
    internal static IReadOnlyDictionary<string, Made> Build(string? dataFolder, Logger? log, Action<string, Made>? whole = null)
    {
        var path = dataFolder is null ? null : Path.Combine(dataFolder, SoundCache.FileName);
        var key = SoundCache.Key(GeneratorVersion, Voices.Select(v => (v.Name, v.Role)));
        var entries = path is null || log is null ? null : SoundCache.Read(path, key, Names, log);
        if (entries is not null)
        {
            var read = entries.ToDictionary(e => e.Name, ToMade, StringComparer.Ordinal);
            if (whole is not null)
                foreach (var (name, sound) in read) whole(name, sound);
            return read;
        }

        // Each sound has its own synthesiser, so they can be made side by side. The music (first in
        // the list, by far the longest) starts first and is still ready last.
        var made = new SoundCache.Entry[Voices.Length];
        var sounds = new Made[Voices.Length];
        Parallel.For(0, Voices.Length, i =>
        {
            made[i] = MakeOne(Voices[i]);
            sounds[i] = ToMade(made[i]);
            whole?.Invoke(made[i].Name, sounds[i]);
        });
        if (path is not null && log is not null) SoundCache.Write(path, key, made, log);
        return Enumerable.Range(0, Voices.Length).ToDictionary(i => made[i].Name, i => sounds[i], StringComparer.Ordinal);
    }

    private static Made ToMade(SoundCache.Entry e) => new(new AudioClip(e.Name, Synth.Rate, e.Samples), e.Volume);

    private static SoundCache.Entry MakeOne((string Name, SoundRole Role, int Length, Func<float[]> Make) voice)
    {
        var clip = AudioClip.FromFloats(voice.Name, Synth.Rate, voice.Make());
        return new SoundCache.Entry(voice.Name, clip.Samples, SoundLevels.Volume(voice.Role, clip));
    }

    private static readonly float[] Soft = [1f, 0.18f, 0.06f];
    private static readonly float[] Square = [1f, 0f, 0.33f, 0f, 0.2f];

    // A soft tick: a short falling sine with a touch of noise for the edge. It rings a few
    // milliseconds longer than a bare tick so that it carries over the music without a sharp peak.
    private static float[] ClickSound()
    {
        var s = new Synth(0.09);
        s.Tone(0, 0.09, 1700, 1f, 0.001, 0.021, [1f, 0.2f], glideTo: 900);
        s.Noise(0, 0.02, 0.25f, 5000, 2500, decay: 0.004);
        return s.Finish();
    }

    // Two falling notes: the opposite gesture of opening something.
    private static float[] CloseSound()
    {
        var s = new Synth(0.2);
        s.Tone(0, 0.09, Synth.Note(81), 0.8f, 0.002, 0.04, Soft);
        s.Tone(0.055, 0.14, Synth.Note(74), 0.8f, 0.002, 0.05, Soft);
        return s.Finish();
    }

    // The crash: a snap, a hollow knock that sags as it breaks, grit falling through the middle of
    // the range, and a short thump under it. The knock and the grit sit in 300 Hz – 2 kHz, where
    // laptop and phone speakers still play, so the game's main event reads on any of them.
    private static float[] CollisionSound()
    {
        var s = new Synth(0.5);
        s.Noise(0, 0.05, 0.6f, 6000, 3500, decay: 0.012, q: 1.2);
        // The knock's partials start a few milliseconds apart, so their first peaks do not stack.
        (double Hz, float Amp, double Decay)[] knock = [(330, 0.5f, 0.18), (520, 0.4f, 0.14), (790, 0.3f, 0.1), (1230, 0.2f, 0.07), (1760, 0.12f, 0.05)];
        for (var i = 0; i < knock.Length; i++)
        {
            var (hz, amp, decay) = knock[i];
            s.Tone(i * 0.0023, 0.45, hz, amp, 0.002, decay, glideTo: hz * 0.82);
        }

        s.Noise(0, 0.42, 2.2f, 1500, 380, decay: 0.14, q: 1.1);
        s.Tone(0.004, 0.3, 150, 0.3f, 0.004, 0.06, [1f, 0.4f], glideTo: 60);
        s.Saturate(2);
        return s.Finish();
    }

    // A rising C major arpeggio landing on a ringing chord.
    private static float[] WinSound()
    {
        var s = new Synth(1.5);
        int[] run = [72, 76, 79];
        for (var i = 0; i < run.Length; i++) s.Bell(i * 0.11, Synth.Note(run[i]), 0.6f, 0.18, 0.4);
        foreach (var n in new[] { 76, 79, 84 }) s.Bell(0.33, Synth.Note(n), 0.5f, 0.45, 1.15);
        s.Tone(0.33, 1.1, Synth.Note(48), 0.35f, 0.01, 0.4, Soft);
        return s.Finish();
    }

    // A bright two-note chime with a slight shimmer.
    private static float[] StarSound()
    {
        var s = new Synth(0.8);
        s.Bell(0, Synth.Note(88), 0.6f, 0.22, 0.7);
        s.Bell(0.07, Synth.Note(95), 0.5f, 0.25, 0.7);
        s.Bell(0.07, Synth.Note(95) * 1.004, 0.25f, 0.25, 0.7);
        return s.Finish();
    }

    // The classic pick-up: a short note and a higher one that rings.
    private static float[] CoinSound()
    {
        var s = new Synth(0.32);
        s.Tone(0, 0.075, Synth.Note(83), 0.6f, 0.001, 0.2, Square);
        s.Tone(0.07, 0.25, Synth.Note(88), 0.6f, 0.001, 0.09, Square);
        return s.Finish();
    }

    // A cascade of coin notes climbing two octaves, with sparkle on top.
    private static float[] EarnCoinSound()
    {
        var s = new Synth(1.0);
        int[] notes = [76, 79, 83, 84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++) s.Tone(i * 0.07, 0.3, Synth.Note(notes[i]), 0.45f, 0.001, 0.08, Square);
        s.Bell(0.49, Synth.Note(100), 0.35f, 0.2, 0.5);
        // The sparkle: two narrow bands of noise high up, drifting apart, so it glitters rather than hisses.
        s.Noise(0.45, 0.5, 0.3f, 8500, 7200, decay: 0.15, q: 6);
        s.Noise(0.5, 0.45, 0.22f, 11000, 12500, decay: 0.12, q: 6);
        return s.Finish();
    }

    // A register "cha" and a bright major chord.
    private static float[] PurchaseSound()
    {
        var s = new Synth(0.8);
        s.Noise(0, 0.12, 0.5f, 4000, 7000, decay: 0.03, q: 1.5);
        s.Tone(0.02, 0.1, Synth.Note(83), 0.4f, 0.001, 0.05, Square);
        foreach (var n in new[] { 79, 83, 86, 91 }) s.Bell(0.09, Synth.Note(n), 0.4f, 0.25, 0.7);
        return s.Finish();
    }

    // Two low, slightly sour buzzes: not harsh, but clearly "no".
    private static float[] AlertSound()
    {
        var s = new Synth(0.42);
        s.Tone(0, 0.14, Synth.Note(64), 0.6f, 0.004, 0.12, Square, release: 0.04);
        s.Tone(0.19, 0.2, Synth.Note(63), 0.6f, 0.004, 0.12, Square, release: 0.06);
        return s.Finish();
    }

    // The menu click with a small coin glint.
    private static float[] ClickCoinSound()
    {
        var s = new Synth(0.2);
        s.Tone(0, 0.06, 1600, 0.9f, 0.001, 0.012, [1f, 0.2f], glideTo: 900);
        s.Tone(0.03, 0.17, Synth.Note(100), 0.35f, 0.001, 0.05, Square);
        return s.Finish();
    }

    // Air moving past: noise swept up and back down, swelling and fading.
    private static float[] SwipeSound()
    {
        var s = new Synth(0.32);
        // A band narrow enough that its sweep is heard as a rise and fall, wide enough to stay air.
        s.Noise(0, 0.32, 1f, 500, 900, midHz: 3200, q: 1.5, riseAndFall: true);
        return s.Finish();
    }

    /// <summary>
    /// Eight bars at 96 beats a minute over Cmaj7 – Am7 – Fmaj7 – G6: a soft pad, a plucked bass and a
    /// bell arpeggio. Written into a circular buffer, so tails that run past the end sound at the start
    /// and the loop has no seam.
    /// </summary>
    private static float[] Music()
    {
        const double beat = 60.0 / 96;
        const int bars = 8;
        var s = new Synth(bars * 4 * beat, wrap: true);
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]];
        int[] roots = [36, 33, 29, 31];
        for (var c = 0; c < 4; c++)
        {
            var start = c * 8 * beat;
            foreach (var n in chords[c])
            {
                s.Tone(start, 8 * beat + 0.8, Synth.Note(n), 0.16f, 0.6, 6.0, Soft, release: 0.9);
                s.Tone(start, 8 * beat + 0.8, Synth.Note(n) * 1.003, 0.08f, 0.6, 6.0, release: 0.9);
            }

            for (var b = 0; b < 4; b++)
            {
                var at = start + b * 2 * beat;
                s.Tone(at, 1.6 * beat, Synth.Note(roots[c] + 12), 0.5f, 0.004, 0.35, [1f, 0.35f, 0.1f]);
                s.Tone(at + 1.5 * beat, 0.45 * beat, Synth.Note(roots[c] + 19), 0.22f, 0.004, 0.12, [1f, 0.3f]);
            }

            // Eighth-note arpeggio over the chord, rising then falling.
            int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
            for (var e = 0; e < 16; e++)
            {
                var note = chords[c][pattern[e % 8]] + 12 + (e >= 8 && e % 8 == 3 ? 12 : 0);
                s.Bell(start + e * beat / 2, Synth.Note(note), 0.16f, 0.22, 0.9);
            }

            for (var e = 0; e < 8; e++) s.Noise(start + (e + 0.5) * beat, 0.06, 0.05f, 9000, 8000, decay: 0.015, q: 1.8);
        }

        return s.Finish();
    }
}
