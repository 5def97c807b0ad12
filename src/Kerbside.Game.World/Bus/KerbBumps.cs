using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Bus;

/// <summary>
/// What the driver hears of a kerb: when a wheel's spring is pressed or let go by a step (a tyre riding
/// up onto the pavement or rolling off it), a short bump, louder the taller the step. Sits on the bus root.
/// </summary>
public sealed class KerbBumps : Behaviour
{
    public AudioClip? bumpSound;
    public SoundSource? source;
    /// <summary>A spring that moves more than this in one physics step (metres) has met a step.</summary>
    public float minStep = 0.03f;
    /// <summary>The step (metres) at which the bump is at its loudest.</summary>
    public float fullStep = 0.15f;

    /// <summary>Bumps heard so far; for tests and the dashboard.</summary>
    public int bumps;

    // One axle's pair of tyres meet a kerb together: one bump.
    private const float RepeatGap = 0.25f;
    private WheelDrive? _bus;
    private float[] _last = [];
    private float _quietUntil = float.NegativeInfinity;

    protected override void Start() => _bus = GetBehaviour<WheelDrive>();

    protected override void FixedUpdate()
    {
        var wheels = _bus?.m_Wheels;
        if (wheels == null || wheels.Length == 0) return;
        if (_last.Length != wheels.Length) _last = wheels.Select(w => w.compression).ToArray();
        float biggest = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            float c = wheels[i].isGrounded ? wheels[i].compression : _last[i];
            biggest = MathF.Max(biggest, MathF.Abs(c - _last[i]));
            _last[i] = c;
        }
        // A bus settling onto its springs where it was placed makes no bump: only one that rolls.
        if (biggest < minStep || Time.Time < _quietUntil || MathF.Abs(_bus!.forwardSpeed) < 0.2f) return;
        _quietUntil = Time.Time + RepeatGap;
        bumps++;
        source?.PlayOneShot(bumpSound, Math.Clamp(biggest / fullStep, 0.3f, 1f));
    }
}
