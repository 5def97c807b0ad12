using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content.Ui.Windows;

/// <summary>The yes/no "ConfirmationDialog" and the one-button "MessageDialog"; the manager writes their "Text".</summary>
public static class DialogBuilder
{
    private static readonly Vector2 Size = new(960, 480);

    public static SceneNode BuildConfirmation(SceneNode canvas)
    {
        var dialog = WindowParts.Frame(canvas, UiPaths.ConfirmationDialog, "Are you sure?", Size);
        message(dialog);
        var button = new Vector2(300, 96);
        UiKit.Button(dialog, "NoButton", "No", UiKit.Center, button, new Vector2(-180, 150), ButtonKind.Secondary);
        var yes = UiKit.Button(dialog, "YesButton", "Yes", UiKit.Center, button, new Vector2(180, 150));
        // The question's own default: yes, unless its asker says otherwise when it asks.
        dialog.AddBehaviour(new Kerbside.Game.Menus.WindowDefault { buttons = [yes.GetBehaviour<Button>()] });
        dialog.SetActive(false);
        return dialog;
    }

    public static SceneNode BuildMessage(SceneNode canvas)
    {
        var dialog = WindowParts.Frame(canvas, UiPaths.MessageDialog, "Notice", Size);
        message(dialog);
        var ok = UiKit.Button(dialog, "OkButton", "OK", UiKit.Center, new Vector2(300, 96), new Vector2(0, 150));
        dialog.AddBehaviour(new Kerbside.Game.Menus.WindowDefault { buttons = [ok.GetBehaviour<Button>()] });
        dialog.SetActive(false);
        return dialog;
    }

    // Room for three lines of body text between the band and the buttons.
    private static void message(SceneNode dialog) =>
        UiKit.Label(dialog, "Text", "", UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.TextColor,
            anchor: UiKit.Center, size: new Vector2(Size.X - 120, 170), offset: new Vector2(0, -20));
}
