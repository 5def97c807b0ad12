using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>One colour per side of a box, named by the axis its outside faces.</summary>
public record struct BoxFaces(Color Right, Color Left, Color Top, Color Bottom, Color Front, Color Back)
{
    public static BoxFaces All(Color c) => new(c, c, c, c, c, c);

    /// <summary>The same sides, a different top and bottom (roofs, floors).</summary>
    public static BoxFaces Sides(Color sides, Color top, Color bottom) => new(sides, sides, top, bottom, sides, sides);
}
