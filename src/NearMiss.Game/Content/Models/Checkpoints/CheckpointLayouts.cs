using System.Numerics;
using NearMiss.Game.Content.Models.Props;
using NearMiss.Game.Core;
using NearMiss.Game.World;
using NearMiss.Platform;

namespace NearMiss.Game.Content.Models.Checkpoints;

/// <summary>
/// The checkpoint layouts that end each stage. Every layout clears traffic around itself and carries a sign
/// that appears as the car approaches; they differ in what they offer: a toll gate with a ramp, a row of
/// ramps, or a slow-motion photo-finish zone seen from a crane camera.
/// </summary>
public static class CheckpointLayouts
{
    /// <summary>A toll gate with a ramp before it, police parked either side and cones along the lane.</summary>
    public static readonly CheckpointLayout TollGate = new("CheckpointTollGate", new(30.1f, 6.26f, 120.7f), BuildTollGate);
    /// <summary>Three ramps across the road between arrow boards and barriers.</summary>
    public static readonly CheckpointLayout Ramps = new("CheckpointRamps", new(30.1f, 5.44f, 110.7f), BuildRamps);
    /// <summary>A ramp into a slow-motion zone filmed by a crane camera.</summary>
    public static readonly CheckpointLayout PhotoFinish = new("CheckpointPhotoFinish", new(30.1f, 5.13f, 100.7f), BuildPhotoFinish);

    public static readonly KindRegistry<CheckpointLayout> all = new(TollGate, Ramps, PhotoFinish);

    private static void BuildTollGate(TemplateBuild c, Transform root)
    {
        PropKinds.TollGate.Build(c.engine, c.mats, root);
        CheckpointPieces.Ramp(c, root, new Vector3(0, 0, -34));
        CheckpointPieces.ParkedPolice(c, root, new Vector3(-10.6f, 0, -9), 35f);
        CheckpointPieces.ParkedPolice(c, root, new Vector3(10.6f, 0, -6), -35f);
        for (int i = 0; i < 6; i++)
        {
            CheckpointPieces.Place(PropKinds.Cone.Build(c.engine, c.mats, root), new Vector3(-1.9f, 0, -46 + i * 3));
            CheckpointPieces.Place(PropKinds.Cone.Build(c.engine, c.mats, root), new Vector3(1.9f, 0, -46 + i * 3));
        }
        CheckpointPieces.AppearingSign(c, root, "STAGE CLEAR", -60, 1300);
        CheckpointPieces.NoTrafficZone(c, root, -40, 90);
    }

    private static void BuildRamps(TemplateBuild c, Transform root)
    {
        foreach (int lane in new[] { 0, 2, 4 })
            CheckpointPieces.Ramp(c, root, new Vector3(RoadLanes.FirstLaneX + lane * RoadLanes.LanePitch, 0, -10));
        CheckpointPieces.Place(CheckpointPropsFactory.ArrowBoard(c.engine, c.mats, root, pointRight: true), new Vector3(-9.5f, 0, -30));
        CheckpointPieces.Place(CheckpointPropsFactory.ArrowBoard(c.engine, c.mats, root, pointRight: false), new Vector3(9.5f, 0, -30));
        for (int i = 0; i < 5; i++)
        {
            CheckpointPieces.Place(PropKinds.JerseyBarrier.Build(c.engine, c.mats, root), new Vector3(-8.8f, 0, -40 + i * 8), 90);
            CheckpointPieces.Place(PropKinds.JerseyBarrier.Build(c.engine, c.mats, root), new Vector3(8.8f, 0, -40 + i * 8), 90);
        }
        CheckpointPieces.AppearingSign(c, root, "JUMP ZONE", -55, 2900);
        CheckpointPieces.NoTrafficZone(c, root, -25, 80);
    }

    private static void BuildPhotoFinish(TemplateBuild c, Transform root)
    {
        CheckpointPieces.Ramp(c, root, new Vector3(0, 0, -6));
        var crane = PropKinds.CameraCrane.Build(c.engine, c.mats, root);
        CheckpointPieces.Place(crane, new Vector3(9, 0, 40));
        // The zone: entering it slows the game to a tenth and shows the car from the crane's camera.
        var zone = c.engine.CreateObject("SlowMotionZone", root);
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
            CheckpointPieces.Place(PropKinds.JerseyBarrier.Build(c.engine, c.mats, root), new Vector3(-8.8f, 0, -20 + i * 12), 90);
            CheckpointPieces.Place(PropKinds.Cone.Build(c.engine, c.mats, root), new Vector3(7.2f, 0, -20 + i * 12));
        }
        CheckpointPieces.AppearingSign(c, root, "PHOTO FINISH", -50, 4500);
        CheckpointPieces.NoTrafficZone(c, root, 0, 120);
    }
}
