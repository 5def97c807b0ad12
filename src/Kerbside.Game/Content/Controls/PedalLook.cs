using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;

namespace Kerbside.Game.Content.Controls;

/// <summary>
/// Shows how far a pedal is down, whether a finger, the mouse, a key or the pad's trigger holds it (the
/// brake also while the hard brake is held): the pad sinks and darkens.
/// </summary>
public sealed class PedalLook : Behaviour
{
    private GasPedal? _gas;
    private BrakePedal? _brake;
    private Image? _pad;

    protected override void Start()
    {
        _gas = GetBehaviour<GasPedal>();
        _brake = GetBehaviour<BrakePedal>();
        _pad = GetBehaviour<Image>();
    }

    protected override void Update()
    {
        float down = _gas != null ? MathF.Max(_gas.accelAmount, _gas.padAmount)
            : _brake != null ? MathF.Max(MathF.Max(_brake.brakeAmount, _brake.padAmount), InputManager.ins is { hardBrake: true } ? 1f : 0f)
            : 0f;
        Node.LocalScale = new Vector3(1f - 0.06f * down, 1f - 0.1f * down, 1f);
        if (_pad != null)
        {
            float shade = 1f - 0.35f * down;
            _pad.Tint = new Color(shade, shade, shade, 1f);
        }
    }
}
