using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Traffic.PlacedCars;

namespace Kerbside.Game.Traffic;

/// <summary>
/// A junction's signal head, the one the game reads: it runs the timetable of
/// <see cref="TrafficLightTable"/> for its direction, lights its lamps and keeps <see cref="isRed"/>
/// and the phase clock for the traffic drivers. The stop zone in front of it asks
/// <see cref="checkRedLight"/> whether the bus just ran it.
/// </summary>
public sealed class TrafficLightsEU : Behaviour
{
    public const string RedLightName1 = "LightRed1", YellowLightName1 = "LightYellow1", GreenLightName1 = "LightGreen1";
    public const string RedLightName2 = "LightRed2", YellowLightName2 = "LightYellow2", GreenLightName2 = "LightGreen2";
    public const int RedSlot = 2, YellowSlot = 3, GreenSlot = 4;
    /// <summary>Seconds of red before the bus is fined for running it.</summary>
    public const float RedLightGrace = 2f;
    /// <summary>Seconds a head waits after a ticket before it fines again.</summary>
    public const float RedLightLock = 20f;

    public bool traffic_light_active = true;
    public bool traffic_light_out_of_order_mode;
    public Crossway_Direction crossway_direction = Crossway_Direction.DIRECTION1;
    public int direction_time = 5;
    public bool use_real_lights = true;
    public bool traffic_light_type_single = true;
    public float real_lights_range = 10f;
    public bool cast_shadows = true;
    public int traffic_lights_mode;
    public float traffic_lights_counter;
    public int traffic_lights_last_frame_mode = -1;
    public MeshRenderer? traffic_light_renderer;
    public Light? lightsource_red1, lightsource_yellow1, lightsource_green1;
    public Light? lightsource_red2, lightsource_yellow2, lightsource_green2;
    /// <summary>Red without yellow is showing.</summary>
    public bool isRed;
    /// <summary>Yellow alone is showing: red comes next, so a car that can still stop does.</summary>
    public bool isYellow;
    public float redLightCheckTime;
    /// <summary>Seconds of red without a break.</summary>
    public float redLightTime;
    public bool[] traffic_lights_status_table = TrafficLightTable.Default();

    private Material? _red, _yellow, _green;

    protected override void Awake()
    {
        traffic_light_renderer ??= GetBehaviour<MeshRenderer>();
        lightsource_red1 = TrafficLamps.ChildLight(Node, RedLightName1);
        lightsource_yellow1 = TrafficLamps.ChildLight(Node, YellowLightName1);
        lightsource_green1 = TrafficLamps.ChildLight(Node, GreenLightName1);
        if (!traffic_light_type_single)
        {
            lightsource_red2 = TrafficLamps.ChildLight(Node, RedLightName2);
            lightsource_yellow2 = TrafficLamps.ChildLight(Node, YellowLightName2);
            lightsource_green2 = TrafficLamps.ChildLight(Node, GreenLightName2);
        }
        checkContent();

        if (!use_real_lights)
        {
            foreach (var light in lights()) if (light != null) Destroy(light);
            return;
        }
        foreach (var light in lights()) TrafficLamps.SetUp(light, real_lights_range, cast_shadows);
    }

    /// <summary>A head built without its lamps still runs its clock and its red state; it only shows less.</summary>
    private void checkContent()
    {
        _red = TrafficLamps.Slot(traffic_light_renderer, RedSlot);
        _yellow = TrafficLamps.Slot(traffic_light_renderer, YellowSlot);
        _green = TrafficLamps.Slot(traffic_light_renderer, GreenSlot);
        var missing = new List<string>();
        if (traffic_light_renderer == null) missing.Add("a renderer");
        else if (_green == null) missing.Add($"lamp materials in slots {RedSlot}-{GreenSlot} (it has {traffic_light_renderer.SharedMaterials.Count})");
        if (lightsource_red1 == null) missing.Add($"\"{RedLightName1}\"");
        if (lightsource_yellow1 == null) missing.Add($"\"{YellowLightName1}\"");
        if (lightsource_green1 == null) missing.Add($"\"{GreenLightName1}\"");
        if (!traffic_light_type_single && (lightsource_red2 == null || lightsource_yellow2 == null || lightsource_green2 == null))
            missing.Add("the second set of lamp lights");
        if (missing.Count > 0)
            Log.Warn($"signal head '{Node.Path}' has no {string.Join(", no ", missing)}; it keeps its timetable but shows only what it has");
    }

    private IEnumerable<Light?> lights()
    {
        yield return lightsource_red1; yield return lightsource_yellow1; yield return lightsource_green1;
        if (traffic_light_type_single) yield break;
        yield return lightsource_red2; yield return lightsource_yellow2; yield return lightsource_green2;
    }

    protected override void Start()
    {
        isRed = false;
        traffic_lights_counter = 0;
        redLightCheckTime = 0;
        redLightTime = 0;
        traffic_lights_last_frame_mode = -1;
        traffic_lights_mode = TrafficLightTable.StartPhase(traffic_light_active, traffic_light_out_of_order_mode);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        TrafficLightTable.Advance(ref traffic_lights_mode, ref traffic_lights_counter, dt, direction_time);
        if (traffic_lights_mode != traffic_lights_last_frame_mode) showPhase(traffic_lights_mode);
        redLightTime = isRed ? redLightTime + dt : 0;
    }

    private void showPhase(int phase)
    {
        bool red = lamp(phase, TrafficLightTable.Red);
        bool yellow = lamp(phase, TrafficLightTable.Yellow);
        bool green = lamp(phase, TrafficLightTable.Green);
        TrafficLamps.ShowMaterials(_red, _yellow, _green, red, yellow, green);
        if (use_real_lights)
        {
            TrafficLamps.ShowLights(lightsource_red1, lightsource_yellow1, lightsource_green1, red, yellow, green);
            if (!traffic_light_type_single)
                TrafficLamps.ShowLights(lightsource_red2, lightsource_yellow2, lightsource_green2, red, yellow, green);
        }
        // Red with yellow counts as not red; a dark row keeps what was there.
        if (red) isRed = true;
        if (yellow) isRed = false;
        if (green) isRed = false;
        isYellow = yellow && !red;
        traffic_lights_last_frame_mode = phase;
    }

    private bool lamp(int phase, int lamp)
    {
        int i = TrafficLightTable.Index(phase, crossway_direction, lamp);
        return i >= 0 && i < traffic_lights_status_table.Length && traffic_lights_status_table[i];
    }

    /// <summary>Called by the stop zone when the bus crosses the stop line: fines after the grace time, once per lock.</summary>
    public void checkRedLight()
    {
        float now = Time.Time;
        if (now < redLightCheckTime || redLightTime < RedLightGrace || !isRed) return;
        TicketBook.Of(Scene).redLightViolation();
        redLightCheckTime = now + RedLightLock;
    }

    /// <summary>Holds a placed car (given by one of its colliders) while the light is red, and lets it go otherwise.</summary>
    public void checkRedLightAI(SceneNode car)
    {
        // The collider may sit on the car's root or below it; the driver is on the root.
        var driver = car.Parent?.GetBehaviour<AIMove>() ?? car.GetBehaviourInParent<AIMove>();
        if (driver == null) return;
        if (isRed) driver.stopAtRedLight();
        else driver.startMove();
    }

    public bool lightStatusRed() => isRed;

    public float getTrafficLightsCounter() => traffic_lights_counter;

    /// <summary>1 for <see cref="Crossway_Direction.DIRECTION1"/>, 2 for <see cref="Crossway_Direction.DIRECTION2"/>.</summary>
    public int getCrosswayDirection() => crossway_direction == Crossway_Direction.DIRECTION1 ? 1 : 2;
}
