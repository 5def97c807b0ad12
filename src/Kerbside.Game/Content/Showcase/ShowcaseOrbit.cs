/*
 * Circles its node round the world's vertical axis at the height and distance where Start found
 * it. Start turns the position into polar form, and Update advances the angle only while orbiting
 * is on.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Content.Showcase;

/// <summary>Space starts and stops the camera circling the city centre; it starts still so pictures are repeatable.</summary>
public sealed class ShowcaseOrbit : Behaviour
{
    public float degreesPerSecond = 6f;
    public bool orbiting;
    private float _angle;
    private float _radius;
    private float _height;

    protected override void Start()
    {
        var p = Node.Position;
        _radius = new Vector2(p.X, p.Z).Length();
        _height = p.Y;
        // Atan2 takes X first to match the Sin/Cos pair in Update, so circling begins from the
        // node's current place.
        _angle = MathF.Atan2(p.X, p.Z) * 180f / MathF.PI;
    }

    protected override void Update()
    {
        if (Loop.Input.GetKeyDown(Key.Space)) orbiting = !orbiting;
        if (!orbiting) return;
        _angle += degreesPerSecond * Time.DeltaTime;
        float a = _angle * MathF.PI / 180f;
        Node.Position = new Vector3(MathF.Sin(a) * _radius, _height, MathF.Cos(a) * _radius);
        Node.LookAt(new Vector3(0, 0, 0));
    }
}
