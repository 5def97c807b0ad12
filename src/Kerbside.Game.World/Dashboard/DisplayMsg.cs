/*
 * Shows one message at a time in a text, either until replaced or for a number of seconds.
 * Enabling registers the line as the scene's current one, which the static show writes to, while
 * showAll writes to every line it finds. lastTimedMsg links a pending timer to the message it may
 * clear.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>The dashboard's console message line.</summary>
public sealed class DisplayMsg : Behaviour
{
    public static DisplayMsg? current => Scene.CurrentService<DisplayMsg>();

    public Text? msgTxt;
    public string lastTimedMsg = "";

    protected override void OnEnable()
    {
        if (Node.ActiveInHierarchy) Scene.SetService(this);
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    public void displayMsg(string msg, float seconds)
    {
        if (string.IsNullOrEmpty(msg))
        {
            if (lastTimedMsg != "") CancelInvoke(nameof(timedClearMsg));
            lastTimedMsg = "";
            if (msgTxt != null) msgTxt.Content = "";
            return;
        }
        if (msgTxt != null)
        {
            msgTxt.Content = msg;
            msgTxt.Node.SetActive(true);
        }
        if (seconds > 0)
        {
            // Cancels the older timer, which could otherwise clear a repeat of the same text too
            // early.
            if (lastTimedMsg != "") CancelInvoke(nameof(timedClearMsg));
            lastTimedMsg = msg;
            if (Node.Scene != null) Invoke(nameof(timedClearMsg), seconds);
        }
    }

    public void displayMsg(string msg) => displayMsg(msg, 0);
    public void displayQuickMsg(string msg) => displayMsg(msg, 5);

    public void timedClearMsg()
    {
        // If "A" was timed and "B" then shown with 0 seconds, A's timer finds "B" and leaves it
        // standing.
        if (msgTxt != null && msgTxt.Content == lastTimedMsg)
        {
            msgTxt.Content = "";
            lastTimedMsg = "";
        }
    }

    public static void show(string msg, float seconds) => current?.displayMsg(msg, seconds);

    public static void showAll(string msg, float seconds)
    {
        // With no current line, the search falls back to the active scene.
        var scene = current?.Node.Scene ?? GameLoop.Current?.ActiveScene;
        if (scene == null) return;
        foreach (var d in scene.FindObjectsOfType<DisplayMsg>()) d.displayMsg(msg, seconds);
    }
}
