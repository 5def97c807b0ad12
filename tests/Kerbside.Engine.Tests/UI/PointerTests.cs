/*
 * Checks which widget hears a press, drag, release or click, and what a button then does. Pointers
 * come in by two routes: some tests feed the loop's Input and run frames, so the event system
 * picks the state up as in a game, while others call ui.Events directly and need no frame. Buttons
 * made with a clicks list add their name to it, and DragRecorder turns its calls into text, so a
 * test compares plain lists in order. Positions given to the pointer are screen pixels, while
 * boxes are placed in layout units.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void AMouseClickThroughTheFrameLoopReachesTheButton()
    {
        var clicks = new List<string>();
        var ui = new UiWorld(u => UiWorld.AddButton(u.Root, "Pause", 100, 100, 200, 100, clicks), 1280, 720);
        var input = ui.Loop.Input;
        // The button's centre is (200, 150) in layout units; a 1280 by 720 screen scales it by 2/3
        // to about (133, 100) in pixels.
        var centre = new Vector2(200, 150) * (2f / 3f);
        input.FeedMousePosition(centre);
        input.FeedMouseButton(0, true);
        ui.Frames(1);
        Assert.Empty(clicks);                       // a press alone is no click
        input.FeedMouseButton(0, false);
        ui.Frames(1);
        Assert.Equal(new[] { "Pause" }, clicks);
        // The button is up and nothing new is fed, so further frames must not repeat the click.
        ui.Frames(3);
        Assert.Single(clicks);
    }

    [Fact]
    public void ATapBetweenTwoFramesStillClicks()
    {
        var clicks = new List<string>();
        var ui = new UiWorld(u => UiWorld.AddButton(u.Root, "B", 0, 0, 100, 100, clicks));
        ui.Loop.Input.FeedMousePosition(new(50, 50));
        ui.Loop.Input.FeedMouseButton(0, true);
        // Both changes arrive before any frame runs. By then the mouse button is up again, so
        // looking only at its present state would miss the tap.
        ui.Loop.Input.FeedMouseButton(0, false);
        ui.Frames(2);
        Assert.Equal(new[] { "B" }, clicks);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOnTheSameButton()
    {
        var clicks = new List<string>();
        var ui = new UiWorld(u =>
        {
            UiWorld.AddButton(u.Root, "A", 0, 0, 100, 100, clicks);
            UiWorld.AddButton(u.Root, "B", 200, 0, 100, 100, clicks);
        });
        var ev = ui.Events;
        ev.PointerDown(new(50, 50));
        // A covers 0 to 100 and B 200 to 300 across, so the press and the release hit different
        // buttons and neither clicks.
        ev.PointerUp(new(250, 50));                  // slid off A onto B
        ev.PointerDown(new(250, 50));
        ev.PointerUp(new(500, 500));                 // slid off B onto nothing
        Assert.Empty(clicks);
        ev.PointerDown(new(20, 20));
        ev.PointerMove(new(90, 90));                 // moving within A keeps the click
        Assert.True(ev.PointerUp(new(80, 80)));
        Assert.Equal(new[] { "A" }, clicks);
    }

    [Fact]
    public void ClickOnATextInsideAButtonReachesTheButton()
    {
        var clicks = new List<string>();
        var ui = new UiWorld(u =>
        {
            var b = UiWorld.AddButton(u.Root, "Ok", 0, 0, 200, 80, clicks);
            var label = new SceneNode("Text", b.Node);
            label.AddBehaviour<RectTransform>().Stretch();
            label.AddBehaviour<Text>().RaycastTarget = true; // even a text that catches the ray passes it up
        });
        // Click returns the node that was hit, the label lying on top, while the click itself goes
        // up to the button that holds it.
        Assert.Equal("Text", ui.Events.Click(ui.Root.Find("Ok")!)?.Name);
        Assert.Equal(new[] { "Ok" }, clicks);
    }

    public enum Blocker { Inactive, NotInteractable, ButtonDisabled, RaycastOff }

    [Theory]
    [InlineData(Blocker.Inactive, "Under")]           // a hidden button is not there at all
    [InlineData(Blocker.NotInteractable, "")]         // it still covers what is under it, and does nothing
    [InlineData(Blocker.ButtonDisabled, "")]          // its image still covers; the disabled button hears nothing
    [InlineData(Blocker.RaycastOff, "Under")]         // an image that ignores the pointer lets it through
    public void DisabledOrNonInteractableButtonsGetNothing(Blocker how, string expected)
    {
        var clicks = new List<string>();
        Button top = null!;
        var ui = new UiWorld(u =>
        {
            UiWorld.AddButton(u.Root, "Under", 0, 0, 300, 300, clicks);
            top = UiWorld.AddButton(u.Root, "Top", 50, 50, 100, 100, clicks);
        });
        // Top covers 50 to 150 and lies over Under, which covers 0 to 300, so the click at (100,
        // 100) falls on both. Each case takes Top out in a different way.
        switch (how)
        {
            case Blocker.Inactive: top.Node.SetActive(false); break;
            case Blocker.NotInteractable: top.Interactable = false; break;
            case Blocker.ButtonDisabled: top.Enabled = false; break;
            case Blocker.RaycastOff: top.Node.GetBehaviour<Image>()!.RaycastTarget = false; break;
        }
        ui.Events.Click(new Vector2(100, 100));
        // Joining an empty list gives an empty string, so "" as the expected value means that no
        // button was clicked.
        Assert.Equal(expected, string.Join(",", clicks));
        // Left out for RaycastOff, because there only the image ignores the pointer and the button
        // itself still works.
        if (how != Blocker.RaycastOff) Assert.False(top.Press()); // pressed from code, too, it does nothing
    }

    [Fact]
    public void TheTopmostElementWins()
    {
        var clicks = new List<string>();
        var ui = new UiWorld(u =>
        {
            var parent = UiWorld.AddButton(u.Root, "Parent", 0, 0, 400, 400, clicks);
            UiWorld.AddButton(parent.Node, "Child", 0, 0, 200, 200, clicks);       // children draw over parents
            UiWorld.AddButton(u.Root, "LaterSibling", 100, 100, 100, 100, clicks); // later siblings over earlier ones
        });
        // (150, 150) lies in all three buttons, (50, 50) in Child and Parent, and (300, 300) in
        // Parent alone, so each click takes away the topmost candidate of the one before.
        ui.Events.Click(new Vector2(150, 150));
        ui.Events.Click(new Vector2(50, 50));
        ui.Events.Click(new Vector2(300, 300));
        Assert.Equal(new[] { "LaterSibling", "Child", "Parent" }, clicks);

        // A second canvas with a higher sort order lies over the first.
        var overlay = ui.World.Scene.CreateNode("Overlay").AddBehaviour<Canvas>();
        overlay.SortOrder = 10;
        // The dialog fills the whole reference layout, so it also covers the spot where
        // LaterSibling won before.
        UiWorld.AddButton(overlay.Node, "Dialog", 0, 0, 1920, 1080, clicks);
        ui.Events.Click(new Vector2(150, 150));
        Assert.Equal("Dialog", clicks[^1]);
    }

    [Fact]
    public void ATurnedWidgetIsHitWhereItIsDrawn()
    {
        var clicks = new List<string>();
        Button bar = null!;
        var ui = new UiWorld(u =>
        {
            bar = UiWorld.AddButton(u.Root, "Bar", 0, 0, 400, 40, clicks);
            var rt = bar.Node.GetBehaviour<RectTransform>()!;
            // The bar now reaches from 760 to 1160 across and 520 to 560 down.
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 40));   // centred on the screen (960, 540)
        });
        // Turned about its centre, the bar covers 940 to 980 across and 340 to 740 down. So (1100,
        // 540) is now outside and (960, 400) inside, the reverse of before; a test against the
        // unturned rectangle would fail both ways.
        bar.Node.GetBehaviour<RectTransform>()!.Rotation = 90;           // now standing upright
        ui.Events.Click(new Vector2(1100, 540));                         // where its right end used to be
        Assert.Empty(clicks);
        ui.Events.Click(new Vector2(960, 400));                          // where its end is now
        Assert.Equal(new[] { "Bar" }, clicks);
    }

    [Fact]
    public void MasksClipHitsToTheirRectangle()
    {
        var clicks = new List<string>();
        var ui = new UiWorld(u =>
        {
            UiWorld.AddButton(u.Root, "Background", 0, 0, 1920, 1080, clicks);
            var viewport = UiWorld.Box(u.Root, "Viewport", 100, 100, 200, 200);
            viewport.AddBehaviour<Image>();
            // Hides the viewport's own image but keeps the clipping: the last check finds the
            // image not drawn, while the mask still cuts the item.
            viewport.AddBehaviour<Mask>().ShowMaskGraphic = false;
            // Placed within the viewport, the item covers 250 to 450 down the screen, while the
            // mask ends at 300. The click at 280 is inside both; the one at 400 is inside the item
            // only and falls through to the background.
            UiWorld.AddButton(viewport, "Item", 0, 150, 200, 200, clicks);        // half of it hangs below the mask
        });
        ui.Events.Click(new Vector2(200, 280));      // inside the mask
        ui.Events.Click(new Vector2(200, 400));      // outside: the item's overhang is cut away
        Assert.Equal(new[] { "Item", "Background" }, clicks);
        var item = ui.Root.Find("Viewport/Item")!.GetBehaviour<Image>()!;
        // The clip rectangle is that of the mask, not the part of the item that shows.
        Assert.Equal(new Rect(100, 100, 200, 200), item.ClipRect);
        Assert.False(ui.Root.Find("Viewport")!.GetBehaviour<Image>()!.IsDrawn);
    }

    [Fact]
    public void RemovingAllClickHandlersLeavesAButtonThatDoesNothing()
    {
        var calls = new List<string>();
        Button b = null!;
        var ui = new UiWorld(u =>
        {
            // No clicks list is passed, so the listeners added here are the ones whose calls the
            // test records.
            b = UiWorld.AddButton(u.Root, "Yes", 0, 0, 100, 100);
            b.OnClick.AddListener(() => calls.Add("first"));
            b.OnClick.AddListener(() => calls.Add("second"));
        });
        ui.Events.Click(b.Node);
        // The click after this adds nothing to the list, yet the button takes new listeners and
        // calls them as before.
        b.OnClick.RemoveAllListeners();
        ui.Events.Click(b.Node);
        b.OnClick.AddListener(() => calls.Add("again"));
        ui.Events.Click(b.Node);
        Assert.Equal(new[] { "first", "second", "again" }, calls);
    }

    [Fact]
    public void AHandlerThatThrowsDoesNotStopTheOthers()
    {
        var calls = new List<string>();
        Button b = null!;
        var ui = new UiWorld(u =>
        {
            b = UiWorld.AddButton(u.Root, "B", 0, 0, 100, 100);
            // The throwing listener comes first on purpose: "ran" can only appear if the calls go
            // on after it. The exception must not come out of Click either, or the test would end
            // there.
            b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            b.OnClick.AddListener(() => calls.Add("ran"));
        });
        ui.Events.Click(b.Node);
        Assert.Equal(new[] { "ran" }, calls);
    }

    [Fact]
    public void PressDragAndReleaseGoToTheElementThatWasPressed()
    {
        DragRecorder rec = null!;
        var ui = new UiWorld(u =>
        {
            var wheel = UiWorld.Box(u.Root, "Wheel", 100, 100, 200, 200);
            wheel.AddBehaviour<Image>();
            rec = wheel.AddBehaviour<DragRecorder>();
        }, 1280, 720);
        var input = ui.Loop.Input;
        input.FeedMousePosition(new(130, 130));
        input.FeedMouseButton(0, true);
        ui.Frames(1);
        input.FeedMousePosition(new(600, 130));     // drags keep coming after leaving the widget
        ui.Frames(1);
        ui.Frames(1);                               // holding still sends nothing
        // Movement and release are fed before the same frame. The drag must be sent first and the
        // release after it, or the last 10 units in each direction would be lost.
        input.FeedMousePosition(new(610, 140));
        input.FeedMouseButton(0, false);
        ui.Frames(1);
        // Each delta counts from the last position sent: 600 - 130 = 470, then 610 - 600 = 10. The
        // still frame leaves no line between them.
        Assert.Equal(new[] { "down (130, 130) id 0", "drag (600, 130) d(470, 0)", "drag (610, 140) d(10, 10)", "up (610, 140)" }, rec.Log);
    }

    [Fact]
    public void InjectedPointersDragByNodeWithoutInput()
    {
        DragRecorder rec = null!;
        var ui = new UiWorld(u =>
        {
            var wheel = UiWorld.Box(u.Root, "Wheel", 100, 100, 200, 200);
            wheel.AddBehaviour<Image>();
            rec = wheel.AddBehaviour<DragRecorder>();
        });
        // The drag starts at the widget's centre, (200, 200), and splits the 40 units into two
        // steps of 20, followed by a release at the end point.
        ui.Events.Drag(ui.Root.Find("Wheel")!, new Vector2(40, 0), steps: 2);
        Assert.Equal(new[] { $"down (200, 200) id {EventSystem.InjectedPointerId}", "drag (220, 200) d(20, 0)", "drag (240, 200) d(20, 0)", "up (240, 200)" }, rec.Log);
        // A plain node without a RectTransform has no centre on the screen, so asking for it
        // throws.
        Assert.Throws<InvalidOperationException>(() => EventSystem.CenterOf(ui.World.Scene.CreateNode("NotUi")));
    }

    [Fact]
    public void ButtonTintFollowsItsState()
    {
        Button b = null!;
        var ui = new UiWorld(u => b = UiWorld.AddButton(u.Root, "B", 0, 0, 100, 100));
        var img = b.Node.GetBehaviour<Image>()!;
        img.Color = new Color(1, 0, 0, 0.5f);
        ui.Events.PointerDown(new(50, 50));
        Assert.Equal(ColorBlock.Default.PressedColor, img.Tint);
        // The drawn colour is the image's colour times the tint, channel by channel: the pressed
        // tint turns red 1 into 0.78 and leaves the alpha of 0.5 alone.
        Assert.Equal(new Color(0.78f, 0, 0, 0.5f), img.DrawColor);
        ui.Events.PointerUp(new(50, 50));
        // The press came straight from ui.Events and no mouse hovers, so after the release the
        // tint goes back to white.
        Assert.Equal(Color.White, img.Tint);
        b.Interactable = false;
        Assert.Equal(ColorBlock.Default.DisabledColor, img.Tint);
        Assert.Equal(new Color(1, 0, 0, 0.5f), img.Color);   // the game's own colour is untouched
    }

    [Fact]
    public void TwoFingersHoldTwoControlsAtOnce()
    {
        DragRecorder wheel = null!, pedal = null!;
        var ui = new UiWorld(u =>
        {
            var w = UiWorld.Box(u.Root, "SteeringWheel", 0, 0, 400, 400); w.AddBehaviour<Image>(); wheel = w.AddBehaviour<DragRecorder>();
            var p = UiWorld.Box(u.Root, "GasPedal", 1500, 600, 200, 400); p.AddBehaviour<Image>(); pedal = p.AddBehaviour<DragRecorder>();
        });
        var input = ui.Loop.Input;
        // The touch numbers come back as pointer ids in the log, which is how each control's
        // events are kept apart.
        input.FeedTouch(1, new(200, 200), true);
        input.FeedTouch(2, new(1600, 800), true);
        ui.Frames(1);
        // Only finger 1 is fed again; finger 2 counts as held until it is fed as lifted.
        input.FeedTouch(1, new(260, 200), true);     // steer while the pedal stays held
        ui.Frames(1);
        input.FeedTouch(1, new(260, 200), false);
        ui.Frames(1);
        Assert.Equal(new[] { "down (200, 200) id 1", "drag (260, 200) d(60, 0)", "up (260, 200)" }, wheel.Log);
        // Neither the steering nor the lifting of the other finger may reach the pedal, so its
        // press is still the only line.
        Assert.Equal(new[] { "down (1600, 800) id 2" }, pedal.Log);
        input.FeedTouch(2, new(1600, 800), false);
        ui.Frames(1);
        Assert.Equal("up (1600, 800)", pedal.Log[^1]);
    }

    [Fact]
    public void AWidgetHiddenWhileHeldHearsNoMore()
    {
        DragRecorder rec = null!;
        var ui = new UiWorld(u =>
        {
            var pedal = UiWorld.Box(u.Root, "GasPedal", 0, 0, 200, 200);
            pedal.AddBehaviour<Image>();
            rec = pedal.AddBehaviour<DragRecorder>();
        });
        ui.Events.PointerDown(new(100, 100));
        rec.Node.SetActive(false);                    // the level ended and the controls went away
        ui.Events.PointerMove(new(120, 100));
        ui.Events.PointerUp(new(120, 100));
        // The release is not delivered either, so a control that is hidden while held cannot count
        // on OnPointerUp to let go.
        Assert.Equal(new[] { $"down (100, 100) id {EventSystem.InjectedPointerId}" }, rec.Log);
    }

    [Fact]
    public void HoveringMouseHighlightsAButton()
    {
        Button b = null!;
        var ui = new UiWorld(u => b = UiWorld.AddButton(u.Root, "B", 0, 0, 100, 100));
        var img = b.Node.GetBehaviour<Image>()!;
        ui.Loop.Input.FeedMousePosition(new(50, 50));
        // A frame has to run, because feeding the mouse position alone does not move the button to
        // its new state.
        ui.Frames(1);
        Assert.Equal(SelectionState.Highlighted, b.State);
        Assert.Equal(ColorBlock.Default.HighlightedColor, img.Tint);
        ui.Loop.Input.FeedMousePosition(new(500, 500));
        ui.Frames(1);
        Assert.Equal(SelectionState.Normal, b.State);
    }

    /// <summary>
    /// Turns pointer calls into lines of text in the order they arrive, so one list comparison
    /// checks kind, position, movement and order together.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Rounds to whole units, so small float errors do not upset the text comparison.
        /// </summary>
        private static string P(Vector2 v) => $"({v.X:0}, {v.Y:0})";
        public void OnPointerDown(PointerEventData e) => Log.Add($"down {P(e.Position)} id {e.PointerId}");
        public void OnDrag(PointerEventData e) => Log.Add($"drag {P(e.Position)} d{P(e.Delta)}");
        public void OnPointerUp(PointerEventData e) => Log.Add($"up {P(e.Position)}");
    }
}
