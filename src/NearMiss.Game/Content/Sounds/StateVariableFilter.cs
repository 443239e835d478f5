namespace NearMiss.Game.Content.Sounds;

/// <summary>
/// Trapezoidal state-variable filter whose cutoff may change every sample without blowing up, for sweeps
/// (the doppler whoosh, the darkening crash). Gives low-pass and band-pass (unity peak) outputs at once.
/// </summary>
internal struct StateVariableFilter
{
    private double _ic1, _ic2;

    public double low { get; private set; }
    public double band { get; private set; }

    public void Process(double x, double hz, double q, int sampleRate)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(hz, 5.0, sampleRate * 0.45) / sampleRate);
        double k = 1.0 / Math.Max(q, 0.05);
        double a1 = 1.0 / (1.0 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        low = v2;
        band = v1 * k; // scaled so the band-pass peaks at unity
    }
}
