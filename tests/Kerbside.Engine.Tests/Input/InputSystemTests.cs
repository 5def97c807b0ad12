/*
 * Plays the host's part towards InputSystem: feeds raw key, mouse, touch, gamepad and sensor
 * changes, calls BeginFrame to turn them into one frame's state, then reads that state back. The
 * order matters, since phases such as down and up, deltas and smoothed axes are worked out in
 * BeginFrame from what was fed since the frame before. Most tests hold an InputSystem alone; the
 * last one goes through a TestWorld to check that the game loop makes the BeginFrame step itself
 * before Update.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.Tests.Input;

public class InputSystemTests
{
    /// <summary>
    /// Axis smoothing depends on this step: 10 frames are 1/6 s and 30 are half a second.
    /// </summary>
    private const float Dt = 1f / 60f;

    // Each row: what the host feeds before a frame ("d" down, "u" up, "du" a tap between frames),
    // then what the frame must report for the key: went down, held, went up.
    [Theory]
    [InlineData("d,-,u,-", "110,010,001,000")]
    [InlineData("du,-", "110,001")]
    [InlineData("d,ud,-", "110,010,010")] // released and pressed again between frames: still held
    [InlineData("d,u,d", "110,001,110")]
    public void KeyPhasesAcrossFrames(string feeds, string expected)
    {
        // A tap "du" must read 110 although the key is already up when the frame begins; its
        // release is held back and shows as 001 one frame later. Otherwise a game that polls once
        // a frame would miss quick taps.
        var input = new InputSystem();
        var rows = expected.Split(',');
        var steps = feeds.Split(',');
        for (int f = 0; f < steps.Length; f++)
        {
            // A "-" step feeds nothing, so that frame shows how the state moves on by itself.
            foreach (char c in steps[f].Replace("-", ""))
                input.FeedKey(Key.W, c == 'd');
            input.BeginFrame(Dt);
            string got = $"{B(input.GetKeyDown(Key.W))}{B(input.GetKey(Key.W))}{B(input.GetKeyUp(Key.W))}";
            // Checked with a message rather than Equal, so a failure names the frame that went
            // wrong.
            Assert.True(rows[f] == got, $"frame {f}: expected {rows[f]} got {got}");
        }
        static char B(bool b) => b ? '1' : '0';
    }

    /// <summary>
    /// Case and spaces do not matter, and some keys have more than one name. A bare "1" is the
    /// Alpha1 key, while the keypad digit needs brackets.
    /// </summary>
    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("left shift", Key.LeftShift)]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("return", Key.Return)]
    [InlineData("Enter", Key.Return)]
    [InlineData("escape", Key.Escape)]
    [InlineData("F11", Key.F11)]
    [InlineData("1", Key.Alpha1)]
    [InlineData("Alpha1", Key.Alpha1)]
    [InlineData("[1]", Key.Keypad1)]
    [InlineData("up", Key.Up)]
    [InlineData("PageDown", Key.PageDown)]
    [InlineData("Equals", Key.Equals)]
    public void KeyNamesParse(string name, Key key)
    {
        Assert.True(Keys.TryParse(name, out var k));
        Assert.Equal(key, k);
    }

    [Fact]
    public void UnknownKeyNameIsReportedAndReadsUp()
    {
        Assert.False(Keys.TryParse("Wobble", out _));
        Assert.Contains("LeftShift", Keys.UnknownMessage("Wobble"));
        // Other tests log from other threads meanwhile: keep only our line, under a lock.
        int seen = 0;
        void Watch(string l) { if (l.Contains("unknown key 'Wobble'")) Interlocked.Increment(ref seen); }
        // The event belongs to the whole process, so the handler has to come off again in the
        // finally block or it would go on seeing other tests' lines.
        Log.LineWritten += Watch;
        try
        {
            var input = new InputSystem();
            input.BeginFrame(Dt);
            // Asking for an unknown name returns false and logs a line instead of throwing.
            Assert.False(input.GetKey("Wobble"));
            Assert.True(Volatile.Read(ref seen) > 0);
        }
        finally { Log.LineWritten -= Watch; }
    }

    [Fact]
    public void KeyNameQueriesMatchTheEnum()
    {
        var input = new InputSystem();
        input.PressKey(Key.Space);
        input.BeginFrame(Dt);
        Assert.True(input.GetKeyDown("space"));
        Assert.True(input.GetKey("Space"));
        Assert.True(input.AnyKeyDown);
    }

    [Fact]
    public void MouseIsFingerZeroThroughItsPhases()
    {
        var input = new InputSystem();
        var phases = new List<(TouchPhase, Vector2 pos, Vector2 delta)>();
        // Steps one frame and records every touch in it. Frames without a touch add nothing, so
        // the four entries expected below also prove that hovering and the frame after the release
        // report none.
        void Frame()
        {
            input.BeginFrame(Dt);
            foreach (var t in input.Touches) { Assert.Equal(0, t.FingerId); phases.Add((t.Phase, t.Position, t.DeltaPosition)); }
        }
        input.FeedMousePosition(new(100, 200));
        Frame();                                            // hovering: no touch
        input.FeedMouseButton(0, true); Frame();             // Began
        input.FeedMousePosition(new(110, 195)); Frame();     // Moved
        Frame();                                             // Stationary
        input.FeedMouseButton(0, false); Frame();            // Ended
        Frame();                                             // gone
        // Deltas are measured from the previous frame: (110, 195) - (100, 200) = (10, -5). The
        // first touch starts with a zero delta.
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(100, 200), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(110, 195), new Vector2(10, -5)),
            (TouchPhase.Stationary, new Vector2(110, 195), Vector2.Zero),
            (TouchPhase.Ended, new Vector2(110, 195), Vector2.Zero),
        }, phases);
    }

    /// <summary>
    /// Press and release both arrive before one BeginFrame, so they are spread over two frames, as
    /// with a tapped key; the touch is gone in the third.
    /// </summary>
    [Fact]
    public void QuickTapBetweenFramesStillBeginsAndEnds()
    {
        var input = new InputSystem();
        input.FeedMousePosition(new(5, 5));
        input.FeedMouseButton(0, true);
        input.FeedMouseButton(0, false);
        input.BeginFrame(Dt);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, Assert.Single(input.Touches).Phase);
        input.BeginFrame(Dt);
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);
        input.BeginFrame(Dt);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void RealFingersReplaceTheMouseFinger()
    {
        var input = new InputSystem();
        // The button stays down throughout, yet finger 0 must not show up while real fingers are
        // there.
        input.FeedMouseButton(0, true);
        input.FeedTouch(3, new(10, 10), true);
        input.FeedTouch(4, new(50, 10), true);
        input.BeginFrame(Dt);
        Assert.Equal(new[] { 3, 4 }, input.Touches.Select(t => t.FingerId).Order());
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        input.FeedTouch(3, new(10, 10), false);
        input.BeginFrame(Dt);
        Assert.Equal(TouchPhase.Ended, input.Touches.Single(t => t.FingerId == 3).Phase);
        // Finger 4 is not fed again: a finger stays down until the host reports it lifted, and an
        // ended one is listed for a single frame.
        Assert.Equal(TouchPhase.Stationary, input.Touches.Single(t => t.FingerId == 4).Phase);
        input.BeginFrame(Dt);
        Assert.Equal(4, Assert.Single(input.Touches).FingerId);
    }

    /// <summary>
    /// Movement is the difference between frames, (40, 30) - (10, 10), while wheel steps add up
    /// within a frame. Both fall back to zero in a frame with no new input.
    /// </summary>
    [Fact]
    public void MouseDeltaAndWheelAreThisFramesOnly()
    {
        var input = new InputSystem();
        input.FeedMousePosition(new(10, 10));
        input.BeginFrame(Dt);
        input.FeedMousePosition(new(40, 30));
        input.FeedMouseWheel(1); input.FeedMouseWheel(1);
        input.BeginFrame(Dt);
        Assert.Equal(new Vector2(30, 20), input.MouseDelta);
        Assert.Equal(2, input.MouseWheel);
        input.BeginFrame(Dt);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(0, input.MouseWheel);
    }

    /// <summary>
    /// Smoothed axes move only in BeginFrame, so successive calls continue from the value the last
    /// one left.
    /// </summary>
    private static float AxisAfter(InputSystem input, string axis, int frames)
    {
        for (int i = 0; i < frames; i++) input.BeginFrame(Dt);
        return input.GetAxis(axis);
    }

    /// <summary>
    /// The smoothed value moves 3 per second, 0.05 a frame, and stops at 1; the raw value jumps
    /// straight to its target. On reversal the remaining 0.5 is thrown away first, so one frame
    /// gives 0 - 0.05 = -0.05 and not 0.45.
    /// </summary>
    [Fact]
    public void AxisRisesWithSensitivityFallsWithGravityAndSnapsOnReversal()
    {
        var input = new InputSystem();
        input.PressKey(Key.Right);
        Assert.Equal(0.5f, AxisAfter(input, "Horizontal", 10), 3);   // 3 per second for 1/6 s
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(1f, AxisAfter(input, "Horizontal", 30), 3);     // held at full
        input.ReleaseKey(Key.Right);
        Assert.Equal(0.5f, AxisAfter(input, "Horizontal", 10), 3);   // gravity 3 per second
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        input.PressKey(Key.A);                                       // reverse with the other binding
        Assert.Equal(-0.05f, AxisAfter(input, "Horizontal", 1), 3);  // snapped through 0 first
        Assert.Equal(-1f, AxisAfter(input, "Horizontal", 60), 3);
    }

    /// <summary>
    /// Half a second per step lets the smoothed value settle at its new target before it is read.
    /// </summary>
    [Fact]
    public void VerticalUsesArrowsAndWs()
    {
        var input = new InputSystem();
        input.PressKey(Key.W);
        Assert.Equal(1f, AxisAfter(input, "Vertical", 30), 3);
        input.ReleaseKey(Key.W); input.PressKey(Key.Down);
        Assert.Equal(-1f, AxisAfter(input, "Vertical", 30), 3);
        input.PressKey(Key.Up);                                      // both held cancel out
        Assert.Equal(0f, AxisAfter(input, "Vertical", 30), 3);
    }

    [Fact]
    public void GameCanClearAndRebindAxes()
    {
        var input = new InputSystem();
        // Axis returns the live object, so changes to its bindings count from the next BeginFrame
        // on.
        var h = input.Axis("Horizontal");
        h.ClearBindings();
        input.PressKey(Key.Right);
        // Right is still held here and stays held to the end, so only the new binding can move the
        // axis.
        Assert.Equal(0f, AxisAfter(input, "Horizontal", 30));
        h.PositiveKey = Key.L;
        input.PressKey(Key.L);
        Assert.Equal(1f, AxisAfter(input, "Horizontal", 30), 3);
        // An axis nobody defined reads 0 and does not throw.
        Assert.Equal(0f, input.GetAxis("NoSuchAxis"));
    }

    [Fact]
    public void GamepadStickFeedsAxesPastItsDeadZoneAndButtonsHavePhases()
    {
        var input = new InputSystem();
        input.FeedGamepad(new GamepadState(true, new Vector2(0.1f, 0), Vector2.Zero, 0, 0, GamepadButton.South));
        input.BeginFrame(Dt);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));            // inside the dead zone
        Assert.True(input.Gamepad.GetButtonDown(GamepadButton.South));
        // A fed state is a full snapshot: leaving South out of it is what releases the button. The
        // stick is at full tilt (0.36 + 0.64 = 1) and comes through within one frame, where a key
        // would only have reached 0.05.
        input.FeedGamepad(new GamepadState(true, new Vector2(0.6f, -0.8f), Vector2.Zero, 0, 0.5f, GamepadButton.None));
        input.BeginFrame(Dt);
        Assert.Equal(0.6f, input.GetAxis("Horizontal"), 3);
        Assert.Equal(-0.8f, input.GetAxis("Vertical"), 3);
        Assert.Equal(0.5f, input.Gamepad.RightTrigger);
        Assert.True(input.Gamepad.GetButtonUp(GamepadButton.South));
        // A default state is a disconnected pad, and the axis must drop to 0 at once instead of
        // keeping the last stick value.
        input.FeedGamepad(default);
        input.BeginFrame(Dt);
        Assert.False(input.Gamepad.Connected);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void AccelerationIsZeroUntilASensorReports()
    {
        var input = new InputSystem();
        input.BeginFrame(Dt);
        Assert.Equal(Vector3.Zero, input.Acceleration);
        input.FeedAcceleration(new Vector3(0.5f, -1, 0));
        input.BeginFrame(Dt);
        Assert.Equal(0.5f, input.Acceleration.X);
    }

    [Fact]
    public void TheFrameLoopSamplesInputBeforeBehavioursRun()
    {
        // Stays null if Update never runs, which fails the assertion too; the ??= below keeps only
        // the first frame's answer.
        bool? sawDown = null;
        var w = new Core.TestWorld(s => s.CreateNode("probe").AddBehaviour(new KeyProbe { Seen = v => sawDown ??= v }));
        // Pressed and released before the frame, so the probe sees it only if the loop samples
        // input ahead of Update and keeps the tap.
        w.Loop.Input.PressKey(Key.Escape);
        w.Loop.Input.ReleaseKey(Key.Escape);
        w.Frames(1);
        Assert.True(sawDown);
    }

    private sealed class KeyProbe : Behaviour
    {
        /// <summary>
        /// Does nothing by default, so Update can call it without a null check.
        /// </summary>
        public Action<bool> Seen = _ => { };
        protected internal override void Update() => Seen(Loop.Input.GetKeyDown(Key.Escape));
    }
}
