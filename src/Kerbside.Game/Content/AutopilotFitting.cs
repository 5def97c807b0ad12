using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;
using Kerbside.Game.Route;

namespace Kerbside.Game.Content;

/// <summary>Puts the autopilot into a level scene with the town's streets to plan on, and the route line drawn from the same plans.</summary>
public static class AutopilotFitting
{
    public const string NodeName = "Autopilot";

    public static void Fit(Scene scene, City? town)
    {
        var node = scene.CreateNode(NodeName);
        var network = town == null ? null : NetworkOf(town);
        var autopilot = new Autopilot { network = network };
        node.AddBehaviour(autopilot);
        FitRouteLine(scene, network, autopilot);
    }

    public const string AnnouncerName = "StopAnnouncer";

    /// <summary>The stop announcer, with a voice of its own in the voices' group, writing into the top panel and the subtitles.</summary>
    public static StopAnnouncer FitAnnouncer(Scene scene, SceneNode canvas)
    {
        var node = scene.CreateNode(AnnouncerName);
        var voice = node.AddBehaviour<Engine.Audio.SoundSource>();
        voice.SpatialBlend = 0f;
        voice.Group = (int)SoundKind.Voices;
        var announcer = new StopAnnouncer
        {
            voice = voice,
            words = Sounds.AnnouncementVoices.Words,
            topPanelText = canvas.Find(UiPaths.TopPanel + "/" + Ui.LevelCanvas.NextStopName)?.GetBehaviour<Engine.UI.Text>(),
            subtitles = canvas.Find(Ui.LevelCanvas.SubtitlesName)?.GetBehaviour<Subtitles>(),
        };
        node.AddBehaviour(announcer);
        return announcer;
    }

    public const string RouteLineName = "RouteLine";
    public static readonly Color RouteColor = new(0.35f, 0.9f, 1f);

    /// <summary>The way to the target on the maps, on the layer only the map cameras draw.</summary>
    public static RouteLine FitRouteLine(Scene scene, RoadNetwork? network, Autopilot? autopilot)
    {
        var node = scene.CreateNode(RouteLineName);
        node.Layer = Layers.MiniMap;
        var r = node.AddBehaviour<MeshRenderer>();
        r.Material = new Material(RouteColor, RouteLineName) { Unlit = true };
        r.CastShadows = false;
        r.ReceiveShadows = false;
        var line = new RouteLine { network = network, autopilot = autopilot, line = r };
        node.AddBehaviour(line);
        return line;
    }

    public static RoadNetwork NetworkOf(City town)
    {
        var g = town.Layout.Graph;
        var points = g.Nodes.Select(n => n.P).ToArray();
        // Row i holds the neighbours of points[i], so both arrays must keep the graph's node
        // order.
        var neighbours = Enumerable.Range(0, g.Nodes.Count).Select(i => g.Neighbours(i).ToArray()).ToArray();
        return new RoadNetwork(points, neighbours, town.RightLaneDist);
    }
}
