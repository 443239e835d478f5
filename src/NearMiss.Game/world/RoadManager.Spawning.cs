using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game;

public sealed partial class RoadManager
{
    /// <summary>Traffic, checkpoint and building spawn checks; they arrive with the streamed world.</summary>
    private void SpawnChecks(Vector3 arrivePos)
    {
        _ = arrivePos;
        _ = _npcUnit;
        _ = _checkPointUnit;
        _ = _buildingUnit;
    }

    /// <summary>Gives spawned objects back to the pool at a reset.</summary>
    private void ResetSpawns()
    {
    }

    /// <summary>Ground colour and sky offset of the weather table; the first record until the weather arrives.</summary>
    private void ApplyWeather(Vector3 pos, bool lerp)
    {
        _ = lerp;
        var rec = Util.GetConfigByDistance<WeatherConfig>(pos.Z);
        if (rec == null) return;
        _skyOffset = rec.skyOffset;
        if (ground?.sharedMaterial != null) ground.sharedMaterial.color = rec.groundColor;
        if (sky?.sharedMaterial != null) sky.sharedMaterial.mainTextureOffset = new Vector2(_skyOffset, 0);
    }
}
