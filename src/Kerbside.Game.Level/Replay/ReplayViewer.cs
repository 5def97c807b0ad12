/*
 * Replays recorded frames by moving the level's own nodes, so whatever it touches is saved first
 * and put back afterwards. A call to watch freezes the level and the recorder, saves the live
 * state and shows the first frame. From then on each Update turns keys into a new cursor and hands
 * the rounded cursor to show, which poses nodes, doors and lamps; LateUpdate then places the
 * camera around the bus where show left it. The way out is stopWatching, which restores everything
 * and lets the recorder write again.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Cameras;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Replay;

/// <summary>
/// The instant replay: <see cref="replayKey"/> (or the level-end window's "Replay") stops the level
/// and plays back what the <see cref="ReplayRecorder"/> kept, from the chase camera, from overhead or
/// from a free camera circling the bus (1, 2, 3; drag and wheel move the free one). Down pauses and
/// plays, Left and Right step a physics step back or on, held they scrub; Up switches slow motion.
/// Escape puts every node back where the game left it and the level goes on as it was.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public Key replayKey = Key.U;
    public ReplayRecorder? recorder;
    public SceneNode? panel;
    public Text? titleText, timeText, speedText, signalText, eventText, cameraText;
    public Image? timelineFill;
    public RectTransform? eventMarker;
    public float timelineWidth = 1200f;
    /// <summary>A hint on the level's screen after a ticket, a crash or a failure.</summary>
    public SceneNode? hint;
    public float hintSeconds = 6f;
    /// <summary>Seconds before the marked event the replay starts from.</summary>
    public float leadIn = 8f;
    public float scrubRate = 5f;

    /// <summary>Watching now; the frame shown (0 = oldest held) and the view.</summary>
    public bool watching;
    /// <summary>
    /// Fractional, since a drawn frame seldom lasts a whole physics step; it is rounded when shown,
    /// so 399.6 shows frame 400.
    /// </summary>
    public float cursor;
    public bool playing;
    public bool slowMotion;
    public ReplayCamera view = ReplayCamera.Chase;
    /// <summary>The frame whose poses are on screen, −1 before the first.</summary>
    public int shownFrame = -1;

    // What the game was doing, put back on Escape.
    private GameState _state;
    private float _timeScale;
    private bool _cameraFollowed;
    private Vector3 _cameraPosition;
    private Quaternion _cameraRotation;
    private float _cameraFov;
    private bool _levelEndOpen;
    /// <summary>
    /// Local pose of each node as it was before the replay first moved it; filled by show as nodes
    /// turn up, emptied by stopWatching.
    /// </summary>
    private readonly Dictionary<SceneNode, (Vector3 p, Quaternion r)> _live = new();
    /// <summary>
    /// Same order as the recorder's signalAt, so entry i belongs to signal i of a recorded frame.
    /// </summary>
    private readonly List<(Behaviour head, int mode, float counter, bool red)> _signals = new();
    private bool _doorsLive;
    private ArticulatedJoint? _towed;
    private bool _towedFollowed;
    private float _holdLeft, _holdRight;
    private float _freeYaw = 135f, _freePitch = 25f, _freeDistance = 24f;
    private int _speedShown = -1;
    private bool _describedPlaying, _describedSlow;
    private ReplayCamera _describedView;

    protected override void Update()
    {
        var gm = GameManager.ins;
        var input = Loop.Input;
        if (!watching)
        {
            showHint(gm);
            if (input.GetKeyDown(replayKey) && mayWatch(gm)) watch();
            return;
        }
        if (BackKey.Take(this)) { stopWatching(); return; }
        // Unscaled time, because watch sets the time scale to 0 and scaled time would leave the
        // replay standing still.
        steer(input, Time.UnscaledDeltaTime);
        show((int)MathF.Round(cursor));
    }

    protected override void LateUpdate()
    {
        // Runs after Update has posed the bus, so the camera is aimed at the frame now shown and
        // not the one before.
        if (watching && shownFrame >= 0) placeCamera();
    }

    private bool mayWatch(GameManager? gm)
    {
        // Two frames are the least that make a timeline; watch tests this again because it can be
        // called without passing through here.
        if (gm == null || recorder?.buffer == null || recorder.buffer.Count < 2) return false;
        // Over a dialog or the pause window the key does nothing; over the window of a lost level it is its "Replay".
        var canvas = panel?.Parent;
        var top = canvas == null ? null : InLevelWindows.Top(canvas);
        return top == null || (top.Value.window == gm.levelEndWindow && gm.gameState == GameState.LevelFailed);
    }

    private void showHint(GameManager? gm)
    {
        if (hint == null || recorder == null) return;
        // Age is counted in physics steps: at 0.02 s a step, 250 steps after the event make 5 s,
        // which is still inside the default 6 s.
        bool recent = recorder.lastEventStep >= 0 && gm != null && gm.gameState == GameState.Running
            && (Time.FixedStepCount - recorder.lastEventStep) * Time.FixedDeltaTime < hintSeconds;
        if (hint.ActiveSelf != recent) hint.SetActive(recent);
    }

    // ---------- in and out ----------

    /// <summary>Stops the level and starts the replay, a little before the last event when one is held.</summary>
    public void watch()
    {
        var gm = GameManager.ins;
        var buffer = recorder?.buffer;
        if (watching || gm == null || buffer == null || buffer.Count < 2) return;
        watching = true;
        // With the recorder paused the ring stands still, so a frame index keeps meaning the same
        // moment for the whole replay.
        recorder!.paused = true;
        // State, time scale and doors are each read before the replay overwrites them; read later,
        // they would give back the replay's own values.
        _state = gm.gameState;
        gm.gameState = GameState.Paused;
        _timeScale = Loop.Time.TimeScale;
        Loop.Time.TimeScale = 0f;
        gm.bus?.OnGamePaused();
        _doorsLive = gm.bus?.doorsOpen ?? false;
        // A towed section follows its joint by itself, and would be dragged along the replayed poses.
        _towed = gm.bus?.GetBehaviour<ArticulatedBus>()?.rearBody?.GetBehaviour<ArticulatedJoint>();
        // Remembered so that a joint that was already off is not switched on at the end.
        _towedFollowed = _towed != null && _towed.Enabled;
        if (_towed != null) _towed.Enabled = false;

        var cam = Camera.Main;
        if (cam != null)
        {
            _cameraPosition = cam.Node.Position;
            _cameraRotation = cam.Node.Rotation;
            _cameraFov = cam.FieldOfView;
            // The follow camera would otherwise go on steering the same node that placeCamera
            // sets.
            var follow = cam.GetBehaviour<DriftCamera>();
            _cameraFollowed = follow != null && follow.Enabled;
            if (follow != null) follow.Enabled = false;
        }
        var levelEnd = gm.levelEndWindow;
        _levelEndOpen = levelEnd != null && levelEnd.ActiveSelf;
        if (_levelEndOpen) levelEnd!.SetActive(false);
        hint?.SetActive(false);
        panel?.SetActive(true);
        BackKey.PushOverlay(this);

        _live.Clear();
        _signals.Clear();
        for (int i = 0; i < recorder.signalCount; i++)
        {
            var head = recorder.signalAt(i);
            _signals.Add(head switch
            {
                TrafficLightsEU eu => (head, eu.traffic_lights_mode, eu.traffic_lights_counter, eu.isRed),
                TrafficLightsUS us => (head, us.traffic_lights_mode, us.traffic_lights_counter, false),
                _ => (head, 0, 0f, false),
            });
        }

        int eventFrame = eventFrameIndex();
        // The lead-in is turned from seconds into frames: 8 s at 0.02 s a step is 400, so an event
        // at frame 900 starts the replay at 500 and one at frame 300 starts it at 0. Without a
        // held event it starts at the oldest frame.
        cursor = eventFrame >= 0 ? MathF.Max(0, eventFrame - leadIn / Time.FixedDeltaTime) : 0;
        playing = true;
        slowMotion = false;
        // No real frame equals −1, so the first show always refreshes the texts.
        shownFrame = -1;
        updateTimeline(eventFrame);
        show((int)cursor);
    }

    /// <summary>Escape: every node, lamp, door and the camera back as the game left them, and the level runs on.</summary>
    public void stopWatching()
    {
        if (!watching) return;
        watching = false;
        var gm = GameManager.ins;
        // Local poses, so the game gets back exactly the numbers it had.
        foreach (var (node, pose) in _live)
            if (!node.IsDestroyed) { node.LocalPosition = pose.p; node.LocalRotation = pose.r; }
        _live.Clear();
        foreach (var (head, mode, counter, red) in _signals)
        {
            // The head shows its live phase again on its next frame; its red state is the live one.
            if (head is TrafficLightsEU eu) { eu.traffic_lights_mode = mode; eu.traffic_lights_counter = counter; eu.traffic_lights_last_frame_mode = -1; eu.isRed = red; }
            else if (head is TrafficLightsUS us) { us.traffic_lights_mode = mode; us.traffic_lights_counter = counter; us.traffic_lights_last_frame_mode = -1; }
        }
        _signals.Clear();
        if (gm?.bus is { } bus)
        {
            if (_doorsLive) bus.openDoors(); else bus.closeDoors();
        }
        // Comes after the poses are back, so the joint takes over from the live positions and not
        // from replayed ones.
        if (_towed != null && _towedFollowed) _towed.Enabled = true;
        _towed = null;
        var cam = Camera.Main;
        if (cam != null)
        {
            // The pose is set before the follow camera is switched on, which therefore resumes
            // from where it stood.
            cam.Node.SetPositionAndRotation(_cameraPosition, _cameraRotation);
            cam.FieldOfView = _cameraFov;
            if (_cameraFollowed && cam.GetBehaviour<DriftCamera>() is { } follow) follow.Enabled = true;
        }
        panel?.SetActive(false);
        BackKey.RemoveOverlay(this);
        if (_levelEndOpen && gm?.levelEndWindow != null) gm.levelEndWindow.SetActive(true);
        if (gm != null) gm.gameState = _state;
        Loop.Time.TimeScale = _timeScale;
        // Only a level that was running is resumed; a replay opened from a lost level goes back to
        // LevelFailed with its window open again.
        if (gm != null && _state == GameState.Running) gm.bus?.OnGameResumed();
        if (recorder != null) recorder.paused = false;
        shownFrame = -1;
    }

    /// <summary>
    /// Covers a viewer destroyed in mid-replay, when stopWatching has not run and its overlay is
    /// still registered.
    /// </summary>
    protected override void OnDestroy() => BackKey.RemoveOverlay(this);

    // ---------- keys ----------

    private void steer(InputSystem input, float dt)
    {
        // Needs a recorder with a filled buffer, which watch has checked before setting watching.
        int last = recorder!.buffer!.Count - 1;
        if (input.GetKeyDown(Key.Down)) playing = !playing;
        if (input.GetKeyDown(Key.Up)) slowMotion = !slowMotion;
        if (input.GetKeyDown(Key.Alpha1)) view = ReplayCamera.Chase;
        if (input.GetKeyDown(Key.Alpha2)) view = ReplayCamera.Overhead;
        if (input.GetKeyDown(Key.Alpha3)) view = ReplayCamera.Free;

        // A tap steps one physics step; held past a moment, the arrow scrubs.
        _holdLeft = input.GetKey(Key.Left) ? _holdLeft + dt : 0f;
        _holdRight = input.GetKey(Key.Right) ? _holdRight + dt : 0f;
        // Rounding first makes a tap land on a whole frame: from 120.4 a step back gives 119.
        if (input.GetKeyDown(Key.Left)) { playing = false; cursor = MathF.Round(cursor) - 1; }
        if (input.GetKeyDown(Key.Right)) { playing = false; cursor = MathF.Round(cursor) + 1; }
        // Real seconds become recorded frames: 0.016 s at 0.02 s a step is 0.8 of a frame, or 4
        // frames when scrubbing at the default rate of 5.
        float steps = dt / Time.FixedDeltaTime;
        if (_holdLeft > 0.35f) cursor -= steps * scrubRate;
        if (_holdRight > 0.35f) cursor += steps * scrubRate;
        if (playing)
        {
            cursor += steps * (slowMotion ? 0.25f : 1f);
            // Playback stops on the newest frame instead of looping.
            if (cursor >= last) { cursor = last; playing = false; }
        }
        // Catches steps and scrubs past either end, such as a step back from frame 0.
        cursor = Math.Clamp(cursor, 0, last);

        if (view == ReplayCamera.Free)
        {
            if (input.GetMouseButton(0) || input.GetMouseButton(1))
            {
                _freeYaw += input.MouseDelta.X * 0.3f;
                // Between 5 and 85 degrees the eye stays above the bus's origin and never passes
                // over the top, where the view would flip.
                _freePitch = Math.Clamp(_freePitch + input.MouseDelta.Y * 0.2f, 5f, 85f);
            }
            _freeDistance = Math.Clamp(_freeDistance - input.MouseWheel * 2f, 6f, 80f);
        }
    }

    // ---------- showing a frame ----------

    /// <summary>Puts every recorded node at its pose of <paramref name="frame"/>, the doors and lamps as they were.</summary>
    public void show(int frame)
    {
        var buffer = recorder?.buffer;
        if (buffer == null || buffer.Count == 0) return;
        frame = Math.Clamp(frame, 0, buffer.Count - 1);
        int slots = buffer.SlotCount(frame);
        for (int s = 0; s < slots; s++)
        {
            var node = buffer.NodeOf(frame, s, out var p, out var r);
            // A car or person may have been destroyed since the frame was recorded; its slot is
            // skipped.
            if (node == null || node.IsDestroyed) continue;
            // Must come before the node is moved, and only the first time, or a replayed pose
            // would be kept as the live one. A wheel is met after the bus body above it has
            // already moved; its local pose is unaffected by that, while its world pose would be
            // wrong by now.
            if (!_live.ContainsKey(node)) _live[node] = (node.LocalPosition, node.LocalRotation);
            node.SetPositionAndRotation(p, r);
        }
        if (GameManager.ins?.bus is { } bus)
        {
            if (buffer.DoorsOf(frame)) bus.openDoors(); else bus.closeDoors();
        }
        // The second bound matters when show is called without watch: no heads are saved then, and
        // the lamps are left alone.
        for (int i = 0; i < buffer.signalCount && i < _signals.Count; i++)
        {
            int phase = buffer.SignalOf(frame, i);
            // The reset to −1 makes the head show the new phase; doing so only on a change spares
            // heads that already match.
            if (_signals[i].head is TrafficLightsEU eu && eu.traffic_lights_mode != phase) { eu.traffic_lights_mode = phase; eu.traffic_lights_last_frame_mode = -1; }
            else if (_signals[i].head is TrafficLightsUS us && us.traffic_lights_mode != phase) { us.traffic_lights_mode = phase; us.traffic_lights_last_frame_mode = -1; }
        }
        // A paused replay calls show on every Update, so the texts and the search for the nearest
        // signal run only when something they depend on changed.
        bool changed = frame != shownFrame || playing != _describedPlaying || slowMotion != _describedSlow || view != _describedView;
        shownFrame = frame;
        if (changed) describe(frame);
    }

    private void placeCamera()
    {
        var cam = Camera.Main;
        var bus = GameManager.ins?.bus;
        if (cam == null || bus == null) return;
        var at = bus.Node.Position;
        var fwd = bus.Node.Forward;
        // Flattened so that the bus's pitch on a slope does not tilt the camera; a heading that is
        // almost vertical falls back to the Z axis.
        fwd = new Vector3(fwd.X, 0, fwd.Z);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        Vector3 eye;
        switch (view)
        {
            case ReplayCamera.Overhead:
                eye = at + new Vector3(0, 45f, 0) - fwd * 6f;
                break;
            case ReplayCamera.Free:
                float yaw = _freeYaw * MathF.PI / 180f, pitch = _freePitch * MathF.PI / 180f;
                // Yaw is measured in the world, so the view does not swing when the bus turns.
                // With pitch 25 and distance 24 the eye is about 10.1 up and 21.8 out.
                eye = at + new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * _freeDistance;
                break;
            default:
                eye = at - fwd * 16f + new Vector3(0, 6.5f, 0);
                break;
        }
        var target = at + new Vector3(0, 1.5f, 0);
        var look = Vector3.Normalize(target - eye);
        // World up is no use when looking nearly straight down. Overhead looks 43.5 down and 6
        // ahead, a Y of about −0.99, so the bus's heading becomes the top of the screen; Chase, at
        // about −0.30, keeps world up.
        var up = MathF.Abs(look.Y) > 0.98f ? fwd : Vector3.UnitY;
        cam.Node.SetPositionAndRotation(eye, Euler.LookRotation(look, up));
        cam.FieldOfView = DriftCamera.ExteriorFov;
    }

    private void describe(int frame)
    {
        var buffer = recorder!.buffer!;
        int last = buffer.Count - 1;
        // Time before the newest frame: frame 599 with last at 999 is 400 steps, shown as "-8.00
        // s" at 0.02 s a step.
        float back = (last - frame) * Time.FixedDeltaTime;
        if (timeText != null) timeText.Content = "-" + back.ToString("0.00", CultureInfo.InvariantCulture) + " s";
        int speed = (int)MathF.Round(buffer.SpeedOf(frame));
        if (speedText != null && speed != _speedShown)
        {
            _speedShown = speed;
            bool mph = GameManager.ins?.bus?.speedDisplay == 2;
            speedText.Content = speed.ToString(CultureInfo.InvariantCulture) + (mph ? " mph" : " km/h");
        }
        if (signalText != null) signalText.Content = "Signal: " + nearestSignal(frame);
        if (timelineFill != null) timelineFill.FillAmount = last > 0 ? (float)frame / last : 1f;
        _describedPlaying = playing;
        _describedSlow = slowMotion;
        _describedView = view;
        if (cameraText != null) cameraText.Content = (playing ? (slowMotion ? "Slow motion" : "Playing") : "Paused") + "  ·  " + view switch
        {
            ReplayCamera.Overhead => "Overhead",
            ReplayCamera.Free => "Free camera",
            _ => "Chase",
        };
    }

    /// <summary>The phase of the signal head nearest the bus (within 80 m) in this frame, in words.</summary>
    private string nearestSignal(int frame)
    {
        var bus = GameManager.ins?.bus;
        if (bus == null || recorder == null) return "none near";
        // Relies on show having posed the bus already, so this is its place in the replayed frame.
        var at = bus.Node.Position;
        // Squared metres, to compare without square roots; a head at exactly 80 m is not taken,
        // and of two equally near the lower index wins.
        float best = 80f * 80f;
        int found = -1;
        for (int i = 0; i < recorder.signalCount; i++)
        {
            float d = Vector3.DistanceSquared(recorder.signalAt(i).Node.Position, at);
            if (d < best) { best = d; found = i; }
        }
        if (found < 0) return "none near";
        var head = recorder.signalAt(found);
        // The phase comes from the recording, while the lamp table and direction come from the
        // head itself.
        int phase = recorder.buffer!.SignalOf(frame, found);
        var (table, direction) = head switch
        {
            TrafficLightsEU eu => (eu.traffic_lights_status_table, eu.crossway_direction),
            TrafficLightsUS us => (us.traffic_lights_status_table, us.crossway_direction),
            _ => (Array.Empty<bool>(), Crossway_Direction.DIRECTION1),
        };
        // An index outside the table counts as unlit, so an empty table reads as "dark".
        bool lit(int lamp)
        {
            int i = TrafficLightTable.Index(phase, direction, lamp);
            return i >= 0 && i < table.Length && table[i];
        }
        bool red = lit(TrafficLightTable.Red), yellow = lit(TrafficLightTable.Yellow), green = lit(TrafficLightTable.Green);
        // The pair is tested first, since red alone would also match it.
        return red && yellow ? "red and yellow" : red ? "red" : yellow ? "yellow" : green ? "green" : "dark";
    }

    /// <summary>
    /// Gives −1 both when nothing has happened yet and when the event's step is no longer held in
    /// the ring.
    /// </summary>
    private int eventFrameIndex() => recorder is { lastEventStep: >= 0 } r ? r.buffer!.FrameOfStep(r.lastEventStep) : -1;

    private void updateTimeline(int eventFrame)
    {
        var buffer = recorder!.buffer!;
        bool marked = eventFrame >= 0;
        if (eventMarker != null)
        {
            eventMarker.Node.SetActive(marked);
            // Maps the frame onto the bar's width: frame 500 of 1001 on a width of 1200 lands at
            // 600. The height set in the scene is kept.
            if (marked) eventMarker.AnchoredPosition = new Vector2(timelineWidth * eventFrame / Math.Max(1, buffer.Count - 1), eventMarker.AnchoredPosition.Y);
        }
        if (eventText != null) eventText.Content = marked ? recorder.lastEvent switch
        {
            ReplayEvent.Ticket => "Ticket",
            ReplayEvent.Crash => "Crash",
            ReplayEvent.Failure => "Game over",
            _ => "",
        } : "";
    }
}
