/*
 * Puts a sound source and the SoundManager on one new scene node, then fills the manager's clip
 * fields from GameSounds and hands the node back.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Content.Sounds;

/// <summary>The scene's sound player: one flat (non-positional) source and the game's clips.</summary>
public static class LevelSounds
{
    /// <summary>
    /// Looks for no existing player first, so each call asks the scene for another node.
    /// </summary>
    public static SceneNode Build(Scene scene)
    {
        var node = scene.CreateNode("SoundManager");
        var source = node.AddBehaviour<SoundSource>();
        // Zero keeps distance and direction out of the mix, unlike the cars' sources, which use 1.
        source.SpatialBlend = 0f;
        var sounds = node.AddBehaviour<SoundManager>();
        // The clips arrive only after AddBehaviour has returned, so code run during the adding
        // cannot see them.
        sounds.crashSound = GameSounds.Crash;
        sounds.hintSound = GameSounds.Hint;
        sounds.clickSound = GameSounds.Click;
        sounds.rewardSound = GameSounds.Reward;
        sounds.coinSound = GameSounds.Coin;
        sounds.doorOpenCloseSound = GameSounds.DoorOpenClose;
        sounds.crowdPanicSound = GameSounds.CrowdPanic;
        sounds.reverseGearSound = GameSounds.ReverseGear;
        sounds.policeRadioSound = GameSounds.PoliceRadio;
        sounds.hornSound = GameSounds.Horn;
        sounds.forwardGearShiftSound = GameSounds.ForwardGearShift;
        sounds.reverseGearShiftSound = GameSounds.ReverseGearShift;
        sounds.firstMission = GameSounds.FirstMission;
        sounds.locateBusStop = GameSounds.LocateBusStop;
        sounds.redLightViolation = GameSounds.RedLightViolation;
        return node;
    }
}
