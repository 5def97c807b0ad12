namespace Kerbside.Game.Content;

/// <summary>
/// The physics layers of the level scene. Traffic sensing relies on the numbers of the first five:
/// car rays see <see cref="Vehicles"/> and <see cref="Obstacles"/>, route choice scans
/// <see cref="Waypoints"/> and is stopped by <see cref="Blocks"/>, and the light probe looks only
/// at <see cref="SignalZones"/>. Everything else a car must not brake for (kerbs, lamps, trees,
/// houses) stays off layers 8 and 12.
/// </summary>
public static class Layers
{
    /// <summary>Anything without a layer of its own.</summary>
    public const int Default = 0;
    /// <summary>Trigger zones the bus drives into (stops, gas stations, secrets, quest targets); line-of-sight casts skip this layer.</summary>
    public const int Zones = 1;
    /// <summary>Traffic cars.</summary>
    public const int Vehicles = 8;
    /// <summary>The player's bus. Cars find it with their bus check, not with their obstacle rays.</summary>
    public const int PlayerBus = 9;
    /// <summary>Traffic waypoints: small trigger volumes at road nodes.</summary>
    public const int Waypoints = 10;
    /// <summary>The walls of city blocks (triggers) that stop route choice from cutting across a block.</summary>
    public const int Blocks = 11;
    /// <summary>Things in the roadway that cars steer around or stop for (the boom barrier).</summary>
    public const int Obstacles = 12;
    /// <summary>Stop zones in front of signal heads.</summary>
    public const int SignalZones = 13;
    /// <summary>Pedestrians.</summary>
    public const int Persons = 14;
    /// <summary>What wheels stand on: the ground, roads, pavements, lots.</summary>
    public const int Ground = 15;
    /// <summary>Houses, shelters, canopies, poles, trees: solid, but not traffic obstacles.</summary>
    public const int Buildings = 16;
    /// <summary>The mini map's markers high above the city; only the map's camera draws them.</summary>
    public const int MiniMap = 17;

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
