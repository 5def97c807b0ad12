/*
 * Finds instance methods by name through reflection and calls them with no argument or one.
 * TryCall asks Find for the candidates of the target's runtime type, picks one to suit the
 * argument and invokes it. Find keeps its answers, empty ones included, in a static concurrent
 * cache shared by all threads, so later calls skip the walk over the type's base classes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Engine.Core;

/// <summary>Finds a behaviour's method by name for handler calls and delayed calls, once per type and name.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static MethodInfo[] Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), key =>
        {
            var found = new List<MethodInfo>();
            // Private methods of a base class don't show up when reflecting on a derived type, so
            // each level is asked for its own. Derived levels come first: an override is kept and
            // the base method it overrides is dropped as a duplicate.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition
                        && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                        found.Add(m);
            }
            return found.ToArray();
        });

    /// <summary>Calls the best overload: one taking the argument, else one taking nothing.</summary>
    public static bool TryCall(object target, string name, object? argument)
    {
        var methods = Find(target.GetType(), name);
        if (methods.Length == 0) return false;
        MethodInfo? withArg = null, noArg = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            // A null argument fits only a parameter that can hold null: a reference type or a
            // Nullable.
            if (ps.Length == 0) noArg ??= m;
            else if (argument == null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) != null
                                      : ps[0].ParameterType.IsInstanceOfType(argument))
                withArg ??= m;
        }
        try
        {
            // With a null argument a parameterless method wins, and a one-parameter method gets
            // the null only when there is none.
            if (argument != null && withArg != null) withArg.Invoke(target, new[] { argument });
            else if (noArg != null) noArg.Invoke(target, null);
            else if (withArg != null) withArg.Invoke(target, new object?[] { argument });
            else return false;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Rethrows the called method's own exception with its stack trace, so callers don't
            // see the reflection wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }
}
