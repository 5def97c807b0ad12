using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>
/// What <see cref="CityBuilder.Build(Kerbside.Engine.Core.Scene, CityMap)"/> put into a scene, for the level builder that attaches the
/// behaviours: every list is in the order the game needs (stops by index, waypoints as the traffic
/// manager's "waypoints" children are ordered). The nodes carry the names, tags and layers the game
/// looks for; nothing here runs any rule.
/// </summary>
public sealed class City
{
    /// <summary>A stop: its anchor "BusStop"+n, the child that takes the stop behaviour, its zone and spawn markers.</summary>
    public sealed record Stop(int Index, SceneNode Anchor, SceneNode StopNode, SceneNode Trigger, IReadOnlyList<SceneNode> SpawnPoints);

    /// <summary>A signal head (takes the junction controller), its lamp lights and the stop zone in front of it.</summary>
    public sealed record SignalHead(SceneNode Head, string Junction, int CrosswayDirection, Light Red, Light Yellow, Light Green,
        Material RedLamp, Material YellowLamp, Material GreenLamp, SceneNode StopZone, SceneNode Front);

    /// <summary>A gas station: the node for the station marker and its refuelling zone (tagged, with a mesh to hide).</summary>
    public sealed record GasStation(SceneNode Node, SceneNode Zone);

    /// <summary>A secret: the node for the secret behaviour (it carries the "Secret" trigger), its glow material and its map data.</summary>
    public sealed record Secret(SceneNode Node, Material Material, CityMap.SecretSpec Entry);

    /// <summary>A quest target: the node for the marker behaviour (its own trigger), its glow, where its people stand.</summary>
    public sealed record QuestMarker(SceneNode Node, Material Material, IReadOnlyList<SceneNode> PeopleSpots, CityMap.QuestSpec Entry);

    /// <summary>The boom barrier: the pivot that turns and the arm node (with its box collider) for the barrier behaviour.</summary>
    public sealed record Barrier(SceneNode Pivot, SceneNode Arm, BoxCollider Collider);

    public required CityLayout Layout { get; init; }
    public required SceneNode Root { get; init; }
    public required IReadOnlyList<Stop> Stops { get; init; }
    public required SceneNode TutorialSpawn { get; init; }
    public required IReadOnlyList<SceneNode> StraightRoads { get; init; }
    public required IReadOnlyList<GasStation> GasStations { get; init; }
    public required IReadOnlyList<Secret> Secrets { get; init; }
    public required IReadOnlyList<QuestMarker> QuestMarkers { get; init; }
    /// <summary>The traffic manager's node; its child "waypoints" holds <see cref="Waypoints"/>.</summary>
    public required SceneNode TrafficManager { get; init; }
    public required SceneNode WaypointsRoot { get; init; }
    public required IReadOnlyList<SceneNode> Waypoints { get; init; }
    /// <summary>Lane offsets from the waypoint line for the traffic manager's settings.</summary>
    public required float LeftLaneDist { get; init; }
    public required float RightLaneDist { get; init; }
    public required IReadOnlyList<SignalHead> SignalHeads { get; init; }
    public required Barrier BoomBarrier { get; init; }
    public required IReadOnlyList<SceneNode> AircraftSpawnPoints { get; init; }
    public required SceneNode BusAmbiance { get; init; }
    public required Light Sun { get; init; }
    /// <summary>The merged static meshes (for draw-call figures).</summary>
    public required IReadOnlyList<MeshRenderer> StaticRenderers { get; init; }
    /// <summary>The near-only detail meshes and the behaviour that switches them.</summary>
    public required ChunkDetail Detail { get; init; }
}
