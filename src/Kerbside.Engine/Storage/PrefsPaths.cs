/*
 * Works out the data folder's path without creating anything; PrefsStore appends FileName to
 * whatever folder it is given.
 */
namespace Kerbside.Engine.Storage;

/// <summary>Where the player's data lives: $XDG_DATA_HOME/kerbside, else ~/.local/share/kerbside.</summary>
public static class PrefsPaths
{
    public const string FileName = "prefs.json";

    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative path is ignored, as if unset.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kerbside");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Without a home folder, the path goes under the temporary one.
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "kerbside");
    }
}
