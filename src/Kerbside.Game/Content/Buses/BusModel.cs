using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Buses;

/// <summary>A doorway on the kerb (right) side: centre along the bus and clear width.</summary>
internal readonly record struct Doorway(float Z, float Width);

/// <summary>
/// What tells one bus model from another: body size, floor, axles, doors, livery, mass and the
/// drivetrain's tuning. All lengths in metres along +z (forward), with the body centred on z = 0.
/// </summary>
internal sealed record BusModel
{
    public required string Name { get; init; }
    public float Length { get; init; } = 12f;
    public float Width { get; init; } = 2.55f;
    /// <summary>Height of the roof's top above the ground.</summary>
    public float Height { get; init; } = 3.05f;
    /// <summary>Bottom edge of the body above the ground.</summary>
    public float SkirtBottom { get; init; } = 0.32f;
    /// <summary>Top of the passenger floor.</summary>
    public float FloorY { get; init; } = 0.42f;
    public float WindowBottom { get; init; } = 1.15f;
    public float WindowTop { get; init; } = 2.6f;
    public float WindshieldBottom { get; init; } = 1.0f;
    public float WindshieldTop { get; init; } = 2.62f;
    public float FrontAxleZ { get; init; } = 3.3f;
    public float RearAxleZ { get; init; } = -2.6f;
    public float TrackFront { get; init; } = 2.1f;
    public float TrackRear { get; init; } = 1.8f;
    public float WheelRadius { get; init; } = 0.48f;
    public IReadOnlyList<Doorway> Doors { get; init; } = [];
    /// <summary>Skirt, band, body, roof colours from the bottom up.</summary>
    public Color Skirt { get; init; } = new(0.2f, 0.21f, 0.23f);
    public Color Stripe { get; init; } = new(0.75f, 0.1f, 0.1f);
    public Color Main { get; init; } = new(0.95f, 0.75f, 0.12f);
    public Color Roof { get; init; } = new(0.93f, 0.93f, 0.9f);
    public Color Seat { get; init; } = new(0.16f, 0.3f, 0.62f);
    public Color Shirt { get; init; } = new(0.35f, 0.5f, 0.75f);
    /// <summary>Height of the colour change from skirt to body.</summary>
    public float SkirtTop { get; init; } = 0.55f;
    public float StripeTop { get; init; } = 1.12f;
    /// <summary>Where the roof colour starts.</summary>
    public float RoofBand { get; init; } = 2.68f;
    /// <summary>A coach has luggage bays under a high floor and no low-floor aisle.</summary>
    public bool Coach { get; init; }
    /// <summary>An articulated front section: open at the back, where the joint and rear section follow.</summary>
    public bool OpenRear { get; init; }

    // Physics and drivetrain tuning.
    public float Mass { get; init; } = 5200f;
    public float CentreOfMassY { get; init; } = 1.0f;
    /// <summary>Share of the weight on the rear axle at rest (a rear-engined bus carries most there).</summary>
    public float RearAxleShare { get; init; } = 0.55f;
    /// <summary>Forward grip of the tyres on dry road (friction curve stiffness: 1 gives a peak of 0.8).</summary>
    public float TyreGrip { get; init; } = 1f;
    public float MaxTorque { get; init; } = 450f;
    /// <summary>Brake torque per braked wheel at full pedal.</summary>
    public float BrakeTorque { get; init; } = 50000f;
    public float MaxAngle { get; init; } = 45f;
    public float MaxSpeed { get; init; } = 90f;
    public Dashboard.DashboardTuning Dash { get; init; } = Dashboard.DashboardTuning.Default;
}
