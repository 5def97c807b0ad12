using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// Tells the player once, in the level's message dialog, that progress cannot be saved and why (a
/// store the game may not read, a folder it may not write). Waits until the level runs, so the
/// loading window does not hide it.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    protected override void Update()
    {
        var prefs = Loop.Prefs;
        if (prefs.SaveProblem == null || prefs.SaveProblemReported) return;
        var gm = GameManager.ins;
        if (gm == null || gm.gameState != GameState.Running || gm.messageDialog == null) return;
        prefs.SaveProblemReported = true;
        gm.showMessageDialog(Message(prefs.SaveProblem));
    }

    public static string Message(string why) => "Progress cannot be saved.\n" + why;
}
