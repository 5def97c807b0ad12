using Kerbside.Engine.Core;

namespace Kerbside.Game.Traffic;

/// <summary>A decorative aircraft placed in a scene: flies on along its nose for ever, about 30 m/s.</summary>
public sealed class AIPlane : Behaviour
{
    protected override void Update()
    {
        var ahead = Node.Position + Node.Forward;
        float step = 30f * Time.DeltaTime;
        var to = ahead - Node.Position;
        float d = to.Length();
        Node.Position = step >= d ? ahead : Node.Position + to * (step / d);
    }
}
