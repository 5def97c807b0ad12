using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>
/// The tags the builders give nodes and the behaviours look for: named once, so a renamed tag
/// breaks the build, not the game.
/// </summary>
public static class Tags
{
    public const string MainCamera = Camera.MainCameraTag;
    /// <summary>The bus's root.</summary>
    public const string Bus = "Bus";
    /// <summary>Every collider of the player's bus.</summary>
    public const string PlayerBus = "PlayerBus";
    public const string AIPeople = "AIPeople";
    public const string AICar = "AICar";
    /// <summary>A stop's zone.</summary>
    public const string BusStopTrigger = "BusStopTrigger";
    /// <summary>A fuel station's zone.</summary>
    public const string GasStation = "GasStation";
    /// <summary>The stop line's zone below a traffic light head.</summary>
    public const string LightViolation = "LightViolation";
    public const string Secret = "Secret";
    /// <summary>A straight stretch of road, where a level may put the bus.</summary>
    public const string StraightRoad = "StraightRoad";
    /// <summary>The trigger over a city block, which the traffic's line of sight does not cross.</summary>
    public const string BlockCollider = "BlockCollider";
    /// <summary>A placed car's waypoint where it waits before a signal, driving its route forwards.</summary>
    public const string WaitTrafficLight = "WaitTrafficLight";
    /// <summary>The same for a car driving its route backwards.</summary>
    public const string WaitTrafficLightReverse = "WaitTrafficLightReverse";
    /// <summary>A person a placed car's sensors keep clear of (the town's pedestrians are tagged <see cref="AIPeople"/>).</summary>
    public const string Human = "Human";
}
