using NearMiss.Platform;

namespace NearMiss.Game.Content;

/// <summary>
/// All of the game's synthesised sounds, made once at start-up and held for the session: one engine loop
/// per <see cref="EngineTimbre"/> and the four event one-shots.
/// </summary>
public sealed class SoundBank
{
    private readonly AudioClip[] _engines;
    private readonly AudioClip[] _all;

    public SoundBank(int sampleRate = SoundSynth.DefaultSampleRate)
    {
        this.sampleRate = sampleRate;
        var timbres = Enum.GetValues<EngineTimbre>();
        _engines = new AudioClip[timbres.Length];
        for (int i = 0; i < timbres.Length; i++) _engines[(int)timbres[i]] = SoundSynth.EngineLoop(timbres[i], sampleRate);
        whoosh = SoundSynth.Whoosh(sampleRate);
        scrape = SoundSynth.Scrape(sampleRate);
        thud = SoundSynth.Thud(sampleRate);
        crash = SoundSynth.Crash(sampleRate);

        _all = new AudioClip[_engines.Length + 4];
        _engines.CopyTo(_all, 0);
        _all[_engines.Length] = whoosh;
        _all[_engines.Length + 1] = scrape;
        _all[_engines.Length + 2] = thud;
        _all[_engines.Length + 3] = crash;
    }

    public int sampleRate { get; }
    public AudioClip whoosh { get; }
    public AudioClip scrape { get; }
    public AudioClip thud { get; }
    public AudioClip crash { get; }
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
}
