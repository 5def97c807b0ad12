using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Content;

/// <summary>
/// A camera to look around the town with: W/A/S/D to move, Q/E down and up, Shift for speed;
/// drag with a mouse button held, or use the arrow keys, to turn and look up and down.
/// </summary>
public sealed class FreeFlyCamera : Behaviour
{
    public float speed = 25f;
    public float fastFactor = 4f;
    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float mouseSensitivity = 0.2f;
    /// <summary>Degrees per second with the arrow keys.</summary>
    public float keyTurnRate = 70f;

    private float _yaw, _pitch;
    private Quaternion _lastSet;

    protected override void Start() => TakeNodeRotation();

    private void TakeNodeRotation()
    {
        var e = Node.EulerAngles;
        _yaw = e.Y;
        _pitch = e.X > 180 ? e.X - 360 : e.X;
        _lastSet = Node.Rotation;
    }

    protected override void Update()
    {
        // Someone else turned the camera (a script placing it): carry on from there.
        if (Quaternion.Dot(Node.Rotation, _lastSet) is < 0.99999f and > -0.99999f) TakeNodeRotation();
        var input = Loop.Input;
        // Real time, so the camera still moves while the game is paused.
        float dt = Time.UnscaledDeltaTime;
        if (input.GetMouseButton(0) || input.GetMouseButton(1))
        {
            _yaw += input.MouseDelta.X * mouseSensitivity;
            _pitch += input.MouseDelta.Y * mouseSensitivity;
        }
        if (input.GetKey(Key.Left)) _yaw -= keyTurnRate * dt;
        if (input.GetKey(Key.Right)) _yaw += keyTurnRate * dt;
        if (input.GetKey(Key.Up)) _pitch -= keyTurnRate * dt;
        if (input.GetKey(Key.Down)) _pitch += keyTurnRate * dt;
        _pitch = Math.Clamp(_pitch, -89f, 89f);
        Node.Rotation = Euler.FromEuler(_pitch, _yaw, 0);
        _lastSet = Node.Rotation;

        var move = Vector3.Zero;
        var flatForward = Vector3.Normalize(new Vector3(MathF.Sin(_yaw * Euler.Deg2Rad), 0, MathF.Cos(_yaw * Euler.Deg2Rad)));
        var flatRight = new Vector3(flatForward.Z, 0, -flatForward.X);
        if (input.GetKey(Key.W)) move += Node.Forward;
        if (input.GetKey(Key.S)) move -= Node.Forward;
        if (input.GetKey(Key.D)) move += flatRight;
        if (input.GetKey(Key.A)) move -= flatRight;
        if (input.GetKey(Key.E)) move += Vector3.UnitY;
        if (input.GetKey(Key.Q)) move -= Vector3.UnitY;
        if (move.LengthSquared() < 1e-6f) return;
        float s = speed * (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? fastFactor : 1);
        var p = Node.Position + Vector3.Normalize(move) * s * dt;
        p.Y = MathF.Max(p.Y, 0.5f);
        Node.Position = p;
    }
}
