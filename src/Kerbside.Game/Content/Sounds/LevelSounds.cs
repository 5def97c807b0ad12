using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Content.Sounds;

/// <summary>The scene's sound player: a flat (non-positional) source for effects, one for the spoken lines, and the game's clips.</summary>
public static class LevelSounds
{
    public const string VoicesName = "Voices";

    /// <summary>The scene's sound player; <paramref name="kind"/> is the group of its effects (the menus' clicks have a volume of their own).</summary>
    public static SceneNode Build(Scene scene, SoundKind kind = SoundKind.Effects)
    {
        var node = scene.CreateNode("SoundManager");
        var source = node.AddBehaviour<SoundSource>();
        source.SpatialBlend = 0f;
        source.Group = (int)kind;
        var voices = new SceneNode(VoicesName, node).AddBehaviour<SoundSource>();
        voices.SpatialBlend = 0f;
        voices.Group = (int)SoundKind.Voices;
        var sounds = node.AddBehaviour<SoundManager>();
        sounds.voiceSource = voices;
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
