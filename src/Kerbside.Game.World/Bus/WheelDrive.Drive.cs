using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

// The drive step: input to steer, motor and brake torque on the wheels, each physics step.
public sealed partial class WheelDrive
{
    /// <summary>The gear the drivetrain last accepted (+1 forward, −1 reverse).</summary>
    public int previousGear = 1;
    /// <summary>Bus speed as shown to the player, never negative.</summary>
    public float currentSpeed;
    /// <summary>Brake-hold latch: set by braking, cleared only by releasing the brake and flooring the gas.</summary>
    public bool brakesOn;
    public int kmh = 1;
    public int mph = 2;
    public float velocitySmoothing = 1.5f;
    /// <summary>Top speed in km/h as set on the template.</summary>
    public float defaultMaxSpeed;
    /// <summary>The bus's own speed along its length, m/s, negative backwards (no shove sideways in it).</summary>
    public float forwardSpeed;
    /// <summary>Where the front wheels point this step, degrees; positive right.</summary>
    public float steerAngle;
    /// <summary>The part of <see cref="steerAngle"/> that the keys, pad buttons and stick give.</summary>
    public float keySteerAngle;
    /// <summary>Front to rear axle, metres (from the wheels).</summary>
    public float wheelbase = 5.9f;

    private const float KmhFactor = 3.6f;
    private const float MphFactor = 2.237f;
    private const float MphPerKmh = 0.621f;

    private PhysicsBody? _body;
    private IDriverHead? _driverHead;
    private SceneNode? _brakeLights;

    // ---------- the drive step ----------

    private static bool isRunning(IGameManager? gm) => gm != null && gm.gameState == GameState.Running;

    /// <summary>One physics step of the drivetrain.</summary>
    public void updateBus()
    {
        var input = InputManager.ins;
        var gm = IGameManager.ins;
        float g = input?.gasInputMobile ?? 0f;
        float s = input?.steeringInputMobile ?? 0f;
        float b = input?.brakeInputMobile ?? 0f;
        int G = input?.gear ?? 1;
        float r = m_Wheels.Length > 0 ? m_Wheels[0].rpm : 0f;
        float F = automotiveGUI != null ? automotiveGUI.fuelTarget : 1f;
        bool running = isRunning(gm);

        // 1. sub-stepping of the wheels
        if (m_Wheels.Length > 0) m_Wheels[0].ConfigureVehicleSubsteps(criticalSpeed, stepsBelow, stepsAbove);

        measureSpeed();
        baseTorques(gm, g, b, G, out float B, out float M);
        if (!fuelStep(gm, F, running)) return;
        holdTorques(gm, ref B, ref M);
        launchBoost(G, ref M);

        // 9. keyboard axes
        var keys = Loop.Input;
        float h = keys.GetAxis("Horizontal");
        float v = keys.GetAxis("Vertical");
        // The hard brake follows the player's binding; without the level's input values, X.
        bool hard = InputManager.ins is { } im ? im.hardBrake : keys.GetKey(Key.X);
        float X = hard ? brakeTorque : 0f;

        // 10. wheel angle, not clamped: touch plus keyboard may reach twice the lock. The keys, pad buttons
        // and stick get less lock the faster the bus goes (the touch wheel is the driver's own hand).
        h = Math.Clamp(h + (input?.keySteering ?? 0f), -1f, 1f) * SteeringFeel.LockShare(forwardSpeed, wheelbase, maxAngle);
        keySteerAngle = maxAngle * h;
        float A = maxAngle * s + keySteerAngle;
        steerAngle = A;
        steerStep(gm, A);

        float T = driveTorque(M, v, G, X, running, ref B);
        brakeEffects(B, T, running);
        applyWheels(A, B, T);
        reportEnginePower();
        engineSounds(r, G, F);
    }

    /// <summary>The engine's work at the wheels, which the dashboard's tank follows: torque times revolutions.</summary>
    private void reportEnginePower()
    {
        if (automotiveGUI == null) return;
        float power = 0f;
        for (int i = 0; i < m_Wheels.Length; i++) power += MathF.Max(0f, m_Wheels[i].motorTorque * m_Wheels[i].angularVelocity);
        automotiveGUI.enginePower = power;
    }

    /// <summary>Step 2: the speed as shown.</summary>
    private void measureSpeed()
    {
        // 2. speed as shown
        float measured = _body != null ? _body.Velocity.Length() : 0f;
        float unit = speedDisplay == mph ? MphFactor : KmhFactor;
        currentSpeed = measured * unit * velocitySmoothing;
        forwardSpeed = _body != null ? System.Numerics.Vector3.Dot(_body.Velocity, Node.Forward) : 0f;
        if (automotiveGUI != null) automotiveGUI.speedAmplitude = velocitySmoothing * unit;
    }

    /// <summary>Step 3: brake and motor torques from the pedals; refuelling holds the bus.</summary>
    private void baseTorques(IGameManager? gm, float g, float b, int G, out float B, out float M)
    {
        // 3. base torques
        if (gm != null && gm.gameState == GameState.GettingFuel)
        {
            B = brakeTorque;
            M = 0f;
            stopEngineSounds();
        }
        else
        {
            B = brakeTorque * b;
            M = maxTorque * g * G;
        }
    }

    /// <summary>Step 4: an empty tank ends the run (false: the step stops here); a filled one starts the engine.</summary>
    private bool fuelStep(IGameManager? gm, float F, bool running)
    {
        // 4. fuel
        if (F <= 0f && running)
        {
            stopEngineSounds();
            gm!.OnOutOfFuel();
            return false;
        }
        if (F > 0f && engineAudio != null && !engineAudio.IsPlaying && running)
        {
            automotiveGUI?.playStartEngineSound();
            automotiveGUI?.EngineAS?.Play();
            engineAudio.Play();
        }
        return true;
    }

    /// <summary>Steps 5 to 7: the brake latch, a bus braked to a crawl and a bus taking passengers are held.</summary>
    private void holdTorques(IGameManager? gm, ref float B, ref float M)
    {
        // 5. brake latch
        if (B > 0f && gas < 0.9f) brakesOn = true;
        else if (B == 0f && gas > 0.9f) brakesOn = false;

        // 6. a bus braked to a crawl stays held
        float crawl = speedDisplay == mph ? 3.105f : 5f;
        if (brakesOn && currentSpeed != 0f && MathF.Abs(currentSpeed) < crawl)
        {
            B = brakeTorque;
            M = 0f;
            gas = 0f;
        }

        // 7. passengers boarding, or the doors open (the door brake)
        if ((gm != null && gm.loadingPassengers) || doorBrake)
        {
            B = brakeTorque;
            M = 0f;
            gas = 0f;
        }
    }

    /// <summary>Step 8: three times the torque pulling away.</summary>
    private void launchBoost(int G, ref float M)
    {
        // 8. launch boost
        float C = speedDisplay == mph ? 21.735f : 35f;
        if (currentSpeed < C && G == 1 && gas == 1.0f && !brakesOn) M *= 3f;
        else if (currentSpeed < C / 2f && G == -1 && gas == 1.0f && !brakesOn) M *= 3f;
    }

    /// <summary>Steps 11 to 14: the signals' auto-cancel, the driver's head and the cab's steering wheel.</summary>
    private void steerStep(IGameManager? gm, float A)
    {
        // 11. arm the signal auto-cancel
        if ((A < -20f || A > 20f) && (leftSignal || rightSignal) && !flasher) autoCloseSignals = true;

        // 12. the driver's head turns into curves in the cab view
        if (gm != null && gm.activeCamIndex == 3) _driverHead?.rotateDriverCameraOnTurn(A);

        // 13. the signal cancels itself once the wheels are straight again
        if (A > -1f && A < 1f && autoCloseSignals && !flasher)
        {
            BusEquipment.Of(Scene).closeLeftSignal();
            BusEquipment.Of(Scene).closeRightLeftSignal();
            autoCloseSignals = false;
            leftSignal = false;
            rightSignal = false;
        }

        // 14. the cab's steering wheel
        if (steeringWheel != null)
        {
            var e = steeringWheel.LocalEulerAngles;
            switch (steeringAxis)
            {
                case SteeringAxis.X: e.X = 6f * A; break;
                case SteeringAxis.Y: e.Y = 6f * A; break;
                default: e.Z = 6f * A; break;
            }
            steeringWheel.LocalEulerAngles = e;
        }
    }

    /// <summary>Steps 15 to 17: the drive torque, held back while a new gear is taken and outside the running level.</summary>
    private float driveTorque(float M, float v, int G, float X, bool running, ref float B)
    {
        // 15. drive torque, cut above the top speed
        float T = currentSpeed < maxSpeed * 1.01f ? M + maxTorque * v * G : 0f;

        // 16. a new gear is taken only once the bus pulls away in it
        if (currentSpeed > 0.1f && previousGear != G && gas < 1.0f && running)
        {
            B = brakeTorque;
            brakesOn = true;
            gas = 0f;
            T = 0f;
        }
        else
        {
            B += X;
            if (currentSpeed > 1.0f && previousGear != G && gas > 0.98f && running) previousGear = G;
        }

        // 17. no drive outside the running level
        if (!running)
        {
            gas = 0f;
            T = 0f;
        }
        return T;
    }

    /// <summary>Step 18: drag, brake squeal and brake lamps.</summary>
    private void brakeEffects(float B, float T, bool running)
    {
        // 18. drag, brake squeal and brake lamps
        if (_body != null && (!running || B > 0f || T == 0f)) _body.Velocity *= 0.995f;
        if (B > 0f)
        {
            if (brakeAudio != null && !brakeAudio.IsPlaying && currentSpeed > 1.0f) brakeAudio.Play();
            if (running) _brakeLights?.SetActive(true);
        }
        else if (running)
        {
            _brakeLights?.SetActive(false);
        }
    }

    /// <summary>Step 19: the wheels take the angle and torques, their visuals follow.</summary>
    private void applyWheels(float A, float B, float T)
    {
        // 19. the wheels
        for (int i = 0; i < m_Wheels.Length; i++)
        {
            var w = m_Wheels[i];
            float z = w.Node.LocalPosition.Z;
            if (z > 0f) w.steerAngle = A;
            if (z < 0f) w.brakeTorque = B;
            if (z < 0f && driveType != DriveType.FrontWheelDrive) w.motorTorque = T;
            if (z >= 0f && driveType != DriveType.RearWheelDrive) w.motorTorque = T;
            if (w.Node.ChildCount > 0)
            {
                w.GetWorldPose(out var pos, out var rot);
                w.Node.GetChild(0).SetPositionAndRotation(pos, rot);
            }
        }
    }

    /// <summary>Steps 20 and 21: the engine's pitch and the reverse beeper.</summary>
    private void engineSounds(float r, int G, float F)
    {
        // 20. engine pitch follows the wheel revolutions
        if (engineAudio != null)
        {
            float P = Math.Clamp(r * 0.005f + 1f, 1f, 1.4f);
            engineAudio.Pitch += (P - engineAudio.Pitch) * Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        }

        // 21. reverse beeper
        if (G == 1) bReverseGear = false;
        else if (G == -1 && F > 0f && !bReverseGear)
        {
            StartRoutine(reverseGearSound(), nameof(reverseGearSound));
            bReverseGear = true;
        }
    }

    /// <summary>The gas value this step: the driver's input, which the step itself may set to 0.</summary>
    private float gas
    {
        get => InputManager.ins?.gasInputMobile ?? 0f;
        set { if (InputManager.ins != null) InputManager.ins.gasInputMobile = value; }
    }
}
