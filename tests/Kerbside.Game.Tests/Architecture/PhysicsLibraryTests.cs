/*
 * Reflects over compiled assemblies to hold use of the physics library to one namespace of the
 * engine. Leaks walks the types outside that namespace and checks base types, interfaces and
 * member signatures with the FromLibrary overloads, then passes each method or constructor to
 * Touched, which decodes its IL and yields the members its instructions name. One test runs this
 * over the engine; the other only reads the reference lists of the game assemblies.
 */
using System.Reflection;
using System.Reflection.Emit;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests.Architecture;

/// <summary>
/// The physics library stays behind the engine's physics folder: no other engine type names it in a
/// signature or touches it in a method body, so swapping it means rewriting one folder.
/// </summary>
public class PhysicsLibraryTests
{
    private const string Library = "Jitter2";

    /// <summary>
    /// Keyed by the numeric opcode so Touched can look up how many operand bytes follow each
    /// instruction.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Unwraps arrays, by-refs, pointers and generic arguments recursively, so a List of arrays of
    /// a library type still counts. An open generic definition is not unwrapped, since its
    /// arguments are only its own type parameters.
    /// </summary>
    private static bool FromLibrary(Type? t) =>
        t != null && (t.Assembly.GetName().Name == Library
            || (t.HasElementType && FromLibrary(t.GetElementType()))
            || (t.IsGenericType && !t.IsGenericTypeDefinition && t.GetGenericArguments().Any(FromLibrary)));

    private static bool FromLibrary(MemberInfo? m) => m switch
    {
        null => false,
        Type t => FromLibrary(t),
        FieldInfo f => FromLibrary(f.DeclaringType) || FromLibrary(f.FieldType),
        MethodBase mb => FromLibrary(mb.DeclaringType) || mb.GetParameters().Any(p => FromLibrary(p.ParameterType))
            || (mb is MethodInfo mi && FromLibrary(mi.ReturnType)),
        _ => FromLibrary(m.DeclaringType),
    };

    /// <summary>Every member a method body's instructions name.</summary>
    private static IEnumerable<MemberInfo?> Touched(MethodBase method)
    {
        // Abstract and extern methods have no IL body, so they yield nothing.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        // Tokens inside generic code may refer to T of the type or the method; ResolveMember needs
        // both argument lists to resolve them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method is MethodInfo { IsGenericMethod: true } gm ? gm.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            // Opcodes starting with 0xFE take two bytes: FE 06 becomes 0xFE06, the form
            // OpCode.Value uses. Each operand must be skipped by its exact size, or its bytes
            // would be read as the next opcode.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch holds a count and then that many four-byte targets, so three targets
                // take 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    i += 4;
                    break;
                default: i += 4; break;
            }
        }
    }

    /// <summary>Each place outside the physics folder where a type of the library shows, as "Type.member".</summary>
    internal static IEnumerable<string> Leaks(Assembly assembly, string allowedNamespace)
    {
        // The added dot exempts sub-namespaces but not a sibling whose name merely begins the same
        // way. Types without a namespace are checked too.
        foreach (var type in assembly.GetTypes().Where(t => t.Namespace != allowedNamespace && t.Namespace?.StartsWith(allowedNamespace + ".") != true))
        {
            if (FromLibrary(type.BaseType) || type.GetInterfaces().Any(FromLibrary)) yield return type.FullName!;
            foreach (var member in type.GetMembers(Declared))
            {
                // Nested types fall to false here because GetTypes lists them as types of their
                // own.
                bool leaks = member switch
                {
                    FieldInfo f => FromLibrary(f.FieldType),
                    PropertyInfo p => FromLibrary(p.PropertyType),
                    EventInfo e => FromLibrary(e.EventHandlerType),
                    MethodBase mb => FromLibrary(mb) || Touched(mb).Any(FromLibrary),
                    _ => false,
                };
                if (leaks) yield return type.FullName + "." + member.Name;
            }
        }
    }

    [Fact]
    public void Only_the_engine_physics_folder_uses_the_physics_library()
    {
        var engine = typeof(Scene).Assembly;
        string physics = typeof(PhysicsWorld).Namespace!;
        // The check must look at something real: the physics folder itself does use the library.
        Assert.NotEmpty(Leaks(engine, "None.Such"));
        Assert.Empty(Leaks(engine, physics));
    }

    [Fact]
    public void No_game_assembly_uses_the_physics_library()
    {
        var games = SourceTree.GameAssemblies();
        // With an empty list the loop would pass without checking anything.
        Assert.NotEmpty(games);
        foreach (var game in games)
            Assert.DoesNotContain(Library, game.GetReferencedAssemblies().Select(a => a.Name));
    }
}
