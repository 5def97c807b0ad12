using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Traffic;

/// <summary>
/// The voice of a special vehicle (police car, ambulance, fire truck): now and then near the bus it
/// sounds its siren and asks the cars ahead to make way; when the bus crashes into it, it answers
/// with its crash sound and raises its crash state. On an ordinary car only the crash response acts.
/// </summary>
public sealed class AICarManager : Behaviour
{
    /// <summary>The siren is tried only this close to the bus.</summary>
    public const float SirenRange = 25f;
    /// <summary>Cars this close ahead are asked to make way.</summary>
    public const float WarnRange = 100f;

    public bool isPolice, isAmbulance, isFireTruck;
    public bool showEmissionAnimation;
    public AudioClip? ambientSound;
    public AudioClip? crashResponseSound;
    public SoundSource? audioSource;
    public bool soundPlayed;
    public float nextUpdateTime;
    public float warningTime;
    public bool emissionAnimationActive;
    public bool openTheWay;
    public bool crashAnimation, stoppedDuetoCrash;

    /// <summary>Times the siren has started (the first play and the play that follows it both count).</summary>
    public int sirenPlays;

    private readonly List<Collider> _found = new(64);

    private bool isSpecial => isPolice || isAmbulance || isFireTruck;

    protected override void Start()
    {
        audioSource = GetBehaviour<SoundSource>();
        soundPlayed = false;
        nextUpdateTime = Time.Time + 10f;
        warningTime = 0f;
    }

    protected override void Update()
    {
        float now = Time.Time;
        if (audioSource != null && !soundPlayed && isSpecial && now >= nextUpdateTime)
        {
            nextUpdateTime = now + 2f;
            int draw = Rng.Range(0, 5000);
            var bus = IGameManager.ins?.bus?.Node;
            if (bus != null && Vector3.Distance(Node.Position, bus.Position) < SirenRange && draw > 4950)
            {
                playSiren();
                if (showEmissionAnimation)
                {
                    emissionAnimationActive = true;
                    Invoke(nameof(activateEmissionAnimationAgain), clipLength(ambientSound) + 3f);
                }
            }
        }
        if (emissionAnimationActive && isSpecial) warnOtherCars();
    }

    private void playSiren()
    {
        if (audioSource != null && ambientSound != null)
        {
            audioSource.Clip = ambientSound;
            audioSource.Play();
            sirenPlays++;
            captionSiren();
        }
        soundPlayed = true;
    }

    private static float clipLength(AudioClip? clip) => clip?.Length ?? 0f;

    // A siren is worth a caption: behind the bus it asks the player to make way.
    private void captionSiren()
    {
        var bus = IGameManager.ins?.bus?.Node;
        if (bus == null) return;
        bool behind = Vector3.Dot(Node.Position - bus.Position, bus.Forward) < 0;
        Subtitles.Of(Scene)?.sound(behind ? "Siren behind you" : "Siren nearby", clipLength(ambientSound));
    }

    /// <summary>The siren's second play after its first, then quiet for a minute.</summary>
    public void activateEmissionAnimationAgain()
    {
        playSiren();
        Invoke(nameof(resetSoundPlayed), 60f);
        if (showEmissionAnimation)
        {
            emissionAnimationActive = true;
            Invoke(nameof(stopEmissionAnimation), clipLength(ambientSound) + 30f);
        }
    }

    /// <summary>At most once per 5 s: asks the cars ahead, in a 30° cone and heading the same way, to make way.</summary>
    public void warnOtherCars()
    {
        float now = Time.Time;
        if (now < warningTime) return;
        warningTime = now + 5f;
        var me = Node.Position;
        var forward = Node.Forward;
        PhysicsWorld.Of(Scene).OverlapSphere(me, WarnRange, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            var other = _found[i].Node.GetBehaviour<AICarManager>();
            if (other == null || other == this) continue;
            float a = angle(forward, other.Node.Forward);
            var back = me - other.Node.Position;
            float c = back.LengthSquared() < 1e-12f ? 0f : angle(back, forward);
            if (c > 150f && c < 210f && MathF.Abs(a) < 50f) other.AIOpenTheWay();
        }
        _found.Clear();
    }

    /// <summary>The angle between two directions in degrees, 0 to 180.</summary>
    private static float angle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * Euler.Rad2Deg;
    }

    /// <summary>A special vehicle behind asks this car to make way (from 1 s on, for 60 s).</summary>
    public void AIOpenTheWay()
    {
        if (!openTheWay) Invoke(nameof(startOpenTheWay), 1f);
    }

    /// <summary>The bus crashed into this car.</summary>
    public void startCrashAnimation(float carStopDuration, float soundEffectInterval, float emmisionAnimationDuration)
    {
        crashAnimation = true;
        stoppedDuetoCrash = true;
        Invoke(nameof(stopCrashAnimation), carStopDuration);
        if (audioSource != null)
        {
            if (crashResponseSound != null)
            {
                audioSource.Clip = crashResponseSound;
                audioSource.Play();
            }
            soundPlayed = true;
            Invoke(nameof(resetSoundPlayed), soundEffectInterval);
        }
        if (showEmissionAnimation)
        {
            emissionAnimationActive = true;
            Invoke(nameof(stopEmissionAnimation), emmisionAnimationDuration);
        }
    }

    public bool isEmissionAnimationActive() => emissionAnimationActive;
    public bool isCrashAnimationActive() => crashAnimation;
    public bool isStoppedDueToCrash() => stoppedDuetoCrash;
    public bool isOpeningTheWay() => openTheWay;

    public void stopEmissionAnimation() => emissionAnimationActive = false;
    public void stopCrashAnimation() => crashAnimation = false;
    public void resetSoundPlayed() => soundPlayed = false;
    public void resetCrashStop() => stoppedDuetoCrash = false;

    public void startOpenTheWay()
    {
        openTheWay = true;
        Invoke(nameof(stopOpenTheWay), 60f);
    }

    public void stopOpenTheWay() => openTheWay = false;
}
