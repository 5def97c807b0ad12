using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Traffic;
using Kerbside.Game.Traffic.TrafficCars;
using Kerbside.Game.Traffic.PlacedCars;

namespace Kerbside.Game.Content.Traffic;

/// <summary>
/// Puts the map's placed cars on the town: for each route of "placedTraffic" a node under
/// "PlacedTraffic" with its waypoints (plain nodes, no colliders, so the population's route choice
/// never sees them), and its cars, built from the city traffic's models with the first-variant
/// driver <see cref="AIMove"/>, its senses <see cref="AICollision"/> and <see cref="WheelAnimator"/>.
/// </summary>
public static class PlacedTrafficBuilder
{
    public const string RootName = "PlacedTraffic";
    public const string WheelsName = "Wheels";

    /// <summary>Ordinary cars only: a police car or an ambulance on a fixed round would look odd.</summary>
    private static readonly CarModel[] Models =
        [CarModels.Hatchback, CarModels.Saloon, CarModels.Estate, CarModels.Van, CarModels.TaxiCab, CarModels.Pickup];

    /// <summary>A waypoint of a route in plan: where, facing which way, and its waiting tag (or none).</summary>
    public readonly record struct RoutePoint(Vector2 P, float Yaw, string? Tag);

    public const string RouteCarPrefix = "PlacedCar_";

    public static List<AIMove> Build(City city)
    {
        var placed = city.Layout.Map.placedTraffic;
        var cars = new List<AIMove>();
        if (placed.routes.Count == 0) return cars;
        if (city.TrafficManager.GetBehaviour<CityBlockManager>()?.lanes is { } lanes)
        {
            BuildOnLanes(city, lanes);
            return cars;
        }
        var scene = city.Root.Scene!;
        var root = scene.CreateNode(RootName);
        int model = 0;
        for (int r = 0; r < placed.routes.Count; r++)
        {
            var route = placed.routes[r];
            string name = string.IsNullOrWhiteSpace(route.name) ? "Route" + r : route.name;
            var points = RoutePoints(city.Layout, placed, route, $"placedTraffic.routes[{r}] ({name})");
            var routeNode = scene.CreateNode(name, root);
            var wps = new SceneNode[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                var w = scene.CreateNode("WP" + i, routeNode);
                w.Position = Quads.At(points[i].P, 0);
                w.Rotation = Euler.FromEuler(0, points[i].Yaw, 0);
                if (points[i].Tag != null) w.Tag = points[i].Tag!;
                wps[i] = w;
            }
            int total = Math.Max(0, route.cars) + Math.Max(0, route.reverseCars);
            for (int c = 0; c < total; c++)
            {
                var m = Models[model++ % Models.Length];
                // Colours in turn, not drawn: building the placed cars leaves the level's random draws as they were.
                var node = Car(m, wps, reverse: c >= route.cars, placed, paint: c % m.Paints.Length);
                node.Name = $"PlacedCar_{name}_{c}";
                scene.Add(node);
                cars.Add(node.GetBehaviour<AIMove>()!);
            }
        }
        return cars;
    }

    /// <summary>
    /// The routes' cars on the town's lanes: lane drivers that take the turns of their route, spread
    /// round it from its first corners, backwards cars on the route reversed.
    /// </summary>
    public static List<AIMove_2> BuildOnLanes(City city, LaneNetwork lanes)
    {
        var placed = city.Layout.Map.placedTraffic;
        var g = city.Layout.Graph;
        var scene = city.Root.Scene!;
        var cars = new List<AIMove_2>();
        int model = 0;
        for (int r = 0; r < placed.routes.Count; r++)
        {
            var route = placed.routes[r];
            string name = string.IsNullOrWhiteSpace(route.name) ? "Route" + r : route.name;
            // Checked as for the waypoint routes: corners joined by straight streets.
            RoutePoints(city.Layout, placed, route, $"placedTraffic.routes[{r}] ({name})");
            var forward = LaneBuilder.RouteNodes(city.Layout, route.corners);
            var backward = forward.Reverse().ToArray();
            int total = Math.Max(0, route.cars) + Math.Max(0, route.reverseCars);
            for (int c = 0; c < total; c++)
            {
                bool reverse = c >= route.cars;
                int k = reverse ? c - route.cars : c;
                var corners = reverse ? backward : forward;
                var m = Models[model++ % Models.Length];
                var node = CarBuilder.Build(m, paint: c % m.Paints.Length);
                node.Name = $"{RouteCarPrefix}{name}_{c}";
                scene.Add(node);
                var driver = node.GetBehaviour<AIMove_2>()!;
                // On the leg from corner k towards corner k + 1, in the lane that leads on.
                int from = corners[k % corners.Length], to = corners[(k + 1) % corners.Length];
                var dir = Vector2.Normalize(g.Nodes[to].P - g.Nodes[from].P);
                int lane = -1;
                foreach (int i in lanes.StreetLanes)
                {
                    var l = lanes.Lanes[i];
                    if (Vector2.DistanceSquared(l.Start, g.Nodes[from].P) > 40f * 40f) continue;
                    if (Vector2.Dot(Vector2.Normalize(l.End - l.Start), dir) < 0.99f) continue;
                    if (l.Slot != (k / corners.Length) % 2) continue;
                    lane = i;
                }
                if (lane < 0) continue;
                driver.route = corners;
                driver.routeAt = (k + 1) % corners.Length;
                driver.placeOnLane(lanes, lane, MathF.Min(lanes.Lanes[lane].Length - driver.halfLength, 10f + driver.halfLength));
                cars.Add(driver);
                city.TrafficManager.GetBehaviour<CityBlockManager>()?.routeCars.Add(driver);
            }
        }
        return cars;
    }

    /// <summary>A car of the model with the first-variant driver on a route, standing hidden above its first waypoint.</summary>
    public static SceneNode Car(CarModel model, SceneNode[] route, bool reverse, CityMap.PlacedTrafficSpec lanes, int paint = 0)
    {
        var node = CarBuilder.Build(model, paint, driver: false);
        if (route.Length > 0) node.Position = route[0].Position + new Vector3(0, AIMove.HiddenHeight, 0);
        node.AddBehaviour(new AIMove
        {
            wayPoints = route,
            reverse = reverse,
            innerLaneOffset = lanes.innerLane,
            turnLaneOffset = lanes.turnLane,
            outerLaneOffset = lanes.outerLane,
            // The town's "StraightRoad" markers lie on the road itself.
            roadDrop = 0f,
        });
        node.AddBehaviour(new AICollision());
        var wheels = node.Find(WheelsName);
        wheels?.AddBehaviour(new WheelAnimator { wheels = wheels.Children.ToArray() });
        return node;
    }

    /// <summary>
    /// The waypoints of a route: every crossing it passes, a point 25 m after each crossing and one
    /// 25 m before the next; before a signalled junction that point is a waiting point, tagged for the
    /// direction that meets the signal there.
    /// </summary>
    public static List<RoutePoint> RoutePoints(CityLayout layout, CityMap.PlacedTrafficSpec placed, CityMap.PlacedRoute route, string element)
    {
        var g = layout.Graph;
        if (route.corners.Count < 2) throw new MapFormatException($"{element}: a route needs at least two corners");
        var idx = new int[route.corners.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            idx[i] = g.IndexOf(route.corners[i]);
            if (idx[i] < 0) throw new MapFormatException($"{element}: there is no crossing '{route.corners[i]}'");
        }
        var points = new List<RoutePoint>();
        float wait = placed.waitBefore;
        for (int k = 0; k < idx.Length; k++)
        {
            int from = idx[k], to = idx[(k + 1) % idx.Length];
            var d = g.Nodes[to].P - g.Nodes[from].P;
            if (d.LengthSquared() < 1f) throw new MapFormatException($"{element}: corner {route.corners[k]} is given twice in a row");
            d = Vector2.Normalize(d);
            int cur = from, guard = g.Nodes.Count;
            while (cur != to)
            {
                int next = -1;
                foreach (int e in g.Nodes[cur].Edges)
                    if (Vector2.Dot(g.DirFrom(e, cur), d) > 0.999f) next = g.Other(e, cur);
                if (next < 0 || guard-- <= 0)
                    throw new MapFormatException($"{element}: no straight street leads from {g.Nodes[cur].Name} towards {route.corners[(k + 1) % idx.Length]}");
                var a = g.Nodes[cur];
                var b = g.Nodes[next];
                float length = Vector2.Distance(a.P, b.P);
                float yaw = RoadGraph.YawOf(d);
                if (length > 2 * wait + 10f)
                {
                    points.Add(new RoutePoint(a.P + d * wait, yaw, a.Signals ? Tags.WaitTrafficLightReverse : null));
                    points.Add(new RoutePoint(b.P - d * wait, yaw, b.Signals ? Tags.WaitTrafficLight : null));
                }
                points.Add(new RoutePoint(b.P, yaw, null));
                cur = next;
            }
        }
        return points;
    }
}
