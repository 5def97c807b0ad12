using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Game.Bus;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Level;

namespace Kerbside.Bench;

/// <summary>
/// Drives each of the four buses on a flat test ground, headless at 60 frames per second, and
/// prints the table of what each does: 0–50 km/h with the gas held, top speed, the stops from
/// 50 km/h at a quarter, half and full brake pedal (distance, mean deceleration, whether the braked
/// wheels locked), and the turning circle at full lock. Speeds are the bus's true speeds; the
/// dashboard shows them times the drivetrain's <c>velocitySmoothing</c>.
/// </summary>
public static class BusTableBench
{
    private const float Dt = 1f / 60f;

    public static void Run()
    {
        Console.WriteLine("bus-table: bus | 0-50 km/h (0-50 shown) | top km/h (shown) | stop from 50 at 25/50/100 % pedal: m, mean m/s2 (the brake's own, without the coasting drag), lock | turning circle m");
        for (int i = 0; i < BusTemplates.Models.Length; i++) Console.WriteLine(Measure(i).ToString());
    }

    public sealed record Figures(string Bus, float ZeroToFifty, float ZeroToFiftyShown, float Top, float TopShown, (float metres, float decel, float brakeOnly, bool locked)[] Stops, float TurningCircle)
    {
        public override string ToString()
        {
            var c = CultureInfo.InvariantCulture;
            var stops = string.Join(" | ", Stops.Select(s => string.Format(c, "{0:F1} m {1:F2} ({2:F2}) m/s2{3}", s.metres, s.decel, s.brakeOnly, s.locked ? " LOCK" : "")));
            return string.Format(c, "bus-table: {0} | {1:F1} s ({2:F1} s shown) | {3:F1} ({4:F0}) | {5} | {6:F1} m", Bus, ZeroToFifty, ZeroToFiftyShown, Top, TopShown, stops, TurningCircle);
        }
    }

    private sealed class Ground : IDisposable
    {
        public readonly GameLoop Loop;
        public readonly WheelDrive Bus;
        public Ground(int index)
        {
            Rng.Seed(1);
            var prefs = new PrefsStore();
            prefs.SetInt(PrefsKeys.SelectedVehicle, index);
            prefs.SetInt(PrefsKeys.VehiclePurchased(index), 1);
            prefs.SetFloat(PrefsKeys.Fuel(BusTemplates.Models[index].NodeName), 1f);
            Loop = new GameLoop(prefs);
            GameScenes.RegisterAll(Loop.Scenes);
            Loop.LoadSceneNow(LevelScene.Name);
            var scene = Loop.ActiveScene!;
            var at = new Vector3(6000, 0, 6000);
            var ground = scene.CreateNode("BenchGround");
            ground.Layer = 15;
            ground.LocalPosition = at + new Vector3(0, -0.5f, 0);
            ground.AddBehaviour(new BoxCollider { Size = new Vector3(3000, 1, 3000) });
            Bus = GameManager.ins!.bus!;
            Bus.Node.Position = at + new Vector3(-1000, 0, -1000);
            Bus.Node.Rotation = Quaternion.Identity;
            Seconds(1.1f);
        }
        public PhysicsBody Body => Bus.GetBehaviour<PhysicsBody>()!;
        public float Speed => Body.Velocity.Length();
        public void Seconds(float s) { for (int n = (int)MathF.Round(s / Dt); n > 0; n--) Loop.RunFrame(Dt); }
        public void Dispose() => Loop.Shutdown();
    }

    public static Figures Measure(int index)
    {
        const float fifty = 50f / 3.6f;
        string name = BusTemplates.Models[index].NodeName;
        float zeroToFifty, zeroToFiftyShown, top, topShown;
        var stops = new List<(float, float, float, bool)>();
        using (var g = new Ground(index))
        {
            g.Loop.Input.PressKey(Key.W);
            float t = 0;
            zeroToFifty = zeroToFiftyShown = float.NaN;
            top = 0; topShown = 0;
            while (t < 60f)
            {
                g.Loop.RunFrame(Dt);
                t += Dt;
                if (float.IsNaN(zeroToFifty) && g.Speed >= fifty) zeroToFifty = t;
                if (float.IsNaN(zeroToFiftyShown) && g.Bus.currentSpeed >= 50f) zeroToFiftyShown = t;
                if (t > 45f) { top = MathF.Max(top, g.Speed * 3.6f); topShown = MathF.Max(topShown, g.Bus.currentSpeed); }
            }
            g.Loop.Input.ReleaseKey(Key.W);
        }
        foreach (float pedal in new[] { 0.25f, 0.5f, 1f }) stops.Add(Stop(index, pedal));
        float circle = TurningCircle(index);
        return new Figures(name, zeroToFifty, zeroToFiftyShown, top, topShown, stops.ToArray(), circle);
    }

    /// <summary>From 50 km/h, gas off and the brake held at one pedal position until the bus stands.</summary>
    public static (float metres, float decel, float brakeOnly, bool locked) Stop(int index, float pedal)
    {
        using var g = new Ground(index);
        var input = InputManager.ins!;
        var gas = g.Loop.ActiveScene!.FindObjectOfType<GasPedal>()!;
        var brake = g.Loop.ActiveScene!.FindObjectOfType<BrakePedal>()!;
        gas.Enabled = false;
        brake.Enabled = false;
        input.brakeInputMobile = 0;
        // Up to speed with the pedal floored, as the launch expects.
        for (int n = 0; n < 60 * 40 && g.Speed < 50f / 3.6f; n++) { input.gasInputMobile = 1; g.Loop.RunFrame(Dt); }
        var from = g.Bus.Node.Position;
        float t = 0;
        bool locked = false;
        var rear = g.Bus.m_Wheels.Where(w => w.Node.LocalPosition.Z < 0).ToArray();
        float v0 = g.Speed;
        while (g.Speed > 0.05f && t < 30f)
        {
            input.gasInputMobile = 0;
            input.brakeInputMobile = pedal;
            g.Loop.RunFrame(Dt);
            t += Dt;
            if (g.Speed > 2f)
                foreach (var w in rear)
                    if (MathF.Abs(w.angularVelocity) * w.radius < 0.5f * g.Speed) locked = true;
        }
        var d = g.Bus.Node.Position - from;
        float metres = new Vector2(d.X, d.Z).Length();
        // The drivetrain's drag takes a quarter of the speed per second whenever the brake is on or
        // the gas off: over the stop it removes a quarter of the distance in speed.
        return (metres, v0 / t, (v0 - 0.25f * metres) / t, locked);
    }

    /// <summary>At a walking pace on full lock: the diameter of the outer front wheel's circle.</summary>
    public static float TurningCircle(int index)
    {
        using var g = new Ground(index);
        var input = InputManager.ins!;
        g.Loop.ActiveScene!.FindObjectOfType<GasPedal>()!.Enabled = false;
        g.Loop.ActiveScene!.FindObjectOfType<BrakePedal>()!.Enabled = false;
        var outer = g.Bus.m_Wheels[0];
        var points = new List<Vector2>();
        for (int n = 0; n < 60 * 60; n++)
        {
            input.steeringInputMobile = 1;
            input.brakeInputMobile = 0;
            // About 8 km/h: enough gas to roll, none once it rolls faster.
            input.gasInputMobile = g.Speed < 2.2f ? 1 : 0;
            g.Loop.RunFrame(Dt);
            if (n > 60 * 15 && n % 6 == 0) points.Add(new Vector2(outer.Node.Position.X, outer.Node.Position.Z));
        }
        float best = 0;
        for (int a = 0; a < points.Count; a++)
            for (int b = a + 1; b < points.Count; b++)
                best = MathF.Max(best, Vector2.Distance(points[a], points[b]));
        return best;
    }
}
