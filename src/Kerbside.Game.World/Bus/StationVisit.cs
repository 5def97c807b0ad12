using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Route;

namespace Kerbside.Game.Bus;

/// <summary>
/// The way a bus low on fuel takes through a gas station: along the station's street in the lane on
/// its side, across the dropped kerb onto the forecourt at a slant, close enough under the canopy for
/// the refuelling zone to take the bus, and back out onto the street beyond it. A bus cannot line up
/// with the pump lane between the kerb and the canopy's pillars, so it only brushes the zone and
/// drives on; the refuelling holds it there until the tank is full.
/// </summary>
internal static class StationVisit
{
    /// <summary>Where the lane plan ends: the station's street lane, this far before the zone's middle.</summary>
    public const float LeadIn = 25f;

    // The forecourt's points: metres across from the zone's street-side edge (negative: toward the
    // street), metres along the street from the zone's middle.
    private static readonly (float across, float along)[] Forecourt =
    [
        (-9f, -16f), (-3.5f, -8f), (0.5f, -1f), (-3.5f, 7f), (-10f, 20f),
    ];

    /// <summary>Metres along the street beyond the zone where the way is back in the lane.</summary>
    private static readonly float[] BackInLane = [34f, 50f];

    /// <summary>
    /// The lane plan to the station and the way through its forecourt, at the bus's height; empty when
    /// the streets give no way there. <paramref name="leadIn"/> is the plan's length to the forecourt.
    /// </summary>
    public static List<Vector3> Plan(RoadNetwork network, SceneNode zone, float zoneHalfWidth, Vector3 pos, Vector2 fwd, out float leadIn)
    {
        var path = new List<Vector3>();
        leadIn = 0f;
        var centre = new Vector2(zone.Position.X, zone.Position.Z);
        float off = network.nearestStreet(centre).off;
        float edge = off - zoneHalfWidth;
        // Zone frame: x across the street (positive away from it), z along it.
        Vector3 at(float fromCentreLine, float along)
        {
            var p = zone.TransformPoint(new Vector3(fromCentreLine - off, 0, along));
            return new Vector3(p.X, pos.Y, p.Z);
        }
        var goal = at(network.laneOffset, -LeadIn);
        var dir = zone.Forward;
        var lane = network.plan(new Vector2(pos.X, pos.Z), fwd, new Vector2(goal.X, goal.Z), Vector2.Normalize(new Vector2(dir.X, dir.Z)));
        if (lane.Count < 2) return path;
        foreach (var p in lane) path.Add(new Vector3(p.X, pos.Y, p.Y));
        path[0] = pos;
        for (int i = 0; i < path.Count - 1; i++) leadIn += Vector2.Distance(new(path[i].X, path[i].Z), new(path[i + 1].X, path[i + 1].Z));
        foreach (var (across, along) in Forecourt) path.Add(at(edge + across, along));
        foreach (float along in BackInLane) path.Add(at(network.laneOffset, along));
        return path;
    }
}
