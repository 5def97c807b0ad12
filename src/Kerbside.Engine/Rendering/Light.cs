using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// A light on its node: the sun (directional, shining along the node's forward) or a lamp (point,
/// fading to nothing at <see cref="Range"/>). Switching the behaviour off puts it out. Each draw is lit
/// by the (at most eight) lamps nearest it; the window host lights per vertex, so a surface meant to
/// show a lamp's pool of light wants cells of a few metres (see <see cref="MeshBuilder.AddPlane"/>).
/// </summary>
public sealed class Light : RenderWorldMember
{

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Metres a point light reaches.</summary>
    public float Range { get; set; } = 10f;
    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>Where the light travels (the node's forward).</summary>
    public Vector3 Direction => Node.Forward;

    private protected override void Join(RenderWorld world) => world.Add(this);
    private protected override void Leave(RenderWorld world) => world.Remove(this);
}
