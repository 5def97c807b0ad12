using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Content.Sounds;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>The small town with two red heads (both DIRECTION1, red from the start), their stop zones and a bus front.</summary>
public class RedLightTicketTests
{
    private static readonly AudioClip Hint = ClipSynth.Named(ClipSynth.Tone(Waveform.Sine, 880, 1.2f), "hint");
    private static readonly AudioClip Call = ClipSynth.Named(ClipSynth.Tone(Waveform.Sine, 330, 0.3f), "call");
    private static readonly Vector3 LineA = new(0, 0, 0), LineB = new(60, 0, 0);

    private sealed class Junctions : IDisposable
    {
        public readonly LevelRun Run;
        public TrafficLightsEU A = null!, B = null!;
        public SceneNode Bus = null!;

        public Junctions()
        {
            Run = new LevelRun(fixture: s =>
            {
                SmallTown.Build(s, "CityBus");
                var sounds = LevelSounds.Build(s).GetBehaviour<SoundManager>()!;
                sounds.hintSound = Hint;
                sounds.redLightViolation = Call;
                A = SignalRig.Head(s, "HeadA", LineA, Crossway_Direction.DIRECTION1);
                B = SignalRig.Head(s, "HeadB", LineB, Crossway_Direction.DIRECTION1);
                Bus = SignalRig.BusFront(s, LineA + new Vector3(0, 0, 30), 180);
            });
            Assert.True(Run.Until(() => Run.Manager.gameState == GameState.Running, 5));
        }

        public GameManager Manager => Run.Manager;
        public int OneShots => SoundManager.ins!.audioSource!.ActiveOneShots + (SoundManager.ins.voiceSource?.ActiveOneShots ?? 0);

        /// <summary>Moves the bus front from <paramref name="from"/> to <paramref name="to"/> at <paramref name="speed"/> m/s, frame by frame.</summary>
        public void Drive(Vector3 from, Vector3 to, float speed = 10f)
        {
            var lift = new Vector3(0, 1.7f, 0);
            float length = Vector3.Distance(from, to);
            int frames = (int)MathF.Ceiling(length / (speed * LevelRun.FrameTime));
            for (int i = 0; i <= frames; i++)
            {
                Bus.Position = Vector3.Lerp(from, to, (float)i / frames) + lift;
                Run.Frames(1);
            }
        }

        /// <summary>Over the stop line at <paramref name="line"/>, heading −Z toward the signal.</summary>
        public void RunTheLine(Vector3 line) => Drive(line + new Vector3(0, 0, 12), line + new Vector3(0, 0, -4), 25f);

        /// <summary>Out of every zone, ready for the next run.</summary>
        public void Park() { Bus.Position = new Vector3(-200, 1.7f, -200); Run.Frames(3); }

        public void Dispose() => Run.Dispose();
    }

    private static void WaitForRed(Junctions j, TrafficLightsEU head, float atLeast)
    {
        if (!head.isRed || head.redLightTime > atLeast) Assert.True(j.Run.Until(() => head.traffic_lights_mode == 6, 20), "the head turns red");
        Assert.True(j.Run.Until(() => head.redLightTime >= atLeast, 10));
    }

    [Fact]
    public void Running_a_red_costs_one_ticket_with_its_message_and_sound_even_though_both_tests_fire()
    {
        using var j = new Junctions();
        WaitForRed(j, j.A, 2.5f);
        Assert.Equal(0, j.OneShots);
        j.RunTheLine(LineA);
        Assert.Equal(150, j.Manager.ticket);
        Assert.Equal("Red light violation. Ticket: $150", j.Manager.feedbackText);
        float at = j.A.redLightCheckTime - 20f;
        Assert.InRange(j.Run.Time - at, 0f, 1f);
        Assert.Equal(at + 11f, j.Manager.overrideFeedbackTime, 3);
        Assert.InRange(j.Manager.redLightViolationCallTime - at, 120f, 300f);
        Assert.Same(Call, SoundManager.ins!.currentAudioClip);
        // The message closes after 10 s.
        j.Park();
        j.Run.Seconds(at + 9.9f - j.Run.Time);
        Assert.Equal(GameManager.RedLightViolationMessage, j.Manager.feedbackText);
        j.Run.Seconds(0.2f);
        Assert.Equal("", j.Manager.feedbackText);
    }

    [Fact]
    public void The_first_two_seconds_of_red_are_free()
    {
        using var j = new Junctions();
        WaitForRed(j, j.A, 0.2f);
        j.RunTheLine(LineA);
        Assert.True(j.A.redLightTime < 2f, "still in the grace time");
        Assert.Equal(0, j.Manager.ticket);
        Assert.Equal(0f, j.A.redLightCheckTime);
    }

    [Fact]
    public void One_head_fines_once_in_twenty_seconds_two_heads_fine_twice()
    {
        using var j = new Junctions();
        WaitForRed(j, j.A, 2.5f);
        j.RunTheLine(LineA);
        j.Park();
        j.RunTheLine(LineA);
        Assert.Equal(150, j.Manager.ticket);
        j.Park();
        // Another red head within the first one's lock costs a second ticket.
        j.RunTheLine(LineB);
        Assert.Equal(300, j.Manager.ticket);
    }

    [Fact]
    public void A_second_ticket_within_the_radio_lock_shows_and_sounds_but_brings_no_call()
    {
        using var j = new Junctions();
        WaitForRed(j, j.A, 2.5f);
        j.RunTheLine(LineA);
        float lockUntil = j.Manager.redLightViolationCallTime;
        float first = j.A.redLightCheckTime - 20f;
        // The hint now, the radio call 4 to 7 s later.
        Assert.True(j.OneShots >= 1);
        j.Park();
        Assert.True(j.Run.Until(() => j.OneShots == 0, 2));
        Assert.True(j.Run.Until(() => j.OneShots == 1, 8));
        Assert.InRange(j.Run.Time - first, 3.9f, 7.1f);

        j.Park();
        WaitForRed(j, j.B, 2.5f);
        j.RunTheLine(LineB);
        Assert.Equal(300, j.Manager.ticket);
        Assert.Equal(lockUntil, j.Manager.redLightViolationCallTime);
        Assert.Equal(GameManager.RedLightViolationMessage, j.Manager.feedbackText);
        Assert.Equal(1, j.OneShots);
        j.Park();
        Assert.True(j.Run.Until(() => j.OneShots == 0, 2));
        Assert.False(j.Run.Until(() => j.OneShots > 0, 8), "no second radio call");
    }

    [Fact]
    public void A_bus_driving_away_from_the_signal_is_never_fined()
    {
        using var j = new Junctions();
        WaitForRed(j, j.A, 2.5f);
        // Facing away (yaw 0, the way "Front" faces), out of the junction over the line and through the zone.
        j.Bus.Rotation = Quaternion.Identity;
        j.Drive(LineA + new Vector3(0, 0, -6), LineA + new Vector3(0, 0, 14));
        Assert.Equal(0, j.Manager.ticket);
    }

    [Fact]
    public void The_stay_test_fines_a_front_over_the_line_only_while_it_heads_toward_the_signal()
    {
        using var j = new Junctions();
        // In the zone before the red, so no entry on red: only the stay test can fine.
        Assert.True(j.Run.Until(() => j.A.traffic_lights_mode == 4, 10));
        j.Bus.Rotation = Quaternion.Identity;
        j.Drive(LineA + new Vector3(0, 0, 1.5f), LineA + new Vector3(0, 0, 1f), 1f);
        WaitForRed(j, j.A, 2.5f);
        // Reversing toward the signal: the front sweeps the stop line, heading away from the signal.
        j.Drive(LineA + new Vector3(0, 0, 1f), LineA + new Vector3(0, 0, -1.5f), 1f);
        Assert.Equal(0, j.Manager.ticket);
        j.Drive(LineA + new Vector3(0, 0, -1.5f), LineA + new Vector3(0, 0, 1f), 1f);
        Assert.Equal(0, j.Manager.ticket);
        // Turned round (still inside), the same sweep is a bus pulling over the line.
        j.Bus.Rotation = Euler.FromEuler(0, 180, 0);
        j.Drive(LineA + new Vector3(0, 0, 1f), LineA + new Vector3(0, 0, -1.5f), 1f);
        Assert.Equal(150, j.Manager.ticket);
    }

    [Fact]
    public void A_part_other_than_the_front_fines_only_when_it_enters_from_the_approach()
    {
        using var j = new Junctions();
        WaitForRed(j, j.A, 2.5f);
        j.Bus.Name = "bodyRear";
        // Coming out of the junction backwards: it enters on the far side of the line.
        j.Drive(LineA + new Vector3(0, 0, -8), LineA + new Vector3(0, 0, 2), 5f);
        Assert.Equal(0, j.Manager.ticket);
        j.Park();
        // From the approach side it counts.
        j.RunTheLine(LineA);
        Assert.Equal(150, j.Manager.ticket);
    }
}
