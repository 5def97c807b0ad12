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
        Mass = 4800f,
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
        Mass = 4700f,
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
        Mass = 5400f, CentreOfMassY = 1.2f,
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
        Mass = 5200f,
    };
}
