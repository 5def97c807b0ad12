using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

/// <summary>Turns its node about its own axes at <see cref="angularSpeed"/> (degrees per second) × <see cref="factor"/>.</summary>
public sealed class Spinning : Behaviour
{
    public bool isActive = true;
    public float factor = 1f;
    public Vector3 angularSpeed;

    protected override void Update()
    {
        if (!isActive) return;
        Node.Rotate(factor * angularSpeed * Time.DeltaTime);
    }
}
