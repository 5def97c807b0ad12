namespace Kerbside.Game.Traffic;

/// <summary>
/// The junction timetable both signal controllers run: which lamp of which direction is lit in each
/// phase, and how long a phase lasts.
/// </summary>
public static class TrafficLightTable
{
    public const int Phases = 11;
    public const int EntriesPerPhase = 6;
    /// <summary>First phase of the blinking yellow of a signal out of order.</summary>
    public const int OutOfOrderPhase = 8;
    /// <summary>The dark phase of a switched-off signal; it never ends.</summary>
    public const int DarkPhase = 10;
    public const int Red = 0, Yellow = 1, Green = 2;

    private static readonly bool[] Rows =
    {
        // DIRECTION1 r, y, g      DIRECTION2 r, y, g
        true,  false, false,       false, false, true,   // 0: direction 2 green
        true,  false, false,       false, true,  false,  // 1
        true,  false, false,       true,  false, false,  // 2: all red
        true,  true,  false,       true,  false, false,  // 3: direction 1 red with yellow
        false, false, true,        true,  false, false,  // 4: direction 1 green
        false, true,  false,       true,  false, false,  // 5
        true,  false, false,       true,  false, false,  // 6: all red
        true,  false, false,       true,  true,  false,  // 7: direction 2 red with yellow
        false, false, false,       false, false, false,  // 8: blinking, dark half
        false, true,  false,       false, true,  false,  // 9: blinking, yellow half
        false, false, false,       false, false, false,  // 10: switched off
    };

    /// <summary>A fresh copy of the timetable, for a controller's own field.</summary>
    public static bool[] Default() => (bool[])Rows.Clone();

    /// <summary>The entry of <paramref name="lamp"/> for <paramref name="direction"/> in <paramref name="phase"/>.</summary>
    public static int Index(int phase, Crossway_Direction direction, int lamp) =>
        EntriesPerPhase * phase + 3 * (int)direction + lamp;

    /// <summary>The phase that follows <paramref name="phase"/> (the dark phase stays).</summary>
    public static int Next(int phase) => phase switch
    {
        7 => 0,
        8 => 9,
        9 => 8,
        DarkPhase => DarkPhase,
        _ => phase + 1,
    };

    /// <summary>
    /// Runs a phase clock for one frame. Phases are checked in order, so a phase entered this frame
    /// already collects this frame's time. The counter runs at twice (three times while blinking)
    /// the frame time and a phase ends at 2, or at 2 × <paramref name="directionTime"/> for the greens.
    /// </summary>
    public static void Advance(ref int mode, ref float counter, float dt, int directionTime)
    {
        for (int phase = 0; phase <= 9; phase++)
        {
            if (mode != phase) continue;
            bool blinking = phase >= OutOfOrderPhase;
            counter += (blinking ? 3f : 2f) * dt;
            float end = phase is 0 or 4 ? 2f * directionTime : 2f;
            if (counter >= end)
            {
                mode = Next(phase);
                counter = 0;
            }
        }
    }

    /// <summary>The phase a signal starts in.</summary>
    public static int StartPhase(bool active, bool outOfOrder) =>
        !active ? DarkPhase : outOfOrder ? OutOfOrderPhase : 0;
}
