using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Bus;
using Kerbside.Game.Content.Ui;

namespace Kerbside.Game.Content.Equipment;

/// <summary>
/// Fits the pulses to the level's controls: the hazard and signal buttons' icons pulse while their
/// blink mode runs (and blink the bus's lamps), and the doors button's frame pulses whenever it is shown.
/// </summary>
public static class ButtonFlashers
{
    /// <summary>The signal arrows' green, as on the dashboard.</summary>
    public static readonly Color SignalGreen = new(0.3f, 1f, 0.35f, 1f);
    public static readonly Color HazardRed = new(1f, 0.32f, 0.2f, 1f);

    public static void Fit(SceneNode canvas)
    {
        button(canvas.Find(UiPaths.FlasherButtonPath), HazardRed, f => f.isMainFlasher = true);
        button(canvas.Find(UiPaths.LeftSignalButtonPath), SignalGreen, f => f.isLeftSignal = true);
        button(canvas.Find(UiPaths.RightSignalButtonPath), SignalGreen, f => f.isRightSignal = true);

        var frame = canvas.Find(UiPaths.DoorsButtonFlashPath);
        var ring = frame?.GetBehaviour<Image>();
        if (frame != null && ring != null && frame.GetBehaviour<Flasher>() == null)
        {
            var accent = UiStyle.Accent;
            frame.AddBehaviour(new Flasher
            {
                images = [ring],
                normalColor = accent.WithAlpha(0.15f),
                flashColor = accent,
                speed = 2.5f,
                disableOnDisable = true,
            });
        }
    }

    private static void button(SceneNode? node, Color flash, Action<Flasher> role)
    {
        if (node == null || node.GetBehaviour<Flasher>() != null) return;
        var icon = node.Find("Icon")?.GetBehaviour<Image>();
        var f = new Flasher
        {
            images = icon != null ? [icon] : [],
            normalColor = icon?.Color ?? Color.White,
            flashColor = flash,
            // These pulse only when their blink mode starts, never just because the panel is shown.
            flashOnEnable = false,
            speed = 3f,
        };
        role(f);
        node.AddBehaviour(f);
    }
}
