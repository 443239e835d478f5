using System.Collections.Concurrent;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// All of the game's synthesised sounds, made at start-up and held for the session: one engine loop per
/// <see cref="EngineTimbre"/> and the four event one-shots. Synthesis is deterministic, so the samples are
/// made once per process and sample rate and shared (read-only) by every bank built afterwards; each bank
/// still hands out its own clip objects, so nothing a backend attaches to a clip leaks into the next game.
/// </summary>
public sealed class SoundBank
{
    private static readonly ConcurrentDictionary<int, Lazy<Rendered>> Cache = new();

    private readonly AudioClip[] _engines;
    private readonly AudioClip[] _all;

    public SoundBank(int sampleRate = SoundSynth.DefaultSampleRate)
    {
        this.sampleRate = sampleRate;
        var rendered = Cache.GetOrAdd(sampleRate, rate => new Lazy<Rendered>(() => Rendered.Make(rate))).Value;
        _engines = new AudioClip[rendered.engines.Length];
        for (int i = 0; i < _engines.Length; i++) _engines[i] = Copy(rendered.engines[i]);
        whoosh = Copy(rendered.whoosh);
        scrape = Copy(rendered.scrape);
        thud = Copy(rendered.thud);
        crash = Copy(rendered.crash);
        chime = Copy(rendered.chime);
        launch = Copy(rendered.launch);

        _all = new AudioClip[_engines.Length + 6];
        _engines.CopyTo(_all, 0);
        _all[_engines.Length] = whoosh;
        _all[_engines.Length + 1] = scrape;
        _all[_engines.Length + 2] = thud;
        _all[_engines.Length + 3] = crash;
        _all[_engines.Length + 4] = chime;
        _all[_engines.Length + 5] = launch;
    }

    public int sampleRate { get; }
    public AudioClip whoosh { get; }
    public AudioClip scrape { get; }
    public AudioClip thud { get; }
    public AudioClip crash { get; }
    /// <summary>Coin picked up.</summary>
    public AudioClip chime { get; }
    /// <summary>Take-off from a ramp.</summary>
    public AudioClip launch { get; }
    /// <summary>Every clip in the bank (engines first, in enum order), e.g. for the backend to upload.</summary>
    public IReadOnlyList<AudioClip> all => _all;

    /// <summary>The engine loop of the given character; play it looping and steer its pitch.</summary>
    public AudioClip Engine(EngineTimbre timbre)
    {
        int i = (int)timbre;
        if ((uint)i >= (uint)_engines.Length)
            throw new ArgumentOutOfRangeException(nameof(timbre), timbre, "Unknown engine timbre.");
        return _engines[i];
    }

    private static AudioClip Copy(AudioClip c) => new(c.name, c.samples, c.sampleRate);

    /// <summary>The synthesised clips of one sample rate, made once.</summary>
    private sealed class Rendered
    {
        public required AudioClip[] engines { get; init; }
        public required AudioClip whoosh { get; init; }
        public required AudioClip scrape { get; init; }
        public required AudioClip thud { get; init; }
        public required AudioClip crash { get; init; }
        public required AudioClip chime { get; init; }
        public required AudioClip launch { get; init; }

        public static Rendered Make(int sampleRate)
        {
            // Every clip is synthesised on its own (each sound has its own noise source), so all at once.
            var timbres = Enum.GetValues<EngineTimbre>();
            var engines = new Task<AudioClip>[timbres.Length];
            foreach (var t in timbres) engines[(int)t] = Task.Run(() => SoundSynth.EngineLoop(t, sampleRate));
            var whoosh = Task.Run(() => SoundSynth.Whoosh(sampleRate));
            var scrape = Task.Run(() => SoundSynth.Scrape(sampleRate));
            var thud = Task.Run(() => SoundSynth.Thud(sampleRate));
            var crash = Task.Run(() => SoundSynth.Crash(sampleRate));
            var chime = Task.Run(() => SoundSynth.Chime(sampleRate));
            var launch = Task.Run(() => SoundSynth.Launch(sampleRate));
            var loops = new AudioClip[engines.Length];
            for (int i = 0; i < loops.Length; i++) loops[i] = engines[i].GetAwaiter().GetResult();
            return new Rendered
            {
                engines = loops,
                whoosh = whoosh.GetAwaiter().GetResult(),
                scrape = scrape.GetAwaiter().GetResult(),
                thud = thud.GetAwaiter().GetResult(),
                crash = crash.GetAwaiter().GetResult(),
                chime = chime.GetAwaiter().GetResult(),
                launch = launch.GetAwaiter().GetResult(),
            };
        }
    }
}
