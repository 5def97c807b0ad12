/*
 * Drives the bus dashboard from two loops that share the public state fields. FixedUpdate measures
 * the motion of the car node, then steps the gauges in an order that matters: engine revs build on
 * the smoothed speed, fuel use on the revs, and temperature on both revs and fuel. Update reads
 * the keys and brings the lamp nodes into line with flags set by keys, callers and the physics
 * step. ResetHud, run from OnEnable, makes this instance the current one and starts a warm-up of
 * six physics steps, during which the gauges and Update both stand still.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// The bus's dashboard: measures the bus node's motion each physics step and drives the gauges,
/// owns the fuel tank (<see cref="fuelTarget"/>, a fraction of a full tank), the warning lamps, the
/// turn and hazard indicators with their ticking, the gear letter, the panels and the console messages.
/// </summary>
public sealed class AutomotiveGUI : Behaviour
{
    public static AutomotiveGUI? current;

    // Scene references; every use is skipped when absent.
    public SceneNode? car;
    public SceneNode? carPanel;
    public DisplayMsg? consoleMsg;
    public SceneNode? mapCamObj;
    public Camera? mapCam;
    public MoveObject? mapCamScript;
    public bool unParentMapCam = false;
    public SceneNode? mapGUI, mirrorGUI, dataConsoleGUI, compassGUI;
    public SceneNode? lampLight, turnLeftLight, turnRightLight, temperatureLight, fuelLight;
    public SceneNode? carGPS, compassHSI;
    public Text? headingTxt, speedTxt, gearTxt, tripTxt, carGTxt, horizontalCarGTxt, forwardCarGTxt, engineTxt, fuelTxt, fuelFlowTxt, temperatureTxt;
    public CompassBar? compassBar;
    public RollDigitIndicator? headingRollDigit, speedRollDigit, tripRollDigit, engineRollDigit, fuelRollDigit, temperatureRollDigit;
    public PointerIndicator? speedPointer, tripPointer, enginePointer, fuelPointer, temperaturePointer;
    public CircleIndicator? carGCircle;
    public SoundSource? EngineAS;

    // Heading
    public bool useHeading = true, autoHeading = true;
    public float headingAmplitude = 1, headingOffSet = 0, headingFilterFactor = 0.1f, headingTarget = 0;
    // Speed
    public bool useSpeed = true, autoSpeed = true;
    /// <summary>
    /// Gauge speed is amplitude times forward speed, so 4 units per second reads 40 with an
    /// amplitude of 10. The filter factor, here and on the other gauges, is the share of the
    /// remaining gap closed per physics step, so a different fixed step length changes how fast the
    /// needles settle.
    /// </summary>
    public float speedAmplitude = 10, speedOffSet = 0, speedFilterFactor = 0.25f, speedTarget = 0, maxSpeed = 100;
    // Gear
    public bool autoGear = true;
    public int gearIndex = 2;
    /// <summary>
    /// The automatic choice in Update picks entries 0, 1 and 2 by position, so reordering this
    /// array changes which letter shows for reverse, standstill and forward.
    /// </summary>
    public string[] gears = { "R", "N", "D" };
    // Trip
    public bool useTrip = true, autoTrip = true, allowReverse = false;
    public float tripAmplitude = 1, tripOffSet = 0, tripTarget = 0;
    // g-force
    public bool useCarG = true;
    public float carGAmplitude = 1, maxHorizontalG = 1, maxForwardG = 1, carGFilterFactor = 0.125f;
    // Engine
    public bool useEngine = true, autoRPM = true;
    /// <summary>
    /// engineTarget is a fraction from 0 to 1, while engine, idleEngine and criticalEngine are in
    /// revs; engineAmplitude converts between them, so 0.75 stands for 7500 revs.
    /// </summary>
    public float maxRPM = 10000, engineAmplitude = 10000, engineOffSet = 0, engineFilterFactor = 0.0125f, engineTarget = 0.75f;
    public float idleEngine = 800, criticalEngine = 8000, minPitch = 0.25f, maxPitch = 2;
    // Fuel
    public bool useFuel = true, autoFuelLight = true;
    /// <summary>
    /// criticalFuel is in gauge units, not a fraction: 12.5 with an amplitude of 100 matches a
    /// fuelTarget of 0.125.
    /// </summary>
    public float maxFuel = 100, fuelAmplitude = 100, fuelFilterFactor = 0.0125f, fuelTarget = 0.8f, criticalFuel = 12.5f;
    public float maxfuelFlow = 1, idlefuelFlow = 0.25f;
    // Temperature
    public bool useTemperature = true, autoTemperature = true, autoTempLight = true;
    public float temperatureAmplitude = 100, temperatureOffSet = 0, temperatureFilterFactor = 0.25f, temperatureTarget = 0.5f;
    public float maxTemperature = 100, idleTemperature = 35, criticalTemp = 75, tempFlow = 1;

    // State
    public bool isActive;
    public string activeMsg = "Engine On";
    /// <summary>
    /// Physics steps left before the gauges and Update start to work; ResetHud sets it back to 6.
    /// </summary>
    public int waitInit = 6;
    public int gear;
    /// <summary>
    /// Smoothed values as the gauges show them, except trip, which is a running sum, and fuelFlow,
    /// which is the amount for a single physics step.
    /// </summary>
    public float speed, trip, heading, engine, fuel, fuelFlow, temperature;
    public float engineReNormalized, fuelReNormalized;
    public Vector3 carGForce;
    public Vector3 currentPosition, lastPosition;
    public Vector3 absoluteSpeed, relativeSpeed, lastSpeed, relativeAccel, angularSpeed;
    public Quaternion currentRotation = Quaternion.Identity, lastRotation = Quaternion.Identity, deltaTemp = Quaternion.Identity;
    public float angleTemp;
    public Vector3 axisTemp;
    /// <summary>
    /// These flags hold the wanted state. Update compares them with the ActiveSelf of the lamp
    /// nodes and acts only on a difference, which is what makes a switching sound play once per
    /// change and not every frame.
    /// </summary>
    public bool lampIsOn, turnLeftIsOn, turnRightIsOn, flasherIsOn, temperatureIsOn, fuelIsOn;

    // Keys
    public bool useKeys = true;
    public Key lampKey = Key.F, leftSignalKey = Key.Q, rightSignalKey = Key.E, resetTripKey = Key.R, toogleMapKey = Key.M;
    public Key mapZoomInKey = Key.Equals, mapZoomOutKey = Key.Minus, mapZoomResetKey = Key.Backspace;
    public Key toogleMirrorKey = Key.N, toogleDataConsoleKey = Key.V, toogleCompassKey = Key.C;
    public Key gearUpKey = Key.PageUp, gearDownKey = Key.PageDown;

    /// <summary>
    /// Positions in the sound list of SndPlayer. Update reads SndTicking straight from its sounds
    /// array, so the numbers must follow the order of that array.
    /// </summary>
    private const int SndEngineStart = 3, SndLamp = 4, SndSignal = 5, SndTicking = 6, SndConsole = 7;

    protected override void Awake() => ApplyDefaults();

    /// <summary>
    /// Fills only references that are still null, so those assigned by the scene win. It runs from
    /// both Awake and OnEnable, which lets a main camera that appeared in between still serve as
    /// the car.
    /// </summary>
    private void ApplyDefaults()
    {
        car ??= Camera.Main?.Node;
        if (mapCamObj != null)
        {
            mapCamScript ??= mapCamObj.GetBehaviour<MoveObject>();
            mapCam ??= mapCamObj.GetBehaviour<Camera>();
        }
    }

    protected override void OnEnable()
    {
        ApplyDefaults();
        if (unParentMapCam && mapCamObj != null)
        {
            // Once detached, the map camera no longer inherits its parent's turning, so the
            // quarter turn about X set next stays fixed while the bus steers.
            mapCamObj.SetParent(null);
            mapCamObj.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        }
        // Only one dashboard may be current. The previous one is switched off before ResetHud
        // overwrites the reference to it.
        if (current != null && current != this && !current.IsDestroyed) current.Node.SetActive(false);
        ResetHud();
    }

    protected override void OnDestroy()
    {
        // Another dashboard may have taken over already, and its claim must survive the
        // destruction of this one.
        if (current == this) current = null;
    }

    /// <summary>
    /// Starts a session without touching fuelTarget, the lamp flags or the smoothed readings, so
    /// the tank level carries over when the dashboard is enabled again. The trip does go back to
    /// its offset.
    /// </summary>
    public void ResetHud()
    {
        current = this;
        if (mapCamScript != null) mapCamScript.toObj = car;
        if (mapCam != null) mapCam.OrthographicSize = 30;
        // Measure needs previous samples to be meaningful. On a first run the old position is
        // zero, so speed is right from the second step and acceleration only from the third; six
        // steps keep those jumps off the needles.
        waitInit = 6;
        trip = tripOffSet;
        isActive = true;
        if (consoleMsg != null) DisplayMsg.current = consoleMsg;
        if (!string.IsNullOrEmpty(activeMsg)) DisplayMsg.show(activeMsg, 5);
        SndPlayer.play(SndEngineStart);
    }

    private void Message(string text) => consoleMsg?.displayMsg(text, 5);

    // ---------- operations ----------

    public void toogleHud()
    {
        SndPlayer.playClick();
        if (carPanel == null) return;
        carPanel.SetActive(!carPanel.ActiveSelf);
        if (carPanel.ActiveSelf)
        {
            // Hiding the panel cleared isActive and stopped the measuring, so the stored position
            // is stale by now. The reset runs the warm-up again, and also returns the trip to its
            // offset.
            if (!isActive) ResetHud();
        }
        else
        {
            isActive = false;
            if (current == this) current = null;
            DisplayMsg.show("Hud Disabled", 5);
        }
    }

    /// <summary>
    /// Flips the wanted state and reports it. The lamp node, the tinted images and the switch sound
    /// follow in Update.
    /// </summary>
    public void toogleLamp()
    {
        lampIsOn = !lampIsOn;
        Message(lampIsOn ? "Lights ON" : "Lights OFF");
    }

    public void resetTrip()
    {
        trip = 0;
        Message("Trip Reset");
        SndPlayer.play(SndConsole);
    }

    /// <summary>
    /// Returns false, with no message or sound, when there is no panel. The message is chosen after
    /// the switch, so it names the new state.
    /// </summary>
    private bool TogglePanel(SceneNode? panel, string onText, string offText)
    {
        if (panel == null) return false;
        panel.SetActive(!panel.ActiveSelf);
        Message(panel.ActiveSelf ? onText : offText);
        SndPlayer.play(SndConsole);
        return true;
    }

    public void toogleMap()
    {
        // Without a map the key still gives its console sound; with one, TogglePanel plays it, so
        // the sound is heard once either way.
        if (mapGUI == null) { SndPlayer.play(SndConsole); return; }
        TogglePanel(mapGUI, "GPS Map ON", "GPS Map OFF");
    }

    public void toogleMirror()
    {
        if (mirrorGUI == null) { SndPlayer.play(SndConsole); return; }
        TogglePanel(mirrorGUI, "Rear Mirror ON", "Rear Mirror OFF");
    }

    public void toogleDataConsole() => TogglePanel(dataConsoleGUI, "DataConsole ON", "DataConsole OFF");
    public void toogleCompass() => TogglePanel(compassGUI, "Compass ON", "Compass OFF");

    /// <summary>
    /// A larger orthographic size shows more ground. The limits can shift the steps of five:
    /// zooming in from 30 reaches 5, then 1, and zooming out from there gives 6 and 11.
    /// </summary>
    public void mapZoomOut() { if (mapCam != null) mapCam.OrthographicSize = Math.Clamp(mapCam.OrthographicSize + 5, 1, 150); }
    public void mapZoomIn() { if (mapCam != null) mapCam.OrthographicSize = Math.Clamp(mapCam.OrthographicSize - 5, 1, 150); }
    public void mapZoomReset() { if (mapCam != null) mapCam.OrthographicSize = 30; }

    public void gearUp() => gearIndex = Math.Min(gearIndex + 1, gears.Length - 1);
    public void gearDown() => gearIndex = Math.Max(gearIndex - 1, 0);
    /// <summary>
    /// The inner Max keeps the upper bound at 0 for an empty gear list, because Math.Clamp throws
    /// when its maximum is below its minimum. While autoGear is on, Update replaces the index in
    /// its next pass.
    /// </summary>
    public void setGear(int index) => gearIndex = Math.Clamp(index, 0, Math.Max(0, gears.Length - 1));

    public void toogleLeftSignal() => turnLeftIsOn = !turnLeftIsOn;
    public void toogleRightSignal() => turnRightIsOn = !turnRightIsOn;
    public void toggleFlasher() => flasherIsOn = !flasherIsOn;
    public void openLeftSignal() => turnLeftIsOn = true;
    public void openRightSignal() => turnRightIsOn = true;
    public void closeLeftSignal() => turnLeftIsOn = false;
    public void closeRightSignal() => turnRightIsOn = false;

    /// <summary>
    /// Switches both lamps off first because Update lights the pair only when both differ from
    /// flasherIsOn. With one lamp already lit by a turn signal, that test would fail and the other
    /// would stay dark.
    /// </summary>
    public void openFlasher()
    {
        flasherIsOn = true;
        turnLeftIsOn = turnRightIsOn = false;
        turnLeftLight?.SetActive(false);
        turnRightLight?.SetActive(false);
    }

    public void closeFlasher()
    {
        flasherIsOn = false;
        turnLeftIsOn = turnRightIsOn = false;
        turnLeftLight?.SetActive(false);
        turnRightLight?.SetActive(false);
        // Played here because both lamps are already off, so Update finds no difference and would
        // stay silent.
        SndPlayer.play(SndSignal);
    }

    /// <summary>
    /// The amount is a fraction of the tank, so 0.1 adds a tenth. The needle follows gradually
    /// through the filter in StepFuel, which also raises a negative level to 0.
    /// </summary>
    public void addFuelTarget(float amount) => fuelTarget += amount;
    public void setFuelTarget(float amount) => fuelTarget = amount;
    public void playStartEngineSound() => SndPlayer.play(SndEngineStart);

    public void setGPSRotation(Quaternion rotation)
    {
        if (carGPS == null) return;
        float yaw = Euler.ToEuler(rotation).Y;
        // StepHeading turns the same node, so while useHeading is on this angle lasts only until
        // the next heading step.
        carGPS.LocalEulerAngles = new Vector3(0, 0, -yaw);
    }

    public void setGPSAngle(float angle)
    {
        if (carGPS != null) carGPS.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    // ---------- physics step ----------

    protected override void FixedUpdate()
    {
        var gm = GameManager.ins;
        var state = gm?.gameState;
        // With no game manager the state is null, which matches neither value, so the dashboard
        // stays still. Refuelling is let through so that the fuel needle can climb meanwhile.
        if (state != GameManager.GameState.Running && state != GameManager.GameState.GettingFuel) return;
        if (!isActive || carPanel == null || !carPanel.ActiveSelf) return;
        float dt = Time.FixedDeltaTime;
        Measure(dt);
        // The count drops after Measure has run, so the warm-up steps still collect samples
        // although no gauge moves.
        if (waitInit >= 1) { waitInit--; return; }
        if (useHeading) StepHeading();
        if (useSpeed) StepSpeed();
        if (useTrip) StepTrip(dt);
        if (useEngine) StepEngine();
        if (useFuel) StepFuel(dt);
        if (useTemperature) StepTemperature(dt);
        if (useCarG) StepCarG();
    }

    /// <summary>
    /// Limits a filter factor to 0..1: 0 freezes a gauge, 1 makes it jump to its target, and a
    /// value above 1 cannot make it overshoot.
    /// </summary>
    private static float F(float f) => Math.Clamp(f, 0f, 1f);
    private static string Pad(string s, int width) => s.PadLeft(width);

    /// <summary>
    /// Derives velocity, acceleration and turn rate from the difference between two physics steps.
    /// The old values must be saved before the new ones are read. Without a car, the last speeds
    /// stay as they are.
    /// </summary>
    private void Measure(float dt)
    {
        lastPosition = currentPosition;
        lastSpeed = relativeSpeed;
        lastRotation = currentRotation;
        if (car == null) return;
        currentPosition = car.Position;
        absoluteSpeed = (currentPosition - lastPosition) / dt;
        // Turned into the car's own axes, so Z is speed along the bus whatever its heading, and
        // negative in reverse.
        relativeSpeed = car.InverseTransformDirection(absoluteSpeed);
        relativeAccel = (relativeSpeed - lastSpeed) / dt;
        currentRotation = car.Rotation;
        deltaTemp = Quaternion.Normalize(currentRotation * Quaternion.Inverse(lastRotation));
        ToAngleAxis(deltaTemp, out angleTemp, out axisTemp);
        // The rotation between steps has its axis in world space, so the axis is turned into car
        // space too. The degrees become radians per second, the unit the cross product in StepCarG
        // needs.
        angularSpeed = car.InverseTransformDirection(axisTemp) * angleTemp * (MathF.PI / 180f) / dt;
    }

    private static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        // A quaternion and its negative describe the same rotation. Choosing the one with W at or
        // above 0 keeps the angle within 0..180, the short way round.
        if (q.W < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        float w = Math.Clamp(q.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * Euler.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0, 1 - w * w));
        // With almost no rotation the axis is undefined and the division would blow up. Any unit
        // axis will do, since the angle is practically zero.
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / s;
    }

    private void StepHeading()
    {
        float yaw = Euler.ToEuler(currentRotation).Y;
        float target = headingOffSet + (autoHeading ? headingAmplitude * yaw : headingTarget);
        // Takes the short way round the dial. From heading 350 to target 10 the difference is
        // -340, which wraps to 20, so a factor of 0.1 moves the heading to 352 and not back
        // through south.
        float d = Euler.Wrap(target - heading);
        if (d > 180) d -= 360;
        heading = GaugeMath.Mod(heading + d * F(headingFilterFactor), 360f);
        carGPS?.SetLocalZ(-heading);
        compassHSI?.SetLocalZ(heading);
        compassBar?.setValue(heading);
        float h = heading < 0 ? heading + 360 : heading;
        headingRollDigit?.setValue(h);
        GaugeMath.SetText(headingTxt, GaugeMath.Format(h, "000"));
    }

    private void StepSpeed()
    {
        speed += (speedOffSet + (autoSpeed ? speedAmplitude * relativeSpeed.Z : speedTarget) - speed) * F(speedFilterFactor);
        speedRollDigit?.setValue(speed);
        speedPointer?.setValue(speed / maxSpeed);
        GaugeMath.SetText(speedTxt, Pad(GaugeMath.Format(speed, "0"), 5));
    }

    private void StepTrip(float dt)
    {
        if (autoTrip)
        {
            float d = dt * tripAmplitude * relativeSpeed.Z;
            // Unless allowReverse is set, driving backwards adds to the distance as well.
            if (!allowReverse) d = MathF.Abs(d);
            trip += d;
        }
        else trip = tripTarget;
        tripRollDigit?.setValue(trip);
        tripPointer?.setValue(trip);
        GaugeMath.SetText(tripTxt, Pad(GaugeMath.Format(trip, "0"), 5));
    }

    private void StepEngine()
    {
        // Revs follow road speed on top of idling: at speed 50 of 100 with idle 800 of 10000 the
        // target is 0.5 + 0.08 = 0.58, or 5800 revs.
        if (autoRPM) engineTarget = MathF.Abs(speed / maxSpeed + idleEngine / engineAmplitude);
        // Reads the fuel level left by the previous step, since StepFuel runs later. A gauge still
        // at 0 therefore keeps the engine off until the fuel needle has begun to rise.
        if (useFuel && fuelReNormalized < 0.01f) engineTarget = 0;
        engineTarget = MathF.Min(MathF.Abs(engineTarget), 1);
        float e = engine + (engineAmplitude * Math.Clamp(engineTarget + engineOffSet, 0f, 1f) - engine) * F(engineFilterFactor);
        // The filter only creeps towards zero, so the last bit is snapped. StepFuel tests for
        // exactly 0 to stop the fuel flow.
        engine = e < 0.01f && engineTarget == 0 ? 0 : e;
        engineReNormalized = Math.Clamp((engine - engineOffSet) / engineAmplitude, 0f, 1f);
        if (useFuel && fuel == 0) { engineTarget = 0; engine = 0; }
        if (EngineAS != null && EngineAS.Enabled)
        {
            if (!EngineAS.IsPlaying && engineTarget > 0) EngineAS.Play();
            // Pitch runs linearly from minPitch to maxPitch: half revs give 0.25 + 0.5 * 1.75 =
            // 1.125. At one percent of revs or less the sound is stopped and its pitch put back to
            // 1.
            if (engineReNormalized > 0.01f) EngineAS.Pitch = minPitch + engineReNormalized * (maxPitch - minPitch);
            else { EngineAS.Stop(); EngineAS.Pitch = 1; }
        }
        engineRollDigit?.setValue(engine);
        enginePointer?.setValue(engine / maxRPM);
        GaugeMath.SetText(engineTxt, GaugeMath.Format(engine, "##0"));
    }

    private void StepFuel(float dt)
    {
        if ((maxfuelFlow == 0 && idlefuelFlow == 0) || engine == 0) fuelFlow = 0;
        else
        {
            float s = maxfuelFlow * engineReNormalized;
            float rate = s > maxfuelFlow ? maxfuelFlow : s < idlefuelFlow ? idlefuelFlow : s;
            // The two divisors together make a rate of 1 drain a full tank in 60 seconds, whatever
            // the step length. At half revs the rate is 0.5, so it lasts 120 seconds; the idle
            // rate of 0.25 gives 240.
            fuelFlow = rate * dt / 0.6f;
            fuelTarget -= fuelFlow / 100f;
        }
        if (fuelTarget < 0) fuelTarget = 0;
        float v = MathF.Max(0, fuel + (fuelTarget * fuelAmplitude - fuel) * F(fuelFilterFactor));
        // Snapped to exactly 0 like the revs, because StepEngine and StepTemperature test for an
        // empty tank with fuel == 0.
        fuel = v < 0.01f && fuelTarget == 0 ? 0 : v;
        fuelReNormalized = fuel / fuelAmplitude;
        if (autoFuelLight)
        {
            // Needs both the needle and the real level to be low, so the lamp stays dark while the
            // needle is still climbing from 0 towards a full tank. Once lit, it goes out only when
            // the needle passes criticalFuel.
            if (fuel <= criticalFuel && fuelTarget <= criticalFuel / fuelAmplitude) fuelIsOn = true;
            else if (fuel > criticalFuel) fuelIsOn = false;
        }
        fuelRollDigit?.setValue(fuel);
        fuelPointer?.setValue(fuel / maxFuel);
        GaugeMath.SetText(fuelTxt, GaugeMath.Format(fuel, "##0"));
        GaugeMath.SetText(fuelFlowTxt, GaugeMath.Format(fuelAmplitude * fuelFlow, "##0.0"));
    }

    private void StepTemperature(float dt)
    {
        float T = temperatureTarget;
        if (autoTemperature)
        {
            float r = engineReNormalized, k = tempFlow;
            // The first matching case wins: no fuel cools towards 0, revs at or above the critical
            // share (0.8 by default) heat without aiming at a level, and a stopped engine cools
            // towards 0. Rates are per minute, hence the division by 60.
            if (useFuel && fuel == 0) T += dt * k * 3 * (0 - T) / 60;
            else if (r >= criticalEngine / engineAmplitude) T += 1.5f * r * k * dt / 60;
            else if (engineTarget == 0) T += dt * k * 3 * (0 - T) / 60;
            else
            {
                float i = idleTemperature / temperatureAmplitude;
                // Below idle warmth or below the current temperature, T drifts to the idle level
                // at three times the pace; otherwise it rises slowly towards the revs. With idle
                // 0.35 and T 0.5, revs of 0.4 lower T by 0.0075 per second, while revs of 0.7
                // raise it by about 0.0033.
                if (r < i || r < T) T += dt * k * 3 * (i - T) / 60;
                else T += dt * (r - T) * k / 60;
            }
        }
        temperatureTarget = Math.Clamp(T, 0f, 1f);
        temperature += (temperatureAmplitude * temperatureTarget + temperatureOffSet - temperature) * F(temperatureFilterFactor);
        if (autoTempLight) temperatureIsOn = temperature >= criticalTemp;
        temperatureRollDigit?.setValue(temperature);
        temperaturePointer?.setValue(temperature / maxTemperature);
        GaugeMath.SetText(temperatureTxt, GaugeMath.Format(temperature, "##0"));
    }

    private void StepCarG()
    {
        var v = relativeSpeed; var w = angularSpeed; var a = relativeAccel;
        float g = PhysicsWorld.Of(Scene).Gravity.Length();
        if (g < 1e-3f) g = 9.81f; // a weightless test world must not divide by zero
        // Velocity is measured in axes that turn with the bus, so its change alone misses
        // cornering. The cross product of turn rate and velocity adds it: turning at 0.5 radians
        // per second at 10 forward gives 5 sideways.
        float wxvX = w.Y * v.Z - w.Z * v.Y;
        float wxvZ = w.X * v.Y - w.Y * v.X;
        float gx = -(a.X + wxvX) * carGAmplitude / g;
        // The sign is reversed because occupants feel the push against the acceleration: braking
        // at 4.9 under a gravity of 9.81 reads about +0.5 forward.
        float gz = -(a.Z + wxvZ) * carGAmplitude / g;
        float f = F(carGFilterFactor);
        carGForce.X += (gx - carGForce.X) * f;
        carGForce.Z += (gz - carGForce.Z) * f;
        // Keeps vertical jolts out of the total shown in carGTxt, which is the length of this
        // vector.
        carGForce.Y = 0;
        carGCircle?.setValue(carGForce.X / maxHorizontalG, carGForce.Z / maxForwardG);
        GaugeMath.SetText(carGTxt, Pad(GaugeMath.Format(carGForce.Length(), "0.0"), 3));
        GaugeMath.SetText(horizontalCarGTxt, Pad(GaugeMath.Format(carGForce.X, "0.0"), 3));
        GaugeMath.SetText(forwardCarGTxt, Pad(GaugeMath.Format(carGForce.Z, "0.0"), 3));
    }

    // ---------- frame step ----------

    protected override void Update()
    {
        if (waitInit > 0) return;
        var input = Loop.Input;
        if (useKeys)
        {
            if (input.GetKeyDown(lampKey)) toogleLamp();
            if (input.GetKeyDown(leftSignalKey)) turnLeftIsOn = !turnLeftIsOn;
            if (input.GetKeyDown(rightSignalKey)) turnRightIsOn = !turnRightIsOn;
            if (input.GetKeyDown(resetTripKey)) resetTrip();
            if (input.GetKeyDown(toogleMapKey)) toogleMap();
            if (input.GetKeyDown(toogleMirrorKey)) toogleMirror();
            if (input.GetKeyDown(toogleDataConsoleKey)) toogleDataConsole();
            if (input.GetKeyDown(toogleCompassKey)) toogleCompass();
            if (input.GetKeyDown(mapZoomOutKey)) mapZoomOut();
            if (input.GetKeyDown(mapZoomInKey)) mapZoomIn();
            if (input.GetKeyDown(mapZoomResetKey)) mapZoomReset();
            if (input.GetKeyDown(gearUpKey)) gearUp();
            if (input.GetKeyDown(gearDownKey)) gearDown();
        }

        // The band from -1 to 1 in gauge units keeps the letter from flickering at standstill. A
        // gear picked by key or caller lasts only while autoGear is off.
        if (autoGear) gearIndex = speed < -1 ? 0 : speed > -1 && speed < 1 ? 1 : 2;
        if (gearIndex != gear)
        {
            gear = gearIndex;
            if (gear >= 0 && gear < gears.Length) GaugeMath.SetText(gearTxt, gears[gear]);
            SndPlayer.play(SndConsole);
        }

        if (fuelLight != null && fuelLight.ActiveSelf != fuelIsOn)
        {
            fuelLight.SetActive(fuelIsOn);
            if (fuelIsOn) { Message("Bingo Fuel"); SndPlayer.play(SndLamp); }
        }

        if (lampLight != null && lampLight.ActiveSelf != lampIsOn)
        {
            lampLight.SetActive(lampIsOn);
            foreach (var c in Scene.FindObjectsOfType<ColorImg>()) c.setColor(lampIsOn ? 1 : 0);
            SndPlayer.play(SndLamp);
        }

        if (temperatureLight != null && temperatureLight.ActiveSelf != temperatureIsOn)
        {
            temperatureLight.SetActive(temperatureIsOn);
            if (temperatureIsOn) { Message("Engine Overheating"); SndPlayer.play(SndLamp); }
        }

        if (!flasherIsOn)
        {
            if (turnLeftLight != null && turnLeftLight.ActiveSelf != turnLeftIsOn)
            {
                // The signals exclude each other. The opposite flag and lamp are cleared together,
                // so the next block sees no difference for it and plays no second sound. If both
                // are requested at once from off, left wins.
                if (turnRightIsOn) { turnRightIsOn = false; turnRightLight?.SetActive(false); }
                turnLeftLight.SetActive(turnLeftIsOn);
                SndPlayer.play(SndSignal);
            }
            if (turnRightLight != null && turnRightLight.ActiveSelf != turnRightIsOn)
            {
                if (turnLeftIsOn) { turnLeftIsOn = false; turnLeftLight?.SetActive(false); }
                turnRightLight.SetActive(turnRightIsOn);
                SndPlayer.play(SndSignal);
            }
        }

        var master = SndPlayer.current;
        if (master?.som != null)
        {
            bool ticking = flasherIsOn || turnLeftIsOn || turnRightIsOn;
            // The clip doubles as the marker that ticking runs: null means idle, so the loop
            // starts only once. Any clip left on this shared source is stopped and cleared as soon
            // as no indicator is on.
            if (ticking && master.som.Clip == null && master.sounds.Length > SndTicking)
            {
                master.som.Clip = master.sounds[SndTicking];
                master.som.Looping = true;
                master.som.Play();
            }
            else if (!ticking && master.som.Clip != null)
            {
                master.som.Stop();
                master.som.Clip = null;
            }
        }

        // Requires both lamps to differ from the hazard flag. A single turn signal leaves one lamp
        // matching, so it is not disturbed here.
        if (turnLeftLight != null && turnRightLight != null
            && turnLeftLight.ActiveSelf != flasherIsOn && turnRightLight.ActiveSelf != flasherIsOn)
        {
            turnLeftLight.SetActive(flasherIsOn);
            turnRightLight.SetActive(flasherIsOn);
            SndPlayer.play(SndSignal);
        }
    }
}

/// <summary>
/// Sets all three angles, so any tilt about X or Y on the node is lost.
/// </summary>
internal static class NodeAngles
{
    /// <summary>Local Euler angles (0, 0, z): a rotating heading card.</summary>
    public static void SetLocalZ(this SceneNode node, float z) => node.LocalEulerAngles = new Vector3(0, 0, z);
}
