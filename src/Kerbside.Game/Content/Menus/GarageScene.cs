/*
 * Builds the bus garage: a row of bus cards, a row of action buttons, and the nodes that run the
 * screen. Each card gets a BusButton with its index and price, and the VehicleMenuManager receives
 * these in index order. The manager object exists before the action buttons, whose clicks call it,
 * but joins the scene after the dialog and the loading screen are built. Prices, blurbs and bus
 * models are matched by position, so a new bus needs its entry at the same index.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Content.Ui.Windows;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Menus;

/// <summary>
/// "VehicleMenu": the bus garage, the game's top menu. One card per bus with its picture, its price
/// or the selected mark; "Drive" plays the stored level with the selected bus. A level manager runs
/// here in its menu state, as the level scene's code expects.
/// </summary>
public static class GarageScene
{
    public const string Name = SceneNames.VehicleMenu;
    public const string BusesName = "Buses", DriveButtonName = "DriveButton", LevelsButtonName = "LevelsButton", MainMenuButtonName = "MainMenuButton";

    /// <summary>Prices by bus index; the first bus is every player's own.</summary>
    public static readonly ImmutableArray<int> Prices = [0, 200, 1500, 4000];
    /// <summary>
    /// Matched to the buses by index. The lookup wraps round, so a bus past the end of the list
    /// repeats an earlier blurb, whereas Prices is read without wrapping and must have an entry for
    /// every model.
    /// </summary>
    private static readonly string[] Blurbs = ["12 m, 90 riders", "9 m, nimble in the old town", "13 m, comfy seats", "18 m, bends in the middle"];

    public static void Build(Scene scene)
    {
        var canvas = MenuKit.Canvas(scene);
        var panel = UiKit.Fill(canvas, VehicleMenuManager.PanelName);
        MenuKit.Header(panel, "Bus garage");
        // The coin pill gets the name "TotalCoins" here in place of the default "Coins" of the
        // other menu screens; code that finds it by name must use this one.
        MenuKit.TopBar(panel, scene.Loop.Prefs, "TotalCoins");

        var buses = UiKit.Rect(panel, BusesName, UiKit.Center, new Vector2(1760, 520), new Vector2(0, -20));
        var cards = new List<BusButton>();
        var size = new Vector2(400, 500);
        for (int i = 0; i < BusTemplates.Models.Length; i++)
        {
            // Centres the row for any number of buses. Four give offsets of -660, -220, 220 and
            // 660, with 40 units between the 400-unit cards. The division must stay in floating
            // point: 3 / 2 in integers is 1, which would push the row half a pitch to the right.
            var card = UiKit.Panel(buses, "Bus" + i.ToString(CultureInfo.InvariantCulture), UiKit.Center, size,
                new Vector2((i - (BusTemplates.Models.Length - 1) / 2f) * 440, 0), UiStyle.ButtonColor);
            card.AddBehaviour<Button>().Colors = UiStyle.ButtonTints;
            UiKit.Label(card, "Name", BusTemplates.Models[i].DisplayName, UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
                anchor: UiKit.TopCenter, size: new Vector2(size.X, 70), offset: new Vector2(0, 50));
            BusPicture.Build(card, i, new Vector2(340, 150), new Vector2(0, -20));
            UiKit.Label(card, "Blurb", Blurbs[i % Blurbs.Length], UiStyle.Caption, TextAnchor.MiddleCenter, UiStyle.MutedText,
                anchor: UiKit.Center, size: new Vector2(size.X - 20, 44), offset: new Vector2(0, 84));

            var tag = UiKit.Panel(card, BusButton.PriceTagName, UiKit.BottomCenter, new Vector2(300, 84), new Vector2(0, -68), UiStyle.PanelColor);
            // The tag lies over the card's lower part, so its image catches no pointer and a click
            // there still reaches the card's button. The selected mark below does the same.
            tag.GetBehaviour<Image>()!.RaycastTarget = false;
            UiKit.Icon(tag, "Icon", SpriteIcon.Coin, UiKit.MiddleLeft, new Vector2(54), new Vector2(46, 0), UiStyle.Coin);
            // The invariant culture keeps the grouping the same on every system: 1500 shows as
            // "1,500".
            UiKit.Label(tag, "Text", Prices[i].ToString("N0", CultureInfo.InvariantCulture), UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
                anchor: UiKit.Center, size: new Vector2(200, 76), offset: new Vector2(30, 0));

            // Takes exactly the place and size of the price tag, so the two are meant to be shown
            // in turn. The card starts with the tag visible and this mark hidden.
            var selected = UiKit.Panel(card, BusButton.SelectedImageName, UiKit.BottomCenter, new Vector2(300, 84), new Vector2(0, -68), UiStyle.Good);
            selected.GetBehaviour<Image>()!.RaycastTarget = false;
            UiKit.Icon(selected, "Icon", SpriteIcon.Check, UiKit.MiddleLeft, new Vector2(46), new Vector2(28, 0), UiStyle.TextColor);
            UiKit.Label(selected, "Text", "Selected", UiStyle.Heading, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
                anchor: UiKit.Center, size: new Vector2(200, 76), offset: new Vector2(32, 0));
            selected.SetActive(false);

            var bus = new BusButton { busIndex = i, price = Prices[i] };
            card.AddBehaviour(bus);
            cards.Add(bus);
        }

        // The screen's actions, left to right. Further screens (controls, settings) add their button to this row.
        var row = UiKit.Rect(panel, "Actions", UiKit.BottomCenter, new Vector2(1760, 110), new Vector2(0, -150));
        // Created before the buttons because their click actions capture it. The buttons span -640
        // to -260, -240 to 140 and 180 to 640, so the group stays centred although Drive is wider;
        // changing one width means moving its neighbours.
        var manager = new VehicleMenuManager { busButtons = cards.ToArray(), canvas = canvas };
        MenuKit.Button(row, MainMenuButtonName, "Main menu", UiKit.Center, new Vector2(380, 104), new Vector2(-450, 0), () => manager.loadMainMenu(), ButtonKind.Secondary);
        MenuKit.Button(row, LevelsButtonName, "Levels", UiKit.Center, new Vector2(380, 104), new Vector2(-50, 0), () => manager.loadLevels(), ButtonKind.Secondary);
        MenuKit.Button(row, DriveButtonName, "Drive", UiKit.Center, new Vector2(460, 104), new Vector2(410, 0), () => manager.loadGame());
        UiKit.Label(panel, "Hint", "Escape quits", UiStyle.Caption, TextAnchor.MiddleLeft, UiStyle.MutedText,
            anchor: UiKit.BottomLeft, size: new Vector2(300, 40), offset: new Vector2(56, -40));

        DialogBuilder.BuildConfirmation(panel);
        // Added after everything else in the panel so that it draws over the cards, the buttons
        // and the dialog once it is shown.
        MenuKit.Loading(panel, "LoadingImage", "Loading the city...");

        scene.CreateNode("VehicleMenuManager").AddBehaviour(manager);
        // The level's manager in its menu state: it spawns no bus and wires no level window here.
        scene.CreateNode("GameManager").AddBehaviour(new GameManager { gameState = GameState.VehicleMenu, vehicles = BusTemplates.All.ToArray() });
        // The service comes from a table keyed by the game loop, so coming back to the garage
        // reuses the same one instead of starting another.
        scene.CreateNode("AdsBanner").AddBehaviour(new AdsBanner { service = AdContent.For(scene.Loop), adPosition = AdPosition.Bottom });
    }
}
