namespace Kerbside.Game.Traffic;

/// <summary>Which of a junction's two crossing directions a signal head shows.</summary>
public enum Crossway_Direction
{
    DIRECTION1 = 0,
    DIRECTION2 = 1,
}
