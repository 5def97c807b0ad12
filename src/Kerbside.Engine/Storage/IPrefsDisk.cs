namespace Kerbside.Engine.Storage;

/// <summary>
/// The two disk operations a save is made of. The store uses <see cref="PrefsDisk"/>; a test or a
/// tool may stand in a disk that fills up or stops mid-save, to see what the file holds then.
/// </summary>
public interface IPrefsDisk
{
    /// <summary>Creates or truncates <paramref name="path"/>, writes <paramref name="bytes"/> and flushes them to the disk.</summary>
    void WriteFile(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/> in one step.</summary>
    void Replace(string source, string target);
}

/// <summary>The real disk.</summary>
public sealed class PrefsDisk : IPrefsDisk
{
    public static readonly PrefsDisk Instance = new();

    public void WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string source, string target) => File.Move(source, target, overwrite: true);
}
