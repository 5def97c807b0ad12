/*
 * Exercises AnimationDriver, which picks a state from its parameters by rules and advances that
 * state on game time. Some tests use the ready-made person rules through the Person helper, others
 * define their own parameters, states and rules. The pattern is the same throughout: set
 * parameters, let the TestWorld run for some frames or seconds, then read the state, phase or
 * blend. Parameters take effect in a frame, so a state read straight after a setter would still be
 * the old one.
 */
using Kerbside.Engine.Animation;
using Kerbside.Engine.Tests.Core;
using static Kerbside.Engine.Animation.AnimationCondition;

namespace Kerbside.Engine.Tests.Animation;

public class AnimationDriverTests
{
    /// <summary>
    /// Runs one frame before returning, so the figure has already settled in its first state when a
    /// test sets parameters.
    /// </summary>
    private static AnimationDriver Person(TestWorld w)
    {
        var driver = w.Scene.CreateNode("person").AddBehaviour<AnimationDriver>().UsePersonRules();
        w.Frames(1);
        return driver;
    }

    /// <summary>
    /// The rows with two bools fix the order of precedence: dead beats walk, walk beats wave, and
    /// wave beats text. Speed alone also means walking, from somewhere between 0.05 and 0.5
    /// upwards.
    /// </summary>
    [Theory]
    [InlineData("", 0f, "idle")]
    [InlineData("isTexting", 0f, "text")]
    [InlineData("isTexting isWaving", 0f, "wave")]
    [InlineData("isWaving isWalking", 0f, "walk")]
    [InlineData("isWalking isDead", 0f, "dead")]
    [InlineData("", 1f, "walk")]
    [InlineData("isWaving", 0.5f, "walk")]
    [InlineData("isTexting", 0.05f, "text")]   // standing almost still is not walking
    public void APersonsBoolsAndSpeedPickItsState(string bools, float speed, string expected)
    {
        var w = new TestWorld();
        var driver = Person(w);
        // Dropping empty entries lets the empty string stand for no bools at all.
        foreach (var name in bools.Split(' ', StringSplitOptions.RemoveEmptyEntries)) driver.SetBool(name, true);
        driver.SetFloat("Speed", speed);
        w.Frames(1);
        Assert.Equal(expected, driver.State);
    }

    [Fact]
    public void UnknownOrMistypedParametersAreIgnored()
    {
        // None of these calls may throw, create a parameter or change one of another type.
        var w = new TestWorld();
        var driver = Person(w);
        driver.SetBool("isFlying", true);
        driver.SetFloat("isWalking", 1f);   // a bool set as a float
        driver.SetTrigger("Speed");
        driver.SetInteger("nothing", 3);
        w.Frames(1);
        Assert.Equal("idle", driver.State);
        Assert.False(driver.GetBool("isFlying"));
        Assert.False(driver.GetBool("isWalking"));
        Assert.Equal(0f, driver.GetFloat("Speed"));
        Assert.Equal(0, driver.GetInteger("nothing"));
        Assert.False(driver.HasParameter("isFlying"));
        Assert.True(driver.HasParameter("isDead"));
    }

    [Fact]
    public void PhaseRunsThroughEachCycleOnGameTimeAndWrapsWhileLooping()
    {
        var w = new TestWorld();
        var driver = Person(w);
        var walk = driver.States.Single(s => s.Name == "walk");
        // With a cycle of one second, elapsed seconds and normalized time are the same number.
        // After 1.5 seconds NormalizedTime is 1.5, while Phase has wrapped to 0.5. The comparisons
        // round to one decimal, which leaves room for frame steps.
        walk.CycleSeconds = 1f;
        driver.SetBool("isWalking", true);
        w.Seconds(0.5f);
        Assert.Equal(0.5f, driver.Phase, 1);
        w.Seconds(1f);
        Assert.Equal(0.5f, driver.Phase, 1);
        Assert.Equal(1.5f, driver.NormalizedTime, 1);

        w.Loop.Time.TimeScale = 0; // paused game, frozen figures
        float held = driver.StateTime;
        w.Seconds(1f);
        Assert.Equal(held, driver.StateTime);
    }

    [Fact]
    public void SpeedScalesTheStrideButIsWalkingAloneWalksAtFullRate()
    {
        var w = new TestWorld();
        // Both figures live in the same world and so receive the same frames, which makes their
        // state times comparable.
        var slow = Person(w);
        var normal = Person(w);
        slow.SetFloat("Speed", 0.5f);
        normal.SetBool("isWalking", true);
        w.Seconds(1f);
        Assert.Equal("walk", slow.State);
        Assert.Equal(normal.StateTime / 2, slow.StateTime, 2);
    }

    [Fact]
    public void DeathPlaysOnceAndLiesStill()
    {
        var w = new TestWorld();
        var driver = Person(w);
        driver.SetBool("isDead", true);
        w.Seconds(3f);
        Assert.Equal("dead", driver.State);
        // Compared exactly: a state that does not loop stops at 1 instead of wrapping to 0.
        Assert.Equal(1f, driver.Phase);
    }

    [Fact]
    public void ChangingStateRemembersThePreviousPoseAndBlendsIntoTheNew()
    {
        var w = new TestWorld();
        var driver = Person(w);
        var changes = new List<string>();
        // Subscribed after Person has run its frame, so only changes caused by this test are
        // recorded.
        driver.StateChanged += (from, to) => changes.Add($"{from}>{to}");
        driver.SetBool("isTexting", true);
        w.Frames(1);
        Assert.Equal(["idle>text"], changes);
        Assert.Equal("idle", driver.PreviousState);
        // A single frame in, the blend has started but is far from done; 0.3 seconds later it must
        // have reached 1.
        Assert.InRange(driver.Blend, 0.01f, 0.2f);
        w.Seconds(0.3f);
        Assert.Equal(1f, driver.Blend);
        w.Frames(5);
        Assert.Single(changes); // no re-entry while the rule keeps holding
    }

    [Fact]
    public void ATriggeredOneOffPlaysToItsEndUnlessAHigherRuleCutsIn()
    {
        var w = new TestWorld();
        var driver = w.Scene.CreateNode("figure").AddBehaviour<AnimationDriver>();
        driver.DefineBool("Down").DefineTrigger("Wave");
        // No rule leads to idle. It is the state the driver falls back to when no rule holds and
        // no one-off is still playing.
        driver.AddState("idle");
        driver.AddState("wave", cycleSeconds: 1f, looping: false);
        driver.AddState("dead", looping: false);
        // Rules are tried in the order they are added, so dead, added first, can interrupt wave.
        driver.AddRule("dead", If("Down"));
        driver.AddRule("wave", If("Wave"));

        driver.SetTrigger("Wave");
        w.Frames(1);
        Assert.Equal("wave", driver.State);
        Assert.False(driver.GetTrigger("Wave")); // used up
        w.Seconds(0.5f);
        Assert.Equal("wave", driver.State);      // held although the trigger is gone
        // 0.5 and 0.6 seconds add up to 1.1, just past the one-second cycle, so the wave has
        // ended.
        w.Seconds(0.6f);
        Assert.Equal("idle", driver.State);

        driver.SetTrigger("Wave");
        // Only 0.3 of the second has played, so the wave would still be held if Down did not cut
        // it short.
        w.Seconds(0.3f);
        driver.SetBool("Down", true);
        w.Frames(1);
        Assert.Equal("dead", driver.State);
    }

    [Fact]
    public void RulesCompareFloatsAndInts()
    {
        var w = new TestWorld();
        var driver = w.Scene.CreateNode("plane").AddBehaviour<AnimationDriver>();
        driver.DefineFloat("Throttle").DefineInt("Gear");
        // Only parked is added explicitly; climb, taxi and reverse are named by their rules alone
        // and still become states.
        driver.AddState("parked");
        driver.AddRule("climb", Greater("Throttle", 0.8f), NotEqual("Gear", 0));
        driver.AddRule("taxi", Greater("Throttle", 0.1f), Less("Throttle", 0.8f));
        driver.AddRule("reverse", Equal("Gear", -1));
        driver.AddRule("ghost", If("NoSuchParameter"));   // never holds

        (float throttle, int gear, string state)[] table =
        [
            (0f, 0, "parked"), (0.5f, 1, "taxi"), (0.9f, 1, "climb"), (0.9f, 0, "parked"), (0f, -1, "reverse"),
        ];
        // The rows share one driver, so each starts from the state the previous row left. At
        // throttle 0.9 and gear 0, climb fails on the gear and taxi fails because 0.9 is not below
        // 0.8, which leaves parked.
        foreach (var (throttle, gear, state) in table)
        {
            driver.SetFloat("Throttle", throttle);
            driver.SetInteger("Gear", gear);
            w.Frames(1);
            Assert.Equal(state, driver.State);
        }
    }
}
