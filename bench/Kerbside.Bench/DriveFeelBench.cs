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
/// What each bus burns and how its keys steer, driven with the keyboard on a flat test ground,
/// headless at 60 frames per second: the tank's share per minute idling (5 min), cruising at 40 km/h
/// shown (the gas held below 40, let go above it, 3 min), and on a town round (full gas to 50 shown,
/// 20 s at about that, braked to a stop, 15 s at the stop, over 10 min), with the minutes a full tank
/// lasts on that round; then, at 40 shown, how long after a steer key's tap (0.1 s) and a half-second
/// hold the front wheels are straight again, and whether they passed straight on the way.
/// </summary>
public static class DriveFeelBench
{
    private const float Dt = 1f / 60f;

    public static void Run()
    {
        Console.WriteLine("drive-feel: bus | tank %/min idle | at 40 shown | town round | full tank on the round, min | wheels straight after a 0.1 s tap / 0.5 s hold at 40 shown, s (overshoot deg)");
        for (int i = 0; i < BusTemplates.Models.Length; i++) Console.WriteLine(Measure(i));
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
            if (Kerbside.Game.Traffic.CityBlockManager.ins is { } city) city.numVehicles = 0;
            var scene = Loop.ActiveScene!;
            var at = new Vector3(6000, 0, 6000);
            var ground = scene.CreateNode("BenchGround");
            ground.Layer = 15;
            ground.LocalPosition = at + new Vector3(0, -0.5f, 0);
            ground.AddBehaviour(new BoxCollider { Size = new Vector3(6000, 1, 6000) });
            Bus = GameManager.ins!.bus!;
            Bus.Node.Position = at + new Vector3(-2500, 0, -2500);
            Bus.Node.Rotation = Quaternion.Identity;
            Seconds(1.1f);
        }
        public float Tank => Bus.automotiveGUI!.fuelTarget;
        public void Frame() => Loop.RunFrame(Dt);
        public void Seconds(float s) { for (int n = (int)MathF.Round(s / Dt); n > 0; n--) Frame(); }
        public void Press(Key k, bool down) { if (down) Loop.Input.PressKey(k); else Loop.Input.ReleaseKey(k); }
        /// <summary>A keyboard driver keeping to a shown speed: gas below it, off above it.</summary>
        public void Keep(float shown, float seconds)
        {
            for (int n = (int)MathF.Round(seconds / Dt); n > 0; n--) { Press(Key.W, Bus.currentSpeed < shown); Frame(); }
            Press(Key.W, false);
        }
        public void Dispose() => Loop.Shutdown();
    }

    private static string Measure(int index)
    {
        var c = CultureInfo.InvariantCulture;
        string name = BusTemplates.Models[index].NodeName;
        float idle, cruise, round;
        using (var g = new Ground(index))
        {
            float t0 = g.Tank;
            g.Seconds(300f);
            idle = (t0 - g.Tank) * 100f / 5f;
        }
        using (var g = new Ground(index))
        {
            g.Keep(40f, 30f);
            float t0 = g.Tank;
            g.Keep(40f, 180f);
            cruise = (t0 - g.Tank) * 100f / 3f;
        }
        using (var g = new Ground(index))
        {
            float t0 = g.Tank;
            for (int lap = 0; lap < 10; lap++)
            {
                g.Keep(50f, 25f);
                g.Press(Key.S, true);
                for (int n = 0; n < 900 && g.Bus.currentSpeed > 0.5f; n++) g.Frame();
                g.Press(Key.S, false);
                g.Seconds(15f);
                // Laps of a minute: what is left of it goes at the stop.
                float used = (g.Loop.Time.Time - 1.1f) - lap * 60f;
                if (used < 60f) g.Seconds(60f - used);
            }
            round = (t0 - g.Tank) * 100f / 10f;
        }
        var (tap, tapOver) = SettleAfter(index, 0.1f);
        var (hold, holdOver) = SettleAfter(index, 0.5f);
        return string.Format(c, "drive-feel: {0} | {1:F2} | {2:F2} | {3:F2} | {4:F0} | {5:F2} ({6:F1}) / {7:F2} ({8:F1})",
            name, idle, cruise, round, 100f / round, tap, tapOver, hold, holdOver);
    }

    /// <summary>Seconds from letting go of a steer key held for <paramref name="hold"/> at 40 shown until the wheels are straight, and the largest angle past straight.</summary>
    private static (float seconds, float overshoot) SettleAfter(int index, float hold)
    {
        using var g = new Ground(index);
        g.Keep(40f, 20f);
        var wheel = g.Bus.m_Wheels[0];
        g.Press(Key.A, true);
        for (int n = (int)MathF.Round(hold / Dt); n > 0; n--) { g.Press(Key.W, g.Bus.currentSpeed < 40f); g.Frame(); }
        g.Press(Key.A, false);
        float released = g.Loop.Time.Time, straight = float.NaN, over = 0f;
        for (int n = 0; n < 300; n++)
        {
            g.Press(Key.W, g.Bus.currentSpeed < 40f);
            g.Frame();
            over = MathF.Max(over, wheel.steerAngle);
            if (float.IsNaN(straight) && MathF.Abs(wheel.steerAngle) < 0.05f) straight = g.Loop.Time.Time - released;
        }
        return (straight, over);
    }
}
