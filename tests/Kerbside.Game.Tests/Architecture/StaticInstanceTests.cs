/*
 * Checks the static `ins` and `current` properties through which game code reaches its behaviours.
 * StaticInstances finds them by reflection, and the tests require that they have no setter, that
 * loops on separate threads do not see each other's manager, and that none returns a destroyed
 * behaviour once the level is left. A further test forbids thread-static fields in the game's
 * types.
 */
using System.Reflection;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Architecture;

public class StaticInstanceTests
{
    private static IEnumerable<Type> GameTypes() =>
        GameAssemblies.All.SelectMany(a => a.GetTypes());

    /// <summary>The static names (`GameManager.ins`, `AutomotiveGUI.current` ...) of the game's behaviours.</summary>
    private static List<PropertyInfo> StaticInstances()
    {
        // DeclaredOnly lists a property once, at the type that declares it, and not again for each
        // subclass.
        var found = GameTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t))
            .SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(p => p.Name is "ins" or "current" && typeof(Behaviour).IsAssignableFrom(p.PropertyType))
            .ToList();
        // Guards the callers: with no properties found, their checks on an empty list would pass.
        Assert.NotEmpty(found);
        return found;
    }

    [Fact]
    public void Nothing_in_the_game_is_kept_per_thread()
    {
        var perThread = GameTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => f.GetCustomAttribute<ThreadStaticAttribute>() != null)
            .Select(f => f.DeclaringType!.FullName + "." + f.Name);
        Assert.Empty(perThread);
    }

    [Fact]
    public void Every_static_instance_is_a_name_over_the_active_scene_and_cannot_be_set()
    {
        // SetMethod also returns a non-public setter, so a private one fails as well.
        var settable = StaticInstances().Where(p => p.SetMethod != null).Select(p => p.DeclaringType!.Name + "." + p.Name);
        Assert.Empty(settable);
    }

    [Fact]
    public void Loops_on_two_threads_each_see_their_own_scene_s_manager()
    {
        // Builds a loop and scene on the calling thread, returning the manager it made and handing
        // out the one the static name gave. `made` is filled by the registered builder, so it is
        // read only after LoadSceneNow.
        static SoundManager? own(out SoundManager? seen)
        {
            var loop = new GameLoop();
            SoundManager made = null!;
            loop.Scenes.Register("S", s => made = s.CreateNode("Sounds").AddBehaviour<SoundManager>());
            loop.LoadSceneNow("S");
            seen = SoundManager.ins;
            return made;
        }
        SoundManager? madeA = null, seenA = null, madeB = null, seenB = null;
        var a = new Thread(() => madeA = own(out seenA));
        var b = new Thread(() => madeB = own(out seenB));
        a.Start(); b.Start();
        // Both joins must succeed before the captured variables are read, as the threads write
        // them. The limit turns a hang into a failure.
        Assert.True(a.Join(TimeSpan.FromSeconds(10)) && b.Join(TimeSpan.FromSeconds(10)));
        Assert.NotNull(madeA);
        Assert.Same(madeA, seenA);
        Assert.Same(madeB, seenB);
        Assert.NotSame(seenA, seenB);
    }

    [Fact]
    public void Leaving_the_level_leaves_no_static_instance_pointing_at_a_destroyed_behaviour()
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        var names = StaticInstances();
        // The behaviours level 1 does not build get a node of their own, so every one is set.
        foreach (var p in names.Where(p => p.GetValue(null) == null))
            run.Scene.CreateNode(p.DeclaringType!.Name).AddBehaviour((Behaviour)Activator.CreateInstance(p.DeclaringType)!);
        run.Frames(1);
        var unset = names.Where(p => p.GetValue(null) == null).Select(p => p.DeclaringType!.Name + "." + p.Name);
        Assert.Empty(unset);
        // An instance can be set and still belong to another scene, so the owner is compared with
        // the running scene.
        var foreign = names.Where(p => p.GetValue(null) is Behaviour b && b.Node.Scene != run.Scene).Select(p => p.DeclaringType!.Name + "." + p.Name);
        Assert.Empty(foreign);

        Assert.True(run.Loop.LoadSceneNow("Empty"));
        run.Frames(1);
        // A null is fine after leaving; only a behaviour that is still returned though destroyed
        // counts as stale.
        var stale = names.Where(p => p.GetValue(null) is Behaviour b && b.IsDestroyed).Select(p => p.DeclaringType!.Name + "." + p.Name);
        Assert.Empty(stale);
    }
}
