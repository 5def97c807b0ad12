using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Bus;

/// <summary>The horn button: sounds while held and fades out over a quarter second when let go.</summary>
public sealed class Horn : Behaviour
{
    public bool fadeout;

    private SoundSource? _source;

    protected override void Awake() => _source = GetBehaviour<SoundSource>();

    public void startHorn()
    {
        fadeout = false;
        if (_source == null) return;
        _source.Stop();
        _source.Volume = 1f;
        _source.Play();
    }

    public void stopHorn() => fadeout = true;

    protected override void Update()
    {
        if (fadeout && _source != null && _source.IsPlaying)
            _source.Volume = Math.Max(0f, _source.Volume - 4f * Time.DeltaTime);
    }
}
