/*
 * Finds by reflection the static ins and current fields of the game's behaviours and holds them to
 * two rules: each is thread-static, and none refers to a destroyed behaviour after the level is
 * left. StaticInstances supplies the fields to both tests. The second test plays a level, fills
 * the fields that are still null, then loads an empty scene and reads the same fields again.
 */
using System.Reflection;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Architecture;

public class StaticInstanceTests
{
    private static IEnumerable<FieldInfo> StaticInstances() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.Name is "ins" or "current" && typeof(Behaviour).IsAssignableFrom(f.FieldType));

    [Fact]
    public void Every_static_instance_is_kept_per_thread()
    {
        var shared = StaticInstances().Where(f => f.GetCustomAttribute<ThreadStaticAttribute>() == null).Select(f => f.DeclaringType!.Name + "." + f.Name);
        Assert.Empty(shared);
    }

    [Fact]
    public void Leaving_the_level_leaves_no_static_instance_pointing_at_a_destroyed_behaviour()
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        var fields = StaticInstances().ToList();
        // The behaviours level 1 does not build get a node of their own, so every one is set.
        foreach (var f in fields.Where(f => f.GetValue(null) == null))
            run.Scene.CreateNode(f.DeclaringType!.Name).AddBehaviour((Behaviour)Activator.CreateInstance(f.DeclaringType)!);
        run.Frames(1);
        // Checked before leaving, because a field that was never set would pass the stale check
        // below simply by being null.
        var unset = fields.Where(f => f.GetValue(null) == null).Select(f => f.DeclaringType!.Name + "." + f.Name);
        Assert.Empty(unset);

        Assert.True(run.Loop.LoadSceneNow("Empty"));
        run.Frames(1);
        var stale = fields.Where(f => f.GetValue(null) is Behaviour b && b.IsDestroyed).Select(f => f.DeclaringType!.Name + "." + f.Name);
        Assert.Empty(stale);
    }
}
