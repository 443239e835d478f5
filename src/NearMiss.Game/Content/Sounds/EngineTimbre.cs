namespace NearMiss.Game.Content.Sounds;

/// <summary>The engine characters the synthesiser can make a loop for.</summary>
public enum EngineTimbre
{
    /// <summary>High-revving flat six: a smooth, tonal wail.</summary>
    Sport = 0,
    /// <summary>Deep cross-plane V8 that burbles from its uneven bank-to-bank firing.</summary>
    Muscle = 1,
    /// <summary>Buzzy turbocharged flat four that burbles at half its firing rate, with a turbo whistle on top.</summary>
    Rally = 2,
    /// <summary>Smooth, muffled sedan V6.</summary>
    Police = 3,
}
