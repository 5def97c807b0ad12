/*
 * Runs every pedestrian and police template through idle, texting, waving and walking, and judges
 * each pose by where the limbs end up and not just by the animator's state. Templates() supplies
 * the names, template() turns a name back into its prefab, and Place() sets the person down in
 * front of the bus. The poses are tested in sequence on one person, so each step first clears the
 * flag of the pose before it and then waits for the figure to settle. PersonLifeTests uses Place()
 * too.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content.People;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Tests.People;

/// <summary>People in the running level: how they stand, text, wave and look up as the bus arrives.</summary>
public class PersonTests
{
    /// <summary>
    /// Passes names and not prefabs, so that a failing case is listed under its template's name.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var p in PeopleTemplates.All.Concat(PeopleTemplates.Police)) data.Add(p.Name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or occurs twice, so names must be unique across the
    /// ordinary and the police templates together.
    /// </summary>
    private static Prefab template(string name) => PeopleTemplates.All.Concat(PeopleTemplates.Police).Single(p => p.Name == name);

    /// <summary>A person placed in the running level, <paramref name="ahead"/> metres in front of the bus.</summary>
    internal static AIPeople Place(LevelRun run, Prefab prefab, float ahead)
    {
        var bus = run.Bus().Node;
        var at = bus.Position + bus.Forward * ahead;
        // Only x and z come from the bus; the height is fixed just above the ground, so the height
        // of the bus's own node does not matter.
        var node = run.Scene.Instantiate(prefab, new Vector3(at.X, 0.05f, at.Z), Quaternion.Identity);
        run.Frames(1);
        return node.GetBehaviour<AIPeople>()!;
    }

    private static Vector3 at(AIPeople p, string limb) => p.Node.FindDeep(limb)!.Position;

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_is_a_tagged_pedestrian_whose_figure_takes_the_pose_it_is_told(string name)
    {
        using var run = new LevelRun();
        run.OnFlatGround().Running();
        // At 40 m the person is well outside the ten metres at which an arriving bus ends texting
        // and waving, so the flags set below are not cleared for that reason.
        var p = Place(run, template(name), 40f);
        var node = p.Node;

        Assert.Equal("AIPeople", node.Tag);
        Assert.NotNull(node.GetBehaviour<BoxCollider>());
        Assert.NotNull(p.characterController);
        Assert.NotNull(node.GetBehaviour<PhysicsBody>());
        foreach (var flag in new[] { "isDead", "isWalking", "isWaving", "isTexting" }) Assert.True(p.animator!.HasParameter(flag), flag);

        // Idle pose: hands hang by the hips, no phone.
        var a = p.animator!;
        a.SetBool("isTexting", false);
        a.SetBool("isWaving", false);
        p.forceCurrentAnim = true;
        run.Seconds(0.5f);
        // Kept from the rest pose and used again below as the reference for the height of the
        // phone.
        float shoulder = at(p, "ArmR").Y;
        Assert.Equal(AnimationDriver.Idle, a.State);
        Assert.True(at(p, "ForearmR").Y < shoulder - 0.2f, "arms hang at rest");
        Assert.False(node.FindDeep("Phone")!.ActiveInHierarchy);

        // Texting: the phone is out, the hands in front of the chest.
        a.SetBool("isTexting", true);
        run.Seconds(0.5f);
        Assert.Equal(AnimationDriver.Text, a.State);
        var phone = node.FindDeep("Phone")!;
        Assert.True(phone.ActiveInHierarchy);
        // In the person's own axes z points forward, so this holds whichever way the figure faces.
        Assert.True(node.InverseTransformPoint(phone.Position).Z > 0.15f, "the phone is held in front of the body");
        Assert.InRange(phone.Position.Y, shoulder - 0.5f, shoulder + 0.1f);

        // Waving: the right hand high above the shoulder, moving from side to side.
        a.SetBool("isTexting", false);
        a.SetBool("isWaving", true);
        run.Seconds(0.5f);
        Assert.Equal(AnimationDriver.Wave, a.State);
        var hand = node.FindDeep("ForearmR")!;
        var xs = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            run.Frames(2);
            Assert.True(hand.Position.Y > at(p, "ArmR").Y + 0.15f, "the waving arm is up");
            // Takes a point 0.3 down the forearm, near the hand, and its sideways place relative
            // to the body. Thirty samples two frames apart must spread by more than 0.1, so an arm
            // that is merely held up fails.
            xs.Add(node.InverseTransformPoint(hand.TransformPoint(new Vector3(0, -0.3f, 0))).X);
        }
        Assert.True(xs.Max() - xs.Min() > 0.1f, "the hand waves");

        // Walking: the feet take turns in front.
        a.SetBool("isWaving", false);
        a.SetBool("isWalking", true);
        run.Seconds(0.3f);
        Assert.Equal(AnimationDriver.Walk, a.State);
        float leftAhead = 0, rightAhead = 0;
        for (int i = 0; i < 40; i++)
        {
            run.Frames(2);
            // The sign tells which shin leads: 0.3 raises leftAhead and -0.3 raises rightAhead.
            // Both must pass 0.2, so a figure that slides along with one foot in front fails.
            float dz = node.InverseTransformPoint(at(p, "ShinL")).Z - node.InverseTransformPoint(at(p, "ShinR")).Z;
            leftAhead = MathF.Max(leftAhead, dz);
            rightAhead = MathF.Max(rightAhead, -dz);
        }
        Assert.True(leftAhead > 0.2f && rightAhead > 0.2f, $"strides {leftAhead:0.00} / {rightAhead:0.00}");
    }
}
