using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Traffic;

/// <summary>An aircraft's anti-collision beacon: its lamp flashes briefly once every period, on game time.</summary>
public sealed class AircraftBeacon : Behaviour
{
    public MeshRenderer? lamp;
    public float period = 1.2f;
    public float onSeconds = 0.15f;
    /// <summary>Where in the period this beacon starts, so two lamps of one aircraft can take turns.</summary>
    public float phase;

    protected override void Awake() => lamp ??= Node.GetBehaviour<MeshRenderer>();

    protected override void Update()
    {
        if (lamp == null || period <= 0) return;
        float t = (Time.Time + phase) % period;
        lamp.Enabled = t < onSeconds;
    }
}
