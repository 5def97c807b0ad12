using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Bus;

/// <summary>
/// Shows a bus off in the vehicle-selection showroom: its turn lamps blink on both sides and its
/// doors open and close every 10 s. Anywhere else it switches itself off.
/// </summary>
public sealed class BusShowoff : Behaviour
{
    public const string ShowroomScene = "VehicleSelect";

    /// <summary>The node carrying the <see cref="BusDoors"/>.</summary>
    public SceneNode? doors;
    public SceneNode? signalLampR, signalLampR2, signalLampL, signalLampL2;
    public SceneNode? signalLampFrontL, signalLampFrontR, signalLampFrontL2, signalLampFrontR2;
    public float doorShowTime;
    public bool showOff;

    private const float LampPeriod = 0.35f;

    protected override void Start()
    {
        if (Scene.Name != ShowroomScene)
        {
            Enabled = false;
            return;
        }
        showOff = true;
        StartRoutine(blink(signalLampR, signalLampR2, signalLampFrontR, signalLampFrontR2), "blinkRight");
        StartRoutine(blink(signalLampL, signalLampL2, signalLampFrontL, signalLampFrontL2), "blinkLeft");
    }

    protected override void Update()
    {
        if (!showOff || doorShowTime >= Time.Time) return;
        var d = doors?.GetBehaviour<BusDoors>();
        if (d != null) d.doorOpen = !d.doorOpen;
        doorShowTime = Time.Time + 10f;
    }

    private static IEnumerator blink(params SceneNode?[] lamps)
    {
        while (true)
        {
            foreach (var lamp in lamps)
            {
                var r = lamp?.GetBehaviour<MeshRenderer>();
                if (r != null) r.Enabled = !r.Enabled;
            }
            yield return Wait.Seconds(LampPeriod);
        }
    }
}
