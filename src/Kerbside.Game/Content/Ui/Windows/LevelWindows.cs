using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Ui.Windows;

/// <summary>
/// The level's windows over the driving view, in drawing order: the level-end window (under the pause window), the settings
/// window (over the pause window it can be opened from) and the two dialogs on top of everything.
/// All start hidden; the manager opens them.
/// </summary>
public static class LevelWindows
{
    public static void Build(SceneNode canvas)
    {
        var levelEnd = LevelEndWindowBuilder.Build(canvas);
        // The pause window can open over a finished level (the application losing focus), so it draws above.
        var pause = canvas.Find(UiPaths.PauseWindow);
        if (pause != null) levelEnd.SetSiblingIndex(pause.SiblingIndex);
        SettingsWindowBuilder.Build(canvas);
        DialogBuilder.BuildConfirmation(canvas);
        DialogBuilder.BuildMessage(canvas);
    }
}
