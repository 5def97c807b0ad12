using System.Numerics;

namespace Kerbside.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. Spatial sources fade with their distance from
/// the listener's node and pan by which side of it they are on. With several enabled, the mixer
/// uses the one enabled last; with none, spatial sources play flat.
/// </summary>
public sealed class SoundListener : Core.Behaviour
{
    private Mixer? _mixer;

    public Vector3 Position => Node.Position;
    public Vector3 Right => Node.Right;

    protected internal override void OnEnable()
    {
        _mixer = Loop.Mixer;
        _mixer.Add(this);
    }

    protected internal override void OnDisable()
    {
        _mixer?.Remove(this);
        _mixer = null;
    }
}
