using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// The bus's dashboard: measures the bus node's motion each physics step and drives the gauges,
/// owns the fuel tank (<see cref="fuelTarget"/>, a fraction of a full tank), the warning lamps, the
/// turn and hazard indicators with their ticking, the gear letter, the panels and the console messages.
/// Its parts live in partial files by concern: gauges, engine and tank, panels, lamps, keys.
/// </summary>
public sealed partial class AutomotiveGUI : Behaviour
{
    public static AutomotiveGUI? current => Scene.CurrentService<AutomotiveGUI>();

    // Scene references; every use is skipped when absent.
    public SceneNode? car;
    public DisplayMsg? consoleMsg;

    // State
    public bool isActive;
    public string activeMsg = "Engine On";
    public int waitInit = 6;
    public Vector3 currentPosition, lastPosition;
    public Vector3 absoluteSpeed, relativeSpeed, lastSpeed, relativeAccel, angularSpeed;
    public Quaternion currentRotation = Quaternion.Identity, lastRotation = Quaternion.Identity, deltaTemp = Quaternion.Identity;
    public float angleTemp;
    public Vector3 axisTemp;

    private const int SndEngineStart = 3, SndLamp = 4, SndSignal = 5, SndTicking = 6, SndConsole = 7;

    protected override void Awake()
    {
        ApplyDefaults();
        if (carGPS != null) carGPSBaseAngle = carGPS.LocalEulerAngles.Z;
    }

    private void ApplyDefaults()
    {
        car ??= Camera.Main?.Node;
        if (mapCamObj != null)
        {
            mapCamScript ??= mapCamObj.GetBehaviour<MoveObject>();
            mapCam ??= mapCamObj.GetBehaviour<Camera>();
        }
    }

    protected override void OnEnable()
    {
        ApplyDefaults();
        if (unParentMapCam && mapCamObj != null)
        {
            mapCamObj.SetParent(null);
            mapCamObj.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        }
        if (current != null && current != this && !current.IsDestroyed) current.Node.SetActive(false);
        ResetHud();
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    public void ResetHud()
    {
        Scene.SetService(this);
        if (mapCamScript != null) mapCamScript.toObj = car;
        if (mapCam != null) mapCam.OrthographicSize = 30;
        waitInit = 6;
        trip = tripOffSet;
        isActive = true;
        if (consoleMsg != null) Scene.SetService(consoleMsg);
        if (!string.IsNullOrEmpty(activeMsg)) DisplayMsg.show(activeMsg, 5);
        SndPlayer.play(SndEngineStart);
    }

    private void Message(string text) => consoleMsg?.displayMsg(text, 5);

    // ---------- physics step ----------

    protected override void FixedUpdate()
    {
        var gm = IGameManager.ins;
        var state = gm?.gameState;
        if (state != GameState.Running && state != GameState.GettingFuel) return;
        if (!isActive || carPanel == null || !carPanel.ActiveSelf) return;
        float dt = Time.FixedDeltaTime;
        Measure(dt);
        if (waitInit >= 1) { waitInit--; return; }
        if (useHeading) StepHeading();
        if (useSpeed) StepSpeed();
        if (useTrip) StepTrip(dt);
        if (useEngine) StepEngine();
        if (useFuel) StepFuel(dt);
        if (useTemperature) StepTemperature(dt);
        if (useCarG) StepCarG();
    }

    private static float F(float f) => Math.Clamp(f, 0f, 1f);
    private static string Pad(string s, int width) => NumberTexts.Pad(s, width);

    /// <summary>A read-out on a panel that is shown; hidden ones (the data console) are not formatted every step.</summary>
    private static bool Shown(Engine.UI.Text? text) => text != null && text.Node.ActiveInHierarchy;

    private void Measure(float dt)
    {
        lastPosition = currentPosition;
        lastSpeed = relativeSpeed;
        lastRotation = currentRotation;
        if (car == null) return;
        currentPosition = car.Position;
        absoluteSpeed = (currentPosition - lastPosition) / dt;
        relativeSpeed = car.InverseTransformDirection(absoluteSpeed);
        relativeAccel = (relativeSpeed - lastSpeed) / dt;
        currentRotation = car.Rotation;
        deltaTemp = Quaternion.Normalize(currentRotation * Quaternion.Inverse(lastRotation));
        ToAngleAxis(deltaTemp, out angleTemp, out axisTemp);
        angularSpeed = car.InverseTransformDirection(axisTemp) * angleTemp * (MathF.PI / 180f) / dt;
    }

    private static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        if (q.W < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        float w = Math.Clamp(q.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * Euler.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0, 1 - w * w));
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / s;
    }

    // ---------- frame step ----------

    protected override void Update()
    {
        if (waitInit > 0) return;
        if (useKeys) ReadKeys();
        UpdateGearLetter();
        UpdateWarningLamps();
        UpdateSignals();
    }
}
