namespace Kerbside;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public int Seed { get; set; } = 1;
    public string? Scene { get; set; }
    public string? PrefsDir { get; set; }
    public int? Frames { get; set; }
    public float FrameTime { get; set; } = 1f / 60f;
    public string? RunScript { get; set; }
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool? Fullscreen { get; set; }
    public float? BenchSeconds { get; set; }
    /// <summary>Bench runs also time each off-screen pass; the wait for its pixels slows the frames it is in.</summary>
    public bool BenchPasses { get; set; }
    public bool Quiet { get; set; }
    /// <summary>Where a script's dumps and the host's messages go (the process's own streams unless a test catches them).</summary>
    public TextWriter Out { get; set; } = Console.Out;
    public TextWriter Err { get; set; } = Console.Error;
    public bool Debug { get; set; }
    public bool Autopilot { get; set; }
    public double? MonkeySeconds { get; set; }
    public string? MonkeyReplay { get; set; }

    public string DataFolder => PrefsDir ?? Kerbside.Engine.Storage.PrefsPaths.DefaultFolder();
}
