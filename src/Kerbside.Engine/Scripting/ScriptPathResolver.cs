/*
 * Turns a parsed path into a live value or a live write by reflection over the loaded game
 * assemblies. Get and Set both ask Start for the object or static member at the head of the path,
 * then follow the member names one by one on the runtime type of each value; Set also walks back
 * to store changed structs. Check follows the same names over declared types instead, so it needs
 * no loaded scene. Type names come from an index that each resolver fills when first asked, while
 * looked-up members sit in one static cache shared by all resolvers.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Scripting;

/// <summary>
/// Reads and writes what script paths name. A name the game does not have (a type, a member) is a
/// <see cref="ScriptException"/>; something the game simply has not got yet (no such node, no such
/// behaviour in the scene) comes back as <see cref="Resolved.Missing"/>, so <c>until</c> can wait for it.
/// A null along the way reads as null.
/// </summary>
public sealed class ScriptPathResolver
{
    /// <summary>
    /// DeclaredOnly fits the loop in FindMember, which climbs the base types itself. Reflection
    /// does not return a base class's private members when asked on the derived type, so each level
    /// has to be searched separately.
    /// </summary>
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Shared between resolvers, so each access takes the lock. A null entry is a remembered miss,
    /// not an absent one.
    /// </summary>
    private static readonly Dictionary<(Type, string, bool), Member?> MemberCache = new();
    /// <summary>
    /// Simple name to every indexed type that carries it; a list, because namespaces and nesting
    /// allow duplicates.
    /// </summary>
    private readonly Dictionary<string, List<Type>> _types = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds each assembly already looked at, game or not, so a later scan handles just the
    /// newcomers and indexes no type twice.
    /// </summary>
    private readonly HashSet<Assembly> _scanned = new();
    private readonly GameLoop _loop;

    public ScriptPathResolver(GameLoop loop) => _loop = loop;

    /// <summary>A value, or why there is none yet.</summary>
    public readonly record struct Resolved(object? Value, string? Missing);

    // ---------- reading ----------

    public Resolved Get(ScriptPath path)
    {
        // Preferences and texts end here because their paths carry no members; the other kinds go
        // on to Start and Walk.
        switch (path.Kind)
        {
            case ScriptPathKind.Pref:
                return new Resolved(_loop.Prefs.GetRaw(path.Head), null);
            case ScriptPathKind.Text:
            {
                var node = FindNode(path.Head, out var missing);
                if (node == null) return new Resolved(null, missing);
                var (text, member) = TextOf(node, path);
                return new Resolved(member.Get(text), null);
            }
        }
        var start = Start(path, out var links, out var missingStart);
        if (missingStart != null) return new Resolved(null, missingStart);
        return new Resolved(Walk(start, links, path), null);
    }

    // ---------- writing ----------

    public void Set(ScriptPath path, ScriptToken literal)
    {
        if (path.Kind == ScriptPathKind.Text)
        {
            var node = FindNode(path.Head, out var missing) ?? throw new ScriptException(missing);
            var (text, member) = TextOf(node, path);
            member.Set!(text, ScriptValues.Convert(literal, member.Type));
            return;
        }
        var start = Start(path, out var first, out var missingStart);
        if (missingStart != null) throw new ScriptException(missingStart);
        // Remember every holder so a struct changed on the way (a node's position.y) is written back.
        var holders = new List<object?>();
        var members = new List<Member>();
        object? cur = start;
        // Afterwards holders[i] is the object on which members[i] is to be set. For
        // node:A.position.y the holders are the node and a boxed vector, and the members are
        // position and y. The last member is not read, only written.
        for (int i = 0; i < path.Members.Count; i++)
        {
            var m = i == 0 && first != null ? first : MemberOf(cur, path.Members[i], path, isStatic: false);
            // A null holder yields Member.Null, which is not static, so a write through null fails
            // here, whereas a read gives null. A static first member passes with its null holder.
            if (cur == null && !m.IsStatic) throw new ScriptException($"cannot set {path.Source}: {Prefix(path, i)} is null");
            holders.Add(cur);
            members.Add(m);
            if (i < path.Members.Count - 1) cur = m.Get(cur);
        }
        var last = members[^1];
        if (last.Set == null) throw new ScriptException($"{path.Source} cannot be written");
        // The literal is converted before the first setter runs, so a value of the wrong type
        // changes nothing.
        object? value = ScriptValues.Convert(literal, last.Type);
        // Writes from the innermost member outwards. For node:A.position.y, setting y changes only
        // the boxed vector, so that box becomes the value for position and is set on the node.
        for (int i = members.Count - 1; i >= 0; i--)
        {
            if (members[i].Set == null) throw new ScriptException($"{Prefix(path, i + 1)} cannot be written");
            members[i].Set!(holders[i], value);
            // Stops at the first holder that is a class instance, since it was changed in place,
            // at a static member, which has no holder, or at the head of the path, which has no
            // outer member to store into.
            if (holders[i] == null || !holders[i]!.GetType().IsValueType || i == 0) break;
            value = holders[i];
        }
    }

    // ---------- nodes ----------

    /// <summary>
    /// The node at a path from a root ('*' matches any one name): the first active match, else the
    /// first match at all; null with a reason when none matches.
    /// </summary>
    public SceneNode? FindNode(string nodePath, out string missing, bool activeOnly = false)
    {
        missing = "";
        var scene = _loop.ActiveScene;
        if (scene == null) { missing = "no scene is loaded"; return null; }
        SceneNode? firstAny = null;
        // Matches are produced lazily, so the search ends at the first active node. An inactive
        // one is only remembered, and with activeOnly it serves just to choose the more exact
        // message.
        foreach (var n in Match(scene, nodePath.Split('/')))
        {
            if (n.ActiveInHierarchy) return n;
            firstAny ??= n;
        }
        if (firstAny != null && !activeOnly) return firstAny;
        missing = firstAny != null ? $"no active node matches {nodePath}" : $"no node matches {nodePath}";
        return null;
    }

    /// <summary>
    /// The first name is compared with the roots themselves. The roots are copied first, so a
    /// change to that collection while matches are being consumed does not disturb the loop.
    /// </summary>
    private static IEnumerable<SceneNode> Match(Scene scene, string[] parts)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            if (root.IsDestroyed || !NameMatches(root, parts[0])) continue;
            foreach (var n in MatchBelow(root, parts, 1)) yield return n;
        }
    }

    private static IEnumerable<SceneNode> MatchBelow(SceneNode node, string[] parts, int index)
    {
        if (index == parts.Length) { yield return node; yield break; }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var c = node.GetChild(i);
            if (c.IsDestroyed || !NameMatches(c, parts[index])) continue;
            foreach (var n in MatchBelow(c, parts, index + 1)) yield return n;
        }
    }

    private static bool NameMatches(SceneNode n, string part) => part == "*" || n.Name == part;

    private static (UI.Text text, Member member) TextOf(SceneNode node, ScriptPath path)
    {
        // A node without a Text is an exception rather than a Missing result, so until fails at
        // once instead of waiting for one.
        var text = node.GetBehaviour<UI.Text>() ?? throw new ScriptException($"{path.Source}: node {node.Path} has no Text element");
        return (text, TextContent);
    }

    private static readonly Member TextContent = new()
    {
        Get = o => ((UI.Text)o!).Content,
        Set = (o, v) => ((UI.Text)o!).Content = (string?)v ?? "",
        Type = typeof(string),
    };

    // ---------- types ----------

    /// <summary>The game or engine type of that simple name; a name no type or several types have is an error.</summary>
    public Type FindType(string name, bool behaviourOnly)
    {
        // A miss triggers one more scan, because an assembly may have been loaded since the last
        // one.
        var found = Candidates(name, behaviourOnly);
        if (found.Count == 0)
        {
            ScanAssemblies();
            found = Candidates(name, behaviourOnly);
        }
        if (found.Count == 0) throw new ScriptException(behaviourOnly ? $"unknown behaviour type '{name}'" : $"unknown type '{name}'");
        // A top-level type wins over a nested helper of the same name, and the game's own over the engine's.
        var top = found.Where(t => !t.IsNested).ToList();
        // For example, two top-level types of one name, one in the engine and one in a game
        // assembly, resolve to the game's. Two nested types with no top-level one fall through to
        // the ambiguity error.
        if (top.Count == 1) return top[0];
        if (top.Count == 0 && found.Count == 1) return found[0];
        var game = top.Where(t => t.Assembly != typeof(GameLoop).Assembly).ToList();
        if (game.Count == 1) return game[0];
        throw new ScriptException($"type name '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}");
    }

    /// <summary>
    /// Without the behaviour filter this hands out the index's own list, so callers must only read
    /// it.
    /// </summary>
    private List<Type> Candidates(string name, bool behaviourOnly)
    {
        if (_scanned.Count == 0) ScanAssemblies();
        if (!_types.TryGetValue(name, out var list)) return new List<Type>();
        return behaviourOnly ? list.Where(t => typeof(Behaviour).IsAssignableFrom(t)).ToList() : list;
    }

    /// <summary>
    /// Works in two passes: first load what the game assemblies reference, then index the types of
    /// everything loaded. In the other order, types in a not yet loaded assembly would be missed.
    /// </summary>
    private void ScanAssemblies()
    {
        var engine = typeof(GameLoop).Assembly;
        string engineName = engine.GetName().Name!;
        // Pull in what loaded game assemblies reference but has not been touched yet, down to the
        // bottom: the game is several assemblies, each referencing the one below it.
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => IsGameAssembly(a, engine, engineName)));
        var pulled = new HashSet<string>(StringComparer.Ordinal);
        while (pending.Count > 0)
        {
            foreach (var r in pending.Dequeue().GetReferencedAssemblies())
            {
                // Remembering names in pulled keeps an assembly referenced from several places
                // from being queued again. One that cannot be loaded is skipped, and its types
                // stay unknown.
                if (r.Name == null || !r.Name.StartsWith("Kerbside", StringComparison.Ordinal) || !pulled.Add(r.Name)) continue;
                try { pending.Enqueue(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Add comes first in the test, so assemblies that are not the game's are marked as
            // seen too and are not examined again.
            if (!_scanned.Add(a) || !IsGameAssembly(a, engine, engineName)) continue;
            Type?[] types;
            // When some types fail to load, the exception still carries the others, with null in
            // place of the failures; hence the null test below.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                // A name with '<' could not be written in a path anyway, and an open generic type
                // has no usable static values without its type arguments.
                if (t == null || t.Name.Contains('<') || t.IsGenericTypeDefinition) continue;
                if (!_types.TryGetValue(t.Name, out var list)) _types[t.Name] = list = new List<Type>();
                list.Add(t);
            }
        }
    }

    /// <summary>
    /// Only a direct reference to the engine counts; dynamic assemblies are left out before their
    /// references are asked for.
    /// </summary>
    private static bool IsGameAssembly(Assembly a, Assembly engine, string engineName) =>
        a == engine || (!a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engineName));

    // ---------- walking members ----------

    private object? Start(ScriptPath path, out Member? first, out string? missing)
    {
        // Three outcomes: first set with a null result (a static member, which needs no object),
        // an object with first null, or a null result with the reason in missing.
        first = null;
        missing = null;
        switch (path.Kind)
        {
            case ScriptPathKind.Static:
            {
                first = StaticHead(path, out var type);
                return first != null ? null : FirstInScene(type, out missing);
            }
            case ScriptPathKind.Behaviour:
                return FirstInScene(FindType(path.Head, behaviourOnly: true), out missing);
            default:
            {
                var node = FindNode(path.Head, out var why);
                if (node == null) missing = why;
                return node;
            }
        }
    }

    // The static member a TypeName.member path starts with; null when it reads the scene's first behaviour of the type instead.
    private Member? StaticHead(ScriptPath path, out Type type)
    {
        // The exact spelling is tried before a case-insensitive one, so of two members that differ
        // only in case the script gets the one it wrote.
        type = FindType(path.Head, behaviourOnly: false);
        var first = FindMember(type, path.Members[0], isStatic: true, ignoreCase: false)
            ?? FindMember(type, path.Members[0], isStatic: true, ignoreCase: true);
        if (first != null) return first;
        // GameManager.gameState reads the scene's GameManager when the member is not static.
        if (!typeof(Behaviour).IsAssignableFrom(type) || FindMember(type, path.Members[0], isStatic: false, ignoreCase: true) == null)
            throw new ScriptException($"{type.Name} has no static member '{path.Members[0]}'");
        return null;
    }

    /// <summary>
    /// Checks what can be known before the game runs: the type, and each member as far as the
    /// declared types tell (a member missing on a sealed type or a struct can never appear).
    /// </summary>
    public void Check(ScriptPath path)
    {
        Type? declared;
        // Becomes 1 when StaticHead has already used up the first member, so that it is not looked
        // up again on its own type.
        int from = 0;
        switch (path.Kind)
        {
            case ScriptPathKind.Static:
            {
                var first = StaticHead(path, out var type);
                declared = first?.Type ?? type;
                if (first != null) from = 1;
                break;
            }
            case ScriptPathKind.Behaviour: declared = FindType(path.Head, behaviourOnly: true); break;
            case ScriptPathKind.Node: declared = typeof(SceneNode); break;
            default: return;
        }
        for (int i = from; i < path.Members.Count && declared != null; i++)
        {
            string name = path.Members[i];
            // An index moves on to the element type. If that is unknown, declared becomes null and
            // the loop ends without complaint, leaving the rest to the run.
            if (name.All(char.IsAsciiDigit)) { declared = ElementType(declared); continue; }
            if (declared == typeof(SceneNode) && name == "active") { declared = typeof(bool); continue; }
            var m = FindMember(declared, name, isStatic: false, ignoreCase: false) ?? FindMember(declared, name, isStatic: false, ignoreCase: true);
            if (m == null)
            {
                // For node:A.position.q the walk goes from SceneNode to the vector struct, which
                // has no q, so the script is refused before its first line runs.
                if (declared.IsSealed || declared.IsValueType) throw new ScriptException($"{path.Source}: {declared.Name} has no member '{name}'");
                return; // a subclass may have it; the run will tell
            }
            declared = m.Type;
        }
    }

    /// <summary>
    /// GetInterfaces leaves out the type itself, so it is appended for members declared as
    /// IList&lt;T&gt;. Null means that the element type cannot be told.
    /// </summary>
    private static Type? ElementType(Type listType) =>
        listType.IsArray ? listType.GetElementType()
        : listType.GetInterfaces().Append(listType).FirstOrDefault(x => x.IsGenericType && x.GetGenericTypeDefinition() == typeof(IList<>))?.GetGenericArguments()[0];

    private Behaviour? FirstInScene(Type type, out string? missing)
    {
        missing = null;
        var scene = _loop.ActiveScene;
        if (scene == null) { missing = "no scene is loaded"; return null; }
        // An active behaviour is preferred; an inactive one is taken only when there is no active
        // one.
        var b = scene.FindObjectOfType(type) ?? scene.FindObjectOfType(type, includeInactive: true);
        if (b == null) missing = $"no {type.Name} in scene {scene.Name}";
        return b;
    }

    /// <summary>
    /// Each lookup uses the runtime type of the current value, so members of a subclass are found
    /// even where the declared type lacks them. A null value ends the walk with null, not an error.
    /// </summary>
    private static object? Walk(object? cur, Member? first, ScriptPath path)
    {
        for (int i = 0; i < path.Members.Count; i++)
        {
            var m = i == 0 && first != null ? first : MemberOf(cur, path.Members[i], path, isStatic: false);
            if (cur == null && !m.IsStatic) return null;
            cur = m.Get(cur);
        }
        return cur;
    }

    /// <summary>
    /// The order matters: digits are an index, then lower-case "active" on a node means its own
    /// switch, and only then are real members searched, exact case first.
    /// </summary>
    private static Member MemberOf(object? holder, string name, ScriptPath path, bool isStatic)
    {
        if (holder == null) return Member.Null;
        var t = holder.GetType();
        if (name.All(char.IsAsciiDigit)) return Member.Index(int.Parse(name, System.Globalization.CultureInfo.InvariantCulture), t, path);
        if (holder is SceneNode && name == "active") return Member.NodeActive;
        return FindMember(t, name, isStatic, ignoreCase: false)
            ?? FindMember(t, name, isStatic, ignoreCase: true)
            ?? throw new ScriptException($"{path.Source}: {t.Name} has no member '{name}'");
    }

    private static Member? FindMember(Type type, string name, bool isStatic, bool ignoreCase)
    {
        // The suffix keeps the two kinds of lookup apart: a case-insensitive hit for "hp" must not
        // answer an exact lookup of "hp". A NUL cannot occur in a parsed member name.
        var key = (type, ignoreCase ? name.ToLowerInvariant() + "\0i" : name, isStatic);
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue(key, out var cached)) return cached;
        }
        // A lookup on an instance accepts static members as well, so they can also appear in the
        // middle of a path.
        var flags = Any | (isStatic ? BindingFlags.Static : BindingFlags.Instance | BindingFlags.Static);
        if (ignoreCase) flags |= BindingFlags.IgnoreCase;
        Member? found = null;
        // Goes from the type up to its bases, so the most derived declaration wins, and at each
        // level a field wins over a property.
        for (var t = type; t != null && found == null; t = t.BaseType)
        {
            var f = t.GetField(name, flags);
            if (f != null) { found = Member.Of(f); break; }
            // Indexers are filtered out since a path cannot give them arguments. A property
            // without a getter is passed over and the search goes on in the base type, which is
            // why Member.Of can rely on GetMethod.
            var p = t.GetProperties(flags).FirstOrDefault(p => p.GetIndexParameters().Length == 0 &&
                string.Equals(p.Name, name, ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal));
            if (p != null && p.GetMethod != null) found = Member.Of(p);
        }
        lock (MemberCache) MemberCache[key] = found;
        return found;
    }

    /// <summary>
    /// Rebuilds the path up to the given member for messages: for node:A.position.y a count of 0
    /// gives node:A and 1 gives node:A.position. The behaviour head already ends in its colon, so
    /// it takes no dot.
    /// </summary>
    private static string Prefix(ScriptPath path, int memberCount)
    {
        string head = path.Kind switch
        {
            ScriptPathKind.Static => path.Head,
            ScriptPathKind.Behaviour => path.Head + ":",
            _ => "node:" + path.Head,
        };
        if (memberCount == 0) return head;
        string sep = path.Kind == ScriptPathKind.Behaviour ? "" : ".";
        return head + sep + string.Join('.', path.Members.Take(memberCount));
    }

    /// <summary>A readable (and maybe writable) member, with reflection's wrapping taken off the game's exceptions.</summary>
    private sealed class Member
    {
        public required Func<object?, object?> Get { get; init; }
        /// <summary>
        /// Null marks a member as read-only; Set tests this before calling it.
        /// </summary>
        public Action<object?, object?>? Set { get; init; }
        public required Type Type { get; init; }
        public bool IsStatic { get; init; }

        /// <summary>
        /// Stands in for any member of a null holder. Being non-static, it makes Walk return null
        /// and Set throw.
        /// </summary>
        public static readonly Member Null = new() { Get = _ => null, Type = typeof(object) };

        public static readonly Member NodeActive = new()
        {
            Get = o => ((SceneNode)o!).ActiveSelf,
            Set = (o, v) => ((SceneNode)o!).SetActive((bool)v!),
            Type = typeof(bool),
        };

        /// <summary>
        /// Constants and readonly fields get no setter, so writing one is reported as a script
        /// error.
        /// </summary>
        public static Member Of(FieldInfo f) => new()
        {
            Get = o => f.GetValue(o),
            Set = f.IsInitOnly || f.IsLiteral ? null : (o, v) => f.SetValue(o, v),
            Type = f.FieldType,
            IsStatic = f.IsStatic,
        };

        public static Member Of(PropertyInfo p) => new()
        {
            Get = o => Unwrap(() => p.GetValue(o)),
            Set = p.SetMethod == null ? null : (o, v) => Unwrap(() => { p.SetValue(o, v); return null; }),
            Type = p.PropertyType,
            IsStatic = p.GetMethod!.IsStatic,
        };

        /// <summary>
        /// Reading past the end gives null, so item 3 of a three-item list reads as null, but
        /// writing there throws. Sequences that are not an IList can be read by stepping through
        /// them but not written.
        /// </summary>
        public static Member Index(int i, Type listType, ScriptPath path) => new()
        {
            Get = o => o switch
            {
                IList list => i < list.Count ? list[i] : null,
                IEnumerable e => e.Cast<object?>().Skip(i).FirstOrDefault(),
                _ => throw new ScriptException($"{path.Source}: {o?.GetType().Name} is not a list, so it has no item {i}"),
            },
            Set = (o, v) =>
            {
                if (o is IList list && i < list.Count) list[i] = v;
                else throw new ScriptException($"{path.Source}: there is no item {i} to write");
            },
            Type = ElementType(listType) ?? typeof(object),
        };

        private static object? Unwrap(Func<object?> call)
        {
            try { return call(); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Rethrows the game's own exception with its stack trace kept, so the runner
                // reports that type and message rather than reflection's wrapper.
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        }
    }
}
