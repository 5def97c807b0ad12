using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Menus;

/// <summary>
/// The back key (Escape) goes to one taker per frame. A card or dialog shown over a screen takes it
/// first and closes; the screen under it then sees no press in that frame, so one key never closes
/// a window and leaves the screen behind it too.
/// </summary>
public static class BackKey
{
    // Who took the key in which frame, and the overlays shown: the scene's own, so scenes (and
    // tests running side by side) never share them.
    private sealed class Taken
    {
        public long frame = -1;
        public readonly List<Behaviour> overlays = new();
    }

    private static Taken of(Behaviour by) => by.Scene.GetService(static _ => new Taken());

    /// <summary>True once in the frame Escape went down, for the first caller with nothing shown over it.</summary>
    public static bool Take(Behaviour by)
    {
        if (!Pressed(by)) return false;
        var top = topOverlay(by);
        if (top != null && top != by) return false;
        of(by).frame = by.Time.FrameCount;
        return true;
    }

    /// <summary>Escape went down this frame and nothing has taken it yet.</summary>
    public static bool Pressed(Behaviour by) =>
        by.Loop.Input.GetKeyDown(Key.Escape) && of(by).frame != by.Time.FrameCount;

    /// <summary>A card or dialog shown over everything: until it is removed only it takes the key.</summary>
    public static void PushOverlay(Behaviour overlay)
    {
        var overlays = of(overlay).overlays;
        overlays.Remove(overlay);
        overlays.Add(overlay);
    }

    public static void RemoveOverlay(Behaviour overlay) => overlay.Node.Scene?.TryGetService<Taken>()?.overlays.Remove(overlay);

    private static Behaviour? topOverlay(Behaviour by)
    {
        var overlays = of(by).overlays;
        overlays.RemoveAll(static b => b.IsDestroyed || !b.IsActiveAndEnabled);
        return overlays.Count > 0 ? overlays[^1] : null;
    }
}
