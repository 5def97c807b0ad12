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
    [ThreadStatic] private static GameLoop? takenLoop;
    [ThreadStatic] private static long takenFrame;
    [ThreadStatic] private static List<Behaviour>? overlays;

    /// <summary>True once in the frame Escape went down, for the first caller with nothing shown over it.</summary>
    public static bool Take(Behaviour by)
    {
        if (!Pressed(by)) return false;
        var top = topOverlay();
        if (top != null && top != by) return false;
        takenLoop = by.Loop;
        takenFrame = by.Time.FrameCount;
        return true;
    }

    /// <summary>Escape went down this frame and nothing has taken it yet.</summary>
    public static bool Pressed(Behaviour by) =>
        by.Loop.Input.GetKeyDown(Key.Escape) && !(takenLoop == by.Loop && takenFrame == by.Time.FrameCount);

    /// <summary>A card or dialog shown over everything: until it is removed only it takes the key.</summary>
    public static void PushOverlay(Behaviour overlay)
    {
        overlays ??= new List<Behaviour>();
        overlays.Remove(overlay);
        overlays.Add(overlay);
    }

    public static void RemoveOverlay(Behaviour overlay) => overlays?.Remove(overlay);

    private static Behaviour? topOverlay()
    {
        if (overlays == null) return null;
        overlays.RemoveAll(static b => b.IsDestroyed || !b.IsActiveAndEnabled);
        return overlays.Count > 0 ? overlays[^1] : null;
    }
}
