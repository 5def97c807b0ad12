/*
 * Drives sliders, toggles and toggle groups with pointer events at screen positions, then reads
 * back their values, their change reports and the layout of their parts. SliderWorld and
 * ToggleWorld build the shared scenes and return the widgets with a list that their listeners
 * append to, so a test can check the exact sequence of reports as well as the final state. The
 * default canvas has scale 1, so pointer coordinates can be worked out directly from the box
 * positions.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>A slider 1000 units wide at (100, 100) with a fill and a handle, range 0..10.</summary>
    private static (UiWorld ui, Slider slider, List<float> changes) SliderWorld(bool whole = false, SliderDirection dir = SliderDirection.LeftToRight)
    {
        // Assigned inside the build callback, which has run by the time the UiWorld constructor
        // returns.
        Slider slider = null!;
        var changes = new List<float>();
        var ui = new UiWorld(u =>
        {
            var n = UiWorld.Box(u.Root, "Slider", 100, 100, 1000, 40);
            n.AddBehaviour<Image>();                  // the track catches the pointer
            slider = n.AddBehaviour<Slider>();
            var area = new SceneNode("Fill Area", n); area.AddBehaviour<RectTransform>().Stretch();
            var fill = new SceneNode("Fill", area); var fr = fill.AddBehaviour<RectTransform>(); fr.Stretch(); fill.AddBehaviour<Image>();
            var handleArea = new SceneNode("Handle Slide Area", n); handleArea.AddBehaviour<RectTransform>().Stretch();
            var handle = new SceneNode("Handle", handleArea); var hr = handle.AddBehaviour<RectTransform>(); hr.SizeDelta = new(40, 60); handle.AddBehaviour<Image>();
            slider.FillRect = fr; slider.HandleRect = hr;
            slider.Direction = dir;
            slider.MaxValue = 10;
            slider.WholeNumbers = whole;
            // The listener is added after the range, direction and rounding are set, so the list
            // holds only what the test itself causes.
            slider.OnValueChanged.AddListener(changes.Add);
        });
        return (ui, slider, changes);
    }

    [Fact]
    public void SliderFollowsPressAndDrag()
    {
        var (ui, slider, changes) = SliderWorld();
        // The value is (x - 100) / 1000 * 10, so x = 350 gives 2.5 and x = 850 gives 7.5.
        ui.Events.PointerDown(new(350, 120));        // a quarter along the track
        Assert.Equal(2.5f, slider.Value, 3);
        ui.Events.PointerMove(new(850, 300));        // three quarters; leaving the track vertically does not matter
        Assert.Equal(7.5f, slider.Value, 3);
        ui.Events.PointerMove(new(5000, 120));       // clamped at the end
        ui.Events.PointerUp(new(5000, 120));
        Assert.Equal(10f, slider.Value);
        // Releasing at the spot of the last move adds no fourth report, because the value did not
        // change.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, changes.Select(v => MathF.Round(v, 3)));
        // The fill reaches the value and the handle sits on it.
        Assert.Equal(1100f, slider.FillRect!.ScreenRect.XMax, 1);
        // The track runs from x = 100 to 1100, so at the maximum the handle's centre lies on the
        // track's right end.
        Assert.Equal(1100f, slider.HandleRect!.ScreenCenter.X, 1);
    }

    [Fact]
    public void GrabbingTheHandleDoesNotMakeItJump()
    {
        var (ui, slider, _) = SliderWorld();
        slider.Value = 5;                             // handle centre at x = 600
        // The handle is 40 wide and covers x = 580 to 620, so this press lands on it. The 10-unit
        // offset is kept for the whole drag: a press on the bare track here would give 5.1, and
        // the move to 710 would give 6.1 instead of 6.
        ui.Events.PointerDown(new(610, 120));         // took hold 10 right of its centre
        Assert.Equal(5f, slider.Value, 3);
        ui.Events.PointerMove(new(710, 120));
        Assert.Equal(6f, slider.Value, 3);
    }

    [Fact]
    public void WholeNumberSliderRoundsAndOnlyReportsChanges()
    {
        var (ui, slider, changes) = SliderWorld(whole: true);
        ui.Events.PointerDown(new(100 + 330, 120));   // 3.3
        ui.Events.PointerMove(new(100 + 345, 120));   // 3.45 → still 3: no new report
        ui.Events.PointerMove(new(100 + 372, 120));   // 3.72 → 4
        ui.Events.PointerUp(new(100 + 372, 120));
        Assert.Equal(new[] { 3f, 4f }, changes);
        // Values set from code are rounded and reported too, which adds the 8 to the list;
        // SetValueWithoutNotify below changes the value but adds nothing.
        slider.Value = 7.6f;
        Assert.Equal(8f, slider.Value);
        slider.SetValueWithoutNotify(2);
        Assert.Equal(2f, slider.Value);
        Assert.Equal(new[] { 3f, 4f, 8f }, changes);
    }

    [Fact]
    public void VerticalSliderGrowsUpward()
    {
        // This slider has no fill or handle, so the value must come from the slider's own box. The
        // range is left at its default of 0 to 1.
        Slider slider = null!;
        var ui = new UiWorld(u =>
        {
            var n = UiWorld.Box(u.Root, "Slider", 100, 100, 40, 1000);
            n.AddBehaviour<Image>();
            slider = n.AddBehaviour<Slider>();
            slider.Direction = SliderDirection.BottomToTop;
        });
        // Screen y grows downward and the box spans y = 100 to 1100, so 850 is 250 units above the
        // bottom: 250 / 1000 = 0.25.
        ui.Events.PointerDown(new(120, 850));          // a quarter up from the bottom
        Assert.Equal(0.25f, slider.Value, 3);
    }

    [Fact]
    public void NonInteractableSliderIgnoresThePointer()
    {
        var (ui, slider, changes) = SliderWorld();
        slider.Interactable = false;
        ui.Events.Drag(slider.Node, new Vector2(300, 0));
        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);
    }

    /// <summary>
    /// Two toggles in one group, each logging its changes as "name=value". One frame has already
    /// run on return, so the log may hold what the group did when it started.
    /// </summary>
    private static (UiWorld ui, Toggle a, Toggle b, ToggleGroup group, List<string> log) ToggleWorld(bool allowOff)
    {
        Toggle a = null!, b = null!; ToggleGroup g = null!;
        var log = new List<string>();
        var ui = new UiWorld(u =>
        {
            var box = UiWorld.Box(u.Root, "SpeedDisplayToggleGroup", 0, 0, 400, 100);
            g = box.AddBehaviour<ToggleGroup>();
            g.AllowSwitchOff = allowOff;
            Toggle Make(string name, float x)
            {
                var n = UiWorld.Box(box, name, x, 0, 100, 100);
                n.AddBehaviour<Image>();
                var check = new SceneNode("Checkmark", n); check.AddBehaviour<RectTransform>().Stretch(10);
                var t = n.AddBehaviour<Toggle>();
                // The toggle shows its state by enabling this image only while it is on.
                t.Graphic = check.AddBehaviour<Image>();
                t.Group = g;
                t.OnValueChanged.AddListener(v => log.Add($"{name}={v}"));
                return t;
            }
            a = Make("kmhToggle", 0);
            b = Make("mphToggle", 200);
        });
        ui.Frames(1);
        return (ui, a, b, g, log);
    }

    [Fact]
    public void ToggleGroupKeepsExactlyOneOn()
    {
        var (ui, kmh, mph, group, log) = ToggleWorld(allowOff: false);
        Assert.True(kmh.IsOn);                        // the group switched the first one on when it started
        Assert.False(mph.IsOn);
        ui.Events.Click(mph.Node);
        Assert.True(mph.IsOn); Assert.False(kmh.IsOn);
        ui.Events.Click(mph.Node);                    // the one that is on cannot be clicked off
        Assert.True(mph.IsOn);
        kmh.IsOn = true;                              // from code, as settings do
        mph.IsOn = false;
        Assert.True(kmh.IsOn); Assert.False(mph.IsOn);
        kmh.IsOn = false;                             // the last one on stays on
        Assert.True(kmh.IsOn);
        Assert.Single(group.ActiveToggles());
        Assert.True(kmh.Graphic!.Enabled);
        Assert.False(mph.Graphic!.Enabled);
        // The toggle that gives way reports before the one that takes over, as in
        // "kmhToggle=False" then "mphToggle=True". The refused attempts to switch off the last
        // active toggle leave no entry, nor does setting mph off when it already is.
        Assert.Equal(new[] { "kmhToggle=True", "kmhToggle=False", "mphToggle=True", "mphToggle=False", "kmhToggle=True" }, log);
    }

    [Fact]
    public void ToggleGroupThatAllowsSwitchOffCanBeAllOff()
    {
        var (ui, kmh, mph, _, _) = ToggleWorld(allowOff: true);
        Assert.False(kmh.IsOn || mph.IsOn);
        // The first click switches the toggle on and the second switches it off again, which the
        // group would refuse without AllowSwitchOff.
        ui.Events.Click(kmh.Node);
        ui.Events.Click(kmh.Node);
        Assert.False(kmh.IsOn);
    }

    [Fact]
    public void LoneToggleFlipsOnEachClick()
    {
        // Has neither a group nor a Graphic, so the toggle must work with both left unset.
        Toggle t = null!;
        var ui = new UiWorld(u =>
        {
            var n = UiWorld.Box(u.Root, "ShadowsToggle", 0, 0, 100, 100);
            n.AddBehaviour<Image>();
            t = n.AddBehaviour<Toggle>();
        });
        ui.Events.Click(t.Node);
        Assert.True(t.IsOn);
        ui.Events.Click(t.Node);
        Assert.False(t.IsOn);
    }
}
