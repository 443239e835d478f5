using System.Numerics;
using NearMiss.Game.Core;

namespace NearMiss.Game.Tests.Core;

/// <summary>How far a crashed car is pushed out of the car that hit it, so the two only touch.</summary>
public sealed class ContactPushTests
{
    private static readonly Vector3 CarHalf = new(0.5f, 0.4f, 1.15f);

    public static TheoryData<string, Vector3, Vector3> Cases => new()
    {
        // name, hit car's centre (the hitting car sits at the origin), expected push
        { "rear-ended: 0.3 m deep, pushed ahead", new Vector3(0.1f, 0, 2.0f), new Vector3(0, 0, 0.3f) },
        { "dead centre: the narrower sideways overlap, pushed right", new Vector3(0, 0, 0), new Vector3(1.0f, 0, 0) },
        { "behind: pushed back", new Vector3(0, 0, -2.2f), new Vector3(0, 0, -0.1f) },
        { "side swipe on the right: pushed right", new Vector3(0.9f, 0, 0.5f), new Vector3(0.1f, 0, 0) },
        { "side swipe on the left: pushed left", new Vector3(-0.8f, 0, -0.4f), new Vector3(-0.2f, 0, 0) },
        { "apart along the road: nothing", new Vector3(0, 0, 2.4f), Vector3.Zero },
        { "apart sideways: nothing", new Vector3(1.1f, 0, 0), Vector3.Zero },
        { "height is left alone", new Vector3(0, 0.6f, 2.2f), new Vector3(0, 0, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_push_takes_the_least_overlapping_ground_axis_to_touching(string name, Vector3 hit, Vector3 expected)
    {
        var push = ContactPush.Separation(Vector3.Zero, CarHalf, hit, CarHalf);
        Assert.True(Vector3.Distance(expected, push) < 1e-4f, $"{name}: pushed {push}, expected {expected}");
        // After the push the two boxes only touch along that axis.
        var after = hit + push - Vector3.Zero;
        if (push != Vector3.Zero)
            Assert.True(MathF.Abs(after.X) >= 2 * CarHalf.X - 1e-4f || MathF.Abs(after.Z) >= 2 * CarHalf.Z - 1e-4f, name);
    }
}
