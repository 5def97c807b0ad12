using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Route;

namespace Kerbside.Game.Bus;

/// <summary>
/// The drivetrain on the root of every drivable bus. Each physics step it turns the driver's input
/// into steer, motor and brake torque on the suspension wheels, limits the top speed, holds a bus
/// braked to a crawl (or boarding passengers) still, triples the torque for a strong launch, and
/// publishes <see cref="currentSpeed"/> in the player's display unit. It also carries the state of
/// the doors and turn signals. Its parts live in partial files: the drive step, sounds, doors, signals.
/// </summary>
public sealed partial class WheelDrive : Behaviour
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

    private readonly List<SuspensionWheel> _wheelScratch = new();
    private float _dashMaxSpeed;

    // ---------- lifecycle ----------

    protected override void Awake()
    {
        automotiveGUI = Node.GetBehaviourInChildren<AutomotiveGUI>(includeInactive: true);
    }

    protected override void Start()
    {
        defaultMaxSpeed = maxSpeed;
        _dashMaxSpeed = automotiveGUI?.maxSpeed ?? 0f;
        speedDisplay = StoredSettings.SpeedDisplay(Loop.Prefs);
        if (speedDisplay == mph) maxSpeed = defaultMaxSpeed * MphPerKmh;
        scaleDashboard();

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

        if (m_Wheels.Length > 1)
        {
            float front = m_Wheels.Max(w => w.Node.LocalPosition.Z), rear = m_Wheels.Min(w => w.Node.LocalPosition.Z);
            if (front - rear > 0.5f) wheelbase = front - rear;
        }

        passengerWaypoints = collectWaypoints(VehicleNodes.PassengerWaypoints);
        passengerWaypointsGetOff = collectWaypoints(VehicleNodes.PassengerWaypointsGetOff);

        if (IGameManager.ins != null) IGameManager.ins.maxSteeringAngle = maxAngle;

        previousGear = 1;
        bReverseGear = false;
        brakesOn = true;

        audioSources = Node.GetBehaviours<SoundSource>().ToArray();
        engineAudio = audioSources.Length > 0 ? audioSources[0] : null;
        brakeAudio = audioSources.Length > 2 ? audioSources[2] : null;
        if (audioSources.Length < 3) Log.Warn($"{Node.Name}: a bus needs three sound sources on its root, it has {audioSources.Length}");

        Node.Find(VehicleNodes.MirrorsPath)?.SetActive(false);
        brakeMaterial?.DisableKeyword("_EMISSION");
        _brakeLights = lightsRoot?.Find(VehicleNodes.BrakeLights);
        _signalLights = lightsRoot?.Find(VehicleNodes.SignalLights);
        _signalLeft = _signalLights?.Find(VehicleNodes.Left);
        _signalRight = _signalLights?.Find(VehicleNodes.Right);
        _brakeLights?.SetActive(false);
        _signalLights?.SetActive(false);

        leftSignal = rightSignal = autoCloseSignals = doorsOpen = false;

        _body = GetBehaviour<PhysicsBody>();
        _driverHead = Node.Find(VehicleNodes.CamDriverPositionPath)?.GetBehaviour<IDriverHead>();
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

    // ---------- operations ----------

    /// <summary>Called by the settings window with 1 (km/h) or 2 (mph).</summary>
    public void OnSpeedDisplayChanged(int display)
    {
        speedDisplay = display;
        maxSpeed = display == mph ? defaultMaxSpeed * MphPerKmh : defaultMaxSpeed;
        scaleDashboard();
    }

    /// <summary>The dashboard's speed range in the shown unit: its speedometer is drawn in km/h, and the rev
    /// counter reads the speed against that range, so in mph both need the range in mph.</summary>
    private void scaleDashboard()
    {
        if (automotiveGUI != null && _dashMaxSpeed > 0f) automotiveGUI.maxSpeed = speedDisplay == mph ? _dashMaxSpeed * MphPerKmh : _dashMaxSpeed;
    }

    public float getMaxAngle() => maxAngle;
    public float getSpeed() => currentSpeed;
    public SuspensionWheel[] getWheels() => m_Wheels;

    public void activateCarPanel() => carPanel?.SetActive(true);
}
