/*
 * Both show overloads go through showWindow, which rereads the stored flag at each opening;
 * dontShowBonusAgain saves that flag before closing, so the next opening leaves the one-time
 * button out.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A bonus offer whose one-time button, once declined for good, never comes back ("oneTimeBonus").</summary>
public sealed class BonusWindow : Behaviour
{
    public static BonusWindow? ins => Scene.CurrentService<BonusWindow>();

    public SceneNode? backdrop;
    public SceneNode? acceptButton;
    public SceneNode? oneTimeBonusButton;
    public Text? text;
    public bool status;
    /// <summary>
    /// The flag as read at the last opening: 0 shows the one-time button, any other value keeps it
    /// hidden.
    /// </summary>
    public int oneTimeBonus;

    protected override void Awake()
    {
        Scene.SetService(this);
        backdrop?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    public void show(bool show, string msg) => showWindow(show, msg);

    public void show(bool show) => showWindow(show, null);

    public void dontShowBonusAgain()
    {
        Loop.Prefs.SetInt(PrefsKeys.OneTimeBonus, 1);
        Loop.Prefs.Save();
        oneTimeBonusButton?.SetActive(false);
        show(false);
    }

    private void showWindow(bool show, string? msg)
    {
        // A call that matches the current state changes nothing, so a new msg for an already open
        // window is dropped.
        if (show == status) return;
        oneTimeBonusButton?.SetActive(false);
        if (show)
        {
            oneTimeBonus = Loop.Prefs.GetInt(PrefsKeys.OneTimeBonus, 0);
            if (oneTimeBonus == 0) oneTimeBonusButton?.SetActive(true);
        }
        // A null msg, as the one-argument show passes, keeps the earlier text.
        if (msg != null && text != null) text.Content = msg;
        backdrop?.SetActive(show);
        status = show;
    }
}
