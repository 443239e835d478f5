using NearMiss.Game.Core;

namespace NearMiss.Game.Replays;

/// <summary>
/// A fingerprint of the game's state after a frame: the frame number, the car's position, both health bars,
/// the score, the run's state, the game's random generators (draws and their running hash) and the live traffic count.
/// </summary>
public static class StateChecksum
{
    public static ulong Of(PlayerController p, int frame)
    {
        var pos = p.transform.position;
        // On the start screen the last run's data is left over, not state: it counts as none.
        var data = p.gameState == GameState.START ? null : p.gameData;
        ulong h = 14695981039346656037UL;
        Mix(ref h, (ulong)frame);
        Mix(ref h, BitConverter.SingleToUInt32Bits(pos.X));
        Mix(ref h, BitConverter.SingleToUInt32Bits(pos.Y));
        Mix(ref h, BitConverter.SingleToUInt32Bits(pos.Z));
        Mix(ref h, BitConverter.SingleToUInt32Bits(data?.hp1 ?? 0f));
        Mix(ref h, BitConverter.SingleToUInt32Bits(data?.hp2 ?? 0f));
        Mix(ref h, (uint)(data?.score ?? 0));
        Mix(ref h, (ulong)p.gameState);
        var random = p.engine.game.random;
        Mix(ref h, (ulong)random.sharedRandom.draws);
        Mix(ref h, random.sharedRandom.hash);
        Mix(ref h, (ulong)random.wrecks.draws);
        Mix(ref h, random.wrecks.hash);
        Mix(ref h, (ulong)LiveTraffic(p.roadManager));
        return h;
    }

    /// <summary>Traffic cars on the road now (active ones of the road's list).</summary>
    public static int LiveTraffic(IRoad road)
    {
        var list = road.npcObjects;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeSelf) n++;
        return n;
    }

    private static void Mix(ref ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (v & 0xff)) * 1099511628211UL;
            v >>= 8;
        }
    }
}
