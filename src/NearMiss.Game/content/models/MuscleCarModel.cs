/*
 * Supplies yellow as the default paint and hands all geometry to the sports coupé builder.
 */
using System.Numerics;
using NearMiss.Platform;

namespace NearMiss.Game.Content;

internal static class MuscleCarModel
{
    public static Color defaultPaint => CarPaint.Yellow;

    public static void Build(CarMeshSet car, Color paint) => SportsCoupeModel.Build(car, paint);
}
