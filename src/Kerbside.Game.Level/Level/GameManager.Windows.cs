using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

// The yes/no dialog, the message dialog and the rate action.
public partial class GameManager
{
    // The game's store pages, one per system family; empty where the game has none. The rate button
    // is offered only where one is set: a button that opens nothing must not ask for a rating.
    /// <summary>The store page the rate button opens on Android-family systems.</summary>
    public string androidStoreLink = "";
    /// <summary>The store page the rate button opens on iPhone and macOS.</summary>
    public string appleStoreLink = "";
    /// <summary>The store page the rate button opens on Windows and Linux.</summary>
    public string desktopStoreLink = "";
    /// <summary>Opens a web link in the player's browser; tests put their own here.</summary>
    public Func<string, bool> openLink = App.OpenUrl;

    /// <summary>
    /// Asks a yes/no question. The actions are attached now and removed when the dialog closes, so
    /// a dialog used twice runs only the second pair.
    /// </summary>
    public void showConfirmationDialog(string msg, Action? yesAction, Action? noAction)
    {
        if (confirmationDialog == null) return;
        if (yesAction != null) dialogButton(confirmationDialog, "YesButton")?.OnClick.AddListener(yesAction);
        if (noAction != null) dialogButton(confirmationDialog, "NoButton")?.OnClick.AddListener(noAction);
        setText(confirmationDialog.Find(UiPaths.Text), msg);
        confirmationDialog.SetActive(true);
        playClickSound();
    }

    /// <summary>Hides the dialog and forgets every handler of its two buttons. Also run at set-up.</summary>
    public void closeConfirmationDialog()
    {
        if (confirmationDialog == null) return;
        dialogButton(confirmationDialog, "YesButton")?.OnClick.RemoveAllListeners();
        dialogButton(confirmationDialog, "NoButton")?.OnClick.RemoveAllListeners();
        confirmationDialog.SetActive(false);
        playClickSound();
    }

    public void showMessageDialog(string msg)
    {
        if (messageDialog == null) return;
        setText(messageDialog.Find(UiPaths.Text), msg);
        messageDialog.SetActive(true);
    }

    /// <summary>The message dialog's OK button.</summary>
    public void closeMessageDialog() => messageDialog?.SetActive(false);

    /// <summary>The store page for this system when one is set (an http or https link), else null.</summary>
    public string? storePageLink()
    {
        string link =
            OperatingSystem.IsAndroid() ? androidStoreLink :
            OperatingSystem.IsIOS() || App.Os == OsKind.MacOS ? appleStoreLink :
            desktopStoreLink;
        return Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? link : null;
    }

    /// <summary>The level-end window's rate button: opens the store page and never offers it again; without a store page it does nothing.</summary>
    public void rateGame()
    {
        string? link = storePageLink();
        if (link == null) return;
        openLink(link);

        Loop.Prefs.SetInt(PrefsKeys.UserRatedGame, 1);
        Loop.Prefs.Save();
        userRatedGame = 1;
        levelEndWindow?.Find(UiPaths.BgRateButton)?.SetActive(false);
    }

    private static Button? dialogButton(SceneNode dialog, string name) => dialog.Find(name)?.GetBehaviour<Button>();

    private static void playClickSound() => SoundManager.ins?.playSound(SoundManager.ins.clickSound);
}
