namespace NearMiss.Game.Content.Models.Props;

/// <summary>Every prop of the checkpoint layouts, as each is built by default; the model tests follow this list.</summary>
public static class PropKinds
{
    /// <summary>A toll gate across the road: canopy, CHECKPOINT sign on top, booths at the edges with raised arms.</summary>
    public static readonly PropKind TollGate = new("TollGate", new(19.3f, 6.26f, 4.46f),
        (e, m, p) => CheckpointPropsFactory.TollGate(e, m, p));
    /// <summary>A jump ramp rising toward +z, with its coin anchor over the far end.</summary>
    public static readonly PropKind JumpRamp = new("JumpRamp", new(2.47f, 0.945f, 5.02f), CheckpointPropsFactory.JumpRamp);
    /// <summary>An upright spinning coin, centred on its own object.</summary>
    public static readonly PropKind Coin = new("Coin", new(0.988f, 0.988f, 0.16f), CheckpointPropsFactory.Coin);
    /// <summary>A stage sign beside the road with its board over the traffic (here reading "STAGE 2").</summary>
    public static readonly PropKind StageSign = new("StageSign", new(9.1f, 5.62f, 0.7f),
        (e, m, p) => CheckpointPropsFactory.StageSign(e, m, p, "STAGE 2"));
    /// <summary>A traffic cone.</summary>
    public static readonly PropKind Cone = new("Cone", new(0.34f, 0.45f, 0.34f), CheckpointPropsFactory.Cone);
    /// <summary>A concrete jersey barrier, 2 units long.</summary>
    public static readonly PropKind JerseyBarrier = new("JerseyBarrier", new(2f, 0.45f, 0.34f), CheckpointPropsFactory.JerseyBarrier);
    /// <summary>A lit arrow board on legs (here pointing right).</summary>
    public static readonly PropKind ArrowBoard = new("ArrowBoard", new(2.4f, 1.8f, 0.4f),
        (e, m, p) => CheckpointPropsFactory.ArrowBoard(e, m, p));
    /// <summary>The camera crane of the photo-finish zone.</summary>
    public static readonly PropKind CameraCrane = new("CameraCrane", new(4.27f, 3.51f, 1.2f),
        (e, m, p) => CheckpointPropsFactory.CameraCrane(e, m, p));

    public static readonly KindRegistry<PropKind> all =
        new(TollGate, JumpRamp, Coin, StageSign, Cone, JerseyBarrier, ArrowBoard, CameraCrane);
}
