/*
 * Lights one signal head from a shared timetable, through materials on its renderer and, if
 * wanted, child lights. Awake looks up the lamp materials and lights, Start sets the phase and
 * clears the counter, and Update lets TrafficLightTable move both on by the frame time. When the
 * phase has changed, lamp reads three flags from the status table and TrafficLamps shows them.
 * Awake has to run first, since Update uses what it stored; parts not found stay null and are
 * named in one warning.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Traffic;

/// <summary>
/// A signal head that only shows lamps: it runs the same timetable as <see cref="TrafficLightsEU"/>
/// from the same moment, so it stays in step with the heads of its direction, but nothing reads it.
/// </summary>
public sealed class TrafficLightsUS : Behaviour
{
    public bool traffic_light_active = true;
    public bool traffic_light_out_of_order_mode;
    public Crossway_Direction crossway_direction = Crossway_Direction.DIRECTION1;
    public int direction_time = 5;
    public bool use_real_lights = true;
    public float real_lights_range = 10f;
    public bool cast_shadows = true;
    public int traffic_lights_mode;
    public float traffic_lights_counter;
    /// <summary>
    /// -1 means nothing shown yet, so the first Update paints the lamps for any phase of zero or
    /// more.
    /// </summary>
    public int traffic_lights_last_frame_mode = -1;
    public MeshRenderer? traffic_light_renderer;
    public Light? lightsource_red1, lightsource_yellow1, lightsource_green1;
    public int lightindex_red, lightindex_yellow, lightindex_green;
    public bool[] traffic_lights_status_table = TrafficLightTable.Default();

    private Material? _red, _yellow, _green;

    protected override void Awake()
    {
        traffic_light_renderer ??= GetBehaviour<MeshRenderer>();
        lightsource_red1 = TrafficLamps.ChildLight(Node, TrafficLightsEU.RedLightName1);
        lightsource_yellow1 = TrafficLamps.ChildLight(Node, TrafficLightsEU.YellowLightName1);
        lightsource_green1 = TrafficLamps.ChildLight(Node, TrafficLightsEU.GreenLightName1);

        // The six-slot head keeps its lamps in 4, 5 and 3; larger ones in 5, 6 and 4.
        int count = traffic_light_renderer?.SharedMaterials.Count ?? 0;
        // Without a renderer the count is 0 and the second set of slots is taken; the warning
        // below then names the renderer alone, not the slots.
        if (count == 6) (lightindex_red, lightindex_yellow, lightindex_green) = (4, 5, 3);
        else (lightindex_red, lightindex_yellow, lightindex_green) = (5, 6, 4);
        _red = TrafficLamps.Slot(traffic_light_renderer, lightindex_red);
        _yellow = TrafficLamps.Slot(traffic_light_renderer, lightindex_yellow);
        _green = TrafficLamps.Slot(traffic_light_renderer, lightindex_green);

        var missing = new List<string>();
        if (traffic_light_renderer == null) missing.Add("a renderer");
        else if (_red == null || _yellow == null || _green == null) missing.Add($"lamp materials in slots {lightindex_green}-{lightindex_yellow} (it has {count})");
        if (lightsource_red1 == null) missing.Add($"\"{TrafficLightsEU.RedLightName1}\"");
        if (lightsource_yellow1 == null) missing.Add($"\"{TrafficLightsEU.YellowLightName1}\"");
        if (lightsource_green1 == null) missing.Add($"\"{TrafficLightsEU.GreenLightName1}\"");
        if (missing.Count > 0)
            Log.Warn($"signal head '{Node.Path}' has no {string.Join(", no ", missing)}; it shows only what it has");

        // The lights are destroyed here, and Update tests the same flag before driving them.
        // Setting the flag after Awake does not bring them back.
        if (!use_real_lights)
        {
            foreach (var light in new[] { lightsource_red1, lightsource_yellow1, lightsource_green1 })
                if (light != null) Destroy(light);
            return;
        }
        foreach (var light in new[] { lightsource_red1, lightsource_yellow1, lightsource_green1 })
            TrafficLamps.SetUp(light, real_lights_range, cast_shadows);
    }

    protected override void Start()
    {
        traffic_lights_counter = 0;
        traffic_lights_last_frame_mode = -1;
        traffic_lights_mode = TrafficLightTable.StartPhase(traffic_light_active, traffic_light_out_of_order_mode);
    }

    protected override void Update()
    {
        TrafficLightTable.Advance(ref traffic_lights_mode, ref traffic_lights_counter, Time.DeltaTime, direction_time);
        // Lamps are rewritten on a phase change alone, so an edit to the status table or direction
        // during a phase shows at the next one.
        if (traffic_lights_mode == traffic_lights_last_frame_mode) return;
        int phase = traffic_lights_mode;
        bool red = lamp(phase, TrafficLightTable.Red);
        bool yellow = lamp(phase, TrafficLightTable.Yellow);
        bool green = lamp(phase, TrafficLightTable.Green);
        TrafficLamps.ShowMaterials(_red, _yellow, _green, red, yellow, green);
        if (use_real_lights)
            TrafficLamps.ShowLights(lightsource_red1, lightsource_yellow1, lightsource_green1, red, yellow, green);
        traffic_lights_last_frame_mode = phase;
    }

    private bool lamp(int phase, int lamp)
    {
        // An index outside the table, below or above, reads as lamp off, so a table shorter than
        // the timetable leaves lamps dark instead of throwing.
        int i = TrafficLightTable.Index(phase, crossway_direction, lamp);
        return i >= 0 && i < traffic_lights_status_table.Length && traffic_lights_status_table[i];
    }
}
