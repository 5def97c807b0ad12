using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.People;

public enum HairStyle { Short, Long, Bun, Bald, Cap }

public enum Carry { None, Backpack, ShoulderBag }

/// <summary>How one person template looks: skin, hair, clothes, what it carries, its size.</summary>
public sealed record PersonLook(
    string Name,
    Color Skin,
    Color Hair,
    HairStyle HairStyle,
    Color Top,
    bool LongSleeves,
    Color Bottom,
    bool Skirt,
    Color Shoes,
    Carry Carry = Carry.None,
    Color? Jacket = null,
    Color? CapColor = null,
    float Scale = 1f,
    float Build = 1f,
    bool Police = false);
