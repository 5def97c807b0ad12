/*
 * Turns a layout into a complete static town in one pass and returns the nodes the game needs as a
 * City. Build creates a BuildContext, then runs the builders one after another; they create nodes
 * directly but only collect visible geometry in the context's chunks. Emitting those chunks comes
 * last, because it turns what has been collected so far into renderers. The rest is shared by the
 * builders: box collider helpers, the sky, sun and outer ground, a convex hull for that ground,
 * and the colours.
 */
using System.Collections.Immutable;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Bus;

namespace Kerbside.Game.Content;

/// <summary>
/// Builds the town of a map into a scene: merged static meshes in chunks, static colliders on
/// their layers, and the plain nodes the game's behaviours are attached to (stops, waypoints,
/// signal heads, zones, spawn points). It adds no behaviour of the game itself.
/// </summary>
public static partial class CityBuilder
{
    /// <summary>Half the edge of a waypoint's trigger box.</summary>
    public const float WaypointHalfExtent = 1f;
    /// <summary>Side of a chunk of merged geometry, metres.</summary>
    public const float ChunkSize = 200f;

    /// <summary>
    /// Loaded on first use and then shared by each later Build(scene), so the builders must treat
    /// the layout as read-only. Lazy also keeps an exception from the factory and throws it again
    /// on later calls.
    /// </summary>
    private static readonly Lazy<CityLayout> DefaultLayout = new(() => CityLayout.From(CityMap.LoadEmbedded()));

    /// <summary>Builds the shipped town.</summary>
    public static City Build(Scene scene) => Build(scene, DefaultLayout.Value);

    /// <summary>
    /// Works out a fresh layout on each call; keep the CityLayout and use the overload below to
    /// build the same map repeatedly.
    /// </summary>
    public static City Build(Scene scene, CityMap map) => Build(scene, CityLayout.From(map));

    /// <summary>
    /// Not idempotent: each call creates another City root with everything below it. Only the
    /// ambiance node is looked up first and reused.
    /// </summary>
    public static City Build(Scene scene, CityLayout layout)
    {
        // Creating the context already adds the City, Meshes and Colliders nodes, which the
        // builders use as parents.
        var ctx = new BuildContext(scene, layout);
        var root = ctx.Root;
        // Runs first among the builders and fills ctx.Sun, which is null until then and is handed
        // to the City at the end.
        BuildEnvironment(ctx);
        BuildRoads(ctx);
        BuildBlocks(ctx);
        BuildBuildings(ctx);
        BuildProps(ctx);
        var stops = BuildStops(ctx);
        var signals = BuildSignals(ctx);
        var gas = BuildLots(ctx, out var barrier);
        var secrets = BuildSecrets(ctx);
        var quests = BuildQuestMarkers(ctx);
        var (traffic, waypointsRoot, waypoints) = BuildTraffic(ctx);

        var tutorial = scene.CreateNode("TutorialSpawn", root);
        // Plan point plus height gives the world position; the layout supplies the height
        // separately because plan points have none.
        tutorial.Position = Quads.At(layout.TutorialSpawn.P, layout.TutorialHeight);
        tutorial.Rotation = Euler.FromEuler(0, layout.TutorialSpawn.Yaw, 0);

        var straightParent = scene.CreateNode("StraightRoads", root);
        var straights = new List<SceneNode>();
        foreach (var (s, i) in layout.StraightRoads.Select((s, i) => (s, i)))
        {
            // The index in the name follows the layout's order, as does the returned list.
            var n = scene.CreateNode("StraightRoad" + i, straightParent);
            n.Tag = Tags.StraightRoad;
            n.Position = Quads.At(s.P, 0);
            n.Rotation = Euler.FromEuler(0, s.Yaw, 0);
            straights.Add(n);
        }

        var aircraftParent = scene.CreateNode("AircraftSpawnPoints", root);
        var aircraft = new List<SceneNode>();
        foreach (var (a, i) in layout.Map.aircraftSpawns.Select((a, i) => (a, i)))
        {
            var n = scene.CreateNode("AircraftSpawn" + i, aircraftParent);
            // Map spawns carry a full 3D position, so they are copied as they are rather than
            // going through the plan conversion.
            n.Position = new Vector3(a.x, a.y, a.z);
            n.Rotation = Euler.FromEuler(0, a.heading, 0);
            aircraft.Add(n);
        }

        // Created without a parent, so it stands outside the City root. The search includes
        // inactive nodes; otherwise a disabled one would be missed and a second node made.
        var ambiance = scene.FindIncludingInactive(BusAmbiance.NodeName) ?? scene.CreateNode(BusAmbiance.NodeName);

        var statics = new List<MeshRenderer>();
        // Must follow all the builders: geometry added to a chunk after this point would not be in
        // the emitted meshes.
        statics.AddRange(ctx.Geometry.Emit(scene, ctx.MeshRoot, ctx.Opaque, "Chunk"));
        var detail = ctx.MeshRoot.AddBehaviour<ChunkDetail>();
        // Detail renderers such as road paint go to ChunkDetail and not into statics, so
        // StaticRenderers does not list them.
        detail.chunks.AddRange(ctx.Geometry.EmitDetails(scene, ctx.MeshRoot, ctx.Opaque, "Detail"));

        return new City
        {
            Layout = layout,
            Root = root,
            Stops = stops,
            TutorialSpawn = tutorial,
            StraightRoads = straights,
            GasStations = gas,
            Secrets = secrets,
            QuestMarkers = quests,
            TrafficManager = traffic,
            WaypointsRoot = waypointsRoot,
            Waypoints = waypoints,
            LeftLaneDist = layout.Map.traffic.leftLaneDist,
            RightLaneDist = layout.Map.traffic.rightLaneDist,
            SignalHeads = signals,
            BoomBarrier = barrier,
            AircraftSpawnPoints = aircraft,
            BusAmbiance = ambiance,
            Sun = ctx.Sun,
            StaticRenderers = statics,
            Detail = detail,
        };
    }

    /// <summary>What the parts of the build share.</summary>
    private sealed class BuildContext
    {
        /// <summary>
        /// The order matters: Root has to exist before it can be the parent of the other two nodes.
        /// </summary>
        public BuildContext(Scene scene, CityLayout layout)
        {
            Scene = scene;
            Layout = layout;
            Root = scene.CreateNode("City");
            MeshRoot = scene.CreateNode("Meshes", Root);
            Colliders = scene.CreateNode("Colliders", Root);
            Geometry = new ChunkedGeometry(ChunkSize);
            // One material for the chunks, the details and the outer ground; surfaces differ
            // through the colours put into the meshes.
            Opaque = new Material(Color.White, "Town");
        }

        public Scene Scene { get; }
        public CityLayout Layout { get; }
        public CityMap.RoadSpec Road => Layout.Map.road;
        public RoadGraph Graph => Layout.Graph;
        public SceneNode Root { get; }
        public SceneNode MeshRoot { get; }
        public SceneNode Colliders { get; }
        public ChunkedGeometry Geometry { get; }
        public Material Opaque { get; }
        /// <summary>
        /// Declared non-null for its readers, but only set by BuildEnvironment.
        /// </summary>
        public Light Sun { get; set; } = null!;
        /// <summary>
        /// At and Detail take the same plan point but feed separate sets of chunks: the first ends
        /// up in StaticRenderers, the second under ChunkDetail. Pick Detail for small things the
        /// town can do without.
        /// </summary>
        public MeshBuilder At(Vector2 p) => Geometry.At(p);
        public MeshBuilder Detail(Vector2 p) => Geometry.Detail(p);
    }

    /// <summary>A static box collider on a node of its own.</summary>
    private static BoxCollider Box(BuildContext ctx, SceneNode parent, string name, Vector3 centre, Vector3 size, float yaw, int layer,
        bool trigger = false, string? tag = null)
    {
        // The node sits at the box's centre and carries the rotation, so size is given in the
        // box's own axes: X across, Y up and Z along the yaw direction.
        var n = ctx.Scene.CreateNode(name, parent);
        n.Position = centre;
        n.Rotation = Euler.FromEuler(0, yaw, 0);
        n.Layer = layer;
        // Without a tag argument the node keeps the tag it was created with.
        if (tag != null) n.Tag = tag;
        var c = n.AddBehaviour<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Stands a plan rectangle up between the absolute heights y0 and y1. From -1 to 6 the box is
    /// centred at 2.5 and is 7 high.
    /// </summary>
    private static BoxCollider BoxOn(PlanRect r, BuildContext ctx, SceneNode parent, string name, float y0, float y1, int layer, bool trigger = false, string? tag = null) =>
        Box(ctx, parent, name, new Vector3(r.Centre.X, (y0 + y1) / 2, r.Centre.Y), new Vector3(r.HalfWidth * 2, y1 - y0, r.HalfLength * 2), r.Yaw, layer, trigger, tag);

    // ---------- sky, sun, ground ----------

    private static void BuildEnvironment(BuildContext ctx)
    {
        // These settings belong to the scene, not to the City root, so building a town replaces
        // the scene's previous sky, fog, ambient light and sun.
        var s = RenderSettings.Of(ctx.Scene);
        s.SkyColor = new Color(0.34f, 0.56f, 0.86f);
        s.HorizonColor = new Color(0.75f, 0.84f, 0.93f);
        s.FogColor = new Color(0.74f, 0.82f, 0.9f);
        s.Fog = true;
        s.FogStartDistance = 160;
        s.FogEndDistance = 420;
        s.AmbientLight = new Color(0.5f, 0.52f, 0.58f);
        s.ShadowDistance = 120;

        var sunNode = ctx.Scene.CreateNode("Sun", ctx.Root);
        sunNode.Rotation = Euler.FromEuler(48, 135, 0);
        var sun = sunNode.AddBehaviour<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1.05f;
        // The sun is recorded twice: here for rendering, and in the context so that Build can
        // return it.
        s.Sun = sun;
        ctx.Sun = sun;

        // Grass to the horizon, and the one collider the whole town stands on.
        var ground = ctx.Scene.CreateNode("Ground", ctx.Root);
        // Only outside the town: inside it every spot is street, pavement or plot, and drawing
        // grass under all of that would only be paid for in pixels.
        var mb = new MeshBuilder();
        // Half the side of the ground collider, which is therefore 5200 across. The drawn grass
        // reaches 1.5 times as far from the middle of the town, 3900.
        const float half = 2600;
        // Needs road nodes that span an area. If mid fell on a corner, Normalize would divide by
        // zero and give NaN positions.
        var hull = ConvexHull(ctx.Graph.Nodes.Select(n => n.P).ToList());
        var mid = hull.Aggregate(Vector2.Zero, (a, p) => a + p) / hull.Count;
        // Under the ring road's outer lanes, so no gap opens beside its bends.
        float inner = 5;
        for (int i = 0; i < hull.Count; i++)
        {
            // Each hull side gives one quad, from just outside the side to the far edge.
            // Neighbouring quads share both corner points, so the ring closes without gaps.
            var a = hull[i]; var b2 = hull[(i + 1) % hull.Count];
            var na = a + Vector2.Normalize(a - mid) * inner;
            var nb = b2 + Vector2.Normalize(b2 - mid) * inner;
            var fa = mid + Vector2.Normalize(a - mid) * half * 1.5f;
            var fb = mid + Vector2.Normalize(b2 - mid) * half * 1.5f;
            // At -0.05 the grass stays below the asphalt at 0 where the two overlap.
            Quads.Flat(mb, na, nb, fb, fa, -0.05f, Palette.Grass);
        }
        var mesh = mb.Build("Ground");
        mesh.IsStatic = true;
        var r = ground.AddBehaviour<MeshRenderer>();
        r.IsStatic = true;
        r.Mesh = mesh;
        r.Material = ctx.Opaque;
        r.CastShadows = false;
        var groundCollider = ctx.Scene.CreateNode("GroundCollider", ctx.Colliders);
        groundCollider.Layer = Layers.Ground;
        // The box is 2 high and centred at -1, so its top is exactly at 0, level with the road
        // surface.
        groundCollider.Position = new Vector3(0, -1, 0);
        var gc = groundCollider.AddBehaviour<BoxCollider>();
        gc.Size = new Vector3(half * 2, 2, half * 2);
    }

    /// <summary>The convex hull of plan points, counter-clockwise.</summary>
    private static List<Vector2> ConvexHull(List<Vector2> pts)
    {
        // Exact duplicates are dropped, and sorting by X then Y gives the order in which the
        // passes below walk the points.
        var p = pts.Distinct().OrderBy(v => v.X).ThenBy(v => v.Y).ToList();
        // Fewer than three distinct points cannot enclose an area and are returned unchanged, so
        // callers may get a list that is not a polygon.
        if (p.Count < 3) return p;
        var h = new List<Vector2>();
        // The first pass builds the lower chain from left to right, the second the upper chain
        // from right to left. For (0,0), (1,0), (2,0) and (2,2) the first pass drops (1,0),
        // because it lies on a straight line, and the result is (0,0), (2,0), (2,2).
        for (int pass = 0; pass < 2; pass++)
        {
            // Marks where this pass begins, so the popping below cannot remove points that belong
            // to the first chain.
            int start = h.Count;
            foreach (var v in p)
            {
                while (h.Count >= start + 2 && Geometry2D.Cross(h[^1] - h[^2], v - h[^2]) <= 0) h.RemoveAt(h.Count - 1);
                h.Add(v);
            }
            // The last point of each chain is the first of the other, so it is taken off to avoid
            // listing it twice.
            h.RemoveAt(h.Count - 1);
            p.Reverse();
        }
        return h;
    }

    /// <summary>The town's colours, as linear RGB.</summary>
    private static class Palette
    {
        public static readonly Color Grass = new(0.36f, 0.52f, 0.25f);
        public static readonly Color ParkGrass = new(0.33f, 0.56f, 0.24f);
        public static readonly Color Asphalt = new(0.23f, 0.23f, 0.25f);
        /// <summary>
        /// Slightly lighter than the street's asphalt, so junctions stand out a little.
        /// </summary>
        public static readonly Color AsphaltJunction = new(0.25f, 0.25f, 0.27f);
        public static readonly Color Driveway = new(0.34f, 0.34f, 0.35f);
        public static readonly Color Pavement = new(0.66f, 0.64f, 0.6f);
        /// <summary>
        /// Darker than the top colour, which lets the edge of a raised slab show.
        /// </summary>
        public static readonly Color PavementSide = new(0.55f, 0.54f, 0.5f);
        public static readonly Color Kerb = new(0.78f, 0.77f, 0.74f);
        public static readonly Color Paint = new(0.93f, 0.93f, 0.9f);
        public static readonly Color CentreLine = new(0.95f, 0.8f, 0.2f);
        public static readonly Color BusBay = new(0.95f, 0.78f, 0.15f);
        public static readonly Color Plot = new(0.56f, 0.53f, 0.48f);
        public static readonly Color Lawn = new(0.42f, 0.55f, 0.3f);
        public static readonly Color Plaza = new(0.75f, 0.71f, 0.63f);
        public static readonly Color Path = new(0.78f, 0.72f, 0.58f);
        public static readonly Color Water = new(0.22f, 0.45f, 0.62f);
        public static readonly Color Trunk = new(0.36f, 0.25f, 0.16f);
        public static readonly Color Metal = new(0.3f, 0.31f, 0.33f);
        public static readonly Color DarkMetal = new(0.12f, 0.12f, 0.13f);
        public static readonly Color LampHead = new(0.95f, 0.92f, 0.78f);
        public static readonly Color Glass = new(0.32f, 0.44f, 0.54f);
        public static readonly Color Window = new(0.2f, 0.26f, 0.33f);
        /// <summary>
        /// The same value as the first entry of Roofs but written separately, so a change to one
        /// has to be repeated in the other.
        /// </summary>
        public static readonly Color Roof = new(0.35f, 0.34f, 0.33f);
        /// <summary>
        /// Immutable arrays, here and below, because readonly alone would still let code replace
        /// the entries of a shared array.
        /// </summary>
        public static readonly ImmutableArray<Color> Roofs =
        [
            new(0.35f, 0.34f, 0.33f), new(0.28f, 0.28f, 0.3f), new(0.45f, 0.42f, 0.38f), new(0.3f, 0.36f, 0.34f), new(0.5f, 0.5f, 0.5f),
        ];

        public static readonly ImmutableArray<Color> Walls =
        [
            new(0.74f, 0.44f, 0.34f), new(0.86f, 0.8f, 0.66f), new(0.92f, 0.9f, 0.84f), new(0.62f, 0.63f, 0.64f),
            new(0.69f, 0.78f, 0.84f), new(0.8f, 0.58f, 0.42f), new(0.55f, 0.35f, 0.3f), new(0.9f, 0.84f, 0.58f),
            new(0.66f, 0.74f, 0.6f), new(0.82f, 0.7f, 0.7f), new(0.5f, 0.52f, 0.56f), new(0.95f, 0.93f, 0.9f),
        ];
        public static readonly ImmutableArray<Color> Towers =
        [
            new(0.45f, 0.55f, 0.65f), new(0.6f, 0.64f, 0.68f), new(0.35f, 0.45f, 0.52f), new(0.7f, 0.72f, 0.74f),
        ];
        public static readonly ImmutableArray<Color> Leaves =
        [
            new(0.24f, 0.45f, 0.18f), new(0.3f, 0.5f, 0.2f), new(0.2f, 0.4f, 0.2f), new(0.36f, 0.52f, 0.2f),
        ];
    }
}
