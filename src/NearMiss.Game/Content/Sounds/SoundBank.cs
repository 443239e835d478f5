using NearMiss.Game.Feedback;
using System.Collections.Concurrent;
using NearMiss.Platform;
using System.Runtime.InteropServices;

namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// All of the game's synthesised sounds, made at start-up and held for the session: one engine loop per
/// <see cref="EngineTimbre"/> and the four event one-shots. Synthesis is deterministic, so the samples are
/// made once per process and sample rate and shared (read-only) by every bank built afterwards; each bank
/// still hands out its own clip objects, so nothing a backend attaches to a clip leaks into the next game.
/// Every clip, the siren and the music's loops and sting are brought to one loudness
/// (<see cref="LoudnessMatch.TargetLufs"/>); the game's mix sets their balance with source volumes.
/// </summary>
public sealed class SoundBank
{
    private static readonly ConcurrentDictionary<int, Lazy<Rendered>> Cache = new();

    private readonly AudioClip[] _engines;
    private readonly AudioClip[] _all;
    private readonly AudioClip[] _music;

    public SoundBank(int sampleRate = SoundSynth.DefaultSampleRate, ArtifactCache? disk = null)
    {
        this.sampleRate = sampleRate;
        var rendered = Cache.GetOrAdd(sampleRate, rate => new Lazy<Rendered>(() => Rendered.Load(rate, disk))).Value;
        _engines = new AudioClip[rendered.engines.Length];
        for (int i = 0; i < _engines.Length; i++) _engines[i] = Copy(rendered.engines[i]);
        whoosh = Copy(rendered.whoosh);
        scrape = Copy(rendered.scrape);
        thud = Copy(rendered.thud);
        crash = Copy(rendered.crash);
        chime = Copy(rendered.chime);
        launch = Copy(rendered.launch);
        siren = Copy(rendered.siren);
        sting = Copy(rendered.sting);
        _music = new AudioClip[rendered.music.Length];
        for (int i = 0; i < _music.Length; i++) _music[i] = Copy(rendered.music[i]);

        _all = new AudioClip[_engines.Length + 8 + _music.Length];
        _engines.CopyTo(_all, 0);
        _all[_engines.Length] = whoosh;
        _all[_engines.Length + 1] = scrape;
        _all[_engines.Length + 2] = thud;
        _all[_engines.Length + 3] = crash;
        _all[_engines.Length + 4] = chime;
        _all[_engines.Length + 5] = launch;
        _all[_engines.Length + 6] = siren;
        _all[_engines.Length + 7] = sting;
        _music.CopyTo(_all, _engines.Length + 8);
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
    /// <summary>The chasing police car's siren loop.</summary>
    public AudioClip siren { get; }
    /// <summary>The music's sting for a new record.</summary>
    public AudioClip sting { get; }
    /// <summary>The music's loops, in <see cref="MusicLayer"/> order; all of one length.</summary>
    public IReadOnlyList<AudioClip> music => _music;
    public AudioClip Music(MusicLayer layer) => _music[(int)layer];
    /// <summary>Every clip in the bank (engines first, in enum order, then the events, siren, sting and music).</summary>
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

    private static AudioClip Matched(AudioClip c, bool loop) =>
        new(c.name, LoudnessMatch.Apply(c.samples, c.sampleRate, loop), c.sampleRate);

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
        public required AudioClip siren { get; init; }
        public required AudioClip sting { get; init; }
        public required AudioClip[] music { get; init; }

        /// <summary>
        /// The clips as the last launch of this build synthesised them (the disk cache holds their samples to the
        /// bit), else synthesised now and left in the cache for the next launch.
        /// </summary>
        public static Rendered Load(int sampleRate, ArtifactCache? disk)
        {
            if (disk == null) return Make(sampleRate);
            string name = "sounds-" + sampleRate, key = typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId + "|" + sampleRate;
            if (disk.TryRead(name, key) is byte[] stored && Decode(stored) is Rendered known) return known;
            var made = Make(sampleRate);
            Task.Run(() => disk.Write(name, key, made.Encode()));
            return made;
        }

        private IEnumerable<AudioClip> Clips() =>
            engines.Concat(new[] { whoosh, scrape, thud, crash, chime, launch, siren, sting }).Concat(music);

        private byte[] Encode()
        {
            using var bytes = new MemoryStream();
            using var w = new BinaryWriter(bytes);
            w.Write(engines.Length);
            w.Write(music.Length);
            foreach (var c in Clips())
            {
                w.Write(c.name);
                w.Write(c.sampleRate);
                w.Write(c.samples.Length);
                w.Write(MemoryMarshal.AsBytes(c.samples.AsSpan()));
            }
            w.Flush();
            return bytes.ToArray();
        }

        private static Rendered? Decode(byte[] stored)
        {
            try
            {
                using var r = new BinaryReader(new MemoryStream(stored));
                int engineCount = r.ReadInt32(), musicCount = r.ReadInt32();
                if (engineCount != Enum.GetValues<EngineTimbre>().Length || musicCount != Enum.GetValues<MusicLayer>().Length) return null;
                var clips = new AudioClip[engineCount + 8 + musicCount];
                for (int i = 0; i < clips.Length; i++)
                {
                    string name = r.ReadString();
                    int rate = r.ReadInt32(), length = r.ReadInt32();
                    var samples = new float[length];
                    if (r.Read(MemoryMarshal.AsBytes(samples.AsSpan())) != length * sizeof(float)) return null;
                    clips[i] = new AudioClip(name, samples, rate);
                }
                int at = engineCount;
                return new Rendered
                {
                    engines = clips[..engineCount],
                    whoosh = clips[at], scrape = clips[at + 1], thud = clips[at + 2], crash = clips[at + 3],
                    chime = clips[at + 4], launch = clips[at + 5], siren = clips[at + 6], sting = clips[at + 7],
                    music = clips[(at + 8)..],
                };
            }
            catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or OverflowException) { return null; }
        }

        public static Rendered Make(int sampleRate)
        {
            // Every clip is synthesised on its own (each sound has its own noise source), so all at once.
            var timbres = Enum.GetValues<EngineTimbre>();
            var engines = new Task<AudioClip>[timbres.Length];
            foreach (var t in timbres) engines[(int)t] = Task.Run(() => Matched(SoundSynth.EngineLoop(t, sampleRate), true));
            var whoosh = Task.Run(() => Matched(SoundSynth.Whoosh(sampleRate), false));
            var scrape = Task.Run(() => Matched(SoundSynth.Scrape(sampleRate), false));
            var thud = Task.Run(() => Matched(SoundSynth.Thud(sampleRate), false));
            var crash = Task.Run(() => Matched(SoundSynth.Crash(sampleRate), false));
            var chime = Task.Run(() => Matched(SoundSynth.Chime(sampleRate), false));
            var launch = Task.Run(() => Matched(SoundSynth.Launch(sampleRate), false));
            var siren = Task.Run(() => Matched(SoundSynth.Siren(sampleRate), true));
            var sting = Task.Run(() => Matched(SoundSynth.Sting(sampleRate), false));
            var layers = Enum.GetValues<MusicLayer>();
            var music = new Task<AudioClip>[layers.Length];
            foreach (var l in layers) music[(int)l] = Task.Run(() => Matched(SoundSynth.Music(l, sampleRate), true));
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
                siren = siren.GetAwaiter().GetResult(),
                sting = sting.GetAwaiter().GetResult(),
                music = Array.ConvertAll(music, m => m.GetAwaiter().GetResult()),
            };
        }
    }
}
