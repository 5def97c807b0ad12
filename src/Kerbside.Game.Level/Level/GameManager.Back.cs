namespace Kerbside.Game.Level;

// Escape in a level. On a desktop one key must not throw a run away: in a running level it opens the
// pause window, whose "Select Bus" leads to the bus menu; the open window closes first.
public partial class GameManager
{
    public void OnBackKey()
    {
        if (isOpen(settingsWindow)) closeCancelSettingsWindow();
        else if (isOpen(pauseWindow)) closePauseWindow();
        else if (isOpen(confirmationDialog)) closeConfirmationDialog();
        else if (isOpen(messageDialog)) closeMessageDialog();
        else
        {
            switch (gameState)
            {
                // The level-end window is up: Escape is its back button.
                case GameState.LevelCompleted:
                case GameState.LevelFailed:
                    loadBusSelect();
                    break;
                // Leaving is ignored while the completion plays, and there is nothing to pause while loading.
                case GameState.LevelCompletedAnimation:
                case GameState.Loading:
                case GameState.StartRunning:
                    break;
                default:
                    showPauseWindow();
                    break;
            }
        }
    }
}
