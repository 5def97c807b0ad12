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

    public int Line { get; }
    public int ExitCode { get; }
}
