using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Buses;

/// <summary>The four bus models' measurements, liveries and tuning.</summary>
internal static class BusModels
{
    /// <summary>A 12 m low-floor city bus, two doors, warm yellow.</summary>
    public static readonly BusModel City = new()
    {
        Name = "CityBus",
        Length = 12f, Width = 2.55f, Height = 3.05f,
        FrontAxleZ = 3.3f, RearAxleZ = -2.6f,
        Doors = [new Doorway(4.95f, 1.2f), new Doorway(0.9f, 1.25f)],
        Main = new Color(0.96f, 0.76f, 0.12f), Stripe = new Color(0.78f, 0.12f, 0.1f),
        // 12 t with a few riders, 64 % on the driven rear axle; a 220 kW diesel governed at 60 km/h.
        Mass = 12000f, CentreOfMassY = 1.1f, RearAxleShare = 0.64f, TyreGrip = 1.35f,
        MaxTorque = 1175f, BrakeTorque = 6700f, MaxAngle = 42f, MaxSpeed = 90f,
        Dash = new Dashboard.DashboardTuning { SpeedoMax = 140, FuelPerMegajoule = 0.0185f },
    };

    /// <summary>A 9.5 m midibus, teal and white.</summary>
    public static readonly BusModel Midi = new()
    {
        Name = "MidiBus",
        Length = 9.5f, Width = 2.4f, Height = 2.95f,
        FrontAxleZ = 2.55f, RearAxleZ = -2.05f, TrackFront = 2.0f, TrackRear = 1.7f,
        WheelRadius = 0.45f,
        WindowTop = 2.52f, WindshieldTop = 2.55f, RoofBand = 2.6f,
        Doors = [new Doorway(3.9f, 1.1f), new Doorway(0.2f, 1.15f)],
        Main = new Color(0.1f, 0.58f, 0.6f), Stripe = new Color(0.95f, 0.95f, 0.95f), Skirt = new Color(0.22f, 0.24f, 0.26f),
        Seat = new Color(0.5f, 0.18f, 0.2f), Shirt = new Color(0.85f, 0.85f, 0.8f),
        // 8.5 t on a short wheelbase with a lively engine: the quickest off the line.
        Mass = 8500f, CentreOfMassY = 1.05f, RearAxleShare = 0.6f, TyreGrip = 1.35f,
        MaxTorque = 1005f, BrakeTorque = 4600f, MaxAngle = 45f, MaxSpeed = 95f,
        Dash = new Dashboard.DashboardTuning { SpeedoMax = 140, FuelPerMegajoule = 0.023f },
    };

    /// <summary>A 12.5 m high-floor coach with luggage bays, one door, white with blue bands.</summary>
    public static readonly BusModel Coach = new()
    {
        Name = "Coach",
        Length = 12.5f, Width = 2.55f, Height = 3.6f,
        FloorY = 1.3f, SkirtBottom = 0.34f,
        WindowBottom = 1.6f, WindowTop = 3.15f, WindshieldBottom = 1.05f, WindshieldTop = 3.2f,
        FrontAxleZ = 3.6f, RearAxleZ = -3.0f,
        Doors = [new Doorway(5.3f, 1.0f)],
        Coach = true,
        Skirt = new Color(0.93f, 0.94f, 0.95f), Stripe = new Color(0.1f, 0.25f, 0.6f), Main = new Color(0.95f, 0.96f, 0.97f),
        Roof = new Color(0.97f, 0.97f, 0.97f),
        SkirtTop = 0.6f, StripeTop = 1.52f, RoofBand = 3.3f,
        Seat = new Color(0.18f, 0.2f, 0.3f), Shirt = new Color(0.9f, 0.9f, 0.92f),
        // 13.5 t, high and long: slower away than the city bus, the fastest on the open road.
        Mass = 13500f, CentreOfMassY = 1.25f, RearAxleShare = 0.6f, TyreGrip = 1.35f,
        MaxTorque = 1165f, BrakeTorque = 7450f, MaxAngle = 38f, MaxSpeed = 110f,
        Dash = new Dashboard.DashboardTuning { SpeedoMax = 160, FuelPerMegajoule = 0.017f },
    };

    /// <summary>The 10.6 m front section of an 18 m articulated bus, red; the rear section follows it.</summary>
    public static readonly BusModel Articulated = new()
    {
        Name = "ArticulatedBus",
        Length = 10.6f, Width = 2.55f, Height = 3.05f,
        FrontAxleZ = 3.0f, RearAxleZ = -2.9f,
        Doors = [new Doorway(4.6f, 1.2f), new Doorway(0.6f, 1.25f)],
        Main = new Color(0.8f, 0.12f, 0.12f), Stripe = new Color(0.95f, 0.95f, 0.95f),
        Seat = new Color(0.3f, 0.3f, 0.33f),
        OpenRear = true,
        // The whole 16.5 t bus moves as one along the road (the rear section follows the joint), so
        // the front section carries its mass: the slowest away and the lowest top speed.
        Mass = 16500f, CentreOfMassY = 1.1f, RearAxleShare = 0.6f, TyreGrip = 1.35f,
        MaxTorque = 1300f, BrakeTorque = 9100f, MaxAngle = 42f, MaxSpeed = 80f,
        Dash = new Dashboard.DashboardTuning { SpeedoMax = 120, FuelPerMegajoule = 0.0145f },
    };
}
