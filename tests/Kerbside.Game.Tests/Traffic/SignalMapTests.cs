/*
 * Feeds SignalFitting maps with one bad signal style, speed limit or traffic sign and checks that
 * the exception names the entry. Each case starts from the shipped map's JSON, so the swapped
 * section is the only difference, and no level scene is built.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>Signal styles and zones a map may and may not have.</summary>
public class SignalMapTests
{
    private static string ShippedJson()
    {
        var asm = typeof(CityMap).Assembly;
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
        // Comments in the map are skipped, because the JSON parser throws on them by default.
        var root = JsonNode.Parse(ShippedJson(), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        // Sections are replaced whole, not merged: a speedLimits edit leaves one entry, reported
        // as speedLimits[0]. DeepClone frees the value from the edit's tree, since a node can have
        // only one parent.
        foreach (var (key, value) in JsonNode.Parse(edit)!.AsObject()) root[key] = value?.DeepClone();
        var layout = CityLayout.From(CityMap.Parse(root.ToJsonString(), "edited map"));
        // Throws wants exactly MapFormatException, and parsing stays outside it so that an earlier
        // refusal fails the test.
        var e = Assert.Throws<MapFormatException>(() => SignalFitting.CheckMap(layout));
        Assert.Contains(message, e.Message);
    }
}
