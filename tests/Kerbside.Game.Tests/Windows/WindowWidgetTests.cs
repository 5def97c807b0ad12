/*
 * Exercises window and read-out behaviours one at a time on an empty scene, without a level or a
 * game manager. The constructor starts a game loop with its own prefs store, Dispose shuts it
 * down, and xUnit makes a new instance for every test case, so no prefs or nodes carry over. Node
 * and TextOn build the widgets, and Window wires them into a behaviour and plays its first frame.
 * The tests then call the behaviour directly and read the widgets back.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Windows;

/// <summary>The small window and read-out behaviours that answer to whoever opens them, on a bare scene.</summary>
public class WindowWidgetTests : IDisposable
{
    private readonly GameLoop _loop;
    private readonly Scene _scene;

    public WindowWidgetTests()
    {
        // The store is passed in and the scene registered with an empty builder, so a test finds
        // only what it puts there itself.
        _loop = new GameLoop(new PrefsStore());
        _loop.Scenes.Register("Widgets", _ => { });
        _loop.LoadSceneNow("Widgets");
        _scene = _loop.ActiveScene!;
    }

    public void Dispose() => _loop.Shutdown();

    private PrefsStore Prefs => _loop.Prefs;

    /// <summary>
    /// A node without a parent goes to the top of the scene, one with a parent directly beneath it.
    /// Either way it gets a RectTransform, as UI widgets sit on one.
    /// </summary>
    private SceneNode Node(string name, SceneNode? parent = null)
    {
        var node = parent == null ? _scene.CreateNode(name) : new SceneNode(name, parent);
        node.AddBehaviour<RectTransform>();
        return node;
    }

    private Text TextOn(SceneNode node, string content = "")
    {
        var text = node.AddBehaviour<Text>();
        text.Content = content;
        return text;
    }

    /// <summary>
    /// The order matters: setUp fills the window's fields before the behaviour joins its host, so
    /// its start-up code already finds the backdrop and widgets. The behaviour sits on the host and
    /// what it shows or hides is the backdrop, a child, so the window itself stays active while
    /// hidden. The frame lets start-up finish before the test looks.
    /// </summary>
    private T Window<T>(Action<T, SceneNode> setUp) where T : Behaviour, new()
    {
        var host = Node(typeof(T).Name);
        var backdrop = Node("Backdrop", host);
        var window = new T();
        setUp(window, backdrop);
        host.AddBehaviour(window);
        _loop.RunFrame(0.02f);
        return window;
    }

    [Fact]
    public void The_passenger_banner_shows_loading_or_unloading_and_starts_hidden()
    {
        var node = Node("LoadingText");
        var image = node.AddBehaviour<Image>();
        var text = TextOn(Node("Text", node));
        var banner = node.AddBehaviour<LoadingText>();
        _loop.RunFrame(0.02f);
        // The banner makes itself reachable through the static field, which must hold this
        // instance and not one from an earlier test.
        Assert.Same(banner, LoadingText.ins);
        // Hiding switches off the image and the text, not the node.
        Assert.False(image.Enabled || text.Enabled);

        banner.showLoading(true);
        Assert.True(image.Enabled && text.Enabled);
        Assert.Equal("Loading Passengers...", text.Content);
        // Goes straight from loading to unloading without hiding first, so the message must be
        // replaced while the banner is up.
        banner.showUnloading(true);
        Assert.Equal("Last stop.\nUnloading Passengers...", text.Content);
        banner.showUnloading(false);
        Assert.False(image.Enabled || text.Enabled);
    }

    [Fact]
    public void Status_windows_act_only_when_the_asked_visibility_differs()
    {
        // The text is created inside the set-up callback, so a local carries it out to the
        // assertions.
        Text? notice = null;
        var pause = Window<PauseWindow>((w, b) => w.backdrop = b);
        var feedback = Window<FeedbackWindow>((w, b) => { w.backdrop = b; w.text = notice = TextOn(b); });
        // Neither window was asked to hide; both do so when they start.
        Assert.False(pause.backdrop!.ActiveSelf || feedback.backdrop!.ActiveSelf);

        pause.show(true);
        Assert.True(pause.status && pause.backdrop!.ActiveSelf);
        pause.show(false);
        Assert.False(pause.status || pause.backdrop!.ActiveSelf);

        feedback.show(true, "Random missions are open.");
        Assert.Equal("Random missions are open.", notice!.Content);
        // Already shown: neither the text nor the window changes.
        feedback.show(true, "Another notice");
        Assert.Equal("Random missions are open.", notice.Content);
        // Hiding leaves the old message in place, and only a show from the hidden state replaces
        // it.
        feedback.show(false);
        Assert.False(feedback.backdrop!.ActiveSelf);
        Assert.Equal("Random missions are open.", notice.Content);
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    // A choice the screen does not offer reads as the default, the wheel.
    [InlineData(7, false, false, true)]
    public void The_settings_screen_reads_its_own_control_key_and_stores_it_on_apply(int stored, bool tilt, bool buttons, bool wheel)
    {
        Prefs.SetInt(PrefsKeys.SteeringControl, stored);
        Prefs.SetFloat(PrefsKeys.SteeringSensitivity, 0.7f);
        var toggles = new Toggle[3];
        Text? label = null;
        Slider? slider = null;
        var settings = Window<SettingsWindow>((w, b) =>
        {
            w.backdrop = b;
            for (int i = 0; i < 3; i++) toggles[i] = Node("Toggle" + i, b).AddBehaviour<Toggle>();
            (w.tiltToggle, w.buttonToggle, w.steeringWheelToggle) = (toggles[0], toggles[1], toggles[2]);
            w.steeringSensitivitySlider = slider = Node("Slider", b).AddBehaviour<Slider>();
            // Leaves room for the 1.25 set further down.
            slider.MaxValue = 2;
            w.steeringSensitivityText = label = TextOn(Node("Label", b));
        });

        // Exactly one toggle is on for each stored number: 0 tilt, 1 buttons, 2 wheel, and 7 falls
        // back to the wheel.
        Assert.Equal([tilt, buttons, wheel], toggles.Select(t => t.IsOn));
        Assert.Equal("Steering Sensitivity: 0.7", label!.Content);
        Assert.False(settings.backdrop!.ActiveSelf);

        // The label follows the slider on the next frame and rounds 1.25 to 1.3, while the value
        // stored on Apply stays 1.25.
        slider!.Value = 1.25f;
        _loop.RunFrame(0.02f);
        Assert.Equal("Steering Sensitivity: 1.3", label.Content);
        settings.showSettings(true);
        // Tilt wins over buttons, and buttons over the wheel, when several are on.
        for (int i = 0; i < 3; i++) toggles[i].IsOn = i == 1;
        // Only the button toggle is on now, so 1 is stored whatever number the case began with.
        settings.applySettings();
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.SteeringControl));
        Assert.Equal(1.25f, Prefs.GetFloat(PrefsKeys.SteeringSensitivity));
        // The level's own key is another entry.
        Assert.False(Prefs.HasKey(PrefsKeys.SteeringControlType));
        Assert.False(settings.backdrop.ActiveSelf);

        // Reset brings the field, the slider and the label to 1 within the call; no frame is run
        // before they are read.
        settings.resetSteeringSensitivity();
        Assert.Equal((1f, 1f, "Steering Sensitivity: 1.0"), (settings.steeringSensitivity, slider.Value, label.Content));
    }

    [Fact]
    public void The_startup_window_clears_its_level_text_and_so_stays_hidden()
    {
        Text? title = null, level = null;
        // The level text starts as "Downtown", so finding it empty later shows that the window
        // cleared it.
        var startup = Window<StartupWindow>((w, b) =>
        {
            w.backdrop = b;
            w.titleText = title = TextOn(Node("Title", b));
            w.levelText = level = TextOn(Node("Level", b), "Downtown");
            w.levelImage = Node("Picture", b).AddBehaviour<Image>();
        });
        // Asking for the window fills in the title, yet with the level text empty the status and
        // the backdrop stay off.
        startup.show(true);
        Assert.Equal(("Level: 0", Color.Green, ""), (title!.Content, title.Color, level!.Content));
        Assert.False(startup.levelImage!.Node.ActiveSelf);
        Assert.False(startup.status || startup.backdrop!.ActiveSelf);
    }

    [Fact]
    public void Read_outs_show_the_numbers_and_times_they_are_given()
    {
        // Each takes its own node's text when it wakes.
        var moneyText = TextOn(Node("Money"), "0");
        // The text has to be on the node before its read-out is added. No frame runs before the
        // updates, so the read-out must pick it up while being added.
        var money2 = moneyText.Node.AddBehaviour<MoneyText>();
        var xpText = TextOn(Node("Xp"), "0");
        var xp2 = xpText.Node.AddBehaviour<XPText>();
        var timerText = TextOn(Node("Timer"));
        var timer2 = timerText.Node.AddBehaviour<TimerText>();

        money2.updateMoney(-250);
        xp2.updateXP(1200);
        timer2.updateTimer("02:15");
        // Money keeps its minus sign, experience gets a thousands separator and the timer's string
        // is shown unchanged.
        Assert.Equal(("-250", "1,200", "02:15"), (moneyText.Content, xpText.Content, timerText.Content));
        Assert.Equal((-250, 1200), (money2.money, xp2.xp));
        Assert.Same(timer2, TimerText.ins);
    }
}
