using System.Numerics;

namespace NearMiss.Game.Content.Models.Kit;

/// <summary>
/// The geometry of one car while it is being built: the opaque body (paint, cabin, wheels, details), the window
/// glass and the lamps, cut into the car's parts, plus the four tyre contact points.
/// </summary>
public sealed class CarMeshSet : ModelMeshSet
{
    /// <summary>Tyre contact points in the model's space (y = 0): front-left, front-right, rear-left, rear-right.</summary>
    public Vector3 wheelFL, wheelFR, wheelRL, wheelRR;

    /// <summary>Records the contact points of a front axle at <paramref name="frontZ"/> and a rear one at <paramref name="rearZ"/>.</summary>
    public void SetWheelContacts(float frontX, float frontZ, float rearX, float rearZ)
    {
        wheelFL = new Vector3(-frontX, 0, frontZ);
        wheelFR = new Vector3(frontX, 0, frontZ);
        wheelRL = new Vector3(-rearX, 0, rearZ);
        wheelRR = new Vector3(rearX, 0, rearZ);
    }
}
