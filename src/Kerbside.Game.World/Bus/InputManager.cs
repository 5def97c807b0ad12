using Kerbside.Engine.Core;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// The driver's input values: every on-screen control writes here and the drivetrain reads them each
/// physics step. Steering comes from the wheel widget, the steer buttons or the device's tilt.
/// </summary>
public sealed class InputManager : Behaviour
{
    public static InputManager? ins => Scene.CurrentService<InputManager>();

    /// <summary>Gas 0..1, written each frame by the gas pedal; the drivetrain zeroes it while it holds the bus.</summary>
    public float gasInputMobile;
    /// <summary>Steering −1..1; negative turns left.</summary>
    public float steeringInputMobile;
    public float brakeInputMobile;
    /// <summary>+1 forward, −1 reverse.</summary>
    public int gear = 1;
    public bool leftButtonPressed, rightButtonPressed;
    /// <summary>The wheel widget node, looked up on first use.</summary>
    public SceneNode? steeringWheel;
    /// <summary>0 = tilt, 1 = buttons, 2 = steering wheel.</summary>
    public int controlType;
    public float steeringSensitivity = 1f;
    /// <summary>The player's keys and pad buttons, read from the store when the level starts.</summary>
    public ControlBindings bindings = new();
    /// <summary>The hard-brake binding is held (the drivetrain reads it each physics step).</summary>
    public bool hardBrake;
    /// <summary>Steering by the steer bindings, −1..1 of the lock the speed allows; written by <see cref="KeySteering"/>.</summary>
    public float keySteering;

    public const string SteeringControlTypeKey = PrefsKeys.SteeringControlType;
    public const string SteeringSensitivityKey = PrefsKeys.SteeringSensitivity;

    private SteeringWheelTouch? _wheelTouch;

    protected override void Awake()
    {
        Scene.SetService(this);
        controlType = StoredSettings.SteeringControlType(Loop.Prefs);
        steeringSensitivity = StoredSettings.SteeringSensitivity(Loop.Prefs);
        bindings = ControlBindings.Load(Loop.Prefs);
    }

    /// <summary>The controls screen saved new bindings: take them at once.</summary>
    public void OnBindingsChanged(ControlBindings changed) => bindings = changed;

    protected override void Start()
    {
        leftButtonPressed = rightButtonPressed = false;
        gasInputMobile = steeringInputMobile = brakeInputMobile = 0f;
        gear = 1;
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Update()
    {
        var gm = IGameManager.ins;
        if (gm == null || gm.gameState != GameState.Running) return;
        float dt = Time.DeltaTime;

        switch (controlType)
        {
            case 2:
                if (steeringWheel == null)
                {
                    // The first frame only finds the widget; steering starts with the next one.
                    steeringWheel = Scene.Find(UiPaths.Canvas + "/" + UiPaths.SteeringWheelPath);
                    _wheelTouch = steeringWheel?.GetBehaviour<SteeringWheelTouch>();
                    break;
                }
                _wheelTouch ??= steeringWheel.GetBehaviour<SteeringWheelTouch>();
                if (_wheelTouch != null) steeringInputMobile = _wheelTouch.getSteeringInput();
                break;
            case 1:
                if (leftButtonPressed) steeringInputMobile -= dt * steeringSensitivity;
                if (rightButtonPressed) steeringInputMobile += dt * steeringSensitivity;
                if (!leftButtonPressed && !rightButtonPressed)
                    steeringInputMobile -= steeringInputMobile * Math.Clamp(dt * 3f, 0f, 1f);
                break;
            case 0:
                steeringInputMobile = steeringSensitivity * (Loop.Input.Acceleration.X * 2f);
                break;
        }

        steeringInputMobile = Math.Clamp(steeringInputMobile, -1f, 1f);
        brakeInputMobile = Math.Clamp(brakeInputMobile, 0f, 1f);
    }

    public int getControlType() => controlType;

    /// <summary>The caller stores the preference first: the manager reads it to show the right control.</summary>
    public void OnControlTypeChanged(int type)
    {
        controlType = type;
        DrivingControls.Of(Scene).InitControlType();
    }

    public void OnSteeringSensitivityChanged(float value) => steeringSensitivity = value;

    public void OnLeftButtonDown() => leftButtonPressed = true;
    public void OnLeftButtonUp() => leftButtonPressed = false;
    public void OnRightButtonDown() => rightButtonPressed = true;
    public void OnRightButtonUp() => rightButtonPressed = false;
}
