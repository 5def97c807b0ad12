namespace Kerbside.Game.Level;

// Operations of the manager that come with the windows, results, ads, controls, dashboard and quests.
// Each is declared here once; the file that brings the operation implements it, and until then a
// call does nothing, which is what the level does when that part is missing.
public partial class GameManager
{
    // Ads step at completion: until the ads exist the level goes straight on, as when no ad is shown.
    partial void showAds();

    // Driving controls: shows the steering wheel or the left/right buttons; the input manager calls
    // it again when the player picks the other control.
    internal partial void InitControlType();

    // Quests: the current marker's text as feedback while a quest is active.
    partial void showQuestFeedback();
}
