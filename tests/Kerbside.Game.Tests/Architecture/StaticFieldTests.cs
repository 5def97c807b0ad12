using System.Collections;
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Collections.ObjectModel;
using System.Reflection;
using Kerbside.Engine.Core;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Architecture;

/// <summary>
/// Tests run many levels at once, one per thread, so a behaviour type's static field is either a
/// constant nobody can change or kept per thread and let go when the level goes. A static accessor
/// property over the scene's services holds nothing itself, so only what it returns is checked.
/// </summary>
public class StaticFieldTests
{
    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> BehaviourTypes() =>
        SourceTree.GameAssemblies().SelectMany(a => a.GetTypes()).Where(t => typeof(Behaviour).IsAssignableFrom(t));

    private static IEnumerable<FieldInfo> StaticFields() =>
        BehaviourTypes().SelectMany(t => t.GetFields(Statics))
            // The compiler's own caches of lambdas hold no state of the level.
            .Where(f => !f.DeclaringType!.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))
                && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)));

    private static bool PerThread(FieldInfo f) => f.IsDefined(typeof(ThreadStaticAttribute));

    /// <summary>True for a value no caller can change: the field's type, or what it holds, is immutable.</summary>
    internal static bool Immutable(Type type, object? value)
    {
        if (value == null || type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(Type)) return true;
        var held = value.GetType();
        if (held != type) return Immutable(held, value);
        if (held.IsValueType && !held.IsGenericType) return true;
        if (held.IsArray) return false;
        var definition = held.IsGenericType ? held.GetGenericTypeDefinition() : held;
        // Built once under the lazy's lock, then only read.
        if (definition == typeof(Lazy<>)) return true;
        if (definition.Namespace is "System.Collections.Immutable" || held.Namespace == typeof(FrozenSet<>).Namespace
            || definition == typeof(ReadOnlyCollection<>) || definition == typeof(ReadOnlyDictionary<,>))
            return ((IEnumerable)value).Cast<object?>().All(item => item == null || Immutable(item.GetType(), item));
        return held.IsDefined(typeof(System.Runtime.CompilerServices.IsReadOnlyAttribute));
    }

    [Fact]
    public void Every_static_field_of_a_behaviour_is_a_constant_or_kept_per_thread()
    {
        var fields = StaticFields().ToList();
        Assert.NotEmpty(fields);
        var shared = fields
            .Where(f => !f.IsLiteral && !PerThread(f) && !(f.IsInitOnly && Immutable(f.FieldType, f.GetValue(null))))
            .Select(f => f.DeclaringType!.Name + "." + f.Name);
        Assert.Empty(shared);
    }

    [Fact]
    public void The_check_refuses_what_callers_could_change()
    {
        Assert.True(Immutable(typeof(IReadOnlyList<int>), ImmutableArray.Create(1, 2)));
        Assert.True(Immutable(typeof(string), "Bus"));
        Assert.False(Immutable(typeof(IReadOnlyList<int>), new[] { 1, 2 }));
        Assert.False(Immutable(typeof(List<int>), new List<int>()));
        Assert.False(Immutable(typeof(object), new object()));
    }

    /// <summary>The static members that can point at a behaviour: per-thread fields and accessor properties.</summary>
    private static List<MemberInfo> Holders() =>
    [
        .. StaticFields().Where(f => PerThread(f) && !f.FieldType.IsValueType),
        .. BehaviourTypes().SelectMany(t => t.GetProperties(Statics))
            .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod != null && typeof(Behaviour).IsAssignableFrom(p.PropertyType)),
    ];

    private static object? Read(MemberInfo m) => m is FieldInfo f ? f.GetValue(null) : ((PropertyInfo)m).GetValue(null);

    private static string Name(MemberInfo m) => m.DeclaringType!.Name + "." + m.Name;

    private static IEnumerable<Behaviour> Held(object? value) => value switch
    {
        Behaviour b => [b],
        IEnumerable items and not string => items.OfType<Behaviour>(),
        _ => [],
    };

    [Fact]
    public void Leaving_the_level_leaves_no_static_member_pointing_at_a_destroyed_behaviour()
    {
        using var run = new LevelRun();
        run.Seconds(1.1f);
        var holders = Holders();
        // The behaviours level 1 does not build get a node of their own, so every instance is set.
        var instances = holders.Where(m => m.DeclaringType == (m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType)).ToList();
        Assert.NotEmpty(instances);
        foreach (var m in instances.Where(m => Read(m) == null))
            run.Scene.CreateNode(m.DeclaringType!.Name).AddBehaviour((Behaviour)Activator.CreateInstance(m.DeclaringType!)!);
        run.Frames(1);
        Assert.Empty(instances.Where(m => Read(m) == null).Select(Name));

        Assert.True(run.Loop.LoadSceneNow("Empty"));
        run.Frames(1);
        var stale = holders.Where(m => Held(Read(m)).Any(b => b.IsDestroyed)).Select(Name);
        Assert.Empty(stale);
    }
}
