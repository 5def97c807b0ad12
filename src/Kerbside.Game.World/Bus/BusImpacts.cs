using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Bus;

/// <summary>
/// What the driver feels of running into something solid that is not traffic: a house, a wall, a
/// shelter, a pole, a barrier. A hit at speed thuds, louder the harder it is, and jolts the main
/// camera for a moment. It counts for nothing in the level (only cars are crashes). Sits on the bus
/// root beside the zone and contact sensor.
/// </summary>
public sealed class BusImpacts : Behaviour
{
    public AudioClip? thudSound;
    public SoundSource? source;
    /// <summary>Closing speeds below this (m/s, along the contact) make no thud.</summary>
    public float minImpactSpeed = 2.5f;
    /// <summary>The closing speed (m/s) at which the thud and the jolt are at their strongest.</summary>
    public float fullImpactSpeed = 12f;
    /// <summary>How long the camera shakes, seconds.</summary>
    public float joltSeconds = 0.35f;

    /// <summary>Hits felt so far, and how hard the last one was (m/s); for the dashboard and tests.</summary>
    public int impacts;
    public float lastImpactSpeed;

    /// <summary>The layers of solid things a bus can drive into: unlayered props, houses and the like, barriers.</summary>
    private static readonly int SolidLayers = (1 << 0) | (1 << 12) | (1 << 16);
    // A wall met by the front and the side of the body at once is one hit.
    private const float RepeatGap = 0.3f;
    private float _quietUntil = float.NegativeInfinity;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isSolid(collision)) return;
        float closing = -Vector3.Dot(collision.RelativeVelocity, collision.Normal);
        if (closing < minImpactSpeed || Time.Time < _quietUntil) return;
        _quietUntil = Time.Time + RepeatGap;
        impacts++;
        lastImpactSpeed = closing;
        float strength = Math.Clamp(closing / fullImpactSpeed, 0.2f, 1f);
        source?.PlayOneShot(thudSound, strength);
        Scene.FindWithTag(Tags.MainCamera)?.GetBehaviour<IBusCamera>()?.jolt(strength, joltSeconds);
    }

    /// <summary>Something that stays put: no body of its own (or a kinematic one), on a solid layer, no traffic and no people.</summary>
    private static bool isSolid(Collision c)
    {
        if (c.Collider.IsTrigger) return false;
        if ((SolidLayers & (1 << c.Collider.Layer)) == 0) return false;
        if (c.Body is { IsKinematic: false }) return false;
        return c.Node.Tag is not ("AICar" or "AIPeople");
    }
}
