namespace Kerbside.Game.Level;

/// <summary>
/// The game's sound groups, one per volume slider; each source is in one (the mixer's group index).
/// Effects is group 0, so a source nobody sorted still follows the effects volume.
/// </summary>
public enum SoundKind
{
    Effects = 0,
    Engine = 1,
    Voices = 2,
    Traffic = 3,
    Menus = 4,
}
