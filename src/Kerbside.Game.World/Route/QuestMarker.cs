using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Route;

/// <summary>
/// A quest target: a marked place in the city, hidden until the quest manager sends the bus there.
/// Its node's name identifies the quest; people waiting for the bus stand below it.
/// </summary>
public sealed class QuestMarker : Behaviour
{
    /// <summary>The locate-the-old-bus-stop quest, which plays its voice the first time it starts.</summary>
    public const int LocateBusStopQuest = 4;
    /// <summary>Half the glow's period, seconds.</summary>
    public const float GlowHalfPeriod = 0.6f;

    public int questType = 1;
    public int reward = 100;
    /// <summary>Overwritten with the time limit when the quest starts.</summary>
    public float questTime = 300f;
    public string questString = "Someone got a health problem. Go to the hospital immediately.";
    /// <summary>Completion is remembered for good.</summary>
    public bool removeFromGame = true;
    public Material? material;

    protected override void FixedUpdate() => Glow.Apply(material, Time.Time, GlowHalfPeriod);
}
