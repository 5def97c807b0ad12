
/*
 * Checks how WindowSettings.Load combines defaults, the stored file and the command line, and what
 * it does with a file it cannot parse. Each test case writes its file into a fresh folder, loads,
 * and compares the result, so no state passes between cases.
 */
namespace Kerbside.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-window-settings-" + Guid.NewGuid().ToString("N"));

    public WindowSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A null file means none is written, and a null option means it was not given. In the third
    /// row 800 and windowed come from the command line while 900 still comes from the file; in the
    /// fourth, -5 is raised to 320 and 99999 lowered to 16384.
    /// </summary>
    [Theory]
    // file, command line width/height/fullscreen → width, height, fullscreen
    [InlineData(null, null, null, null, 1280, 720, false)]
    [InlineData("""{"width":1600,"height":900,"fullscreen":true}""", null, null, null, 1600, 900, true)]
    [InlineData("""{"width":1600,"height":900,"fullscreen":true}""", 800, null, false, 800, 900, false)]
    [InlineData("""{"width":-5,"height":99999}""", null, null, null, 320, 16384, false)]
    [InlineData("{ not json", null, null, null, 1280, 720, false)]
    public void The_command_line_wins_over_the_file_and_sizes_stay_sane(string? file, int? w, int? h, bool? full, int ew, int eh, bool efull)
    {
        string path = Path.Combine(_folder, WindowSettings.FileName);
        if (file != null) File.WriteAllText(path, file);
        var s = WindowSettings.Load(_folder, new HostOptions { Width = w, Height = h, Fullscreen = full, Quiet = true });
        Assert.Equal((ew, eh, efull), (s.Width, s.Height, s.Fullscreen));
    }

    [Fact]
    public void A_broken_file_is_set_aside_rather_than_lost_and_the_next_save_starts_clean()
    {
        string path = Path.Combine(_folder, WindowSettings.FileName);
        File.WriteAllText(path, "{ broken");
        var s = WindowSettings.Load(_folder, new HostOptions { Quiet = true });
        Assert.Equal("{ broken", File.ReadAllText(path + ".corrupt"));
        s.Width = 1024;
        s.Save(_folder);
        // No width is given here, so 1024 can only come from the saved file.
        Assert.Equal(1024, WindowSettings.Load(_folder, new HostOptions()).Width);
    }
}
