using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>
/// The onward-waypoint choice of the traffic drivers, worked out on plan data: which waypoints a
/// car at a given pose may pick after waypoint c. The town is laid out so that every pick is a
/// street neighbour of c (never across a block) and a car arriving at c always has one.
/// </summary>
public static class TrafficReach
{
    public const float ScanRadius = 150;
    public const float MinStep = 100;
    public const float RayLength = 1000;

    public readonly record struct Waypoint(string Name, Vector2 P, float HalfExtent);

    /// <summary>
    /// Candidates of <c>selectNextRandomWaypoint(c)</c> that pass every test but the dice: found by
    /// the scan around c, not c, ahead of the car, reachable from c, at least 100 m from c, and
    /// farther from the car than c is. With <paramref name="nearCar"/> the scan is centred on the
    /// car and the last test is dropped (the fallback of the advancing step).
    /// </summary>
    public static List<int> Candidates(IReadOnlyList<Waypoint> wps, IReadOnlyList<PlanRect> walls, int c, Vector2 carPos, Vector2 carDir, bool nearCar = false)
    {
        var found = new List<int>();
        var centre = nearCar ? carPos : wps[c].P;
        for (int o = 0; o < wps.Count; o++)
        {
            if (o == c) continue;
            // A sphere query finds a box that merely touches it.
            if (Vector2.Distance(centre, wps[o].P) - wps[o].HalfExtent * 1.4143f > ScanRadius) continue;
            if (Vector2.Dot(wps[o].P - carPos, carDir) <= 0) continue;
            if (!IsReachable(wps, walls, c, o)) continue;
            if (Vector2.Distance(wps[c].P, wps[o].P) < MinStep) continue;
            if (!nearCar && !(Vector2.Distance(carPos, wps[c].P) < Vector2.Distance(carPos, wps[o].P))) continue;
            found.Add(o);
        }
        return found;
    }

    /// <summary>A ray from c towards o: false only when the first thing it meets is a block wall.</summary>
    public static bool IsReachable(IReadOnlyList<Waypoint> wps, IReadOnlyList<PlanRect> walls, int c, int o)
    {
        var dir = Vector2.Normalize(wps[o].P - wps[c].P);
        var from = wps[c].P;
        float firstWall = float.MaxValue, firstPoint = float.MaxValue;
        foreach (var w in walls)
        {
            var t = Geometry2D.RayRect(from, dir, w, RayLength);
            if (t is float tt && tt < firstWall) firstWall = tt;
        }
        for (int k = 0; k < wps.Count; k++)
        {
            var box = new PlanRect(wps[k].P, Vector2.UnitY, wps[k].HalfExtent, wps[k].HalfExtent);
            var t = Geometry2D.RayRect(from, dir, box, RayLength);
            if (t is float tt && tt < firstPoint) firstPoint = tt;
        }
        return !(firstWall < firstPoint);
    }
}
