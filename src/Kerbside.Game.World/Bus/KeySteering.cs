using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// The steer bindings (keys or pad buttons) on the wheels: held, they turn the wheels out at a rate
/// that falls with speed; let go, the wheels come back to straight (see <see cref="SteeringFeel"/>).
/// Writes <see cref="InputManager.keySteering"/> every frame; the drivetrain scales it by the lock the
/// speed allows. Sits on the level's canvas beside <see cref="KeyboardDriving"/>.
/// </summary>
public sealed class KeySteering : Behaviour
{
    protected override void Update()
    {
        var im = InputManager.ins;
        if (im == null) return;
        var gm = IGameManager.ins;
        var input = Loop.Input;
        bool left = im.bindings.Held(input, DriverAction.SteerLeft);
        bool right = im.bindings.Held(input, DriverAction.SteerRight);
        float target = (right ? 1f : 0f) - (left ? 1f : 0f);
        // Like the touch controls, the keys steer only in the running level; the wheels still come back.
        if (gm == null || gm.gameState != GameState.Running) target = 0f;
        float speed = gm?.bus?.forwardSpeed ?? 0f;
        im.keySteering = SteeringFeel.Step(im.keySteering, target, speed, Time.DeltaTime);
    }
}
