using System.Collections;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Cameras;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Route;

namespace Kerbside.Game.Bus;

/// <summary>
/// The drivetrain on the root of every drivable bus. Each physics step it turns the driver's input
/// into steer, motor and brake torque on the suspension wheels, limits the top speed, holds a bus
/// braked to a crawl (or boarding passengers) still, triples the torque for a strong launch, and
/// publishes <see cref="currentSpeed"/> in the player's display unit. It also carries the state of
/// the doors and turn signals.
/// </summary>
public sealed class WheelDrive : Behaviour
{
    /// <summary>A panel node that <see cref="activateCarPanel"/> shows.</summary>
    public SceneNode? carPanel;
    /// <summary>Full steering lock of the front wheels, degrees.</summary>
    public float maxAngle = 45f;
    /// <summary>Top speed in the unit of <see cref="speedDisplay"/>.</summary>
    public float maxSpeed = 90f;
    /// <summary>Motor torque per driven wheel at full gas.</summary>
    public float maxTorque = 450f;
    public float brakeTorque = 50000f;
    /// <summary>Visual wheel template for each suspension wheel, by index.</summary>
    public Prefab[] wheelShapes = [];
    public Material? brakeMaterial;
    public SceneNode? steeringWheel;
    /// <summary>Door meshes visible while the doors are closed.</summary>
    public SceneNode[] doors = [];
    /// <summary>Wheel sub-stepping threshold, m/s.</summary>
    public float criticalSpeed = 10f;
    public int stepsBelow = 5;
    public int stepsAbove = 1;
    public DriveType driveType = DriveType.RearWheelDrive;
    public AutomotiveGUI? automotiveGUI;
    /// <summary>1 = km/h, 2 = mph.</summary>
    public int speedDisplay;
    /// <summary>Height of the passengers' standing places above the bus's origin.</summary>
    public float passengerY;
    /// <summary>Sideways offset of the passengers' standing places.</summary>
    public float passengerX;
    public SteeringAxis steeringAxis = SteeringAxis.Y;
    public PassengerWaypoint[] passengerWaypoints = [];
    public PassengerWaypoint[] passengerWaypointsGetOff = [];
    /// <summary>Parent of the lamp groups "BrakeLights" and "SignalLights".</summary>
    public SceneNode? lightsRoot;
    /// <summary>All wheels below the bus in scene-tree order; 0 gives the engine rpm.</summary>
    public SuspensionWheel[] m_Wheels = [];
    /// <summary>The gear the drivetrain last accepted (+1 forward, −1 reverse).</summary>
    public int previousGear = 1;
    public SoundSource[] audioSources = [];
    public SoundSource? engineAudio;
    public SoundSource? brakeAudio;
    /// <summary>Bus speed as shown to the player, never negative.</summary>
    public float currentSpeed;
    /// <summary>The reverse beeper runs for the current reverse selection.</summary>
    public bool bReverseGear;
    /// <summary>Brake-hold latch: set by braking, cleared only by releasing the brake and flooring the gas.</summary>
    public bool brakesOn;
    public int kmh = 1;
    public int mph = 2;
    public float velocitySmoothing = 1.5f;
    /// <summary>Top speed in km/h as set on the template.</summary>
    public float defaultMaxSpeed;
    public bool leftSignal, rightSignal, flasher;
    /// <summary>A signal is set and the bus turned far enough for it to cancel when the wheels straighten.</summary>
    public bool autoCloseSignals;
    public bool doorsOpen;

    private const string SpeedDisplayKey = PrefsKeys.SpeedDisplay;
    private const float KmhFactor = 3.6f;
    private const float MphFactor = 2.237f;
    private const float MphPerKmh = 0.621f;

    private PhysicsBody? _body;
    private SceneNode? _brakeLights, _signalLights, _signalLeft, _signalRight;
    private RotateCamera? _driverHead;
    private readonly List<SuspensionWheel> _wheelScratch = new();

    // ---------- lifecycle ----------

    protected override void Awake()
    {
        automotiveGUI = Node.GetBehaviourInChildren<AutomotiveGUI>(includeInactive: true);
    }

    protected override void Start()
    {
        defaultMaxSpeed = maxSpeed;
        speedDisplay = Loop.Prefs.GetInt(SpeedDisplayKey, kmh);
        if (speedDisplay == mph) maxSpeed = defaultMaxSpeed * MphPerKmh;

        _wheelScratch.Clear();
        Node.CollectInChildren(_wheelScratch, includeInactive: true);
        m_Wheels = _wheelScratch.ToArray();
        for (int i = 0; i < m_Wheels.Length; i++)
        {
            if (i >= wheelShapes.Length || wheelShapes[i] == null)
            {
                Log.Warn($"{Node.Name}: wheel {i} has no visual wheel template");
                continue;
            }
            var wheelNode = m_Wheels[i].Node;
            var visual = Instantiate(wheelShapes[i], wheelNode.Position, wheelNode.Rotation);
            visual.SetParent(wheelNode, worldPositionStays: true);
            // The visual becomes the wheel's first child, the node the drive step poses.
            visual.SetSiblingIndex(0);
        }

        passengerWaypoints = collectWaypoints("PassengerWaypoints");
        passengerWaypointsGetOff = collectWaypoints("PassengerWaypointsGetOff");

        if (GameManager.ins != null) GameManager.ins.maxSteeringAngle = maxAngle;

        previousGear = 1;
        bReverseGear = false;
        brakesOn = true;

        audioSources = Node.GetBehaviours<SoundSource>().ToArray();
        engineAudio = audioSources.Length > 0 ? audioSources[0] : null;
        brakeAudio = audioSources.Length > 2 ? audioSources[2] : null;
        if (audioSources.Length < 3) Log.Warn($"{Node.Name}: a bus needs three sound sources on its root, it has {audioSources.Length}");

        Node.Find("Body/Mirrors")?.SetActive(false);
        brakeMaterial?.DisableKeyword("_EMISSION");
        _brakeLights = lightsRoot?.Find("BrakeLights");
        _signalLights = lightsRoot?.Find("SignalLights");
        _signalLeft = _signalLights?.Find("Left");
        _signalRight = _signalLights?.Find("Right");
        _brakeLights?.SetActive(false);
        _signalLights?.SetActive(false);

        leftSignal = rightSignal = autoCloseSignals = doorsOpen = false;

        _body = GetBehaviour<PhysicsBody>();
        _driverHead = Node.Find("CamRig/CamDriverPosition")?.GetBehaviour<RotateCamera>();
    }

    private PassengerWaypoint[] collectWaypoints(string childName)
    {
        var holder = Node.Find(childName);
        if (holder == null)
        {
            Log.Warn($"{Node.Name}: no child '{childName}'");
            return [];
        }
        return holder.GetBehavioursInChildren<PassengerWaypoint>(includeInactive: true).ToArray();
    }

    protected override void FixedUpdate() => updateBus();

    // ---------- the drive step ----------

    private static bool isRunning(GameManager? gm) => gm != null && gm.gameState == GameManager.GameState.Running;

    /// <summary>One physics step of the drivetrain.</summary>
    public void updateBus()
    {
        var input = InputManager.ins;
        var gm = GameManager.ins;
        float g = input?.gasInputMobile ?? 0f;
        float s = input?.steeringInputMobile ?? 0f;
        float b = input?.brakeInputMobile ?? 0f;
        int G = input?.gear ?? 1;
        float r = m_Wheels.Length > 0 ? m_Wheels[0].rpm : 0f;
        float F = automotiveGUI != null ? automotiveGUI.fuelTarget : 1f;
        bool running = isRunning(gm);

        // 1. sub-stepping of the wheels
        if (m_Wheels.Length > 0) m_Wheels[0].ConfigureVehicleSubsteps(criticalSpeed, stepsBelow, stepsAbove);

        // 2. speed as shown
        float measured = _body != null ? _body.Velocity.Length() : 0f;
        float unit = speedDisplay == mph ? MphFactor : KmhFactor;
        currentSpeed = measured * unit * velocitySmoothing;
        if (automotiveGUI != null) automotiveGUI.speedAmplitude = velocitySmoothing * unit;

        // 3. base torques
        float B, M;
        if (gm != null && gm.gameState == GameManager.GameState.GettingFuel)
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

        // 4. fuel
        if (F <= 0f && running)
        {
            stopEngineSounds();
            gm!.OnOutOfFuel();
            return;
        }
        if (F > 0f && engineAudio != null && !engineAudio.IsPlaying && running)
        {
            automotiveGUI?.playStartEngineSound();
            automotiveGUI?.EngineAS?.Play();
            engineAudio.Play();
        }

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

        // 7. passengers boarding
        if (gm != null && gm.loadingPassengers)
        {
            B = brakeTorque;
            M = 0f;
            gas = 0f;
        }

        // 8. launch boost
        float C = speedDisplay == mph ? 21.735f : 35f;
        if (currentSpeed < C && G == 1 && gas == 1.0f && !brakesOn) M *= 3f;
        else if (currentSpeed < C / 2f && G == -1 && gas == 1.0f && !brakesOn) M *= 3f;

        // 9. keyboard axes
        var keys = Loop.Input;
        float h = keys.GetAxis("Horizontal");
        float v = keys.GetAxis("Vertical");
        float X = keys.GetKey(Key.X) ? brakeTorque : 0f;

        // 10. wheel angle, not clamped: touch plus keyboard may reach twice the lock
        float A = maxAngle * s + maxAngle * h;

        // 11. arm the signal auto-cancel
        if ((A < -20f || A > 20f) && (leftSignal || rightSignal) && !flasher) autoCloseSignals = true;

        // 12. the driver's head turns into curves in the cab view
        if (gm != null && gm.activeCamIndex == 3) _driverHead?.rotateDriverCameraOnTurn(A);

        // 13. the signal cancels itself once the wheels are straight again
        if (A > -1f && A < 1f && autoCloseSignals && !flasher)
        {
            gm?.closeLeftSignal();
            gm?.closeRightLeftSignal();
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

    private void stopEngineSounds()
    {
        engineAudio?.Stop();
        automotiveGUI?.EngineAS?.Stop();
    }

    /// <summary>Beeps every 1.2 s for as long as reverse is selected.</summary>
    public IEnumerator reverseGearSound()
    {
        while (true)
        {
            if (InputManager.ins == null || InputManager.ins.gear != -1) yield break;
            var sounds = SoundManager.ins;
            sounds?.playSound(sounds.reverseGearSound);
            yield return Wait.Seconds(1.2f);
        }
    }

    // ---------- operations ----------

    /// <summary>Called by the settings window with 1 (km/h) or 2 (mph).</summary>
    public void OnSpeedDisplayChanged(int display)
    {
        speedDisplay = display;
        maxSpeed = display == mph ? defaultMaxSpeed * MphPerKmh : defaultMaxSpeed;
    }

    public void OnGamePaused()
    {
        engineAudio?.Stop();
        automotiveGUI?.EngineAS?.Stop();
    }

    public void OnGameResumed()
    {
        engineAudio?.Play();
        automotiveGUI?.EngineAS?.Play();
    }

    public float getMaxAngle() => maxAngle;
    public float getSpeed() => currentSpeed;
    public SuspensionWheel[] getWheels() => m_Wheels;
    public bool areDoorsOpen() => doorsOpen;

    public void activateCarPanel() => carPanel?.SetActive(true);

    // ---------- doors ----------

    /// <summary>The doorway shows open: every closed-door mesh hides.</summary>
    public void openDoors()
    {
        for (int i = 0; i < doors.Length; i++) doors[i]?.SetActive(false);
    }

    public void closeDoors()
    {
        for (int i = 0; i < doors.Length; i++) doors[i]?.SetActive(true);
    }

    /// <summary>Opens closed doors and closes open ones; true when they are open now.</summary>
    public bool toggleDoors()
    {
        var sounds = SoundManager.ins;
        sounds?.playSound(sounds.doorOpenCloseSound);
        if (doorsOpen)
        {
            closeDoors();
            doorsOpen = false;
            return false;
        }
        openDoors();
        doorsOpen = true;
        return true;
    }

    // ---------- turn signals and hazard ----------

    private AutomotiveGUI? dashboard => Node.GetBehaviourInChildren<AutomotiveGUI>(includeInactive: true);

    public void openLeftSignal()
    {
        dashboard?.openLeftSignal();
        leftSignal = true;
    }

    public void closeLeftSignal()
    {
        dashboard?.closeLeftSignal();
        leftSignal = false;
    }

    public void openRightSignal()
    {
        dashboard?.openRightSignal();
        rightSignal = true;
    }

    public void closeRightSignal()
    {
        dashboard?.closeRightSignal();
        rightSignal = false;
    }

    public void toggleLeftSignal(bool on)
    {
        if (on) openLeftSignal(); else closeLeftSignal();
    }

    public void toggleRightSignal(bool on)
    {
        if (on) openRightSignal(); else closeRightSignal();
    }

    public void toggleFlasher(bool on)
    {
        var d = dashboard;
        if (on) d?.openFlasher(); else d?.closeFlasher();
        flasher = on;
    }

    public void closeFlasher()
    {
        dashboard?.closeFlasher();
        flasher = false;
    }

    /// <summary>Both turn lamps blink together.</summary>
    public void toggleFlasherLights()
    {
        _signalLights?.SetActive(true);
        if (_signalRight == null) return;
        _signalRight.SetActive(!_signalRight.ActiveSelf);
        _signalLeft?.SetActive(_signalRight.ActiveSelf);
    }

    public void toggleLeftSignalLights()
    {
        _signalLights?.SetActive(true);
        _signalLeft?.SetActive(!_signalLeft.ActiveSelf);
        _signalRight?.SetActive(false);
    }

    public void toggleRightSignalLights()
    {
        _signalLights?.SetActive(true);
        _signalRight?.SetActive(!_signalRight.ActiveSelf);
        _signalLeft?.SetActive(false);
    }

    public void openLeftSignalLight() { _signalLights?.SetActive(true); _signalLeft?.SetActive(true); }
    public void closeLeftSignalLight() { _signalLights?.SetActive(true); _signalLeft?.SetActive(false); }
    public void openRightSignalLight() { _signalLights?.SetActive(true); _signalRight?.SetActive(true); }
    public void closeRightSignalLight() { _signalLights?.SetActive(true); _signalRight?.SetActive(false); }
}
