using Kerbside.Engine.Core;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// The gamepad's triggers on the pedals (right trigger gas, left trigger brake), each through its
/// own dead zone, sensitivity and curve; the stick steers through the "Horizontal" axis (see
/// <see cref="KeyboardDriving"/>). Keys, mouse and pad work together: a pedal gives the larger of
/// its ramp and its trigger. When the pad the player was driving with goes away, the level pauses,
/// as a bus left with its gas held would drive on by itself.
/// </summary>
public sealed class PadDriving : Behaviour
{
    public const string DisconnectedMessage = "Controller disconnected. Reconnect it, or resume with the keyboard.";

    public GasPedal? gasPedal;
    public BrakePedal? brakePedal;
    /// <summary>The pad has been used in this level since it was last connected.</summary>
    public bool padInUse;

    private bool _wasConnected;

    protected override void Start()
    {
        gasPedal ??= Node.Find(UiPaths.GasPedalPath)?.GetBehaviour<GasPedal>();
        brakePedal ??= Node.Find(UiPaths.BrakePedalPath)?.GetBehaviour<BrakePedal>();
        _wasConnected = Loop.Input.Gamepad.Connected;
    }

    protected override void Update()
    {
        var pad = Loop.Input.Gamepad;
        var b = InputManager.ins?.bindings;
        float gas = 0f, brake = 0f;
        if (pad.Connected && b != null)
        {
            gas = b.Response(PadAxis.Gas).Apply(pad.RightTrigger);
            brake = b.Response(PadAxis.Brake).Apply(pad.LeftTrigger);
            float steer = b.Response(PadAxis.Steer).Apply(pad.LeftStick.X);
            if (gas > 0f || brake > 0f || steer != 0f || pad.Buttons != Engine.Input.GamepadButton.None) padInUse = true;
        }
        if (gasPedal != null) gasPedal.padAmount = gas;
        if (brakePedal != null) brakePedal.padAmount = brake;

        if (_wasConnected && !pad.Connected)
        {
            var gm = IGameManager.ins;
            if (padInUse && gm != null && gm.gameState == GameState.Running)
            {
                gm.showPauseWindow();
                gm.showFeedbackMessage(DisconnectedMessage, 5f);
            }
            padInUse = false;
        }
        _wasConnected = pad.Connected;
    }
}
