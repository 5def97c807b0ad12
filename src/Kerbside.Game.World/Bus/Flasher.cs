using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// Pulses a button's images between their resting and flash colours. On the hazard and signal
/// buttons the pulse also blinks the bus's turn lamps, about every 0.35 s; while the hazard runs the
/// signal buttons pulse too but leave the lamps to the hazard button.
/// </summary>
public sealed class Flasher : Behaviour
{
    public bool isFlashing;
    /// <summary>Start pulsing whenever the node becomes enabled.</summary>
    public bool flashOnEnable = true;
    /// <summary>Stop pulsing when the node is disabled.</summary>
    public bool disableOnDisable;
    public Image[] images = [];
    public float speed = 3f;
    /// <summary>How long a pulse lasts; −1 pulses until stopped.</summary>
    public float seconds = -1f;
    /// <summary>Random spread of <see cref="seconds"/>; none when not positive.</summary>
    public float secondsRand = -1f;
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color flashColor = new(0f, 1f, 0f, 1f);
    /// <summary>Blinks both turn lamps together (hazard).</summary>
    public bool isMainFlasher;
    public bool isLeftSignal;
    public bool isRightSignal;
    public float totalTime;
    public float randomTime;
    /// <summary>The bus lamps may toggle again after this time.</summary>
    public float lightToggleTime;

    private const float LampPeriod = 0.35f;
    private TimedRoutine? _pulse;

    private static WheelDrive? bus => IGameManager.ins?.bus;

    protected override void Awake() => lightToggleTime = 0f;

    protected override void OnEnable()
    {
        if ((isFlashing || flashOnEnable) && Node.ActiveInHierarchy) flash();
    }

    protected override void OnDisable()
    {
        if (disableOnDisable)
        {
            StopRoutine(_pulse);
            _pulse = null;
            isFlashing = false;
        }
        for (int i = 0; i < images.Length; i++)
            if (images[i] != null) images[i].Color = normalColor;
    }

    /// <summary>Starts the pulse afresh.</summary>
    public void flash()
    {
        StopRoutine(_pulse);
        _pulse = null;
        if (Node.ActiveInHierarchy) _pulse = StartRoutine(flashCall(), nameof(flashCall));
    }

    /// <summary>Ends the pulse: the button fades back and the bus's turn lamps go dark.</summary>
    public void stopFlash()
    {
        isFlashing = false;
        lampsOff();
    }

    public IEnumerator flashCall()
    {
        totalTime = 0f;
        randomTime = 0f;
        if (secondsRand > 0f) randomTime = secondsRand * Rng.Range(-1f, 1f);
        isFlashing = true;
        yield return Wait.Frame;

        while (isFlashing)
        {
            float now = Time.Time;
            float p = pingPong(now * speed);
            for (int i = 0; i < images.Length; i++)
            {
                if (images[i] != null) images[i].Color = normalColor + (flashColor - normalColor) * p;
                if (lightToggleTime < now)
                {
                    toggleLamps();
                    lightToggleTime = now + LampPeriod;
                }
            }
            if (seconds != -1f)
            {
                totalTime += Time.DeltaTime;
                if (totalTime >= seconds + randomTime) isFlashing = false;
            }
            yield return Wait.Frame;
        }

        while (true)
        {
            var first = images.Length > 0 ? images[0] : null;
            if (first == null || distanceSquared(first.Color, normalColor) < 1e-10f)
            {
                lampsOff();
                isFlashing = false;
                _pulse = null;
                yield break;
            }
            float f = Math.Clamp(Time.DeltaTime * speed, 0f, 1f);
            for (int i = 0; i < images.Length; i++)
                if (images[i] != null) images[i].Color = Color.Lerp(images[i].Color, normalColor, f);
            yield return Wait.Frame;
        }
    }

    private void toggleLamps()
    {
        var b = bus;
        if (b == null) return;
        bool hazard = BusEquipment.Of(Scene).flasher;
        if (isMainFlasher) b.toggleFlasherLights();
        else if (isLeftSignal && !hazard) b.toggleLeftSignalLights();
        else if (isRightSignal && !hazard) b.toggleRightSignalLights();
    }

    private static void lampsOff()
    {
        var b = bus;
        b?.closeLeftSignalLight();
        b?.closeRightSignalLight();
    }

    /// <summary>0 → 1 → 0 with a period of 2.</summary>
    private static float pingPong(float t)
    {
        float m = t - 2f * MathF.Floor(t / 2f);
        return m <= 1f ? m : 2f - m;
    }

    private static float distanceSquared(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }
}
