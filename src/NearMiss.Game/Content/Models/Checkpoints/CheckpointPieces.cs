using System.Numerics;
using NearMiss.Game.Content.Models.Police;
using NearMiss.Game.Content.Models.Props;
using NearMiss.Game.World;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Checkpoints;

/// <summary>The pieces the checkpoint layouts are put together from: ramps with coins, parked police, signs, zones.</summary>
internal static class CheckpointPieces
{
    public static void Place(SceneObject o, Vector3 at, float yaw = 0)
    {
        o.transform.localPosition = at;
        if (yaw != 0) o.transform.localRotation = MathX.Euler(0, yaw, 0);
    }

    /// <summary>A jump ramp with its trigger and a coin above its far end.</summary>
    public static void Ramp(TemplateBuild c, Transform parent, Vector3 at)
    {
        var ramp = PropKinds.JumpRamp.Build(c.engine, c.mats, parent);
        Place(ramp, at);
        var box = ramp.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, CheckpointPropsFactory.RampHeight * 0.5f, 0);
        box.size = new Vector3(CheckpointPropsFactory.RampHalfWidth * 2, CheckpointPropsFactory.RampHeight, CheckpointPropsFactory.RampHalfLength * 2);
        var coin = PropKinds.Coin.Build(c.engine, c.mats, ramp.transform);
        coin.transform.localPosition = CheckpointPropsFactory.CoinAnchorPosition;
        var coinBox = coin.AddComponent<BoxCollider>();
        coinBox.isTrigger = true;
        coinBox.size = new Vector3(CheckpointPropsFactory.CoinDiameter, CheckpointPropsFactory.CoinDiameter, 0.6f);
        coin.AddComponent<Spinner>();
        var jp = ramp.AddComponent<JumpPlatform>();
        jp.coin = coin.AddComponent<Eatable>();
        jp.platform = ramp.transform;
    }

    /// <summary>A police car standing beside the road, turned toward it, its light bar flashing.</summary>
    public static void ParkedPolice(TemplateBuild c, Transform parent, Vector3 at, float yaw)
    {
        var o = c.engine.CreateObject("ParkedPolice", parent);
        var model = PoliceCars.Patrol.build(c.engine, c.mats, o.transform, false);
        model.transform.localScale = new Vector3(SceneBuilder.CarScale);
        Place(o, at, yaw);
        var npc = WorldTemplates.AddCar(o, model, 0, 35, 35, police: false);
        npc.isStatic = true;
    }

    /// <summary>A sign beside the road that appears once the car is past <paramref name="distance"/>.</summary>
    public static void AppearingSign(TemplateBuild c, Transform parent, string text, float z, float distance)
    {
        var holder = c.engine.CreateObject(text + " Sign", parent);
        var sign = CheckpointPropsFactory.StageSign(c.engine, c.mats, holder.transform, text);
        sign.transform.localPosition = new Vector3(0, 0, z);
        var appear = holder.AddComponent<AppearControl>();
        appear.distance = distance;
        appear.target = sign;
        sign.SetActive(false);
    }

    /// <summary>A trigger over the road that sends traffic away, so the layout can be enjoyed.</summary>
    public static void NoTrafficZone(TemplateBuild c, Transform parent, float centerZ, float length)
    {
        var zone = c.engine.CreateObject("NoTrafficZone", parent);
        zone.transform.localPosition = new Vector3(0, 0, centerZ);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(17, 2, length);
        zone.AddComponent<BoundNoNpc>();
        zone.AddComponent<Config>();
    }
}
