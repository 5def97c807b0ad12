using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

// The gauges of motion: heading, speed, trip, g-force, and the gear letter.
public sealed partial class AutomotiveGUI
{
    public SceneNode? carGPS, compassHSI;
    /// <summary>
    /// The map arrow's own turn as the scene placed it, degrees: where its art points when the bus
    /// heads north. The heading turns the arrow from there, never over it.
    /// </summary>
    public float carGPSBaseAngle;
    public Text? headingTxt, speedTxt, gearTxt, tripTxt, carGTxt, horizontalCarGTxt, forwardCarGTxt;
    public CompassBar? compassBar;
    public RollDigitIndicator? headingRollDigit, speedRollDigit, tripRollDigit;
    public PointerIndicator? speedPointer, tripPointer;
    public CircleIndicator? carGCircle;

    // Heading
    public bool useHeading = true, autoHeading = true;
    public float headingAmplitude = 1, headingOffSet = 0, headingFilterFactor = 0.1f, headingTarget = 0;
    // Speed
    public bool useSpeed = true, autoSpeed = true;
    public float speedAmplitude = 10, speedOffSet = 0, speedFilterFactor = 0.25f, speedTarget = 0, maxSpeed = 100;
    // Gear
    public bool autoGear = true;
    public int gearIndex = 2;
    public string[] gears = { "R", "N", "D" };
    // Trip
    public bool useTrip = true, autoTrip = true, allowReverse = false;
    public float tripAmplitude = 1, tripOffSet = 0, tripTarget = 0;
    // g-force
    public bool useCarG = true;
    public float carGAmplitude = 1, maxHorizontalG = 1, maxForwardG = 1, carGFilterFactor = 0.125f;

    public int gear;
    public float speed, trip, heading;
    public Vector3 carGForce;

    /// <summary>PageUp: with a lever in the level, forward through the lever; otherwise the next letter.</summary>
    public void gearUp()
    {
        if (autoGear && ShiftLever(forward: true)) return;
        gearIndex = Math.Min(gearIndex + 1, gears.Length - 1);
    }

    /// <summary>PageDown: with a lever in the level, reverse through the lever; otherwise the previous letter.</summary>
    public void gearDown()
    {
        if (autoGear && ShiftLever(forward: false)) return;
        gearIndex = Math.Max(gearIndex - 1, 0);
    }

    /// <summary>Moves the level's gear lever (button, sound and drive) to forward or reverse; false without one.</summary>
    private bool ShiftLever(bool forward)
    {
        var lever = Scene.FindObjectOfType<Bus.Gear>();
        if (lever == null || Bus.InputManager.ins == null) return false;
        if ((lever.gear == 1) != forward) lever.toggleGear();
        return true;
    }
    public void setGear(int index) => gearIndex = Math.Clamp(index, 0, Math.Max(0, gears.Length - 1));

    public void resetTrip()
    {
        trip = 0;
        Message("Trip Reset");
        SndPlayer.play(SndConsole);
    }

    private void StepHeading()
    {
        float yaw = Euler.ToEuler(currentRotation).Y;
        float target = headingOffSet + (autoHeading ? headingAmplitude * yaw : headingTarget);
        float d = Euler.Wrap(target - heading);
        if (d > 180) d -= 360;
        heading = GaugeMath.Mod(heading + d * F(headingFilterFactor), 360f);
        carGPS?.SetLocalZ(carGPSBaseAngle - heading);
        compassHSI?.SetLocalZ(heading);
        compassBar?.setValue(heading);
        float h = heading < 0 ? heading + 360 : heading;
        headingRollDigit?.setValue(h);
        if (Shown(headingTxt)) GaugeMath.SetText(headingTxt, GaugeMath.FormatHeading(h));
    }

    private void StepSpeed()
    {
        speed += (speedOffSet + (autoSpeed ? speedAmplitude * relativeSpeed.Z : speedTarget) - speed) * F(speedFilterFactor);
        speedRollDigit?.setValue(speed);
        speedPointer?.setValue(speed / maxSpeed);
        if (Shown(speedTxt)) GaugeMath.SetText(speedTxt, Pad(GaugeMath.FormatSigned(speed, "0"), 5));
    }

    private void StepTrip(float dt)
    {
        if (autoTrip)
        {
            float d = dt * tripAmplitude * relativeSpeed.Z;
            if (!allowReverse) d = MathF.Abs(d);
            trip += d;
        }
        else trip = tripTarget;
        tripRollDigit?.setValue(trip);
        tripPointer?.setValue(trip);
        if (Shown(tripTxt)) GaugeMath.SetText(tripTxt, Pad(GaugeMath.Format(trip, "0"), 5));
    }

    private void StepCarG()
    {
        var v = relativeSpeed; var w = angularSpeed; var a = relativeAccel;
        float g = PhysicsWorld.Of(Scene).Gravity.Length();
        if (g < 1e-3f) g = 9.81f; // a weightless test world must not divide by zero
        float wxvX = w.Y * v.Z - w.Z * v.Y;
        float wxvZ = w.X * v.Y - w.Y * v.X;
        float gx = -(a.X + wxvX) * carGAmplitude / g;
        float gz = -(a.Z + wxvZ) * carGAmplitude / g;
        float f = F(carGFilterFactor);
        carGForce.X += (gx - carGForce.X) * f;
        carGForce.Z += (gz - carGForce.Z) * f;
        carGForce.Y = 0;
        carGCircle?.setValue(carGForce.X / maxHorizontalG, carGForce.Z / maxForwardG);
        if (Shown(carGTxt)) GaugeMath.SetText(carGTxt, Pad(GaugeMath.Format(carGForce.Length(), "0.0"), 3));
        if (Shown(horizontalCarGTxt)) GaugeMath.SetText(horizontalCarGTxt, Pad(GaugeMath.FormatSigned(carGForce.X, "0.0"), 3));
        if (Shown(forwardCarGTxt)) GaugeMath.SetText(forwardCarGTxt, Pad(GaugeMath.FormatSigned(carGForce.Z, "0.0"), 3));
    }

    /// <summary>The bus's gear lever, when the level has one: the letter shows what it selects.</summary>
    private static int? selectedGear => Bus.InputManager.ins?.gear;

    private void UpdateGearLetter()
    {
        // With a lever the letter is the lever's D or R, so the two never disagree; without one
        // (a showroom, a test rig) it reads the motion.
        if (autoGear && selectedGear is int lever) gearIndex = lever < 0 ? 0 : gears.Length - 1;
        else if (autoGear) gearIndex = speed < -1 ? 0 : speed > -1 && speed < 1 ? 1 : 2;
        if (gearIndex != gear)
        {
            gear = gearIndex;
            if (gear >= 0 && gear < gears.Length) GaugeMath.SetText(gearTxt, gears[gear]);
            SndPlayer.play(SndConsole);
        }
    }
}
