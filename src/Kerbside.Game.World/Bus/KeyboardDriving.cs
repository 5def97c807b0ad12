using System.Collections.Immutable;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Bus;

/// <summary>
/// Drives with the player's bindings (keys and pad buttons, see <see cref="ControlBindings"/>)
/// through the same controls a finger uses: the gas and brake bindings hold the pedals (so the
/// pedals' ramps and the brake latch behave as on screen), the gear binding moves the lever, the
/// horn binding holds the horn, the signal and hazard bindings press their buttons, F1 shows the
/// keys. The steer bindings steer through <see cref="KeySteering"/>; the "Horizontal" axis, which the
/// drivetrain reads itself, keeps only the pad's stick. The "Vertical" axis loses its keys here: the
/// gas and brake keys already reach the drivetrain through the pedals and must not count twice.
/// </summary>
public sealed class KeyboardDriving : Behaviour
{
    /// <summary>The keys help's table and its key cells ("Keys" + row), which show the current bindings.</summary>
    public const string HelpRows = "Rows", HelpKeysPrefix = "Keys";

    public GasPedal? gasPedal;
    public BrakePedal? brakePedal;
    public Gear? gearLever;
    public Horn? horn;
    public SceneNode? keysHelp;

    public CruiseHold? cruise;

    private bool _gasHeld, _brakeHeld, _hornHeld;
    private bool _gasLatched, _brakeLatched;
    private bool _toggle;
    private float _toggleReadAt = float.NegativeInfinity;
    private (Key, Key, Key, Key) _verticalKeys, _horizontalKeys;
    private (float, float) _horizontalRates;
    private ControlBindings? _applied;
    private AutomotiveGUI? _dashboard;
    private Dashboard.MiniMapManager? _miniMap;

    protected override void Awake()
    {
        var vertical = Loop.Input.Axis("Vertical");
        _verticalKeys = (vertical.PositiveKey, vertical.NegativeKey, vertical.AltPositiveKey, vertical.AltNegativeKey);
        vertical.PositiveKey = vertical.NegativeKey = vertical.AltPositiveKey = vertical.AltNegativeKey = Key.None;

        var horizontal = Loop.Input.Axis("Horizontal");
        _horizontalRates = (horizontal.Sensitivity, horizontal.Gravity);
        _horizontalKeys = (horizontal.PositiveKey, horizontal.NegativeKey, horizontal.AltPositiveKey, horizontal.AltNegativeKey);
    }

    protected override void OnDestroy()
    {
        var vertical = Loop.Input.Axis("Vertical");
        (vertical.PositiveKey, vertical.NegativeKey, vertical.AltPositiveKey, vertical.AltNegativeKey) = _verticalKeys;
        var horizontal = Loop.Input.Axis("Horizontal");
        (horizontal.Sensitivity, horizontal.Gravity) = _horizontalRates;
        (horizontal.PositiveKey, horizontal.NegativeKey, horizontal.AltPositiveKey, horizontal.AltNegativeKey) = _horizontalKeys;
        horizontal.PadResponse = null;
    }

    /// <summary>The help overlay's rows and which of them follow the bindings, as the controls' builder made them.</summary>
    public ImmutableArray<(string keys, string does)> helpRows = [];
    public IReadOnlyDictionary<string, ImmutableArray<DriverAction>> helpActions = new Dictionary<string, ImmutableArray<DriverAction>>();

    protected override void Start()
    {
        var canvas = Node;
        gasPedal ??= canvas.Find(UiPaths.GasPedalPath)?.GetBehaviour<GasPedal>();
        brakePedal ??= canvas.Find(UiPaths.BrakePedalPath)?.GetBehaviour<BrakePedal>();
        gearLever ??= canvas.Find(UiPaths.GearButtonPath)?.GetBehaviour<Gear>();
        horn ??= canvas.Find(UiPaths.HornButtonPath)?.GetBehaviour<Horn>();
        keysHelp ??= canvas.Find(Level.InLevelWindows.KeysHelp);
        cruise ??= GetBehaviour<CruiseHold>();
        if (cruise != null) { cruise.gasPedal ??= gasPedal; cruise.brakePedal ??= brakePedal; }
    }

    protected override void Update()
    {
        var input = Loop.Input;
        var im = InputManager.ins;
        var b = im?.bindings ?? _fallback;
        if (b != _applied) apply(b);
        takeOverDashboardKeys();

        bool gas = b.Held(input, DriverAction.Gas), brake = b.Held(input, DriverAction.Brake);
        if (pedalsToggle())
        {
            // A tap puts a pedal down and the next lets it up; a brake tap lifts the gas.
            if (b.Down(input, DriverAction.Gas)) { _gasLatched = !_gasLatched; _brakeLatched = false; }
            if (b.Down(input, DriverAction.Brake)) { _brakeLatched = !_brakeLatched; _gasLatched = false; }
            gas = _gasLatched;
            brake = _brakeLatched;
        }
        else _gasLatched = _brakeLatched = false;
        if (cruise != null && (brake || b.Down(input, DriverAction.Gas))) cruise.release();
        if (cruise is not { engaged: true } || gas || brake)
        {
            setHeld(ref _gasHeld, gas, () => gasPedal?.OnGasPedalPressed(), () => gasPedal?.OnGasPedalReleased());
            setHeld(ref _brakeHeld, brake, () => brakePedal?.OnBrakePedalPressed(), () => brakePedal?.OnBrakePedalReleased());
        }
        setHeld(ref _hornHeld, b.Held(input, DriverAction.Horn), () => horn?.startHorn(), () => horn?.stopHorn());
        if (im != null) im.hardBrake = b.Held(input, DriverAction.HardBrake);

        // Buttons of the level act only with no window over them, as a click could not reach them either.
        // Delete held is the developer chord (Delete+M steps the frame rate): those keys are not the player's.
        bool windowOpen = Level.InLevelWindows.Top(Node) != null || input.GetKey(Key.Delete);
        if (b.Down(input, DriverAction.Gear) && !windowOpen) gearLever?.toggleGear();
        if (b.Down(input, DriverAction.Camera) && !windowOpen) Scene.FindWithTag(Tags.MainCamera)?.GetBehaviour<IBusCamera>()?.switchCamera();
        if (b.Down(input, DriverAction.Hazard) && !windowOpen) press(UiPaths.FlasherButtonPath);
        if (b.Down(input, DriverAction.LeftSignal) && !windowOpen) press(UiPaths.LeftSignalButtonPath);
        if (b.Down(input, DriverAction.RightSignal) && !windowOpen) press(UiPaths.RightSignalButtonPath);
        if (b.Down(input, DriverAction.Map) && !windowOpen) AutomotiveGUI.current?.toogleMap();
        if (b.Down(input, DriverAction.MiniMap) && !windowOpen) Dashboard.MiniMapManager.ins?.toggleMiniMap();
        if (b.Down(input, DriverAction.Dashboard) && !windowOpen) toggleDashboard();
        if (b.Down(input, DriverAction.Cruise) && !windowOpen) cruise?.toggle();
        if (b.Down(input, DriverAction.Announce) && !windowOpen) Scene.FindObjectOfType<Route.StopAnnouncer>()?.announceSpeedAndDistance();
        if (input.GetKeyDown(Key.F1) && keysHelp != null) keysHelp.SetActive(!keysHelp.ActiveSelf);
    }

    // Bindings are changeable, so each driver keeps its own defaults rather than sharing one across levels.
    private readonly ControlBindings _fallback = new();

    // The setting is read twice a second, not every frame: a broken value would warn each time.
    private bool pedalsToggle()
    {
        if (Time.UnscaledTime - _toggleReadAt < 0.5f) return _toggle;
        _toggleReadAt = Time.UnscaledTime;
        return _toggle = Level.AccessPrefs.On(Loop.Prefs, Level.AccessPrefs.PedalToggle);
    }

    private static void setHeld(ref bool held, bool now, Action pressed, Action released)
    {
        if (now == held) return;
        held = now;
        if (now) pressed(); else released();
    }

    private bool press(string path) =>
        Node.Find(path) is { ActiveInHierarchy: true } button && button.GetBehaviour<Button>() is { } b && b.Press();

    // The pad's stick and its steering response live on the "Horizontal" axis the drivetrain reads; the
    // steer keys and buttons go through KeySteering, whose rate follows the speed.
    private void apply(ControlBindings b)
    {
        _applied = b;
        var h = Loop.Input.Axis("Horizontal");
        h.PositiveKey = h.AltPositiveKey = h.NegativeKey = h.AltNegativeKey = Key.None;
        h.Gamepad = GamepadAxis.LeftStickX;
        h.PadResponse = b.Response(PadAxis.Steer);
        showKeysInHelp(b);
    }

    // The F1 help names the keys the player bound, not the defaults.
    private void showKeysInHelp(ControlBindings b)
    {
        var rows = keysHelp?.Find(HelpRows);
        if (rows == null) return;
        var table = helpRows;
        for (int i = 0; i < table.Length; i++)
        {
            if (!helpActions.TryGetValue(table[i].does, out var actions)) continue;
            var text = rows.Find(HelpKeysPrefix + i)?.GetBehaviour<Text>();
            if (text == null) continue;
            // Slot by slot, the actions' keys side by side: "A D / Left Right".
            var keys = Enumerable.Range(0, ControlBindings.Slots)
                .Select(slot => string.Join(" ", actions.Select(a => b[a, slot]).Where(x => x.IsKey).Select(x => x.Label)))
                .Where(k => k.Length > 0).ToArray();
            text.Content = keys.Length == 0 ? "—" : string.Join(" / ", keys);
        }
    }

    // The dashboard's and the mini map's own keys for the actions the player can rebind would act
    // twice (and ignore a rebinding): the bindings take them over.
    private void takeOverDashboardKeys()
    {
        var gui = AutomotiveGUI.current;
        if (gui != null && gui != _dashboard)
        {
            _dashboard = gui;
            gui.leftSignalKey = gui.rightSignalKey = gui.toogleMapKey = Key.None;
        }
        var mini = Dashboard.MiniMapManager.ins;
        if (mini != null && mini != _miniMap) { _miniMap = mini; mini.toggleKey = Key.None; }
    }

    /// <summary>H: a dashboard switched off comes back; otherwise its panel shows or hides.</summary>
    private static void toggleDashboard()
    {
        var bus = Level.IGameManager.ins?.bus;
        if (bus == null) return;
        if (bus.carPanel is { ActiveSelf: false }) bus.activateCarPanel();
        else bus.automotiveGUI?.toogleHud();
    }
}
