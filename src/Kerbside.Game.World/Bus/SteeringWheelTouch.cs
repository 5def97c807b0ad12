using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Bus;

/// <summary>
/// The on-screen steering wheel: a finger (or the mouse) turns it by circling its centre; let go,
/// it returns to the centre at <see cref="wheelReleasedSpeed"/>. Its turn over its lock is the steering input.
/// </summary>
public sealed class SteeringWheelTouch : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The widget's rectangle, turned to show the wheel.</summary>
    public RectTransform? rect;
    /// <summary>Centre of the widget on screen, pixels.</summary>
    public Vector2 centerPoint;
    public bool wheelBeingHeld;
    /// <summary>Angle of the finger at the previous event, degrees.</summary>
    public float wheelPrevAngle;
    /// <summary>Current turn, degrees; positive is clockwise on screen and steers right.</summary>
    public float wheelAngle;
    /// <summary>The bus's steering lock, copied at each press.</summary>
    public float maxSteeringAngleCar;
    public float maximumSteeringAngleDefault = 215f;
    public float maximumSteeringAngle;
    /// <summary>Return-to-centre speed of a released wheel, degrees per second.</summary>
    public float wheelReleasedSpeed = 400f;
    public float steeringSensitivity;

    private const float DeadZonePixels = 20f;

    protected override void Start()
    {
        rect ??= GetBehaviour<RectTransform>();
        steeringSensitivity = StoredSettings.SteeringSensitivity(Loop.Prefs);
        maximumSteeringAngle = maximumSteeringAngleDefault + (1f - steeringSensitivity) * maximumSteeringAngleDefault;
        computeCenterPoint();
    }

    private void computeCenterPoint()
    {
        if (rect == null) return;
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetWorldCorners(c);
        float left = c[0].X;
        float top = c[2].Y;
        float width = c[2].X - left;
        float height = top - c[0].Y;
        centerPoint = new Vector2(left + width / 2f, top - height / 2f);
    }

    /// <summary>Unsigned angle in degrees between the screen's up and the point as seen from the centre.</summary>
    private float fingerAngle(Vector2 p)
    {
        var d = p - centerPoint;
        // Screen pixels run down: up is −y.
        var up = new Vector2(0f, -1f);
        float lengths = d.LengthSquared() * up.LengthSquared();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(up, d) / MathF.Sqrt(lengths), -1f, 1f);
        return MathF.Acos(cos) * Euler.Rad2Deg;
    }

    public void OnPointerDown(PointerEventData e)
    {
        // The window may have been resized since the first frame.
        computeCenterPoint();
        maxSteeringAngleCar = IGameManager.ins?.maxSteeringAngle ?? maxSteeringAngleCar;
        wheelBeingHeld = true;
        wheelPrevAngle = fingerAngle(e.Position);
    }

    public void OnDrag(PointerEventData e) => dragTo(e.Position);

    public void OnPointerUp(PointerEventData e)
    {
        dragTo(e.Position);
        wheelBeingHeld = false;
    }

    private void dragTo(Vector2 p)
    {
        float a = fingerAngle(p);
        if (Vector2.Distance(p, centerPoint) > DeadZonePixels)
        {
            float d = a - wheelPrevAngle;
            // Right of the centre the angle grows clockwise, left of it anticlockwise.
            if (p.X > centerPoint.X) wheelAngle += d;
            else wheelAngle -= d;
        }
        wheelPrevAngle = a;
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
    }

    protected override void Update()
    {
        if (InputManager.ins == null || InputManager.ins.controlType != 2) return;
        if (!wheelBeingHeld && wheelAngle != 0f)
        {
            float step = wheelReleasedSpeed * Time.DeltaTime;
            if (step > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle -= MathF.Sign(wheelAngle) * step;
        }
        // The widget shows where the front wheels point: its own turn plus what the keys, pad buttons
        // and stick give, on its own scale.
        float shown = wheelAngle;
        var bus = IGameManager.ins?.bus;
        if (bus != null && bus.maxAngle > 0f) shown += bus.keySteerAngle / bus.maxAngle * maximumSteeringAngle;
        Node.LocalEulerAngles = new Vector3(0f, 0f, -Math.Clamp(shown, -maximumSteeringAngle, maximumSteeringAngle));
    }

    /// <summary>The wheel's turn as a steering input, −1..1.</summary>
    public float getSteeringInput()
    {
        if (wheelAngle == 0f) return 0f;
        if (maxSteeringAngleCar == 0f) return wheelAngle / maximumSteeringAngle;
        return wheelAngle * (maxSteeringAngleCar / maximumSteeringAngle) / maxSteeringAngleCar;
    }

    public void OnControlSensitivityChanged(float value)
    {
        steeringSensitivity = value;
        maximumSteeringAngle = maximumSteeringAngleDefault + (1f - steeringSensitivity) * maximumSteeringAngleDefault;
    }
}
