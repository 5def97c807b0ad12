using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kerbside.Game.Content;

/// <summary>A map file that cannot be used; the message names the file and the element.</summary>
public sealed class MapFormatException : Exception
{
    public MapFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// A city map as it is written in its JSON file (Content/Maps, format in README.md there). Only
/// data: <see cref="RoadGraph"/> and <see cref="CityLayout"/> turn it into roads and placements.
/// </summary>
public sealed class CityMap
{
    public const string DefaultResource = "kerbside.city.json";

    public string name { get; set; } = "";
    public int seed { get; set; } = 1;
    public RoadSpec road { get; set; } = new();
    public TrafficSpec traffic { get; set; } = new();
    public GridSpec grid { get; set; } = new();
    /// <summary>Centre-line radius where a road bends at a node that is not a junction.</summary>
    public float bendRadius { get; set; } = 35;
    public List<string> signals { get; set; } = new();
    public List<string> route { get; set; } = new();
    public List<StopPlace> stops { get; set; } = new();
    public SpawnPlace? tutorialSpawn { get; set; }
    public List<string> straightRoads { get; set; } = new();
    public List<NamedPlace> gasStations { get; set; } = new();
    public NamedPlace? depot { get; set; }
    public List<SecretSpec> secrets { get; set; } = new();
    public List<QuestSpec> questMarkers { get; set; } = new();
    public BlockStyles blocks { get; set; } = new();
    public List<AircraftSpawn> aircraftSpawns { get; set; } = new();
    /// <summary>Signalled junctions whose heads are not the usual kerb-and-overhead pair.</summary>
    public SignalStyles signalStyles { get; set; } = new();
    public List<SpeedLimitSpec> speedLimits { get; set; } = new();
    public List<TrafficSignSpec> trafficSigns { get; set; } = new();
    /// <summary>Cars placed on routes of their own (the first-variant driver), besides the population.</summary>
    public PlacedTrafficSpec placedTraffic { get; set; } = new();

    public sealed class RoadSpec
    {
        public float laneWidth { get; set; } = 4;
        public int lanesEachWay { get; set; } = 2;
        public float centreGap { get; set; } = 1;
        public float pavementWidth { get; set; } = 4;
        public float kerbHeight { get; set; } = 0.15f;
        public float verge { get; set; } = 1;

        /// <summary>Centre line to kerb.</summary>
        [JsonIgnore] public float HalfCarriageway => centreGap / 2 + lanesEachWay * laneWidth;
        /// <summary>Centre line to the back of the pavement.</summary>
        [JsonIgnore] public float HalfCorridor => HalfCarriageway + pavementWidth;
    }

    public sealed class TrafficSpec
    {
        public float leftLaneDist { get; set; } = 2.5f;
        public float rightLaneDist { get; set; } = 6.5f;
        /// <summary>How many traffic cars the level has at the default traffic density.</summary>
        public int numVehicles { get; set; }
        /// <summary>How much wider than its lane a car aims while its next waypoint lies far off to the side.</summary>
        public float wideTurnOffset { get; set; } = 17f;
    }

    public sealed class GridSpec
    {
        public Dictionary<string, float> columns { get; set; } = new();
        public Dictionary<string, float> rows { get; set; } = new();
        public List<string> omit { get; set; } = new();
        public List<string> links { get; set; } = new();
        public List<string> gaps { get; set; } = new();
    }

    /// <summary>A place beside a straight run of road: "on" is "FROM>TO", "at" metres from FROM, on the right of that way.</summary>
    public class RunPlace
    {
        public string on { get; set; } = "";
        public float at { get; set; }
    }

    /// <summary>A stop: where it stands, and the name the bus announces (optional; "Stop N" without one).</summary>
    public sealed class StopPlace : RunPlace
    {
        public string name { get; set; } = "";
    }

    public sealed class SpawnPlace : RunPlace
    {
        public string lane { get; set; } = "right";
        public float height { get; set; } = 0.6f;
    }

    public class NamedPlace : RunPlace
    {
        public string name { get; set; } = "";
    }

    public sealed class SecretSpec
    {
        public string name { get; set; } = "";
        public float x { get; set; }
        public float z { get; set; }
        public string type { get; set; } = "Coins";
        public int amount { get; set; } = 1;
        public float fuel { get; set; } = 1;
        public int busIndex { get; set; } = -1;
        public string displayName { get; set; } = "";
    }

    public sealed class QuestSpec : NamedPlace
    {
        public string building { get; set; } = "";
        public int questType { get; set; } = 1;
        public int reward { get; set; } = 100;
        public string questString { get; set; } = "Someone got a health problem. Go to the hospital immediately.";
    }

    public sealed class BlockStyles
    {
        public List<string> parks { get; set; } = new();
        public List<string> plazas { get; set; } = new();
        public Downtown downtown { get; set; } = new();
    }

    public sealed class Downtown
    {
        public float x { get; set; }
        public float z { get; set; }
        public float radius { get; set; }
    }

    public sealed class SignalStyles
    {
        /// <summary>Junctions with US-style heads over the lanes (lamps only) beside single kerb heads.</summary>
        public List<string> us { get; set; } = new();
        /// <summary>Junctions whose heads all blink yellow.</summary>
        public List<string> outOfOrder { get; set; } = new();
    }

    public sealed class SpeedLimitSpec : RunPlace
    {
        public int maxSpeed { get; set; }
    }

    public sealed class TrafficSignSpec : RunPlace
    {
        public string msg { get; set; } = "";
    }

    public sealed class PlacedTrafficSpec
    {
        /// <summary>Offsets from the centre line: inner lane, outer lane close before a turn, outer lane.</summary>
        public float innerLane { get; set; } = 2.5f;
        public float turnLane { get; set; } = 4.5f;
        public float outerLane { get; set; } = 6.5f;
        /// <summary>How far before a signalled junction's centre a route's waiting point lies.</summary>
        public float waitBefore { get; set; } = 25f;
        public List<PlacedRoute> routes { get; set; } = new();
    }

    public sealed class PlacedRoute
    {
        public string name { get; set; } = "";
        /// <summary>Crossings in driving order, joined by straight streets; the route closes back to its first.</summary>
        public List<string> corners { get; set; } = new();
        /// <summary>Cars driving the route in order, and cars driving it backwards.</summary>
        public int cars { get; set; }
        public int reverseCars { get; set; }
    }

    public sealed class AircraftSpawn
    {
        public float x { get; set; }
        public float y { get; set; } = 140;
        public float z { get; set; }
        public float heading { get; set; }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>Parses a map; <paramref name="source"/> names it in messages.</summary>
    public static CityMap Parse(string json, string source = "map")
    {
        CityMap? map;
        try
        {
            map = JsonSerializer.Deserialize<CityMap>(json, Options);
        }
        catch (JsonException e)
        {
            string where = e.Path != null ? $" at {e.Path}" : "";
            string line = e.LineNumber != null ? $" (line {e.LineNumber + 1})" : "";
            throw new MapFormatException($"{source}: unreadable{where}{line}: {FirstSentence(e.Message)}", e);
        }
        if (map == null) throw new MapFormatException($"{source}: the file holds no map");
        return map;
    }

    /// <summary>Loads a map shipped inside the game (Content/Maps/NAME).</summary>
    public static CityMap LoadEmbedded(string fileName = DefaultResource)
    {
        var asm = typeof(CityMap).Assembly;
        string? res = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith("." + fileName, StringComparison.Ordinal));
        if (res == null) throw new MapFormatException($"no map named '{fileName}' is built into the game");
        using var s = asm.GetManifestResourceStream(res)!;
        using var r = new StreamReader(s);
        return Parse(r.ReadToEnd(), fileName);
    }

    private static string FirstSentence(string m)
    {
        int i = m.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? m[..(i + 1)] : m;
    }
}
