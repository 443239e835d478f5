namespace NearMiss.Game.Core;

/// <summary>Engine levels the sound player glides its pitch toward.</summary>
public enum EngineLevel
{
    stop = 0,
    idle = 1,
    low = 2,
    med = 3,
    high = 4,
}

/// <summary>Event sounds; also the index into the event clips.</summary>
public enum CarEvent
{
    overtake = 0,
    rub = 1,
    touch = 2,
    crash = 3,
}
