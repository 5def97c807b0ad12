using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Dashboard;

namespace Kerbside.Game.Content.Dashboard;

/// <summary>
/// The dashboard's two optional panels, hidden until asked for: the data console (V) with the
/// trip, the fuel flow and the two g-force components, and the compass (C), a card that turns with
/// the bus under a fixed index, with the heading in digits.
/// </summary>
internal static class DashboardPanels
{
    public const string DataConsoleName = "DataConsolePanel";
    public const string CompassName = "CompassPanel";
    private static readonly Color Bg = new(0.07f, 0.09f, 0.12f, 0.92f);
    private static readonly Color Lit = new(1f, 0.78f, 0.2f, 1f);

    public static void AddDataConsole(SceneNode dash, AutomotiveGUI gui)
    {
        // Above the left end of the instrument panel, clear of the steering controls.
        var panel = UiKit.Panel(dash, DataConsoleName, UiKit.BottomCenter, new Vector2(300, 180), new Vector2(-375, -272), Bg, 18);
        noHits(panel);
        DashboardBuilder.Backlit(panel, Bg, new Color(0.03f, 0.04f, 0.07f, 0.95f));
        UiKit.Label(panel, "Title", "DATA", 18, TextAnchor.MiddleCenter, UiStyle.MutedText, bold: true, anchor: UiKit.TopCenter, size: new Vector2(260, 26), offset: new Vector2(0, 8));
        gui.tripTxt = row(panel, "Trip", "Trip m", 0);
        gui.fuelFlowTxt = row(panel, "FuelFlow", "Fuel flow %/s", 1);
        gui.horizontalCarGTxt = row(panel, "SideG", "Side g", 2);
        gui.forwardCarGTxt = row(panel, "ForwardG", "Forward g", 3);
        panel.SetActive(false);
        gui.dataConsoleGUI = panel;
    }

    public static void AddCompass(SceneNode dash, AutomotiveGUI gui)
    {
        // Above the right end of the instrument panel, clear of the pedals and the gear button.
        var panel = UiKit.Panel(dash, CompassName, UiKit.BottomCenter, new Vector2(190, 226), new Vector2(395, -272), Bg, 18);
        noHits(panel);
        DashboardBuilder.Backlit(panel, Bg, new Color(0.03f, 0.04f, 0.07f, 0.95f));
        // Pivoted on its middle: the card turns about its centre.
        var card = UiKit.Rect(panel, "Card", UiKit.TopCenter, new Vector2(160, 160), new Vector2(0, 14 + 80), new Vector2(0.5f, 0.5f));
        var raw = card.AddBehaviour<RawImage>();
        raw.Texture = DashboardArt.Rose;
        raw.RaycastTarget = false;
        DashboardBuilder.Backlit(card, Color.White, DashboardBuilder.NightFace);
        // The index at the top of the card and the bus in its middle stay put; the card turns.
        var index = UiKit.Rect(panel, "Index", UiKit.TopCenter, new Vector2(4, 26), new Vector2(0, 8));
        var indexImg = index.AddBehaviour<Image>();
        indexImg.Color = new Color(1f, 0.38f, 0.2f, 1f);
        indexImg.RaycastTarget = false;
        var bus = UiKit.Icon(panel, "Bus", SpriteIcon.Arrow, UiKit.TopCenter, new Vector2(24, 24), new Vector2(0, 14 + 80), Lit).GetBehaviour<RectTransform>()!;
        bus.Pivot = new Vector2(0.5f, 0.5f);
        bus.Rotation = 90;
        var heading = UiKit.Label(panel, "HeadingText", "000", 26, TextAnchor.MiddleCenter, Lit, bold: true,
            anchor: UiKit.BottomCenter, size: new Vector2(120, 34), offset: new Vector2(0, -8));
        gui.compassHSI = card;
        // The main panel keeps its own heading read-out; the compass shows the same figure.
        heading.AddBehaviour(new UpdateString { fromString = gui.headingTxt, update = true });
        panel.SetActive(false);
        gui.compassGUI = panel;
    }

    private static Text row(SceneNode panel, string name, string caption, int index)
    {
        float y = 40 + index * 33;
        UiKit.Label(panel, name + "Label", caption, 17, TextAnchor.MiddleLeft, UiStyle.MutedText, anchor: UiKit.TopLeft, size: new Vector2(160, 28), offset: new Vector2(16, y));
        var value = UiKit.Label(panel, name + "Text", "", 22, TextAnchor.MiddleRight, UiStyle.TextColor, bold: true, anchor: UiKit.TopRight, size: new Vector2(110, 28), offset: new Vector2(-16, y));
        return value.GetBehaviour<Text>()!;
    }

    private static void noHits(SceneNode node)
    {
        var img = node.GetBehaviour<Image>();
        if (img != null) img.RaycastTarget = false;
    }
}
