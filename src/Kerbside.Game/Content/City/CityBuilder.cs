namespace Kerbside.Game.Content;

/// <summary>Builds the town of a map into a scene.</summary>
public static partial class CityBuilder
{
    /// <summary>Half the edge of a waypoint's trigger box.</summary>
    public const float WaypointHalfExtent = 1f;
}
