using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>Signal heads and stop zones built by hand, the way the city builds them, for the small town.</summary>
internal static class SignalRig
{
    /// <summary>A head at <paramref name="position"/> facing +Z traffic coming from +Z, with lamps, lights and a stop zone.</summary>
    public static TrafficLightsEU Head(Scene scene, string name, Vector3 position, Crossway_Direction direction,
        Action<TrafficLightsEU>? settings = null, bool zone = true, bool lamps = true, bool front = true, bool secondSet = false)
    {
        var head = scene.CreateNode(name);
        head.Position = position + new Vector3(6, 4, 0);
        if (lamps)
        {
            var r = head.AddBehaviour<MeshRenderer>();
            r.Materials = Enumerable.Range(0, 5).Select(i => new Material(new Color(0.2f, 0.2f, 0.2f), "Slot" + i)).ToArray();
            foreach (var lamp in new[] { "LightRed1", "LightYellow1", "LightGreen1" })
                scene.CreateNode(lamp, head).AddBehaviour<Light>().Enabled = false;
            if (secondSet)
                foreach (var lamp in new[] { "LightRed2", "LightYellow2", "LightGreen2" })
                {
                    var light = scene.CreateNode(lamp, head).AddBehaviour<Light>();
                    light.Shadows = LightShadows.Soft;
                    light.Enabled = false;
                }
        }
        if (zone)
        {
            // The zone lies on the approach (+Z of the line at position); "Front" faces the traffic that comes from there.
            var z = scene.CreateNode("StopZone", head);
            z.Tag = Tags.LightViolation;
            z.Position = position + new Vector3(0, 2.5f, 2.5f);
            var box = z.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(4, 5, 5);
            box.IsTrigger = true;
            if (front)
            {
                var f = scene.CreateNode(LightViolation.FrontName, z);
                f.Position = position;
                f.Rotation = Quaternion.Identity;
            }
        }
        var lights = new TrafficLightsEU { crossway_direction = direction };
        settings?.Invoke(lights);
        head.AddBehaviour(lights);
        if (zone) head.Find("StopZone")!.AddBehaviour<LightViolation>();
        return lights;
    }

    /// <summary>The bus front as the stop zone sees it: a kinematic box tagged "PlayerBus" named "bodyFront", 1.7 m up.</summary>
    public static SceneNode BusFront(Scene scene, Vector3 position, float yaw, string name = LightViolation.BodyFrontName)
    {
        var node = scene.CreateNode(name);
        node.Tag = Tags.PlayerBus;
        node.Position = position + new Vector3(0, 1.7f, 0);
        node.Rotation = Euler.FromEuler(0, yaw, 0);
        node.AddBehaviour(new PhysicsBody { Mass = 1000, IsKinematic = true });
        node.AddBehaviour<BoxCollider>().Size = new Vector3(2.5f, 3, 6);
        return node;
    }

    /// <summary>Which of red, yellow and green a head shows, by its lamp materials.</summary>
    public static (bool red, bool yellow, bool green) Lamps(TrafficLightsEU head)
    {
        var m = head.traffic_light_renderer!.SharedMaterials;
        return (m[2].Color == TrafficLamps.LitColor, m[3].Color == TrafficLamps.LitColor, m[4].Color == TrafficLamps.LitColor);
    }
}
