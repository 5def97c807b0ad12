using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// Developer keys: only in a game started with --debug. Delete+F1 quits, F7 starts over at the first
/// scene; with Delete held, M steps the frame rate, N shows the current one, Return saves a screenshot
/// at <see cref="superSize"/> times the window's size.
/// </summary>
public sealed class DebugTools : Behaviour
{
    public const int TouchesToRestart = 5;
    /// <summary>How long the "FPS = " notice stays on the message lines.</summary>
    public const float FpsNoticeSeconds = 5f;

    public bool isActive = true;
    public bool useTabCursor;
    public bool restart5Touchs;
    public int awakeFrameRate = 60;
    public int superSize = 2;
    /// <summary>Screenshot names carry the local time: the one wall-clock read of the game.</summary>
#pragma warning disable RS0030 // a screenshot's name is the one place the player's local time belongs
    public TimeProvider wallClock = TimeProvider.System;
#pragma warning restore RS0030

    protected override void Awake()
    {
        if (isActive) Loop.TargetFrameRate = awakeFrameRate;
    }

    protected override void Update()
    {
        if (!isActive)
        {
            Enabled = false;
            return;
        }
        var input = Loop.Input;
        bool developer = input.GetKey(Key.Delete);
        // F1 alone is the keys help, so quitting takes the developer chord.
        if (developer && input.GetKeyDown(Key.F1))
        {
            App.Quit();
            return;
        }
        if (input.GetKeyDown(Key.F7) || (restart5Touchs && input.TouchCount >= TouchesToRestart))
        {
            // The scene the game starts with, as a fresh start would show it.
            Loop.Scenes.LoadScene(SceneNames.Splash);
            return;
        }
        if (useTabCursor && input.GetKeyDown(Key.Tab))
        {
            App.CursorLocked = !App.CursorLocked;
            Log.Info("Cursor = " + (App.CursorLocked ? "Locked" : "None"));
        }
        if (!developer) return;
        if (input.GetKeyDown(Key.M)) stepFrameRate();
        if (input.GetKeyDown(Key.N)) showFrameRate();
        if (input.GetKeyDown(Key.Return)) saveScreenshot();
    }

    /// <summary>60 → 120 → unlimited → 15 → 30 → 60; any other rate stays as it is.</summary>
    public static int NextFrameRate(int rate) => rate switch
    {
        60 => 120,
        120 => -1,
        -1 => 15,
        15 => 30,
        30 => 60,
        _ => rate,
    };

    public void stepFrameRate()
    {
        Loop.TargetFrameRate = NextFrameRate(Loop.TargetFrameRate);
        SndPlayer.playClick();
        string msg = "FPS = " + Loop.TargetFrameRate.ToString(CultureInfo.InvariantCulture);
        DisplayMsg.showAll(msg, FpsNoticeSeconds);
        Log.Info(msg);
    }

    public void showFrameRate()
    {
        float dt = Time.UnscaledDeltaTime;
        string msg = "Current FPS = " + (dt > 0 ? (1f / dt).ToString("0.0", CultureInfo.InvariantCulture) : "-");
        DisplayMsg.showAll(msg, 0);
        Log.Info(msg);
    }

    /// <summary>"Screenshot_" and the local time, to the millisecond, on a 24-hour clock so that names sort.</summary>
    public static string ScreenshotName(DateTime localTime) =>
        "Screenshot_" + localTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";

    public void saveScreenshot()
    {
        string name = ScreenshotName(wallClock.GetLocalNow().DateTime);
        if (App.RequestScreenshot(name, superSize)) Log.Info("Screenshot: " + name);
        else Log.Warn("Screenshot: " + name + " not saved: nothing is drawn without the window");
        SndPlayer.playClick();
    }
}
