using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>The bus arrow on the dashboard's map, against the map camera's own picture.</summary>
public class MapArrowTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void The_map_arrow_points_where_the_bus_heads_on_the_map(float yaw)
    {
        using var run = new LevelRun();
        run.OnFlatGround().Running();
        var bus = run.Bus();
        bus.Node.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * Euler.Deg2Rad, 0, 0);
        var body = bus.GetBehaviour<PhysicsBody>()!;
        body.Velocity = body.AngularVelocity = Vector3.Zero;
        // Long enough for the heading's filter to settle on the new heading.
        run.Seconds(4f);

        var gui = AutomotiveGUI.current ?? throw new InvalidOperationException("no dashboard");
        var map = gui.mapCam ?? throw new InvalidOperationException("the dashboard has no map camera");
        // Where the bus's nose points in the map's picture (x right, y down).
        var at = map.WorldToScreenPoint(bus.Node.Position);
        var ahead = map.WorldToScreenPoint(bus.Node.Position + bus.Node.Forward * 10f);
        var onMap = Vector2.Normalize(new Vector2(ahead.X - at.X, ahead.Y - at.Y));

        // The arrow's art points along its own +x; its rotation turns it counter-clockwise on screen.
        float r = gui.carGPS!.GetBehaviour<RectTransform>()!.Rotation * Euler.Deg2Rad;
        var arrow = new Vector2(MathF.Cos(r), -MathF.Sin(r));
        float off = MathF.Acos(Math.Clamp(Vector2.Dot(onMap, arrow), -1f, 1f)) * Euler.Rad2Deg;
        Assert.True(off < 5f, $"heading {yaw}: the arrow is {off:F0}° off the bus's way on the map");
    }
}
