/*
 * Checks the node tree through its public surface: Euler angles, world poses through parents,
 * lookups by path, tag and type, and copies made from a prefab. Angle and direction tests build a
 * bare SceneNode, while tests that need a scene build their own TestWorld, so no nodes carry over
 * from one test to another. Poses that pass through a rotation are compared with Near, because
 * float rounding rules out exact equality there.
 */
using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Core;

public class SceneNodeTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 359)]
    [InlineData(10, 0, 270)]
    [InlineData(0, 359.5f, 0)]
    public void EulerAnglesRoundTripIntoZeroTo360(float x, float y, float z)
    {
        var n = new SceneNode();
        // The shifts are whole turns, so the pose is unchanged and only the wrapping is tested:
        // for (350, 200, 359) the setter receives (-370, 560, -1) and the getter must give the
        // first three back.
        n.EulerAngles = new Vector3(x - 720, y + 360, z - 360);
        var e = n.EulerAngles;
        Near(new Vector3(x, y, z), e, 1e-2f);
        // Near alone would accept -0.001 for 0, so the range check is what pins each angle inside
        // the turn.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void PositiveYawTurnsForwardTowardPlusX()
    {
        var n = new SceneNode { EulerAngles = new Vector3(0, 90, 0) };
        Near(Vector3.UnitX, n.Forward);
        Near(-Vector3.UnitZ, n.Right);
        var pitched = new SceneNode { EulerAngles = new Vector3(90, 0, 0) };
        Near(-Vector3.UnitY, pitched.Forward); // positive pitch looks down
    }

    [Fact]
    public void WorldPoseComposesThroughParentsAndTransformsBothWays()
    {
        var w = new TestWorld();
        var parent = w.Scene.CreateNode("p");
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = w.Scene.CreateNode("c", parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale comes first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), a
        // yaw of 90 turns that to (2, 0, 0), and the parent's position brings it to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        // Directions ignore scale: the result has length 1 although the parent is scaled by 2.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));

        // Re-parenting keeps the world pose.
        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Position);
        // With no parent left to supply the factor of 2, the child's own scale has to take it
        // over.
        Near(new Vector3(2, 2, 2), child.LocalScale);

        child.Position = Vector3.Zero;
        child.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, child.Forward);
    }

    [Fact]
    public void ChildrenAndBehavioursAreFoundByPathTagAndType()
    {
        var w = new TestWorld();
        var canvas = w.Scene.CreateNode("Canvas");
        var panel = w.Scene.CreateNode("TopPanel", canvas);
        var coins = w.Scene.CreateNode("Coins", panel);
        coins.Tag = "Money";
        var hidden = w.Scene.CreateNode("Hidden", canvas);
        hidden.AddBehaviour<Marker>();
        hidden.SetActive(false);
        var inner = w.Scene.CreateNode("Inner", panel);
        var m = inner.AddBehaviour<Marker>();

        Assert.Same(coins, canvas.Find("TopPanel/Coins"));
        Assert.Null(canvas.Find("TopPanel/Nope"));
        Assert.Same(coins, w.Scene.Find("Canvas/TopPanel/Coins"));
        // A bare name matches at any depth, here two levels below the root.
        Assert.Same(coins, w.Scene.Find("Coins"));
        Assert.Same(coins, w.Scene.FindWithTag("Money"));
        Assert.Null(w.Scene.Find("Hidden"));
        Assert.Same(hidden, w.Scene.FindIncludingInactive("Hidden"));

        Assert.Same(m, canvas.GetBehaviourInChildren<Marker>());
        Assert.Equal(2, canvas.GetBehavioursInChildren<Marker>(includeInactive: true).Count);
        // Inner comes first although it lies deeper, because the whole TopPanel branch is visited
        // before its later sibling Hidden.
        Assert.Equal(new[] { inner, hidden }, canvas.GetBehavioursInChildren<Marker>(true).Select(b => b.Node)); // depth first
        Assert.Same(m, w.Scene.FindObjectOfType<Marker>());
        Assert.Null(coins.GetBehaviourInParent<Marker>());
        Assert.Same(m, w.Scene.CreateNode("Deep", inner).GetBehaviourInParent<Marker>());
        // Layers run from 0 to 31, one for each bit of an int mask.
        Assert.Throws<ArgumentOutOfRangeException>(() => coins.Layer = 32);
    }

    private sealed class Marker : Behaviour { }

    [Fact]
    public void EveryCopyOfATemplateGetsTheTemplateName()
    {
        var w = new TestWorld();
        int builds = 0;
        // The factory runs again for each Instantiate, so copies share no nodes, and the prefab's
        // name replaces the one given to the root here.
        var bus = new Prefab("CityBus", () =>
        {
            builds++;
            var root = new SceneNode("whatever");
            new SceneNode("Body", root);
            return root;
        });
        var a = w.Scene.Instantiate(bus, new Vector3(1, 2, 3), Quaternion.Identity);
        var b = w.Scene.Instantiate(bus, Vector3.Zero, Quaternion.Identity, a);
        Assert.Equal("CityBus", a.Name);
        Assert.Equal("CityBus", b.Name);
        Assert.Equal(2, builds);
        Assert.NotSame(a.Find("Body"), b.Find("Body"));
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        Assert.True(b.ActiveInHierarchy);
    }
}
