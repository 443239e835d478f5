using NearMiss.Game.Core;

namespace NearMiss.Game.Career.Missions;

/// <summary>
/// Picks the next mission from the configuration's table: the n-th draw of a career's seed always picks the same
/// entry, so a career (and a replay that starts from it) gets the same missions every time. It prefers an entry of
/// a kind none of the other active missions has; the target is the entry's at the driver's level.
/// </summary>
public static class MissionDraw
{
    public static ActiveMission? Next(IReadOnlyList<MissionConfig> table, int level, int seed, int draw, IReadOnlyList<ActiveMission?> others)
    {
        int fresh = 0, applying = 0;
        foreach (var m in table)
        {
            if (!m.AppliesAt(level) || !m.TryKind(out var k)) continue;
            applying++;
            if (!Taken(k, others)) fresh++;
        }
        if (applying == 0) return null;
        bool onlyFresh = fresh > 0;
        int pick = (int)(Mix(seed, draw) % (ulong)(onlyFresh ? fresh : applying));
        foreach (var m in table)
        {
            if (!m.AppliesAt(level) || !m.TryKind(out var k)) continue;
            if (onlyFresh && Taken(k, others)) continue;
            if (pick-- == 0) return new ActiveMission(k, m.TargetAt(level), k == MissionKind.nearMissBurst ? m.within : 0f);
        }
        return null;
    }

    private static bool Taken(MissionKind kind, IReadOnlyList<ActiveMission?> others)
    {
        foreach (var o in others)
            if (o != null && o.kind == kind) return true;
        return false;
    }

    /// <summary>SplitMix64 of the seed and the draw's number.</summary>
    internal static ulong Mix(int seed, int draw)
    {
        ulong z = ((ulong)(uint)seed << 32 ^ (uint)draw) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
