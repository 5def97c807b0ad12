namespace Kerbside.Engine.Scripting;

/// <summary>
/// Stops a script run: a line that cannot run (exit 2) or an expectation that did not hold (exit 3).
/// The message is what follows "script:LINE: ".
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string message, int exitCode = ScriptRunner.ScriptError) : base(message)
    {
        Line = line;
        ExitCode = exitCode;
    }

    /// <summary>A mistake found before its line is known; the runner adds the line.</summary>
    public ScriptException(string message) : this(0, message) { }

    /// <summary>The line, 0 until the runner knows it.</summary>
    public int Line { get; }

    internal ScriptException AtLine(int line) => Line != 0 ? this : new ScriptException(line, Message, ExitCode);
    public int ExitCode { get; }
}
