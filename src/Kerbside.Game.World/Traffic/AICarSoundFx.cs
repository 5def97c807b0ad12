using System.Collections;
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;

namespace Kerbside.Game.Traffic;

/// <summary>
/// A traffic car's answer to the bus coming right up to it: its sound (a horn) and two seconds of
/// fast-blinking brake lights, at most once a minute. The brake-light material is shared by every
/// car of the template, so they all blink together.
/// </summary>
public sealed class AICarSoundFx : Behaviour
{
    /// <summary>The bus must come this close.</summary>
    public const float Range = 10f;

    public Material? brakeMaterial;
    public SoundSource? audioSource;
    public bool soundPlayed;
    public float nextUpdateTime;
    public bool emissionAnimation;

    protected override void Start()
    {
        audioSource = GetBehaviour<SoundSource>();
        nextUpdateTime = Time.Time;
    }

    protected override void Update()
    {
        float now = Time.Time;
        if (audioSource == null || soundPlayed || now < nextUpdateTime) return;
        nextUpdateTime = now + 0.5f;
        int draw = Rng.Range(0, 500);
        var bus = IGameManager.ins?.bus?.Node;
        if (bus == null || Vector3.Distance(Node.Position, bus.Position) >= Range || draw < 1) return;
        audioSource.Play();
        Subtitles.Of(Scene)?.sound("Horn", audioSource.Clip?.Length ?? 1f);
        StartRoutine(carLightsFastBlink(now + 2f), nameof(carLightsFastBlink));
        soundPlayed = true;
        emissionAnimation = true;
        Invoke(nameof(resetSoundPlayed), 60f);
    }

    /// <summary>Blinks the brake lights every 0.2 s until <paramref name="endTime"/>, then leaves them off.</summary>
    public IEnumerator carLightsFastBlink(float endTime)
    {
        int counter = 0;
        while (Time.Time < endTime)
        {
            if (counter == 0)
            {
                brakeMaterial?.EnableKeyword(Material.EmissionKeyword);
                Log.Line("enable");
            }
            else
            {
                brakeMaterial?.DisableKeyword(Material.EmissionKeyword);
                Log.Line("disable");
            }
            counter = counter == 0 ? 1 : 0;
            yield return Wait.Seconds(0.2f);
        }
        emissionAnimation = false;
        brakeMaterial?.DisableKeyword(Material.EmissionKeyword);
    }

    public bool isEmissionAnimation() => emissionAnimation;

    public void resetSoundPlayed() => soundPlayed = false;
}
