using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>What a suspension wheel stands on, from its last sub-step.</summary>
public readonly record struct WheelHit(
    Vector3 point,
    Vector3 normal,
    Vector3 forwardDir,
    Vector3 sidewaysDir,
    float force,
    float forwardSlip,
    float sidewaysSlip,
    Collider collider);
