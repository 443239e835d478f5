namespace NearMiss.Game.Content.Sounds;

/// <summary>A band-pass resonance (an exhaust or body mode): centre frequency, sharpness and mix level.</summary>
internal readonly record struct Resonance(double hz, double q, double gain);
