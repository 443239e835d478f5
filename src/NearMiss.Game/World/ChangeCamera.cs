using NearMiss.Game.Core;
using NearMiss.Platform;

namespace NearMiss.Game.World;

/// <summary>A camera-switch zone: while the player's car is inside, the game runs at a tenth of its speed seen from this zone's camera.</summary>
public sealed class ChangeCamera : Component
{
    public Camera camera = null!;

    protected override void Awake()
    {
        camera.enabled = false;
        camera.sceneObject.SetActive(false);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.isTrigger = true;
    }

    /// <summary>
    /// A zone taken from the pool starts idle again: a run that ended with the car inside it left its camera on
    /// (the pool drops the overlap without a leave), and that camera must not take over the next time.
    /// </summary>
    protected override void OnEnable()
    {
        camera.enabled = false;
        camera.sceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        var pc = other.sceneObject.GetComponent<PlayerController>();
        if (pc == null) return;
        if (pc.gameData != null) pc.gameData.AniScale = 0.1f;
        pc.mainCamera.enabled = false;
        pc.mainCamera.sceneObject.SetActive(false);
        camera.enabled = true;
        camera.sceneObject.SetActive(true);
    }

    protected override void OnTriggerExit(BoxCollider other)
    {
        var pc = other.sceneObject.GetComponent<PlayerController>();
        if (pc == null) return;
        if (pc.gameData != null) pc.gameData.AniScale = 1f;
        camera.enabled = false;
        pc.mainCamera.enabled = true;
        pc.mainCamera.sceneObject.SetActive(true);
    }
}
