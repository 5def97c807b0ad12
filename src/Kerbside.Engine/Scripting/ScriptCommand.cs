using System.Numerics;

namespace Kerbside.Engine.Scripting;

public enum CompareOp { Equal, NotEqual, Less, LessOrEqual, Greater, GreaterOrEqual, Contains }

public enum PointerAction { Click, Press, Release, Drag }

/// <summary>One parsed line of a script. <see cref="Line"/> is 1-based.</summary>
public abstract record ScriptCommand(int Line);

public sealed record SceneCommand(int Line, string Name) : ScriptCommand(Line);

/// <summary><c>pref int|float|string KEY VALUE</c>: Value is an int, a float or a string.</summary>
public sealed record PrefSetCommand(int Line, string Key, object Value) : ScriptCommand(Line);
public sealed record PrefDeleteCommand(int Line, string Key) : ScriptCommand(Line);
public sealed record PrefClearCommand(int Line) : ScriptCommand(Line);

public sealed record WaitCommand(int Line, double Seconds) : ScriptCommand(Line);
public sealed record FramesCommand(int Line, int Count) : ScriptCommand(Line);

public sealed record UntilCommand(int Line, ScriptPath Path, CompareOp Op, ScriptToken Value, double TimeoutSeconds) : ScriptCommand(Line)
{
    public const double DefaultTimeout = 30;
}

/// <summary><c>key down|up|tap NAME</c>.</summary>
public sealed record KeyCommand(int Line, string Action, Input.Key Key) : ScriptCommand(Line);

/// <summary>A pointer action at the centre of the UI node at <see cref="NodePath"/>; Delta and Seconds are for drags.</summary>
public sealed record PointerCommand(int Line, PointerAction Action, string NodePath, Vector2 Delta, double Seconds) : ScriptCommand(Line);

public sealed record PlaceCommand(int Line, ScriptPath Path, string Target, Vector3 Offset) : ScriptCommand(Line);
public sealed record SetCommand(int Line, ScriptPath Path, ScriptToken Value) : ScriptCommand(Line);
public sealed record DumpCommand(int Line, IReadOnlyList<ScriptPath> Paths) : ScriptCommand(Line);
public sealed record ExpectCommand(int Line, ScriptPath Path, CompareOp Op, ScriptToken Value) : ScriptCommand(Line);
public sealed record ScreenshotCommand(int Line, string File) : ScriptCommand(Line);
public sealed record QuitCommand(int Line) : ScriptCommand(Line);

/// <summary>A command a game added through <see cref="ScriptVerbs"/>.</summary>
public sealed record VerbCommand(int Line, string Verb, IReadOnlyList<string> Args) : ScriptCommand(Line);
