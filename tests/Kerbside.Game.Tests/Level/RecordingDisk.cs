using Kerbside.Engine.Storage;

namespace Kerbside.Game.Tests.Level;

/// <summary>
/// The real disk, with a record of every step the store's saves take while <see cref="Recording"/>,
/// so that a test can stop the game at any of them afterwards: a step is applied again to a copy of
/// the folder, and a game killed after step k left exactly the first k steps on the disk. The disk
/// can also fill up at a chosen step (<see cref="FullAt"/>) and stay full.
/// </summary>
internal sealed class RecordingDisk : IPrefsDisk
{
    /// <summary>What happened at one point of an action; <see cref="Apply"/> repeats its effect on the disk, into another folder.</summary>
    public sealed record Point(string What, Action<Func<string, string>>? Apply);

    public bool Recording { get; set; }
    public List<Point> Points { get; } = new();
    /// <summary>The disk step (counted from the start of the recording) from which every write fails as on a full disk.</summary>
    public int? FullAt { get; set; }
    public int DiskSteps { get; private set; }

    /// <summary>A write to the store's memory: a point to be killed at, with nothing on the disk.</summary>
    public void Note(string what)
    {
        if (Recording) Points.Add(new Point(what, null));
    }

    public void WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] all = bytes.ToArray();
        byte[] half = all[..(all.Length / 2)];
        string name = Path.GetFileName(path);
        FailIfFull();
        PrefsDisk.Instance.WriteFile(path, half);
        Step($"{name} half written", map => PrefsDisk.Instance.WriteFile(map(path), half));
        FailIfFull();
        PrefsDisk.Instance.WriteFile(path, all);
        Step($"{name} whole, not yet renamed", map => PrefsDisk.Instance.WriteFile(map(path), all));
    }

    public void Replace(string source, string target)
    {
        FailIfFull();
        PrefsDisk.Instance.Replace(source, target);
        Step($"{Path.GetFileName(source)} renamed over {Path.GetFileName(target)}", map => PrefsDisk.Instance.Replace(map(source), map(target)));
    }

    private void Step(string what, Action<Func<string, string>> apply)
    {
        if (Recording) Points.Add(new Point(what, apply));
    }

    private void FailIfFull()
    {
        if (!Recording) return;
        int step = DiskSteps++;
        if (FullAt is int full && step >= full) throw new IOException("No space left on device");
    }
}
