namespace Kerbside.Engine.Core;

/// <summary>
/// The platform log: each line to standard error and, once a host opens one, to a log file.
/// <see cref="Enabled"/> switches all output off.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    public static bool Enabled { get; set; } = true;
    /// <summary>
    /// Info lines and the game's own lines; a host may switch them off. Warnings and errors are still
    /// written, so bad input keeps its message.
    /// </summary>
    public static bool Diagnostics { get; set; } = true;
    public static bool ToStandardError { get; set; } = true;
    public static string? FilePath { get; private set; }
    /// <summary>Lines written since start, for tests that check a message was logged.</summary>
    public static event Action<string>? LineWritten;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    /// <summary>A line as the game writes it, without a level.</summary>
    public static void Line(string message) => Write(null, message);

    private static void Write(string? level, string message)
    {
        if (!Enabled) return;
        if (!Diagnostics && (level == null || level == "info")) return;
        string line = level == null ? message : $"[{level}] {message}";
        lock (Gate)
        {
            if (ToStandardError) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
        LineWritten?.Invoke(line);
    }
}
