using Kerbside.Engine.Core;
using Kerbside.Game.Content.Dashboard;
using Kerbside.Game.Content.People;
using Kerbside.Game.Content.Route;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Route;

namespace Kerbside.Game.Content;

/// <summary>
/// The level's extras beyond the route: gas stations, secrets and quests fitted to the city, the quest
/// manager with its guidance arrow and time box, the mini map and the warning line.
/// </summary>
public static class GuidanceBuilder
{
    /// <summary>Call after the canvas's lower layers exist (the top panel) and before the level's manager wakes.</summary>
    public static void Build(Scene scene, City? city, SceneNode canvas)
    {
        if (city != null) QuestFitting.Fit(city, PeopleTemplates.All);

        var gps = GuidanceCanvas.BuildGps(canvas);
        var topPanel = canvas.Find(UiPaths.TopPanel);
        if (topPanel != null) GuidanceCanvas.BuildQuestTime(topPanel);
        GuidanceCanvas.BuildWarningLine(canvas);
        MiniMapBuilder.Build(scene, canvas);

        scene.CreateNode("QuestManager").AddBehaviour(new QuestManager { gps = gps });
    }
}
