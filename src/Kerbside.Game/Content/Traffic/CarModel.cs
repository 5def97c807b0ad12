using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Traffic;

/// <summary>What a traffic car is: the body style its mesh is built from, and the special vehicles.</summary>
public enum CarKind { Hatchback, Saloon, Estate, Van, Taxi, Pickup, Police, Ambulance, FireTruck }

/// <summary>
/// One car model: its kind, its size in metres (the root stands on the road at the middle of the
/// wheelbase's footprint, facing +Z), its wheels, the cruising speed of its driver in m/s and the
/// body colours it comes in. <see cref="CarBuilder"/> turns it into a car.
/// </summary>
public sealed record CarModel(string Name, CarKind Kind, float Length, float Width, float Height, float WheelRadius,
    float Wheelbase, float CruiseSpeed, Color[] Paints)
{
    public bool IsSpecial => Kind is CarKind.Police or CarKind.Ambulance or CarKind.FireTruck;
}
