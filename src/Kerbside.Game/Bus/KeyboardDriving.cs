using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Game.Cameras;
using Kerbside.Game.Content;

namespace Kerbside.Game.Bus;

/// <summary>
/// Drives with the keyboard through the same controls a finger uses: W/Up hold the gas pedal and
/// S/Down the brake pedal (so the pedals' ramps and the brake latch behave as on screen), G moves the
/// gear lever, Space holds the horn, Tab changes the camera, F1 shows the keys. Steering stays on the
/// "Horizontal" axis, which the drivetrain reads itself. The "Vertical" axis loses its keys here:
/// W/S/Up/Down already reach the drivetrain through the pedals and must not count twice.
/// </summary>
public sealed class KeyboardDriving : Behaviour
{
    public GasPedal? gasPedal;
    public BrakePedal? brakePedal;
    public Gear? gearLever;
    public Horn? horn;
    public SceneNode? keysHelp;

    private bool _gasHeld, _brakeHeld, _hornHeld;
    private (Key, Key, Key, Key) _verticalKeys;
    private (float, float) _horizontalRates;

    protected override void Awake()
    {
        var vertical = Loop.Input.Axis("Vertical");
        _verticalKeys = (vertical.PositiveKey, vertical.NegativeKey, vertical.AltPositiveKey, vertical.AltNegativeKey);
        vertical.PositiveKey = vertical.NegativeKey = vertical.AltPositiveKey = vertical.AltNegativeKey = Key.None;

        // Full lock is 45° of wheel: ramp into it over about half a second, let go a little faster.
        var horizontal = Loop.Input.Axis("Horizontal");
        _horizontalRates = (horizontal.Sensitivity, horizontal.Gravity);
        horizontal.Sensitivity = 2f;
        horizontal.Gravity = 3f;
    }

    protected override void OnDestroy()
    {
        var vertical = Loop.Input.Axis("Vertical");
        (vertical.PositiveKey, vertical.NegativeKey, vertical.AltPositiveKey, vertical.AltNegativeKey) = _verticalKeys;
        var horizontal = Loop.Input.Axis("Horizontal");
        (horizontal.Sensitivity, horizontal.Gravity) = _horizontalRates;
    }

    protected override void Start()
    {
        var canvas = Node;
        gasPedal ??= canvas.Find(UiPaths.GasPedalPath)?.GetBehaviour<GasPedal>();
        brakePedal ??= canvas.Find(UiPaths.BrakePedalPath)?.GetBehaviour<BrakePedal>();
        gearLever ??= canvas.Find(UiPaths.GearButtonPath)?.GetBehaviour<Gear>();
        horn ??= canvas.Find(UiPaths.HornButtonPath)?.GetBehaviour<Horn>();
        keysHelp ??= canvas.Find(Level.InLevelWindows.KeysHelp);
    }

    protected override void Update()
    {
        var keys = Loop.Input;

        bool gas = keys.GetKey(Key.W) || keys.GetKey(Key.Up);
        if (gas != _gasHeld)
        {
            _gasHeld = gas;
            if (gas) gasPedal?.OnGasPedalPressed(); else gasPedal?.OnGasPedalReleased();
        }

        bool brake = keys.GetKey(Key.S) || keys.GetKey(Key.Down);
        if (brake != _brakeHeld)
        {
            _brakeHeld = brake;
            if (brake) brakePedal?.OnBrakePedalPressed(); else brakePedal?.OnBrakePedalReleased();
        }

        bool hornKey = keys.GetKey(Key.Space);
        if (hornKey != _hornHeld)
        {
            _hornHeld = hornKey;
            if (hornKey) horn?.startHorn(); else horn?.stopHorn();
        }

        if (keys.GetKeyDown(Key.G)) gearLever?.toggleGear();
        if (keys.GetKeyDown(Key.Tab)) Scene.FindWithTag(Tags.MainCamera)?.GetBehaviour<DriftCamera>()?.switchCamera();
        if (keys.GetKeyDown(Key.F1) && keysHelp != null) keysHelp.SetActive(!keysHelp.ActiveSelf);
        if (keys.GetKeyDown(Key.H)) toggleDashboard();
    }

    /// <summary>H: a dashboard switched off comes back; otherwise its panel shows or hides.</summary>
    private static void toggleDashboard()
    {
        var bus = Level.GameManager.ins?.bus;
        if (bus == null) return;
        if (bus.carPanel is { ActiveSelf: false }) bus.activateCarPanel();
        else bus.automotiveGUI?.toogleHud();
    }
}
