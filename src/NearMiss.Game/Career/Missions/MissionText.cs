/*
 * Words a mission as one upper-case English line for display. Of chooses a template by kind and
 * inserts the target as a plain count or, through Metres, as a distance. Numbers use the invariant
 * culture, so the system's locale cannot change the decimal point.
 */
using System.Globalization;
using NearMiss.Game.Core;

namespace NearMiss.Game.Career.Missions;

/// <summary>A mission as the screens word it.</summary>
public static class MissionText
{
    /// <summary>
    /// Only nearMissBurst reads within, and night ignores the target. Distances switch unit at
    /// 1000: 999 gives "999 M", 12340 gives "12.3 KM".
    /// </summary>
    public static string Of(MissionKind kind, int target, float within)
    {
        string n = target.ToString(CultureInfo.InvariantCulture);
        // A kind with no arm here shows its enum name in capitals instead of throwing.
        return kind switch
        {
            MissionKind.nearMissBurst => $"{n} NEAR MISSES WITHIN {within.ToString("0.##", CultureInfo.InvariantCulture)} S",
            MissionKind.cleanDistance => $"DRIVE {Metres(target)} WITHOUT A TOUCH",
            MissionKind.jumps => target == 1 ? "JUMP A RAMP" : $"JUMP {n} RAMPS IN ONE RUN",
            MissionKind.rumble => $"SURVIVE {Metres(target)} OF RUMBLE STRIP",
            MissionKind.shieldSmash => $"SMASH {n} CARS UNDER ONE SHIELD",
            MissionKind.night => "REACH THE NIGHT SKY",
            MissionKind.daily => target == 1 ? "FINISH A DAILY RUN" : $"FINISH {n} DAILY RUNS",
            MissionKind.score => $"SCORE {n} IN ONE RUN",
            MissionKind.coins => target == 1 ? "TAKE A SHIELD COIN" : $"{n} SHIELD COINS IN ONE RUN",
            _ => kind.ToString().ToUpperInvariant(),
        };
    }

    /// <summary>"800 M", "2 KM", "2.5 KM".</summary>
    private static string Metres(int m) => m >= 1000
        ? (m / 1000.0).ToString("0.#", CultureInfo.InvariantCulture) + " KM"
        : m.ToString(CultureInfo.InvariantCulture) + " M";
}
