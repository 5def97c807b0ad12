/*
 * Breaks a fresh copy of the shipped map's JSON in one way per case and requires some reported
 * problem to contain an expected text. Each theory row pairs a breakage name with that text, and
 * the switch in the test turns the name into the edit, so the two lists must be kept in step.
 * Problems runs the edited map through parsing, layout and the layout checks, and puts a refusal
 * into the same kind of list as the checks return.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Game.Content;

namespace Kerbside.Game.Tests.City;

/// <summary>A broken map is refused, or its checks fail, with a message naming what is wrong.</summary>
public class CityMapErrorTests
{
    /// <summary>
    /// The resource is found by the end of its name, since the manifest name has a prefix before
    /// it. Single throws if no name or more than one matches.
    /// </summary>
    private static string ShippedJson()
    {
        var asm = typeof(CityMap).Assembly;
        var res = asm.GetManifestResourceNames().Single(n => n.EndsWith("." + CityMap.DefaultResource, StringComparison.Ordinal));
        using var r = new StreamReader(asm.GetManifestResourceStream(res)!);
        return r.ReadToEnd();
    }

    /// <summary>Every problem the map yields: a refusal while reading or laying out, or the layout checks.</summary>
    private static List<string> Problems(Action<JsonObject> edit)
    {
        // The tree is parsed anew for each call, so one case's edit can't reach the next. Comments
        // are skipped because the parser rejects them by default.
        var root = JsonNode.Parse(ShippedJson(), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        edit(root);
        try
        {
            // A refusal ends the run with its single message, and the layout checks don't follow.
            // An exception of another type escapes and fails the case.
            var layout = CityLayout.From(CityMap.Parse(root.ToJsonString(), "edited map"));
            return CityChecks.CheckLayout(layout);
        }
        catch (MapFormatException e)
        {
            return new List<string> { e.Message };
        }
    }

    public static TheoryData<string, string> Breakages => new()
    {
        { "stop on no street", "stops[3] (BusStop3): no straight street leads from D8 towards J9" },
        { "gap between strangers", "gaps: 'A3-C3' is not a street between neighbouring crossings" },
        { "unknown key", "stopz" },
        { "dead end", "A2 is a dead end" },
        { "stops out of order", "stops: not numbered in the order the route passes them" },
        { "tutorial far away", "tutorialSpawn: BusStop2 is 596 m ahead, more than 300" },
        { "crossings too close", "finds no onward waypoint" },
        { "signals on a bend", "signals: A2 is not a junction" },
        { "start in a stop", "straightRoads (C3>C4): a bus started there would stand in a stop or quest zone" },
        { "secret in a house", "secrets (SecretParkCoins): inside a building" },
        { "secret in a back yard", "secrets (SecretStationFuel): in the houses' back yards" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_map_is_reported_by_element(string breakage, string expected)
    {
        var problems = Problems(m =>
        {
            switch (breakage)
            {
                case "stop on no street": m["stops"]![3]!["on"] = "D8>J9"; break;
                case "gap between strangers": m["grid"]!["gaps"]!.AsArray().Add("A3-C3"); break;
                case "unknown key": m["stopz"] = 1; break;
                // Leaving out A3 takes a street away from A2, so the message names A2 and not the
                // crossing that was edited.
                case "dead end": m["grid"]!["omit"]!.AsArray().Add("A3"); break;
                case "stops out of order":
                    // Swaps the first and sixth stops. The clones are needed because a JsonNode
                    // that already has a parent can't be placed a second time.
                    var stops = m["stops"]!.AsArray();
                    var first = stops[0]!.DeepClone();
                    stops[0] = stops[5]!.DeepClone();
                    stops[5] = first;
                    break;
                case "tutorial far away": m["tutorialSpawn"]!["on"] = "C3>C4"; m["tutorialSpawn"]!["at"] = 30; break;
                case "crossings too close": m["grid"]!["columns"]!["D"] = -270; break;
                case "signals on a bend": m["signals"]!.AsArray().Add("A2"); break;
                case "start in a stop": m["straightRoads"]!.AsArray().Add("C3>C4"); break;
                // Where the hospital stands.
                case "secret in a house": m["secrets"]![0]!["x"] = -99; m["secrets"]![0]!["z"] = 141; break;
                // Behind the houses of the south-west corner block, not in the station's yard.
                case "secret in a back yard": m["secrets"]![1]!["x"] = -452; m["secrets"]![1]!["z"] = -430; break;
            }
        });
        // Other problems may come along with the expected one, since an edit can upset several
        // checks. The failure text lists the first eight at most.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            $"{breakage}: expected a message with \"{expected}\", got:\n{string.Join("\n", problems.Take(8))}");
    }
}
