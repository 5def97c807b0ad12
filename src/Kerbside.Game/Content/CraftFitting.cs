/*
 * Wires a level's driving aids to the canvas widgets that show them, all through one call to Fit.
 * Fit places the docking marks, creates the behaviours on one node, passing earlier ones into
 * later ones, and hands those with a display to private builders. A builder makes the panel,
 * stores its widgets in the behaviour's fields and leaves the panel switched off. The class keeps
 * no state between calls: the scene and the canvas carry the whole result. Sibling order on the
 * canvas decides what covers what, so Fit settles it last, once all the panels exist.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;
using Kerbside.Game.Replay;
using Kerbside.Game.Route;

namespace Kerbside.Game.Content;

/// <summary>
/// The driver's craft in a level: the node "DriverCraft" with the ride comfort, the comfort fares,
/// the docking aid, the replay's recorder and viewer and the driver's report; their gauge, aid,
/// replay screen and report under the canvas; and a docking mark at each of the town's stops.
/// </summary>
public static class CraftFitting
{
    public const string NodeName = "DriverCraft";
    /// <summary>
    /// These names are also lookup keys: Fit finds the panels again by them to reorder them, and a
    /// name that finds nothing is skipped without an error. The replay panel takes its name from
    /// UiPaths, so a lookup through that constant reaches the same node.
    /// </summary>
    public const string ComfortGaugeName = "ComfortGauge", DockingAidName = "DockingAid", ReplayPanelName = UiPaths.ReplayPanel,
        ReplayHintName = "ReplayHint", DriverReportName = "DriverReport", ReplayButtonName = "ReplayButton",
        TailSwingName = "TailSwing";

    /// <summary>Call after the canvas's windows are built (the replay screen goes over them) and before the manager wakes.</summary>
    public static SceneNode Fit(Scene scene, City? town, SceneNode canvas)
    {
        // Without a town there are no marks, but the behaviours and panels below are still built.
        // A mark is a child of its stop's anchor, so the offset and the identity rotation are in
        // the anchor's own frame.
        if (town != null)
            foreach (var stop in town.Stops)
            {
                // At the kerb's edge abreast of the stop's pole, facing along the street: its right is the pavement.
                var mark = scene.CreateNode(DockingAid.MarkName, stop.Anchor);
                mark.LocalPosition = new Vector3(-CityLayout.StopAnchorFromKerb, 0, CityLayout.StopSignAhead);
                mark.LocalRotation = Quaternion.Identity;
            }

        var node = scene.CreateNode(NodeName);
        // Creation order follows the references: the fares need the comfort, the viewer needs the
        // recorder, and the report needs comfort, fares and docking.
        var comfort = node.AddBehaviour<RideComfort>();
        var fares = add(node, new ComfortFares { comfort = comfort });
        var docking = node.AddBehaviour<DockingAid>();
        var recorder = node.AddBehaviour<ReplayRecorder>();
        var viewer = add(node, new ReplayViewer { recorder = recorder });
        var report = add(node, new DriverReport { comfort = comfort, fares = fares, docking = docking });

        buildGauge(canvas, add(node, new ComfortGauge { comfort = comfort }));
        buildDockingAid(canvas, docking);
        buildTailSwing(canvas, add(node, new TailSwingWarning()));
        // The viewer must exist by now because the report's replay button calls it. The replay
        // screen is built last, which makes it the canvas's last child and so puts it over the
        // report.
        buildReport(canvas, report, viewer);
        buildReplay(canvas, viewer);

        // The gauge, the aid and the hint are part of the level's screen, under the controls and every window;
        // the report goes just over the level-end window; the replay's screen stays over everything.
        int hud = (canvas.Find(UiPaths.Feedback)?.SiblingIndex ?? -1) + 1;
        // Each panel is put at the same index and pushes the ones before it up by one, so the list
        // reads from top to bottom. With Feedback at 4, hud is 5 and the result is gauge 5,
        // docking aid 6, tail swing 7, hint 8. Without a Feedback node hud is 0, the very back of
        // the canvas.
        foreach (var name in new[] { ReplayHintName, TailSwingName, DockingAidName, ComfortGaugeName })
            canvas.Find(name)?.SetSiblingIndex(hud);
        // The window's index is read only after the loop, since the panels moved in beneath it
        // have shifted it: a window that stood at 9 is at 13 by now, and the report goes to 14.
        // Without that window the report stays where it was built, still under the replay screen.
        if (canvas.Find(UiPaths.LevelEndWindow) is { } levelEnd) canvas.Find(DriverReportName)?.SetSiblingIndex(levelEnd.SiblingIndex + 1);
        return node;
    }

    /// <summary>
    /// Attaches a behaviour whose fields the caller has already filled in, so its references are in
    /// place before the engine can call it, and returns it with its own type for further wiring.
    /// </summary>
    private static T add<T>(SceneNode node, T behaviour) where T : Behaviour
    {
        node.AddBehaviour(behaviour);
        return behaviour;
    }

    /// <summary>
    /// The gauge behaviour sits on the craft's node, not on this panel, so switching the panel off
    /// leaves the behaviour's own node active.
    /// </summary>
    private static void buildGauge(SceneNode canvas, ComfortGauge gauge)
    {
        var size = new Vector2(340, 74);
        // Over the dashboard's right half: the left one carries the destination display.
        var panel = UiKit.Panel(canvas, ComfortGaugeName, UiKit.BottomCenter, size, new Vector2(322, -272));
        // The panel is only for reading, so its image must not take clicks meant for the controls.
        panel.GetBehaviour<Image>()!.RaycastTarget = false;
        var label = UiKit.Label(panel, "Text", "Comfort 100% Smooth", UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(size.X - 20, 40), offset: new Vector2(0, 4));
        var track = UiKit.Panel(panel, "Track", UiKit.BottomCenter, new Vector2(size.X - 36, 16), new Vector2(0, -12), UiStyle.EmptyStar, 8);
        track.GetBehaviour<Image>()!.RaycastTarget = false;
        var fill = UiKit.Panel(track, "Fill", UiKit.MiddleLeft, new Vector2(size.X - 36, 16), default, UiStyle.Good, 8).GetBehaviour<Image>()!;
        // The fill is as wide as its track, 340 - 36 = 304, and is revealed from the left by its
        // fill amount, so a full amount covers the track exactly.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        gauge.panel = panel;
        gauge.label = label.GetBehaviour<Text>();
        gauge.fill = fill;
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds two tracks, one for the gap to the kerb and one for the mark. The mark's band is
    /// sized from the aid's perfectMark and worstMark as they are now, and later changes to them do
    /// not resize it. Its width comes to bar * perfectMark / worstMark: a ratio of 0.2 on the 320
    /// wide track gives 64, or 32 to either side of the middle.
    /// </summary>
    private static void buildDockingAid(SceneNode canvas, DockingAid aid)
    {
        var size = new Vector2(360, 150);
        // The comfort gauge starts 272 above the bottom edge and is 74 high, so it ends at 346;
        // starting at 356 leaves a gap of 10. Change either one's height or offset and the other
        // has to follow.
        var panel = UiKit.Panel(canvas, DockingAidName, UiKit.BottomCenter, size, new Vector2(322, -356));
        panel.GetBehaviour<Image>()!.RaycastTarget = false;
        float bar = size.X - 40;
        aid.gapText = UiKit.Label(panel, "KerbText", "Kerb", UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(bar, 34), offset: new Vector2(20, 6)).GetBehaviour<Text>();
        var kerbTrack = UiKit.Panel(panel, "KerbTrack", UiKit.TopLeft, new Vector2(bar, 18), new Vector2(20, 42), UiStyle.EmptyStar, 9);
        kerbTrack.GetBehaviour<Image>()!.RaycastTarget = false;
        var gapFill = UiKit.Panel(kerbTrack, "Fill", UiKit.MiddleLeft, new Vector2(bar, 18), default, UiStyle.Good, 9).GetBehaviour<Image>()!;
        gapFill.Type = ImageType.Filled;
        gapFill.FillMethod = FillMethod.Horizontal;
        gapFill.FillOrigin = FillOrigin.Left;
        gapFill.RaycastTarget = false;
        aid.gapFill = gapFill;

        aid.markText = UiKit.Label(panel, "MarkText", "Mark", UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true,
            anchor: UiKit.TopLeft, size: new Vector2(bar, 34), offset: new Vector2(20, 70)).GetBehaviour<Text>();
        var markTrack = UiKit.Panel(panel, "MarkTrack", UiKit.TopCenter, new Vector2(bar, 18), new Vector2(0, 108), UiStyle.EmptyStar, 9);
        markTrack.GetBehaviour<Image>()!.RaycastTarget = false;
        // The perfect band in the middle, and the door's needle moving along the track.
        var band = UiKit.Panel(markTrack, "Band", UiKit.Center, new Vector2(bar * 2 * aid.perfectMark / aid.worstMark / 2, 18), default, UiStyle.Good.WithAlpha(0.35f), 4);
        band.GetBehaviour<Image>()!.RaycastTarget = false;
        var needle = UiKit.Panel(markTrack, "Needle", UiKit.Center, new Vector2(10, 30), default, UiStyle.Accent, 4);
        needle.GetBehaviour<Image>()!.RaycastTarget = false;
        aid.markNeedle = needle.GetBehaviour<RectTransform>();
        aid.markNeedleImage = needle.GetBehaviour<Image>();
        // Half the needle's width of 10 is taken off, 320 / 2 - 5 = 155, so at full travel the
        // needle's edge meets the track's end instead of passing it.
        aid.markTrackHalfWidth = bar / 2 - 5;

        // The result stands above the panel: 44 high from 50 above the top edge, it ends 6 short
        // of it. It is a child of the panel, so it shows only while both are active.
        var result = UiKit.Label(panel, "Result", "", UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.Good, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(size.X + 80, 44), offset: new Vector2(0, -50));
        aid.resultText = result.GetBehaviour<Text>();
        result.SetActive(false);
        aid.panel = panel;
        panel.SetActive(false);
    }

    private static void buildTailSwing(SceneNode canvas, TailSwingWarning warning)
    {
        var panel = UiKit.Panel(canvas, TailSwingName, UiKit.TopCenter, new Vector2(560, 60), new Vector2(0, 392), UiStyle.Bad.WithAlpha(0.9f));
        panel.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Label(panel, "Text", TailSwingWarning.Text, UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
        panel.SetActive(false);
        // The field gets the whole panel, not the text node, so one switch shows or hides the
        // backing and the words together.
        warning.label = panel;
    }

    private static void buildReplay(SceneNode canvas, ReplayViewer viewer)
    {
        // The hint hangs on the canvas rather than in the replay panel, so it can be shown while
        // the replay screen is off.
        var hint = UiKit.Panel(canvas, ReplayHintName, UiKit.TopCenter, new Vector2(560, 56), new Vector2(0, 322));
        hint.GetBehaviour<Image>()!.RaycastTarget = false;
        UiKit.Label(hint, "Text", "U: watch the replay", UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.Accent, bold: true);
        hint.SetActive(false);
        viewer.hint = hint;

        // The whole screen: nothing under it takes a click while the replay runs.
        var panel = UiKit.Fill(canvas, ReplayPanelName);
        // The image is all but invisible but, unlike the panels of the level's screen, keeps its
        // raycast target: that is what stops the clicks.
        panel.AddBehaviour<Image>().Color = new Color(0, 0, 0, 0.001f);
        var top = UiKit.Panel(panel, "Top", UiKit.TopCenter, new Vector2(1920, 150), default, new Color(0.04f, 0.06f, 0.09f, 0.92f), 0);
        viewer.titleText = UiKit.Label(top, "Title", "REPLAY", UiStyle.Title, TextAnchor.MiddleLeft, UiStyle.Bad, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(400, 90), offset: new Vector2(60, 0)).GetBehaviour<Text>();
        viewer.timeText = UiKit.Label(top, "Time", "-0.00 s", UiStyle.Heading, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(300, 90), offset: new Vector2(440, 0)).GetBehaviour<Text>();
        viewer.speedText = UiKit.Label(top, "Speed", "0 km/h", UiStyle.Heading, TextAnchor.MiddleLeft, UiStyle.Accent, bold: true,
            anchor: UiKit.MiddleLeft, size: new Vector2(300, 90), offset: new Vector2(760, 0)).GetBehaviour<Text>();
        viewer.signalText = UiKit.Label(top, "Signal", "Signal: none near", UiStyle.Body, TextAnchor.MiddleLeft, UiStyle.TextColor,
            anchor: UiKit.MiddleLeft, size: new Vector2(420, 90), offset: new Vector2(1080, 0)).GetBehaviour<Text>();
        viewer.eventText = UiKit.Label(top, "Event", "", UiStyle.Heading, TextAnchor.MiddleRight, UiStyle.Bad, bold: true,
            anchor: UiKit.MiddleRight, size: new Vector2(360, 90), offset: new Vector2(-60, 0)).GetBehaviour<Text>();

        var bottom = UiKit.Panel(panel, "Bottom", UiKit.BottomCenter, new Vector2(1920, 250), default, new Color(0.04f, 0.06f, 0.09f, 0.92f), 0);
        // The length comes from the viewer, so the drawn track and the viewer's own timeline width
        // agree. It is read once, here.
        float width = viewer.timelineWidth;
        var track = UiKit.Panel(bottom, "Timeline", UiKit.TopCenter, new Vector2(width, 22), new Vector2(0, 40), UiStyle.MutedText.WithAlpha(0.35f), 11);
        var fill = UiKit.Panel(track, "Fill", UiKit.MiddleLeft, new Vector2(width, 22), default, UiStyle.Accent, 11).GetBehaviour<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        viewer.timelineFill = fill;
        var marker = UiKit.Panel(track, "EventMarker", UiKit.MiddleLeft, new Vector2(12, 50), default, UiStyle.Bad, 4);
        // With the pivot in the middle, the marker's centre and not its edge lies on the position
        // it is given, 6 of its 12 units to either side.
        marker.GetBehaviour<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        viewer.eventMarker = marker.GetBehaviour<RectTransform>();
        viewer.cameraText = UiKit.Label(bottom, "Status", "Playing  ·  Chase", UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(1200, 50), offset: new Vector2(0, 86)).GetBehaviour<Text>();
        UiKit.Label(bottom, "Keys", "Down pause / play   Left Right step, hold to scrub   Up slow motion   1 2 3 chase, overhead, free (drag, wheel)   Esc back",
            UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.MutedText, anchor: UiKit.TopCenter, size: new Vector2(1800, 44), offset: new Vector2(0, 150));
        viewer.panel = panel;
        panel.SetActive(false);
    }

    private static void buildReport(SceneNode canvas, DriverReport report, ReplayViewer viewer)
    {
        // Beside the level-end window, over its veil, on the canvas itself: the window's own panel keeps its layout.
        var size = new Vector2(380, 560);
        // Full opacity keeps the veil and whatever else lies behind from showing through the text.
        var panel = UiKit.Panel(canvas, DriverReportName, UiKit.MiddleRight, size, new Vector2(-14, 0), UiStyle.PanelColor.WithAlpha(1f));
        UiKit.Label(panel, "Title", "Driver's report", UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.Accent, bold: true,
            anchor: UiKit.TopCenter, size: new Vector2(size.X - 30, 60), offset: new Vector2(0, 14));
        // Adds one empty line of the report, with top measured down from the panel's upper edge.
        // Rows are 76 high but start only 56 or 64 apart, so neighbouring boxes overlap; the text
        // is centred vertically in its box.
        Text row(string name, float top) => UiKit.Label(panel, name, "", UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.TextColor,
            anchor: UiKit.TopLeft, size: new Vector2(size.X - 40, 76), offset: new Vector2(20, top)).GetBehaviour<Text>()!;
        report.comfortText = row("Comfort", 76);
        report.dockingText = row("Docking", 140);
        report.stopsText = row("Stops", 196);
        report.stopsText.Color = UiStyle.MutedText;
        report.ticketsText = row("Tickets", 260);
        report.crashesText = row("Crashes", 316);
        report.bestText = row("Best", 372);
        var replay = UiKit.Button(panel, ReplayButtonName, "Replay", UiKit.BottomCenter, new Vector2(300, 90), new Vector2(0, -24), ButtonKind.Secondary);
        replay.GetBehaviour<Button>()!.OnClick.AddListener(viewer.watch);
        // The button starts hidden apart from the panel, so showing the report does not by itself
        // offer a replay; the report holds the reference for that.
        replay.SetActive(false);
        report.replayButton = replay;
        report.panel = panel;
        panel.SetActive(false);
    }
}
