/*
 * Pulses an image's colour from a coroutine. flash restarts flashRoutine, which plays an optional
 * sound, swings the colour until isFlashing is cleared or the time runs out, and then fades back
 * to normalColor. isFlashing is both the running state and the stop signal.
 */
using System.Collections;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>Makes an image pulse between two colours, for a while or until stopped, then fade back.</summary>
public sealed class FlashImg : Behaviour
{
    public bool isFlashing;
    public bool flashOnEnable = true;
    public bool disableOnDisable;
    public Image? image;
    public float speed = 3, seconds = -1, secondsRand = -1;
    public Color normalColor = Color.White, flashColor = Color.White;
    public int indexSnd = 0;
    public AudioClip? flashSnd;
    public float volume = 1;
    public float totalTime, randomTime;

    protected override void Awake() => image ??= Node.GetBehaviour<Image>();

    protected override void OnEnable()
    {
        // If isFlashing was left true by a disable, the pulse starts again even with flashOnEnable
        // off.
        if ((isFlashing || flashOnEnable) && Node.ActiveInHierarchy) flash();
    }

    protected override void OnDisable()
    {
        if (disableOnDisable)
        {
            StopRoutine(nameof(flashRoutine));
            isFlashing = false;
        }
        if (image != null) image.Color = normalColor;
    }

    public void flash()
    {
        StopRoutine(nameof(flashRoutine));
        if (Node.ActiveInHierarchy) StartRoutine(nameof(flashRoutine));
    }

    /// <summary>
    /// The routine sees the cleared flag when it next resumes, then still runs its fade.
    /// </summary>
    public void stopFlash() => isFlashing = false;

    private IEnumerator flashRoutine()
    {
        totalTime = 0;
        // Shifts the duration either way: seconds 4 with secondsRand 1 lasts about 3 to 5 seconds.
        randomTime = secondsRand > 0 ? secondsRand * Rng.Range(-1f, 1f) : 0;
        isFlashing = true;
        yield return null;
        if (indexSnd != 0) SndPlayer.play(indexSnd);
        else if (flashSnd != null) SndPlayer.play(flashSnd, volume);
        float start = Time.Time;
        while (isFlashing)
        {
            float t = Time.Time - start;
            // A triangle wave from 0 to 1 and back: at speed 3 it peaks after 1/3 second and
            // returns to 0 after 2/3.
            float p = 1 - MathF.Abs(Math.Clamp((t * speed) % 2f, 0f, 2f) - 1);
            if (image != null) image.Color = normalColor + (flashColor - normalColor) * p;
            // A value of -1 sets no time limit, so the pulse lasts until stopped.
            if (seconds != -1)
            {
                totalTime += Time.DeltaTime;
                if (totalTime >= seconds + randomTime) break;
            }
            yield return null;
        }
        // Each step covers only part of the remaining distance, so the fade ends at a small
        // threshold, not on exact equality.
        while (image != null && DistanceSquared(image.Color, normalColor) >= 1e-10f)
        {
            image.Color = Color.Lerp(image.Color, normalColor, Math.Clamp(Time.DeltaTime * speed, 0f, 1f));
            yield return null;
        }
        isFlashing = false;
    }

    private static float DistanceSquared(Color a, Color b)
    {
        var d = a - b;
        return d.R * d.R + d.G * d.G + d.B * d.B + d.A * d.A;
    }
}
