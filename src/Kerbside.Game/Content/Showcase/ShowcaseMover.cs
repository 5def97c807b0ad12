using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Showcase;

/// <summary>Drives a box along its forward at a steady speed, wrapping round inside a square of the city.</summary>
public sealed class ShowcaseMover : Behaviour
{
    public float speed = 10f;
    public float halfExtent = 400f;

    protected override void Update()
    {
        var p = Node.Position + Node.Forward * speed * Time.DeltaTime;
        if (p.X > halfExtent) p.X -= 2 * halfExtent; else if (p.X < -halfExtent) p.X += 2 * halfExtent;
        if (p.Z > halfExtent) p.Z -= 2 * halfExtent; else if (p.Z < -halfExtent) p.Z += 2 * halfExtent;
        Node.Position = p;
    }
}
