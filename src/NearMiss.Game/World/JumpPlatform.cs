using System.Numerics;
using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>A jump ramp with a coin above it; the coin shows again at a fresh sideways offset each time its checkpoint is placed.</summary>
public sealed class JumpPlatform : Component, IRamp
{
    public Eatable coin = null!;
    public Transform? platform;
    private Vector3 _coinOrgin;

    protected override void Awake() => _coinOrgin = coin.transform.localPosition;

    public void InitJumpPlatform()
    {
        coin.sceneObject.SetActive(true);
        coin.transform.localPosition = _coinOrgin + new Vector3(engine.game.random.GetRandom(RandomUse.checkpoints, -2, 3), 0, 0);
    }
}
