using System.Runtime.CompilerServices;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>
/// A demo of level 1 driven by the autopilot, kept per game loop across its scenes. It plays on a
/// copy of the store held in memory, so nothing the demo does (coins, stars, fuel, unlocks) reaches
/// the player's store; a caption says "Demo: press any key". Any key, click or pad button ends it:
/// the player's store is back, the autopilot as it was, and the screen the demo started from loads again.
/// </summary>
public sealed class DemoRun
{
    public const string Caption = "Demo: press any key";
    public const string CaptionName = "DemoCaption";
    public const int DemoLevel = 1;

    private static readonly ConditionalWeakTable<GameLoop, DemoRun> runs = new();
    private static readonly GamepadButton[] padButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();

    public bool active;
    /// <summary>The screen to go back to.</summary>
    public string returnScene = SceneNames.BusSelect;
    private string? _returnChapter;
    private PrefsStore? _playerStore;
    private (bool engaged, bool playOn) _autopilot;
    private GameLoop? _loop;
    private long _startFrame;

    public static DemoRun Of(GameLoop loop) => runs.GetValue(loop, _ => new DemoRun());

    /// <summary>A key, a mouse button or a pad button went down this frame, or the mouse moved.</summary>
    public static bool AnyInput(InputSystem input)
    {
        if (input.AnyKeyDown || input.MouseDelta != System.Numerics.Vector2.Zero) return true;
        for (int b = 0; b < InputSystem.MouseButtonCount; b++) if (input.GetMouseButtonDown(b)) return true;
        foreach (var b in padButtons) if (input.Gamepad.GetButtonDown(b)) return true;
        return false;
    }

    public void start(GameLoop loop, string fromScene, string? openChapter)
    {
        if (active) return;
        active = true;
        _loop = loop;
        returnScene = fromScene;
        _returnChapter = openChapter;
        _playerStore = loop.Prefs;
        loop.Prefs = copyOf(_playerStore);
        var mode = AutopilotMode.Of(loop);
        _autopilot = (mode.engaged, mode.playOn);
        mode.engaged = true;
        mode.playOn = true;
        _startFrame = loop.Time.FrameCount;
        loop.InputSampled += watch;
        loop.Scenes.SceneLoaded += addCaption;
        Log.Info("demo: the autopilot plays level 1; any key ends it");
        loop.Scenes.LoadScene(SceneNames.Game);
    }

    /// <summary>Ends the demo and goes back to the screen it started from.</summary>
    public void stop()
    {
        if (!active || _loop == null) return;
        var loop = _loop;
        active = false;
        loop.InputSampled -= watch;
        loop.Scenes.SceneLoaded -= addCaption;
        var mode = AutopilotMode.Of(loop);
        (mode.engaged, mode.playOn) = _autopilot;
        loop.Time.TimeScale = 1f;
        // The demo's scene still writes as it goes (its fuel, say): the player's store comes back
        // only once that scene is gone.
        loop.Scenes.SceneLoaded += giveBackStore;
        loop.Scenes.LoadScene(returnScene);
    }

    private void giveBackStore(Scene _)
    {
        if (_loop == null) return;
        _loop.Scenes.SceneLoaded -= giveBackStore;
        if (_playerStore != null) _loop.Prefs = _playerStore;
        _playerStore = null;
    }

    /// <summary>The chapter whose level panel was open when the demo started, once.</summary>
    public string? takeReturnChapter()
    {
        if (active) return null;
        var c = _returnChapter;
        _returnChapter = null;
        return c;
    }

    private void watch()
    {
        // The frame that started the demo saw no input; from the next one on, any input ends it.
        if (_loop == null || _loop.Time.FrameCount <= _startFrame + 1) return;
        if (AnyInput(_loop.Input)) stop();
    }

    // The player's values, in a store that is never written to a file.
    private static PrefsStore copyOf(PrefsStore from)
    {
        var copy = new PrefsStore();
        foreach (var key in from.Keys)
            switch (from.GetRaw(key))
            {
                case int i: copy.SetInt(key, i); break;
                case float f: copy.SetFloat(key, f); break;
                case string s: copy.SetString(key, s); break;
            }
        copy.SetInt(PrefsKeys.CurrentLevelIndex, DemoLevel);
        copy.SetInt(PrefsKeys.SelectedVehicle, 0);
        copy.SetFloat(PrefsKeys.Fuel("CityBus"), 1f);
        return copy;
    }

    private void addCaption(Scene scene)
    {
        var node = scene.CreateNode(CaptionName);
        var canvas = node.AddBehaviour<Canvas>();
        canvas.SortOrder = 100;
        var label = new SceneNode("Text", node);
        var rect = label.AddBehaviour<RectTransform>();
        rect.AnchorMin = new System.Numerics.Vector2(0.5f, 0);
        rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0);
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0);
        rect.SizeDelta = new System.Numerics.Vector2(900, 80);
        rect.AnchoredPosition = new System.Numerics.Vector2(0, 250);
        var text = label.AddBehaviour<Text>();
        text.Content = Caption;
        text.FontSize = 54;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.77f, 0.18f, 1f);
    }
}
