using System.Numerics;
using Kerbside.Engine.Tests.Core;
using static Kerbside.Engine.Tests.Physics.PhysicsScenes;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>A wheel that looks along its tyre rides up a step as the tyre meets the edge; a single ray drops onto it.</summary>
public class TyreProfileTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void Rolling_at_walking_pace_onto_a_kerb_the_wheel_rises_when_its_tyre_meets_the_edge(int samples)
    {
        TestBus bus = null!;
        const float edge = 8f, kerb = 0.15f;
        var w = new TestWorld(s =>
        {
            Ground(s, size: 400f);
            Box(s, "Kerb", new Vector3(0, kerb / 2, edge + 20f), new Vector3(40f, kerb, 40f));
            bus = TestBus.Build(s, new Vector3(0, 0.02f, 0));
            foreach (var wheel in bus.All) wheel.profileSamples = samples;
        });
        w.Seconds(1f);
        var front = bus.Front[0];
        float firstRise = float.NaN;
        for (int i = 0; i < 1500 && bus.Node.Position.Z < edge; i++)
        {
            bus.Drive(bus.ForwardSpeed < 1.4f ? 1500f : 0f);
            w.Frames(1);
            front.GetWorldPose(out var pose, out _);
            float axleToEdge = edge - pose.Z;
            if (float.IsNaN(firstRise) && pose.Y > TestBus.WheelRadius + 0.03f) firstRise = axleToEdge;
        }
        Assert.False(float.IsNaN(firstRise), "the front wheel never rose onto the kerb");
        if (samples > 1)
            // The tyre (0.48 m) touches a 0.15 m edge 0.35 m ahead of its axle: the wheel is on its way up before its axle is over the edge.
            Assert.InRange(firstRise, 0.1f, 0.4f);
        else
            Assert.True(firstRise <= 0.02f, $"a single ray rose {firstRise:F2} m before the edge");
        // Either way the bus goes on up: it is not a wall.
        Assert.True(bus.Node.Position.Z >= edge, $"the bus stopped at {bus.Node.Position}");
        Assert.True(front.isGrounded && front.GetGroundHit(out var hit) && hit.collider.Node.Name == "Kerb");
    }
}
