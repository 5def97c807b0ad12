/*
 * Holds the traffic's fixed set of car models as shared instances, each pairing a body kind with
 * its dimensions, cruising speed and paints. Static fields initialise from top to bottom, so the
 * colours must stand above the models that use them, and the models above the list that gathers
 * them. Lookup by kind walks that list in order and returns the first match, so it relies on one
 * entry per kind.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Traffic;

/// <summary>The traffic's car models, from the small hatchback to the fire truck.</summary>
public static class CarModels
{
    private static readonly Color Red = new(0.72f, 0.08f, 0.07f);
    private static readonly Color Blue = new(0.12f, 0.26f, 0.62f);
    private static readonly Color Yellow = new(0.95f, 0.75f, 0.12f);
    private static readonly Color Silver = new(0.7f, 0.72f, 0.75f);
    private static readonly Color Black = new(0.08f, 0.08f, 0.09f);
    private static readonly Color White = new(0.92f, 0.92f, 0.9f);
    private static readonly Color Green = new(0.12f, 0.4f, 0.24f);
    private static readonly Color Graphite = new(0.28f, 0.3f, 0.33f);
    private static readonly Color Teal = new(0.1f, 0.45f, 0.5f);
    private static readonly Color Maroon = new(0.38f, 0.07f, 0.1f);
    private static readonly Color Taxi = new(0.98f, 0.78f, 0.05f);
    private static readonly Color FireRed = new(0.8f, 0.05f, 0.04f);

    /// <summary>
    /// Figures follow the record's order: 3.9 m long, 1.75 m wide, 1.48 m high, wheel radius 0.31
    /// m, wheelbase 2.45 m, cruising at 11 m/s (about 40 km/h).
    /// </summary>
    public static readonly CarModel Hatchback = new("Hatchback", CarKind.Hatchback, 3.9f, 1.75f, 1.48f, 0.31f, 2.45f, 11f, [Red, Blue, Yellow, Silver]);
    public static readonly CarModel Saloon = new("Saloon", CarKind.Saloon, 4.7f, 1.82f, 1.45f, 0.33f, 2.8f, 12f, [Black, Silver, Maroon, Blue]);
    public static readonly CarModel Estate = new("Estate", CarKind.Estate, 4.8f, 1.82f, 1.52f, 0.33f, 2.85f, 11.5f, [Green, Graphite, White]);
    public static readonly CarModel Van = new("Van", CarKind.Van, 5.3f, 2.0f, 2.45f, 0.36f, 3.3f, 10f, [White, Silver, Blue]);
    /// <summary>
    /// One paint is the minimum: placed cars pick theirs with c % Paints.Length, which gives 0 here
    /// but would divide by zero on an empty array.
    /// </summary>
    public static readonly CarModel TaxiCab = new("Taxi", CarKind.Taxi, 4.7f, 1.82f, 1.45f, 0.33f, 2.8f, 12.5f, [Taxi]);
    public static readonly CarModel Pickup = new("Pickup", CarKind.Pickup, 5.3f, 1.92f, 1.82f, 0.38f, 3.2f, 11f, [Teal, Red, Graphite]);
    public static readonly CarModel Police = new("PoliceCar", CarKind.Police, 4.8f, 1.85f, 1.5f, 0.33f, 2.85f, 13f, [White]);
    public static readonly CarModel Ambulance = new("Ambulance", CarKind.Ambulance, 5.9f, 2.1f, 2.75f, 0.38f, 3.6f, 12f, [White]);
    public static readonly CarModel FireTruck = new("FireTruck", CarKind.FireTruck, 8.2f, 2.5f, 3.1f, 0.5f, 4.6f, 10f, [FireRed]);

    /// <summary>
    /// A kind missing from this list makes Of throw, since First finds no match.
    /// </summary>
    public static readonly IReadOnlyList<CarModel> All = [Hatchback, Saloon, Estate, Van, TaxiCab, Pickup, Police, Ambulance, FireTruck];

    /// <summary>The model of a kind.</summary>
    public static CarModel Of(CarKind kind) => All.First(m => m.Kind == kind);
}
