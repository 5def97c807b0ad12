using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Bus;

/// <summary>
/// Two door leaves that open and close smoothly, each on its own pivot: swinging out about their
/// hinges, or as plug doors that push out and then slide apart. Shows a bus off in the showroom.
/// </summary>
public sealed class BusDoors : Behaviour
{
    public SceneNode? doorPivot1, doorPivot2;
    public float door1Start_X = 1.07f, door1Start_Z = 5.72f;
    public float door1Max_X = 1.2f, door1Max_Z = 6.1f;
    public float door2Start_X = 1.07f, door2Start_Z = 4.77f;
    public float door2Max_X = 1.2f, door2Max_Z = 4.3f;
    /// <summary>Local height both leaves are held at (plug doors).</summary>
    public float door1Start_Y = 2.77f, door2Start_Y = 2.77f;
    /// <summary>true: plug doors that slide; false: leaves that swing.</summary>
    public bool openDirectionOut;
    /// <summary>The state the doors move toward.</summary>
    public bool doorOpen;

    private const float Rate = 1.25f;

    protected override void Start()
    {
        doorOpen = false;
        if (doorPivot2 != null)
        {
            var e = doorPivot2.LocalEulerAngles;
            doorPivot2.LocalEulerAngles = new Vector3(e.X, 359f, e.Z);
        }
    }

    protected override void Update()
    {
        if (doorOpen) openDoors();
        else closeDoors();
    }

    public void openCloseDoors(bool open) => doorOpen = open;

    public void toggleDoors() => doorOpen = !doorOpen;

    public void openDoors()
    {
        if (doorPivot1 == null || doorPivot2 == null) return;
        float f = Time.DeltaTime * Rate;
        if (!openDirectionOut)
        {
            var e1 = doorPivot1.LocalEulerAngles;
            if (e1.Y < 90f) doorPivot1.LocalEulerAngles = Slerp(e1, new Vector3(e1.X, 90f, e1.Z), f);
            var e2 = doorPivot2.LocalEulerAngles;
            if (e2.Y > 270f) doorPivot2.LocalEulerAngles = Slerp(e2, new Vector3(e2.X, 270f, e2.Z), f);
            return;
        }

        var p1 = doorPivot1.LocalPosition;
        var p2 = doorPivot2.LocalPosition;
        if (p1.X < door1Max_X) p1 = Slerp(p1, p1 with { X = door1Max_X }, f);
        if (p2.X < door2Max_X) p2 = Slerp(p2, p2 with { X = door2Max_X }, f);
        // Out first, then apart: leaf 1 slides forward, leaf 2 backward.
        if (door1Max_X - p1.X < 0.05f && door2Max_X - p2.X < 0.05f)
        {
            if (p1.Z < door1Max_Z) p1 = Slerp(p1, p1 with { Z = door1Max_Z }, f);
            if (p2.Z > door2Max_Z) p2 = Slerp(p2, p2 with { Z = door2Max_Z }, f);
        }
        hold(p1, p2);
    }

    public void closeDoors()
    {
        if (doorPivot1 == null || doorPivot2 == null) return;
        float f = Time.DeltaTime * Rate;
        if (!openDirectionOut)
        {
            var e1 = doorPivot1.LocalEulerAngles;
            if (e1.Y > 1f) doorPivot1.LocalEulerAngles = Slerp(e1, new Vector3(e1.X, 0f, e1.Z), f);
            var e2 = doorPivot2.LocalEulerAngles;
            if (e2.Y < 359f) doorPivot2.LocalEulerAngles = Slerp(e2, new Vector3(e2.X, 360f, e2.Z), f);
            return;
        }

        var p1 = doorPivot1.LocalPosition;
        var p2 = doorPivot2.LocalPosition;
        if (p1.Z > door1Start_Z) p1 = Slerp(p1, p1 with { Z = door1Start_Z }, f);
        if (p2.Z < door2Start_Z) p2 = Slerp(p2, p2 with { Z = door2Start_Z }, f);
        // Together first, then back into the doorway.
        if (p1.Z <= door1Start_Z + 0.05f && p2.Z >= door2Start_Z - 0.05f)
        {
            if (p1.X > door1Start_X) p1 = Slerp(p1, p1 with { X = door1Start_X }, f);
            if (p2.X > door2Start_X) p2 = Slerp(p2, p2 with { X = door2Start_X }, f);
        }
        hold(p1, p2);
    }

    private void hold(Vector3 p1, Vector3 p2)
    {
        doorPivot1!.LocalPosition = p1 with { Y = door1Start_Y };
        doorPivot2!.LocalPosition = p2 with { Y = door2Start_Y };
    }

    /// <summary>
    /// Spherical interpolation of two vectors: the direction turns through the angle between them and
    /// the length changes linearly. Parallel or zero vectors interpolate straight.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Lerp(a, b, t);
        var axis = Vector3.Cross(da, db);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: turn about any axis square to them.
            axis = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        var turned = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        return turned * length;
    }
}
