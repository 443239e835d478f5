namespace NearMiss.Game.Feedback;

/// <summary>The parts of the soundtrack; each is a loop of the same length (the sting a one-shot), mixed by the game.</summary>
public enum MusicLayer
{
    /// <summary>Soft pad chords and a slow bell arpeggio: the start screen, and under the drive during a run.</summary>
    calm = 0,
    /// <summary>Kick, snare, hats and a driving bass line: while a run is being played.</summary>
    drive = 1,
    /// <summary>A bright sixteenth-note lead and a pulsing stab: rises with the combo and as the police close in.</summary>
    heat = 2,
}
