namespace Kerbside.Game.Level;

/// <summary>The states a level walks through; the numbers are the ones saves and scripts know.</summary>
public enum GameState
{
    Paused = 0,
    VehicleMenu = 1,
    Loading = 2,
    Startup = 3,
    StartRunning = 4,
    Running = 5,
    LevelCompletedAnimation = 6,
    LevelCompleted = 7,
    LevelFailedAnimation = 8,
    LevelFailed = 9,
    QuitGameWindow = 10,
    LoadingLevel = 11,
    SettingsWindow = 12,
    // 13 is never used.
    StartPoliceCrashAnimation = 14,
    PoliceCrashAnimation = 15,
    GettingFuel = 16,
}
