using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic.TrafficCars;

namespace Kerbside.Game.Traffic;

/// <summary>
/// The level's traffic: holds the waypoint list (the children of its child "waypoints") and the
/// lane settings the drivers read, and before the first frame creates the cars from its templates
/// and hands each one to its driver. The count is fixed for the run. On a town with lanes the cars
/// start around the bus, and <see cref="TrafficAroundBus"/> brings back those that fall far behind.
/// </summary>
public sealed class CityBlockManager : Behaviour
{
    public static CityBlockManager? ins => Scene.CurrentService<CityBlockManager>();

    public const string WaypointsName = "waypoints";
    public const string NoWaypointsMessage = "Error: There is no waypoints object!";

    /// <summary>A car placed nearer the bus than this at the start is placed again.</summary>
    public const float ClearOfBus = 40f;
    /// <summary>Within this distance a car in the camera's view (and not behind a house) is placed again.</summary>
    public const float ClearOfView = 260f;
    /// <summary>How often a car is placed again before it keeps its place.</summary>
    public const int PlacementTries = 24;

    public Prefab[] aiVehiclePrefabs = [];
    public int numVehicles;
    public float leftLaneDist;
    public float rightLaneDist;
    public bool AI_randomWaypoints = true;
    /// <summary>The drivers' wide-turn swing for this town's streets (<see cref="AIMove_2.wideTurnOffset"/>).</summary>
    public float wideTurnOffset = 17f;
    public SceneNode[] waypoints = [];

    /// <summary>The cars created before the first frame, in creation order.</summary>
    public readonly List<AIMove_2> cars = new();
    /// <summary>The police cars, ambulances and fire trucks among them, for the drivers that make way.</summary>
    public readonly List<AICarManager> specialCars = new();

    /// <summary>Cars that drive a route of their own on the lanes (the map's placed routes).</summary>
    public readonly List<AIMove_2> routeCars = new();

    /// <summary>The town's lanes: with them the cars drive lanes and junctions, and keep near the bus.</summary>
    public LaneNetwork? lanes;

    /// <summary>
    /// Scale <see cref="numVehicles"/> by the stored traffic density: 10 (the default) is the level's
    /// number, 0 is none, 20 (the slider's top) twice as many.
    /// </summary>
    public bool scaleByTrafficDensity = true;

    /// <summary>Layers that hide a car from the camera at the start (houses, shelters, trees).</summary>
    public int viewBlockingMask = 1 << Layers.Buildings;

    protected override void Awake() => Scene.SetService(this);

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        initWaypoints();
        initAIVehicles();
    }

    public void initWaypoints()
    {
        var root = Node.Find(WaypointsName);
        if (root == null)
        {
            // A broken scene keeps its message even with the level's diagnostics off.
            Log.Warn(NoWaypointsMessage);
            return;
        }
        var list = new SceneNode[root.ChildCount];
        for (int i = 0; i < list.Length; i++) list[i] = root.GetChild(i);
        waypoints = list;
    }

    public void initAIVehicles()
    {
        // Without waypoints a car would stand where its template stands: make none.
        if (aiVehiclePrefabs.Length == 0 || waypoints.Length == 0) return;
        var bus = IGameManager.ins?.bus?.Node;
        var camera = Scene.FindWithTag(Tags.MainCamera);
        int count = vehiclesToCreate();
        if (lanes != null) GetBehaviour<TrafficAroundBus>()?.fitTo(count);
        for (int i = 0; i < count; i++)
        {
            var prefab = aiVehiclePrefabs[Rng.Range(0, aiVehiclePrefabs.Length)];
            var car = Instantiate(prefab);
            var driver = car.GetBehaviour<AIMove_2>();
            if (driver == null)
            {
                Log.Warn($"car template '{prefab.Name}' has no AIMove_2 on its root");
                continue;
            }
            driver.wideTurnOffset = wideTurnOffset;
            if (car.GetBehaviour<AICarManager>() is { } voice && (voice.isPolice || voice.isAmbulance || voice.isFireTruck)) specialCars.Add(voice);
            if (lanes != null && GetBehaviour<TrafficAroundBus>() is { } around)
            {
                around.placeAtStart(driver);
                cars.Add(driver);
                continue;
            }
            for (int attempt = 0; attempt < PlacementTries; attempt++)
            {
                driver.setWaypoints(waypoints);
                if (!inSightOfBus(car.Position, bus, camera)) break;
            }
            cars.Add(driver);
        }
    }

    /// <summary>How many cars this run gets.</summary>
    public int vehiclesToCreate()
    {
        if (numVehicles <= 0) return 0;
        if (!scaleByTrafficDensity) return numVehicles;
        int density = Math.Clamp(Loop.Prefs.GetInt(PrefsKeys.TrafficDensity, PrefsKeys.DefaultTrafficDensity), 0, MaxTrafficDensity);
        return (int)MathF.Round(numVehicles * density / (float)PrefsKeys.DefaultTrafficDensity);
    }

    /// <summary>The top of the settings window's density slider.</summary>
    public const int MaxTrafficDensity = 20;

    /// <summary>Whether a car placed here would start on top of the bus or where the player can see it appear.</summary>
    public bool inSightOfBus(Vector3 at, SceneNode? bus, SceneNode? camera)
    {
        if (bus != null && Vector3.Distance(Flat(at), Flat(bus.Position)) < ClearOfBus) return true;
        var eye = camera?.Position ?? bus?.Position;
        if (eye is not { } e) return false;
        var look = camera?.Forward ?? bus!.Forward;
        var to = at + new Vector3(0, 1f, 0) - e;
        float distance = to.Length();
        if (distance > ClearOfView || distance < 1e-3f) return false;
        var flatLook = Flat(look);
        var flatTo = Flat(to);
        if (flatLook.LengthSquared() < 1e-6f || flatTo.LengthSquared() < 1e-6f) return true;
        // A generous cone: the camera's view and a little to either side of it.
        float cos = Vector3.Dot(Vector3.Normalize(flatLook), Vector3.Normalize(flatTo));
        if (cos < 0.55f) return false;
        return !PhysicsWorld.Of(Scene).Raycast(e, to, distance, viewBlockingMask, hitTriggers: false);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
