using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Traffic;

/// <summary>A placed figure that only walks on the spot: its animation plays "isWalking".</summary>
public sealed class SimpleAI : Behaviour
{
    public const string IsWalking = "isWalking";

    protected override void Start() => Node.GetBehaviour<AnimationDriver>()?.SetBool(IsWalking, true);
}
