namespace NearMiss.Platform;

/// <summary>
/// The game's software mixer: every live source of an <see cref="AudioRegistry"/> into one interleaved stereo
/// stream at <see cref="sampleRate"/>. It follows each source's requests (a change of its play counter starts
/// the clip from its beginning, a change of its stop counter stops it), resamples by the source's pitch (a clip
/// of another rate plays at its own speed), pans at equal power by <see cref="AudioSource.pan"/>, applies the
/// source's volume, its group's and the master volume, puts every sound in the middle when
/// <see cref="AudioRegistry.mono"/> is set and passes the sum through a <see cref="BusLimiter"/>. Gains ramp across each block so volume and pan
/// changes never click. While the registry is paused it writes silence and holds every voice where it is.
/// Mixing allocates nothing; the backend (or a test) calls <see cref="Mix"/> with buffers of its own.
/// </summary>
public sealed class AudioMixer
{
    public const int Channels = 2;
    public const int DefaultSampleRate = 44100;

    private readonly BusLimiter _limiter;

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be at least 8000 Hz.");
        this.sampleRate = sampleRate;
        _limiter = new BusLimiter(sampleRate);
    }

    public int sampleRate { get; }
    /// <summary>The bus limiter (its gain shows whether it is holding the mix down).</summary>
    public BusLimiter limiter => _limiter;
    /// <summary>The largest sample written since the last <see cref="ResetPeak"/> (for meters and tests).</summary>
    public float peak { get; private set; }

    public void ResetPeak() => peak = 0f;

    /// <summary>Mixes <paramref name="interleaved"/>.Length / 2 stereo frames of the registry's sources into it.</summary>
    public void Mix(AudioRegistry registry, Span<float> interleaved)
    {
        interleaved.Clear();
        int frames = interleaved.Length / Channels;
        if (frames == 0 || registry.paused) return;
        float master = float.IsNaN(registry.masterVolume) ? 0f : Math.Clamp(registry.masterVolume, 0f, 1f);
        var sources = registry.sources;
        for (int i = 0; i < sources.Count; i++) MixSource(registry, sources[i], master, interleaved, frames);

        float top = peak;
        for (int f = 0; f < frames; f++)
        {
            ref float l = ref interleaved[2 * f];
            ref float r = ref interleaved[2 * f + 1];
            _limiter.Process(ref l, ref r);
            float m = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (m > top) top = m;
        }
        peak = top;
    }

    private void MixSource(AudioRegistry registry, AudioSource s, float master, Span<float> output, int frames)
    {
        var v = s._mix;
        bool playChanged = s._playRequests != v.lastPlay, stopChanged = s._stopRequests != v.lastStop;
        v.lastPlay = s._playRequests;
        v.lastStop = s._stopRequests;
        var clip = s.clip;
        if (!s.isActiveAndEnabled || clip == null || clip.samples.Length == 0)
        {
            v.playing = false;
            return;
        }
        if (v.clip != clip)
        {
            v.clip = clip;
            v.playing = false;
        }
        // Played and stopped between two blocks: the source's own state says which came last.
        if (playChanged && (!stopChanged || s.isPlaying))
        {
            v.playing = true;
            v.position = 0;
            v.fresh = true;
        }
        else if (stopChanged) v.playing = false;
        if (!v.playing) return;

        float volume = registry.EffectiveVolume(s) * master;
        // Mono: every sound in the middle, so each keeps the loudness it has panned (a fold of a hard-panned
        // sound would lose 3 dB) and both speakers get the very same samples.
        float pan = registry.mono || float.IsNaN(s.pan) ? 0f : Math.Clamp(s.pan, -1f, 1f);
        float angle = (pan + 1f) * (MathF.PI / 4f);
        float toL = volume * MathF.Cos(angle), toR = volume * MathF.Sin(angle);
        float fromL = v.fresh ? toL : v.gainL, fromR = v.fresh ? toR : v.gainR;
        v.fresh = false;
        v.gainL = toL;
        v.gainR = toR;

        float pitch = float.IsNaN(s.pitch) ? 1f : Math.Clamp(s.pitch, 0.05f, 4f);
        double step = pitch * clip.sampleRate / (double)sampleRate;
        var data = clip.samples;
        int n = data.Length;
        bool loop = s.loop;
        double pos = v.position;
        float dL = (toL - fromL) / frames, dR = (toR - fromR) / frames;
        float gL = fromL, gR = fromR;
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)pos;
            if (i0 >= n)
            {
                if (!loop) { v.playing = false; break; }
                pos -= n * Math.Floor(pos / n);
                i0 = (int)pos;
            }
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            float b = i1 < n ? data[i1] : loop ? data[0] : 0f;
            float x = data[i0] + (b - data[i0]) * frac;
            output[2 * f] += x * gL;
            output[2 * f + 1] += x * gR;
            gL += dL;
            gR += dR;
            pos += step;
        }
        if (loop && pos >= n) pos -= n * Math.Floor(pos / n);
        v.position = pos;
    }
}
