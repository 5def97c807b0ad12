/*
 * Draws a bus from flat coloured images under one "Picture" node, with sizes that follow from the
 * given area and the bus index. Build sets out the parts from back to front, since later ones
 * cover earlier ones, and part turns each into an image that catches no pointer. Offsets count
 * from the middle of the area, with y growing downwards.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content.Ui;

namespace Kerbside.Game.Content.Menus;

/// <summary>A flat side view of a bus for the garage's cards: body, windows, doors and wheels, longer for longer buses.</summary>
public static class BusPicture
{
    private static readonly Color[] Liveries =
    [
        new(0.95f, 0.74f, 0.12f, 1f),
        new(0.2f, 0.62f, 0.86f, 1f),
        new(0.86f, 0.3f, 0.27f, 1f),
        new(0.36f, 0.74f, 0.42f, 1f),
    ];
    /// <summary>
    /// Shares of the area's width: in an area 340 wide, bus 0 is 292.4 long and bus 3 the full 340.
    /// The index wraps round but must not be negative.
    /// </summary>
    private static readonly float[] Lengths = [0.86f, 0.66f, 0.94f, 1f];

    public static SceneNode Build(SceneNode parent, int bus, Vector2 area, Vector2 offset)
    {
        var node = UiKit.Rect(parent, "Picture", UiKit.Center, area, offset);
        float w = area.X * Lengths[bus % Lengths.Length], h = area.Y * 0.62f;
        var livery = Liveries[bus % Liveries.Length];
        part(node, "Body", new Vector2(w, h), new Vector2(0, -10), livery, 18);
        // One window per 54 units, at least three: 292.4 gives 5, each pane 50.48 wide with 10 of
        // it left as a gap.
        int windows = Math.Max(3, (int)(w / 54));
        float pane = (w - 40) / windows;
        for (int k = 0; k < windows; k++)
            part(node, "Window" + k, new Vector2(pane - 10, h * 0.36f), new Vector2(-w / 2 + 20 + pane * (k + 0.5f), -10 - h * 0.16f), new Color(0.7f, 0.86f, 0.95f, 1f), 6);
        part(node, "Skirt", new Vector2(w, h * 0.16f), new Vector2(0, -10 + h * 0.38f), new Color(0.16f, 0.18f, 0.22f, 1f), 6);
        if (bus == 3) part(node, "Joint", new Vector2(14, h * 0.9f), new Vector2(w * 0.08f, -10), new Color(0.2f, 0.22f, 0.26f, 1f), 4);
        // The round parts last, after every straight one.
        foreach (float at in new[] { -w / 2 + 46, w / 2 - 52 })
            part(node, "Wheel", new Vector2(h * 0.42f), new Vector2(at, -10 + h / 2), new Color(0.1f, 0.1f, 0.12f, 1f), h * 0.21f);
        foreach (float at in new[] { -w / 2 + 46, w / 2 - 52 })
            part(node, "Hub", new Vector2(h * 0.16f), new Vector2(at, -10 + h / 2), new Color(0.7f, 0.7f, 0.72f, 1f), h * 0.08f);
        return node;
    }

    // Every part shares one of two sprites, so a card draws its picture in few batches.
    private static void part(SceneNode parent, string name, Vector2 size, Vector2 offset, Color color, float radius)
    {
        var n = UiKit.Rect(parent, name, UiKit.Center, size, offset);
        var image = n.AddBehaviour<Image>();
        // The radius only picks the sprite; a rounded corner is a fifth of the shorter side. A
        // wheel of 39.06 with radius 19.53 counts as round, and the half unit absorbs rounding
        // errors.
        bool round = radius * 2 >= MathF.Min(size.X, size.Y) - 0.5f;
        image.Sprite = round ? UiSprites.Circle() : UiSprites.Rounded(0.2f * MathF.Min(size.X, size.Y), size);
        image.Color = color;
        image.RaycastTarget = false;
    }
}
