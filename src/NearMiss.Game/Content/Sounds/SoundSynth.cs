using NearMiss.Game.Feedback;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Makes the game's sounds in code. Every function is pure and deterministic (each sound has its own
/// seeded noise), so the same call always yields the same samples. Engine loops repeat seamlessly, begin on
/// a zero crossing and are voiced to be pitched anywhere from ~0.6 (idle) to ~2.6 (full boost); the events
/// are one-shots that start and end on silence.
/// </summary>
public static class SoundSynth
{
    /// <summary>The game's mix rate: room for the air above 11 kHz (raylib and the mixer run at it too).</summary>
    public const int DefaultSampleRate = 44100;
    private const int MinSampleRate = 8000;

    /// <summary>A seamless 2 s engine loop of the given character, for looped playback with a varying pitch.</summary>
    public static AudioClip EngineLoop(EngineTimbre timbre, int sampleRate = DefaultSampleRate)
    {
        Check(sampleRate);
        var voice = EngineVoices.For(timbre);
        return new AudioClip(voice.name, EngineLoopSynth.Render(voice, sampleRate), sampleRate);
    }

    /// <summary>Near miss while overtaking: a doppler-falling rush of air, ~0.55 s.</summary>
    public static AudioClip Whoosh(int sampleRate = DefaultSampleRate)
    {
        Check(sampleRate);
        return new AudioClip("whoosh", WhooshSynth.Render(sampleRate), sampleRate);
    }

    /// <summary>Wheels on the rumble strip: buzzing knocks and grit, ~0.4 s, made to be replayed back to back.</summary>
    public static AudioClip Scrape(int sampleRate = DefaultSampleRate)
    {
        Check(sampleRate);
        return new AudioClip("scrape", ScrapeSynth.Render(sampleRate), sampleRate);
    }

    /// <summary>A light touch: low thump with a metallic knock, ~0.3 s.</summary>
    public static AudioClip Thud(int sampleRate = DefaultSampleRate)
    {
        Check(sampleRate);
        return new AudioClip("thud", ThudSynth.Render(sampleRate), sampleRate);
    }

    /// <summary>A crash: boom, crunching metal, clangs, debris and glass, decaying over ~1.8 s.</summary>
    public static AudioClip Crash(int sampleRate = DefaultSampleRate)
    {
        Check(sampleRate);
        return new AudioClip("crash", CrashSynth.Render(sampleRate), sampleRate);
    }

    /// <summary>A coin picked up: two bright bell strikes a fifth apart, ~0.6 s.</summary>
    public static AudioClip Chime(int sampleRate = DefaultSampleRate)
    {
        Check(sampleRate);
        return new AudioClip("chime", ChimeSynth.Render(sampleRate), sampleRate);
    }

    /// <summary>Leaving a ramp: a low whomp under rising rushing air, ~0.7 s.</summary>
    public static AudioClip Launch(int sampleRate = DefaultSampleRate)
    {
        Check(sampleRate);
        return new AudioClip("launch", LaunchSynth.Render(sampleRate), sampleRate);
    }

    /// <summary>The chasing police car's siren: a seamless 2.4 s loop of a rising and falling wail.</summary>
    public static AudioClip Siren(int sampleRate = DefaultSampleRate)
    {
        Check(sampleRate);
        return new AudioClip("siren", SirenSynth.Render(sampleRate), sampleRate);
    }

    /// <summary>One loop of the soundtrack (all layers are the same length: four bars at 120 bpm).</summary>
    public static AudioClip Music(MusicLayer layer, int sampleRate = DefaultSampleRate)
    {
        Check(sampleRate);
        return new AudioClip("music-" + layer, MusicSynth.Render(layer, sampleRate), sampleRate);
    }

    /// <summary>The soundtrack's sting for a new record, ~1.6 s.</summary>
    public static AudioClip Sting(int sampleRate = DefaultSampleRate)
    {
        Check(sampleRate);
        return new AudioClip("sting", MusicSynth.Sting(sampleRate), sampleRate);
    }

    private static void Check(int sampleRate)
    {
        if (sampleRate < MinSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sample rate must be at least {MinSampleRate} Hz.");
    }
}
