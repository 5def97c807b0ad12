/*
 * Checks the signals of the shipped town both as a level scene and as map data. The scene test
 * builds a LevelRun while listening to the log, holds the heads against the rules for their
 * junction, then samples their modes as time passes. The map test takes the embedded map's JSON,
 * swaps in one bad section and expects SignalFitting to name the faulty entry in its exception.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Traffic;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>The signals, zones and barrier of the shipped town, in the level scene.</summary>
public class SignalCityTests
{
    [Fact]
    public void Every_junction_works_both_directions_with_twins_US_heads_at_G8_and_E4_out_of_order()
    {
        var lines = new List<string>();
        void Hear(string l) { lock (lines) lines.Add(l); }
        Kerbside.Engine.Core.Log.LineWritten += Hear;
        LevelRun run;
        // The handler sits on a static event, so it comes off even when building the level throws;
        // only lines logged during construction are collected.
        try { run = new LevelRun(); }
        finally { Kerbside.Engine.Core.Log.LineWritten -= Hear; }
        using var _ = run;
        lock (lines) Assert.DoesNotContain(lines, l => l.Contains("signal head") || l.Contains("stop zone") || l.Contains("barrier"));

        var heads = run.Scene.FindObjectsOfType<TrafficLightsEU>().ToList();
        var us = run.Scene.FindObjectsOfType<TrafficLightsUS>().ToList();
        var byJunction = heads.GroupBy(h => h.Node.Parent!.Name).ToList();
        Assert.Equal(14, byJunction.Count);
        foreach (var j in byJunction)
        {
            // Both crossing directions, and arms across the junction from each other show the same.
            Assert.Contains(j, h => h.crossway_direction == Crossway_Direction.DIRECTION1);
            Assert.Contains(j, h => h.crossway_direction == Crossway_Direction.DIRECTION2);
            foreach (var h in j)
            {
                // The last letter of a head's name is its arm: TrafficLight_C7_S ends in S, so it
                // must be DIRECTION1, while an E or W arm must be DIRECTION2.
                var arm = h.Node.Name[^1];
                Assert.Equal(arm is 'N' or 'S' ? Crossway_Direction.DIRECTION1 : Crossway_Direction.DIRECTION2, h.crossway_direction);
                // Comparing two truth values checks both ways: E4 must be out of order, and no
                // other junction may be.
                Assert.Equal(j.Key == "Junction_E4", h.traffic_light_out_of_order_mode);
                var zone = h.Node.Find("StopZone")!;
                Assert.Equal(LightViolation.ZoneTag, zone.Tag);
                Assert.NotNull(zone.GetBehaviour<LightViolation>());
                Assert.NotNull(zone.Find(LightViolation.FrontName));
                // Likewise, heads are single at G8 and nowhere else; the others must also have
                // their second green light.
                Assert.Equal(j.Key != "Junction_G8", !h.traffic_light_type_single);
                if (!h.traffic_light_type_single) Assert.NotNull(h.lightsource_green2);
            }
        }
        Assert.Equal(byJunction.Single(j => j.Key == "Junction_G8").Count(), us.Count);
        Assert.All(us, u => Assert.Equal("Junction_G8", u.Node.Parent!.Name));
        // Material slots in the order red, yellow, green; the last assertion looks at the same
        // three.
        Assert.All(us, u => Assert.Equal((4, 5, 3), (u.lightindex_red, u.lightindex_yellow, u.lightindex_green)));
        // SingleOrDefault throws on a second barrier and gives null for none, so exactly one
        // passes.
        Assert.NotNull(run.Scene.FindObjectsOfType<AutoBarrier>().SingleOrDefault());
        Assert.Contains(run.Scene.FindObjectsOfType<SpeedLimitManager>(), z => z.maxSpeed == 30);
        Assert.Contains(run.Scene.FindObjectsOfType<TrafficSignViolationManager>(), z => z.msg == "No U-turn");

        // The US heads stay in step with the kerb heads of their direction; E4 only ever blinks yellow.
        var e4 = byJunction.Single(j => j.Key == "Junction_E4").First();
        var g8 = byJunction.Single(j => j.Key == "Junction_G8").ToList();
        // 1200 frames in steps of 15 give 80 samples, so a head that falls out of step for a while
        // is caught, not only one that ends wrong.
        for (int f = 0; f < 20 * 60; f += 15)
        {
            run.Frames(15);
            foreach (var u in us)
            {
                var twin = g8.First(h => h.crossway_direction == u.crossway_direction);
                Assert.Equal(twin.traffic_lights_mode, u.traffic_lights_mode);
            }
            Assert.InRange(e4.traffic_lights_mode, 8, 9);
            Assert.False(e4.isRed);
        }
        var lit = us[0].traffic_light_renderer!.SharedMaterials;
        Assert.Equal(1, new[] { 3, 4, 5 }.Count(i => lit[i].IsKeywordEnabled(Material.EmissionKeyword)));
    }

    private static string ShippedJson()
    {
        var asm = typeof(CityMap).Assembly;
        // Single throws unless exactly one embedded resource ends with the map's name; the leading
        // dot keeps a longer name with the same ending from matching.
        var res = asm.GetManifestResourceNames().Single(n => n.EndsWith("." + CityMap.DefaultResource, StringComparison.Ordinal));
        using var r = new StreamReader(asm.GetManifestResourceStream(res)!);
        return r.ReadToEnd();
    }

    [Theory]
    [InlineData("us", """{ "signalStyles": { "us": [ "B5" ] } }""", "signalStyles.us: 'B5' is not one of the junctions with signals")]
    [InlineData("out of order", """{ "signalStyles": { "outOfOrder": [ "Q9" ] } }""", "signalStyles.outOfOrder: 'Q9' is not one of the junctions with signals")]
    [InlineData("no limit", """{ "speedLimits": [ { "on": "C4>C5", "at": 50 } ] }""", "speedLimits[0]: maxSpeed must be above 0")]
    [InlineData("no message", """{ "trafficSigns": [ { "on": "C4>C5", "at": 50, "msg": " " } ] }""", "trafficSigns[0]: a traffic sign needs its msg")]
    [InlineData("off the street", """{ "speedLimits": [ { "on": "C4>C5", "at": 400, "maxSpeed": 30 } ] }""", "speedLimits[0]: at 400 m lies outside C4>C5")]
    [InlineData("no street", """{ "trafficSigns": [ { "on": "C4>D9", "at": 10, "msg": "Keep right" } ] }""", "trafficSigns[0]: no straight street leads from C4")]
    public void A_bad_signal_style_or_zone_is_refused_by_name(string _, string edit, string message)
    {
        var root = JsonNode.Parse(ShippedJson(), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        // Each top-level key of the edit replaces the whole shipped section, which is why the
        // faulty entry sits at index 0. The clone is needed because a JsonNode that already has a
        // parent cannot be attached to another.
        foreach (var (key, value) in JsonNode.Parse(edit)!.AsObject()) root[key] = value?.DeepClone();
        // Parsing and layout must accept the edited map; the refusal has to come from CheckMap.
        var layout = CityLayout.From(CityMap.Parse(root.ToJsonString(), "edited map"));
        var e = Assert.Throws<MapFormatException>(() => SignalFitting.CheckMap(layout));
        Assert.Contains(message, e.Message);
    }
}
