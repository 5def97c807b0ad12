using System.Collections;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

// The bus's own sounds: engine, brake squeal and the reverse beeper.
public sealed partial class WheelDrive
{
    public SoundSource[] audioSources = [];
    public SoundSource? engineAudio;
    public SoundSource? brakeAudio;
    /// <summary>The reverse beeper runs for the current reverse selection.</summary>
    public bool bReverseGear;

    private void stopEngineSounds()
    {
        engineAudio?.Stop();
        automotiveGUI?.EngineAS?.Stop();
    }

    /// <summary>Beeps every 1.2 s for as long as reverse is selected.</summary>
    public IEnumerator reverseGearSound()
    {
        while (true)
        {
            if (InputManager.ins == null || InputManager.ins.gear != -1) yield break;
            var sounds = SoundManager.ins;
            sounds?.playSound(sounds.reverseGearSound);
            yield return Wait.Seconds(1.2f);
        }
    }

    public void OnGamePaused()
    {
        engineAudio?.Stop();
        automotiveGUI?.EngineAS?.Stop();
    }

    public void OnGameResumed()
    {
        engineAudio?.Play();
        automotiveGUI?.EngineAS?.Play();
    }
}
