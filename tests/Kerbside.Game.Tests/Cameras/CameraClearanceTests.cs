/*
 * Checks that the chase camera keeps clear of buildings, first across the town's junctions and
 * then against a single house put exactly where a view would stand. Both tests move the bus or the
 * house, let frames pass so the camera can settle, and then ask the physics world two things:
 * whether a small sphere at the camera touches a building, and whether a building cuts the line
 * from the camera's target to it. Only the Buildings layer is tested.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Cameras;
using Kerbside.Game.Content;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Cameras;

/// <summary>No view sits inside a house, a tree or a post, wherever the bus goes in level 1's town.</summary>
public class CameraClearanceTests
{
    [Fact]
    public void Through_every_junction_of_level_1_no_view_ends_inside_a_building()
    {
        using var run = new LevelRun(p => p.SetFloat(Kerbside.Game.Level.PrefsKeys.Fuel("CityBus"), 1f));
        run.Running();
        var layout = CityLayout.From(CityMap.LoadEmbedded());
        var graph = layout.Graph;
        var cam = run.Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<DriftCamera>()!;
        var bus = run.Bus();
        var body = bus.GetBehaviour<PhysicsBody>()!;
        var world = PhysicsWorld.Of(run.Scene);
        // Findings are gathered over the whole town and asserted at the end, so one failure
        // message shows several places at once.
        var inside = new List<string>();
        var hidden = new List<string>();
        int junctions = 0;
        for (int n = 0; n < graph.Nodes.Count; n++)
        {
            var node = graph.Nodes[n];
            if (node.Kind != RoadGraph.NodeKind.Junction) continue;
            // The running count also picks the arm of approach, so the choice varies from junction
            // to junction: with four arms, the first junction uses index 1 and the fourth wraps
            // round to 0.
            junctions++;
            // Up an arm in its right-hand lane and round the corner to the right, every view in turn.
            var arm = graph.DirFrom(node.Edges[junctions % node.Edges.Count], n);
            // 16 m out along the arm and 6 m to the right as seen by a bus heading for the
            // junction, which is why the direction is turned round for RightOf and for the yaw.
            var at = node.P + arm * 16f + RoadGraph.RightOf(-arm) * 6f;
            var centre = new Vector3(node.P.X, 0, node.P.Y);
            bus.Node.SetPositionAndRotation(new Vector3(at.X, 0.05f, at.Y), Euler.FromEuler(0, RoadGraph.YawOf(-arm), 0));
            // The bus is moved by hand and would otherwise carry its speed and spin over from the
            // previous junction.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // The bus is not put back between views. Six views of 45 frames make one continuous
            // run of 270 frames, so each view sees a different part of the approach and turn.
            for (int view = 0; view < 6; view++)
            {
                cam.switchCamera();
                for (int f = 0; f < 45; f++)
                {
                    if (bus.currentSpeed < 20f) run.Hold(Key.W); else run.Let(Key.W);
                    // Steers right only within 9 m of the junction's middle, measured on the
                    // ground with the bus's height left out.
                    if (Vector3.Distance(bus.Node.Position with { Y = 0 }, centre) < 9f) run.Hold(Key.D); else run.Let(Key.D);
                    run.Frames(1);
                    // Once the view has come most of the way to its place.
                    if (f < 25) continue;
                    var p = cam.Node.Position;
                    if (world.CheckSphere(p, 0.05f, 1 << Layers.Buildings, hitTriggers: false))
                        inside.Add($"{node.Name} view {cam.activeCamIndex} at {p}");
                    // Nor does anything stand between the view and the bus (the cab looks out from inside it).
                    if (cam.activeCamIndex != 3 && world.Linecast(cam.lookAtTarget!.Position, p, out var hit, 1 << Layers.Buildings, hitTriggers: false))
                        hidden.Add($"{node.Name} view {cam.activeCamIndex}: {hit.Collider.Node.Name}");
                }
            }
            run.Let(Key.W);
            run.Let(Key.D);
        }
        // Without this, a map with no junctions found would pass with both lists empty.
        Assert.True(junctions > 5, $"{junctions} junctions");
        Assert.True(inside.Count == 0, $"{inside.Count} frames inside a building: {string.Join("; ", inside.Take(5))}");
        Assert.True(hidden.Count == 0, $"{hidden.Count} frames with the bus hidden: {string.Join("; ", hidden.Distinct().Take(8))}");
    }

    /// <summary>
    /// The two offsets say where each view normally stands from the bus, in metres: view 1 is 14
    /// behind, views 4 and 5 are 9 to the left and right, and view 6 is 14 ahead.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, -14f)]
    [InlineData(4, -9f, 0f)]
    [InlineData(5, 9f, 0f)]
    [InlineData(6, 0f, 14f)]
    public void A_house_where_a_view_would_stand_pulls_that_view_in_front_of_it(int view, float right, float ahead)
    {
        using var run = new LevelRun(p => p.SetFloat(Kerbside.Game.Level.PrefsKeys.Fuel("CityBus"), 1f));
        run.OnFlatGround().Running();
        var bus = run.Bus();
        var house = run.Scene.CreateNode("House");
        house.Layer = Layers.Buildings;
        // Pushes the house's centre 5 m beyond the view's place, half its 10 m depth, so its near
        // face falls right there. For view 1 the centre is at -19 and the house spans -24 to -14.
        // Sign gives 0 for the unused axis, which keeps the house centred on the bus.
        var offset = new Vector3(right + MathF.Sign(right) * 5f, 5f, ahead + MathF.Sign(ahead) * 5f);
        house.Position = bus.Node.Position + offset;
        // The 30 m side lies across the line of sight, so the camera cannot clear the house by
        // slipping a little sideways.
        house.AddBehaviour(new BoxCollider { Size = new Vector3(right == 0 ? 30f : 10f, 10f, ahead == 0 ? 30f : 10f) });
        var cam = run.Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<DriftCamera>()!;
        while (cam.activeCamIndex != view) cam.switchCamera();
        run.Seconds(1.5f);
        var world = PhysicsWorld.Of(run.Scene);
        var p = cam.Node.Position;
        Assert.False(world.CheckSphere(p, 0.2f, 1 << Layers.Buildings, hitTriggers: false), $"view {view} inside the house at {p}");
        Assert.False(world.Linecast(cam.lookAtTarget!.Position, p, 1 << Layers.Buildings, hitTriggers: false), $"the house hides the bus from view {view}");
        Assert.True(cam.boomPulledIn);
        // Still on its own side of the bus, looking at it.
        var local = Vector3.Transform(p - bus.Node.Position, Quaternion.Inverse(bus.Node.Rotation));
        // An offset of zero has no side to keep, so that axis is skipped.
        Assert.True(right == 0 || MathF.Sign(local.X) == MathF.Sign(right), $"view {view} at {local} of the bus");
        Assert.True(ahead == 0 || MathF.Sign(local.Z) == MathF.Sign(ahead), $"view {view} at {local} of the bus");
    }
}
