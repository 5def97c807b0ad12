using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>The menus' two sounds, through the scene's sound player when there is one.</summary>
internal static class MenuSounds
{
    public static void click() => SoundManager.ins?.playSound(SoundManager.ins.clickSound);
    public static void hint() => SoundManager.ins?.playSound(SoundManager.ins.hintSound);
}
