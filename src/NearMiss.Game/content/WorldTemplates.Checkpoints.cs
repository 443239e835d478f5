using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

public static partial class WorldTemplates
{
    /// <summary>
    /// The checkpoint layouts that end each stage. Every layout clears traffic around itself and carries a sign
    /// that appears as the car approaches; they differ in what they offer: a toll gate with a ramp, a row of
    /// ramps, or a slow-motion photo-finish zone seen from a crane camera.
    /// </summary>
    private static void BuildCheckpoints(Context c)
    {
        TollGateLayout(c);
        RampRowLayout(c);
        PhotoFinishLayout(c);
    }

    private static void TollGateLayout(Context c)
    {
        var root = c.Template("CheckpointTollGate");
        CheckpointPropsFactory.TollGate(c.engine, c.mats, root.transform);
        Ramp(c, root.transform, new Vector3(0, 0, -34));
        ParkedPolice(c, root.transform, new Vector3(-10.6f, 0, -9), 35f);
        ParkedPolice(c, root.transform, new Vector3(10.6f, 0, -6), -35f);
        for (int i = 0; i < 6; i++)
        {
            Place(CheckpointPropsFactory.Cone(c.engine, c.mats, root.transform), new Vector3(-1.9f, 0, -46 + i * 3));
            Place(CheckpointPropsFactory.Cone(c.engine, c.mats, root.transform), new Vector3(1.9f, 0, -46 + i * 3));
        }
        AppearingSign(c, root.transform, "STAGE CLEAR", -60, 1300);
        NoTrafficZone(c, root.transform, -40, 90);
    }

    private static void RampRowLayout(Context c)
    {
        var root = c.Template("CheckpointRamps");
        foreach (int lane in new[] { 0, 2, 4 })
            Ramp(c, root.transform, new Vector3(RoadManager.FirstLaneX + lane * RoadManager.LanePitch, 0, -10));
        Place(CheckpointPropsFactory.ArrowBoard(c.engine, c.mats, root.transform, pointRight: true), new Vector3(-9.5f, 0, -30));
        Place(CheckpointPropsFactory.ArrowBoard(c.engine, c.mats, root.transform, pointRight: false), new Vector3(9.5f, 0, -30));
        for (int i = 0; i < 5; i++)
        {
            Place(CheckpointPropsFactory.JerseyBarrier(c.engine, c.mats, root.transform), new Vector3(-8.8f, 0, -40 + i * 8), 90);
            Place(CheckpointPropsFactory.JerseyBarrier(c.engine, c.mats, root.transform), new Vector3(8.8f, 0, -40 + i * 8), 90);
        }
        AppearingSign(c, root.transform, "JUMP ZONE", -55, 2900);
        NoTrafficZone(c, root.transform, -25, 80);
    }

    private static void PhotoFinishLayout(Context c)
    {
        var root = c.Template("CheckpointPhotoFinish");
        Ramp(c, root.transform, new Vector3(0, 0, -6));
        var crane = CheckpointPropsFactory.CameraCrane(c.engine, c.mats, root.transform);
        Place(crane, new Vector3(9, 0, 40));
        // The zone: entering it slows the game to a tenth and shows the car from the crane's camera.
        var zone = c.engine.CreateObject("SlowMotionZone", root.transform);
        zone.transform.localPosition = new Vector3(0, 0, 14);
        var box = zone.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1.5f, 0);
        box.size = new Vector3(16, 3, 28);
        var camObj = c.engine.CreateObject("CraneCamera", zone.transform);
        var camPos = new Vector3(6.1f, 3.25f, 25.0f); // just in front of the crane's lens
        camObj.transform.localPosition = camPos;
        camObj.transform.localRotation = MathX.LookRotation(new Vector3(0, 0.6f, -6) - camPos, Vector3.UnitY);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.fieldOfViewIsHorizontal = true;
        cam.depth = 1;
        cam.farClipPlane = 900f;
        zone.AddComponent<ChangeCamera>().camera = cam;
        for (int i = 0; i < 4; i++)
        {
            Place(CheckpointPropsFactory.JerseyBarrier(c.engine, c.mats, root.transform), new Vector3(-8.8f, 0, -20 + i * 12), 90);
            Place(CheckpointPropsFactory.Cone(c.engine, c.mats, root.transform), new Vector3(7.2f, 0, -20 + i * 12));
        }
        AppearingSign(c, root.transform, "PHOTO FINISH", -50, 4500);
        NoTrafficZone(c, root.transform, 0, 120);
    }

    // ---------------------------------------------------------------- pieces

    private static void Place(SceneObject o, Vector3 at, float yaw = 0)
    {
        o.transform.localPosition = at;
        if (yaw != 0) o.transform.localRotation = MathX.Euler(0, yaw, 0);
    }

    /// <summary>A jump ramp with its trigger and a coin above its far end.</summary>
    private static void Ramp(Context c, Transform parent, Vector3 at)
    {
        var ramp = CheckpointPropsFactory.JumpRamp(c.engine, c.mats, parent);
        Place(ramp, at);
        var box = ramp.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, CheckpointPropsFactory.RampHeight * 0.5f, 0);
        box.size = new Vector3(CheckpointPropsFactory.RampHalfWidth * 2, CheckpointPropsFactory.RampHeight, CheckpointPropsFactory.RampHalfLength * 2);
        var coin = CheckpointPropsFactory.Coin(c.engine, c.mats, ramp.transform);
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
    private static void ParkedPolice(Context c, Transform parent, Vector3 at, float yaw)
    {
        var o = c.engine.CreateObject("ParkedPolice", parent);
        var model = PoliceCarFactory.Build(c.engine, c.mats, o.transform);
        model.transform.localScale = new Vector3(SceneBuilder.CarScale);
        Place(o, at, yaw);
        var npc = AddCar(o, model, 0, 35, 35, police: false);
        npc.isStatic = true;
    }

    /// <summary>A sign beside the road that appears once the car is past <paramref name="distance"/>.</summary>
    private static void AppearingSign(Context c, Transform parent, string text, float z, float distance)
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
    private static void NoTrafficZone(Context c, Transform parent, float centerZ, float length)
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
