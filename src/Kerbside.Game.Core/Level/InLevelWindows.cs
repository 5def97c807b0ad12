using System.Collections.Immutable;
using Kerbside.Engine.Core;
using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

/// <summary>The level's windows under the canvas, each with the buttons Enter presses in it, first found first.</summary>
public static class InLevelWindows
{
    public static readonly ImmutableArray<(string window, ImmutableArray<string> defaults)> All =
    [
        (UiPaths.MessageDialog, ["OkButton"]),
        (UiPaths.ConfirmationDialog, ["YesButton"]),
        (UiPaths.SettingsWindow, ["ApplyButton"]),
        (UiPaths.PauseWindow, ["Bg/CloseButton"]),
        (UiPaths.LevelEndWindow, ["Bg/NextLevelButton", "Bg/RestartButton"]),
        (UiPaths.ControlsWindow, ["Bg/CloseButton"]),
        (UiPaths.ReplayPanel, []),
    ];

    public const string KeysHelp = UiPaths.KeysHelp;

    /// <summary>The open window drawn on top (later siblings draw over earlier ones), or null when none is open.</summary>
    public static (SceneNode window, ImmutableArray<string> defaults)? Top(SceneNode canvas)
    {
        (SceneNode, ImmutableArray<string>)? best = null;
        int bestIndex = -1;
        foreach (var (name, defaults) in All)
        {
            var w = canvas.Find(name);
            if (w == null || !w.ActiveInHierarchy || w.SiblingIndex <= bestIndex) continue;
            best = (w, defaults);
            bestIndex = w.SiblingIndex;
        }
        return best;
    }
}
