using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The suspension-wheel solver. A body with wheels gets its weight from here, once per sub-step, right
/// before the tyres are solved, so a braked vehicle on a slope holds instead of creeping. Per sub-step:
/// springs and dampers push at the contact points; then eight passes of tyre impulses, lateral and
/// longitudinal, each within its own friction limit. Tyres are compliant (slip grows with force) above 2 m/s and
/// fade to rigid below 1 m/s; a wheel whose brake can hold it is locked and the contact simply stops.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A push on one wheel changes the velocity the others see, so the wheels are revisited until
    /// their impulses agree more closely.
    /// </summary>
    private const int TyrePasses = 8;
    /// <summary>
    /// Wheels of this world with no body at or above their node; AttachWheels takes them from here
    /// when such a body arrives.
    /// </summary>
    private readonly List<SuspensionWheel> _looseWheels = new();
    private readonly List<PhysicsBody> _vehicles = new();

    internal void AddWheel(SuspensionWheel w)
    {
        // A wheel that already belongs to a world is left alone, so it cannot be filed twice.
        if (_disposed || w.World != null) return;
        w.World = this;
        var b = FindBody(w.Node);
        if (b != null) AttachWheel(w, b);
        else _looseWheels.Add(w);
    }

    internal void RemoveWheel(SuspensionWheel w)
    {
        if (w.World != this) return;
        var b = w.Body;
        if (b != null)
        {
            b.Wheels.Remove(w);
            // The remaining wheels must share the weight again, and one of them may still name
            // this wheel as its AxleMate.
            b.WheelsDirty = true;
            if (b.Wheels.Count == 0) StopBeingVehicle(b);
        }
        else _looseWheels.Remove(w);
        w.Body = null;
        w.World = null;
        w.Grounded = false;
        w.HitCollider = null;
    }

    private void AttachWheel(SuspensionWheel w, PhysicsBody b)
    {
        w.Body = b;
        b.Wheels.Add(w);
        b.WheelsDirty = true;
        // Only the first wheel makes the body a vehicle; going on for the second would list it
        // twice and solve it twice per sub-step.
        if (b.Wheels.Count != 1) return;
        _vehicles.Add(b);
        // This reads Wheels.Count, so it must come after the wheel is added: it switches off the
        // engine's gravity, which SolveWheels applies instead.
        UpdateMotionType(b);
        // A vehicle never falls asleep: the game drives it every step.
        if (b.J != null) b.J.DeactivationTime = TimeSpan.MaxValue;
    }

    /// <summary>
    /// Callers empty b.Wheels first, so UpdateMotionType hands gravity back to the engine; the
    /// finite deactivation time lets the body sleep again.
    /// </summary>
    private void StopBeingVehicle(PhysicsBody b)
    {
        _vehicles.Remove(b);
        UpdateMotionType(b);
        if (b.J != null) b.J.DeactivationTime = TimeSpan.FromSeconds(1);
    }

    private void AttachWheels(PhysicsBody b)
    {
        // Walks backwards because RemoveAt shifts the entries after the one removed.
        for (int i = _looseWheels.Count - 1; i >= 0; i--)
        {
            var w = _looseWheels[i];
            if (FindBody(w.Node) != b) continue;
            _looseWheels.RemoveAt(i);
            AttachWheel(w, b);
        }
    }

    private void DetachWheels(PhysicsBody b)
    {
        _vehicles.Remove(b);
        // The copy outlives the Clear below. RemoveBody has already nulled the body's J and World,
        // so FindBody passes over it and finds the next body up.
        var wheels = b.Wheels.ToArray();
        b.Wheels.Clear();
        foreach (var w in wheels)
        {
            w.Body = null;
            w.Grounded = false;
            var nb = FindBody(w.Node);
            if (nb != null) AttachWheel(w, nb); else _looseWheels.Add(w);
        }
    }

    /// <summary>
    /// The sub-step count belongs to the whole world, so the largest wish among the dynamic
    /// vehicles wins: wishes of 2 and 4 give 4 for both. Without a dynamic vehicle it goes back to
    /// 1.
    /// </summary>
    private void BeforeVehicleStep(float dt)
    {
        int substeps = 1;
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var b = _vehicles[i];
            if (b.J == null) continue;
            PrepareWheels(b);
            if (b.IsKinematic)
            {
                FollowGround(b, dt);
                continue;
            }
            float speed = b.J.Velocity.ToN().Length();
            substeps = Math.Max(substeps, speed < b.SubstepThreshold ? b.SubstepsBelow : b.SubstepsAbove);
        }
        if (J.SubstepCount != substeps) J.SubstepCount = substeps;
    }

    private void AfterVehicleStep()
    {
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var wheels = _vehicles[i].Wheels;
            for (int k = 0; k < wheels.Count; k++)
            {
                var w = wheels[k];
                // The remainder keeps its sign and the visible angle, while the number stays small
                // enough for float precision: 7.0 becomes about 0.717, and -7.0 becomes about
                // -0.717.
                if (w.SpinAngle > MathF.Tau || w.SpinAngle < -MathF.Tau) w.SpinAngle %= MathF.Tau;
            }
        }
    }

    /// <summary>
    /// A kinematic vehicle (one on show, one carried by another body) pushes nothing: its wheels only find
    /// the ground under them and roll with the body, so the visual wheels still sit and turn right.
    /// </summary>
    private void FollowGround(PhysicsBody b, float dt)
    {
        var rb = b.J!;
        var q = rb.Orientation.ToN();
        var com = rb.Position.ToN();
        foreach (var w in b.Wheels)
        {
            var top = com + Vector3.Transform(w.LocalHardpoint, q);
            var up = Vector3.Transform(w.LocalUp, q);
            float travel = MathF.Max(0, w.suspensionDistance);
            float r = MathF.Max(0.01f, w.radius);
            var fwd = Vector3.Transform(Vector3.Transform(w.LocalForward, q), Quaternion.CreateFromAxisAngle(up, w.steerAngle * (MathF.PI / 180f)));
            w.Grounded = CastTyre(w, b, top, up, fwd, travel, r, out var hit, out float reach);
            w.Compression = w.Grounded ? Math.Clamp(travel + r - reach, 0, travel) : 0;
            w.HitCollider = w.Grounded ? hit.Collider : null;
            w.HitPoint = hit.Point;
            w.HitNormal = hit.Normal;
            w.Load = 0;
            w.ForwardSlip = w.SidewaysSlip = 0;
            w.HitForward = fwd;
            w.HitSide = Vector3.Cross(up, fwd);
            w.Omega = w.Grounded ? Vector3.Dot(PointVelocity(rb, top - com), fwd) / r : w.Omega;
            w.SpinAngle += w.Omega * dt;
        }
    }

    /// <summary>Wheel mounts in the body's frame, and how the body's weight shares out over the springs.</summary>
    private static void PrepareWheels(PhysicsBody b)
    {
        var rb = b.J!;
        var q = rb.Orientation.ToN();
        var inv = Quaternion.Inverse(q);
        var com = rb.Position.ToN();
        var wheels = b.Wheels;
        foreach (var w in wheels)
        {
            var rot = w.Node.Rotation;
            var top = w.Node.Position + Vector3.Transform(w.center, rot);
            // Kept in the body's frame and measured from the centre of mass, so each sub-step can
            // place the mount from the body's current pose without reading nodes.
            w.LocalHardpoint = Vector3.Transform(top - com, inv);
            w.LocalUp = Vector3.Normalize(Vector3.Transform(Vector3.Transform(Vector3.UnitY, rot), inv));
            w.LocalForward = Vector3.Normalize(Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rot), inv));
        }
        // The mounts above are refreshed on each call; the shares and axle mates below only when
        // wheels came or went, or the mass was updated.
        if (!b.WheelsDirty) return;
        b.WheelsDirty = false;
        ShareWeight(wheels, b.Mass);
        foreach (var w in wheels)
        {
            w.AxleMate = null;
            float best = float.MaxValue;
            foreach (var o in wheels)
            {
                // A mate lies on the other side of the body in X and less than 0.5 away along Z.
                // Front wheels at X -0.8 and 0.8 with equal Z pair up, while a rear wheel 2.6
                // behind does not.
                if (o == w || MathF.Sign(o.LocalHardpoint.X) == MathF.Sign(w.LocalHardpoint.X)) continue;
                float dz = MathF.Abs(o.LocalHardpoint.Z - w.LocalHardpoint.Z);
                if (dz < 0.5f && dz < best) { best = dz; w.AxleMate = o; }
            }
        }
    }

    /// <summary>
    /// The smallest set of wheel loads that carries the weight with no pitch or roll moment about the
    /// centre of mass (least squares over the wheel positions), so the body rests level at the springs' targets.
    /// </summary>
    private static void ShareWeight(List<SuspensionWheel> wheels, float mass)
    {
        int n = wheels.Count;
        if (n == 0) return;
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        foreach (var w in wheels)
        {
            double x = w.LocalHardpoint.X, z = w.LocalHardpoint.Z;
            sx += x; sz += z; sxx += x * x; sxz += x * z; szz += z * z;
        }
        // Solve (A Aᵀ) y = (M, 0, 0), then m = Aᵀ y with rows A = [1; x; z].
        var m = new double[3, 3] { { n, sx, sz }, { sx, sxx, sxz }, { sz, sxz, szz } };
        // The determinant vanishes when the wheels stand on one line, as one or two wheels do; the
        // loads then have no unique solution and the weight is split evenly.
        double det = m[0, 0] * (m[1, 1] * m[2, 2] - m[1, 2] * m[2, 1])
                   - m[0, 1] * (m[1, 0] * m[2, 2] - m[1, 2] * m[2, 0])
                   + m[0, 2] * (m[1, 0] * m[2, 1] - m[1, 1] * m[2, 0]);
        bool ok = Math.Abs(det) > 1e-9;
        double total = 0;
        var loads = new double[n];
        if (ok)
        {
            // First column of the inverse times M.
            double i00 = (m[1, 1] * m[2, 2] - m[1, 2] * m[2, 1]) / det;
            // For four wheels at X ±0.8 and Z ±1.25 the mixed sums are zero, so i00 is 1/4, i10
            // and i20 are 0, and a mass of 1200 gives 300 per wheel.
            double i10 = -(m[1, 0] * m[2, 2] - m[1, 2] * m[2, 0]) / det;
            double i20 = (m[1, 0] * m[2, 1] - m[1, 1] * m[2, 0]) / det;
            for (int i = 0; i < n; i++)
            {
                var w = wheels[i];
                // A wheel cannot hang from the ground, so a negative share becomes zero. That
                // raises the sum, and the last loop scales the loads back to the full mass.
                loads[i] = Math.Max(0, mass * (i00 + i10 * w.LocalHardpoint.X + i20 * w.LocalHardpoint.Z));
                total += loads[i];
            }
        }
        for (int i = 0; i < n; i++)
            wheels[i].SprungMass = ok && total > 1e-9 ? (float)(loads[i] * mass / total) : mass / n;
    }

    /// <summary>
    /// Raised by the world inside J.Step, after BeforeVehicleStep has set the mounts this relies
    /// on. Kinematic bodies were already served there by FollowGround.
    /// </summary>
    private void OnPreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var b = _vehicles[i];
            if (b.J == null || b.IsKinematic) continue;
            SolveWheels(b, h);
        }
    }

    // One sub-step of every wheel of a body: contacts, springs, tyre frames, the tyre passes, the slips reported.
    private void SolveWheels(PhysicsBody b, float h)
    {
        var rb = b.J!;
        var q = rb.Orientation.ToN();
        var com = rb.Position.ToN();
        float invMass = 1f / b.Mass;
        var gravity = J.Gravity.ToN();
        float g = b.UseGravity ? gravity.Length() : 0f;
        if (b.UseGravity) rb.Velocity = (rb.Velocity.ToN() + gravity * h).ToJ();
        var wheels = b.Wheels;

        FindWheelContacts(b, wheels, q, com);
        PushSprings(rb, wheels, q, com, invMass, g, h);
        PrepareTyres(rb, wheels, q, invMass, h);
        for (int pass = 0; pass < TyrePasses; pass++) SolveTyres(rb, wheels);
        ReportWheels(rb, wheels, h);
    }

    private void FindWheelContacts(PhysicsBody b, List<SuspensionWheel> wheels, Quaternion q, Vector3 com)
    {
        // Where each wheel touches down and how far its spring is pressed.
        foreach (var w in wheels)
        {
            var top = com + Vector3.Transform(w.LocalHardpoint, q);
            var up = Vector3.Transform(w.LocalUp, q);
            float travel = MathF.Max(0, w.suspensionDistance);
            float r = MathF.Max(0.01f, w.radius);
            var heading = Vector3.Transform(Vector3.Transform(w.LocalForward, q), Quaternion.CreateFromAxisAngle(up, w.steerAngle * (MathF.PI / 180f)));
            if (!CastTyre(w, b, top, up, heading, travel, r, out var hit, out float reach))
            {
                w.Grounded = false;
                w.Compression = 0;
                w.Load = 0;
                w.HitCollider = null;
                w.GroundBody = null;
                continue;
            }
            w.Grounded = true;
            w.Compression = Math.Clamp(travel + r - reach, 0, travel);
            w.HitPoint = hit.Point;
            w.HitNormal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            w.HitCollider = hit.Collider;
            var ground = hit.Collider.AttachedBody;
            w.GroundBody = ground is { IsKinematic: false } ? ground : null;
            w.RelGround = ground != null ? ground.GetPointVelocity(hit.Point) : Vector3.Zero;
        }
    }

    private static void PushSprings(RigidBody rb, List<SuspensionWheel> wheels, Quaternion q, Vector3 com, float invMass, float g, float h)
    {
        // Springs and dampers.
        foreach (var w in wheels)
        {
            if (!w.Grounded) continue;
            var up = Vector3.Transform(w.LocalUp, q);
            w.R = w.HitPoint - com;
            var v = PointVelocity(rb, w.R) - w.RelGround;
            float closing = -Vector3.Dot(v, up);
            float travel = MathF.Max(0, w.suspensionDistance);
            float fz = w.SprungMass * g + w.spring * (w.Compression - Math.Clamp(w.targetPosition, 0, 1) * travel) + w.damper * closing;
            if (w.antiRoll > 0 && w.AxleMate != null)
                fz += w.antiRoll * (w.Compression - (w.AxleMate.Grounded ? w.AxleMate.Compression : 0));
            fz = MathF.Max(0, fz);
            float impulse = fz * h;
            if (w.Compression >= travel - 1e-4f && closing > 0)
                impulse += closing / EffectiveInverseMass(rb, invMass, w.R, up);
            w.Load = impulse / h;
            Push(rb, w, up * impulse);
        }
    }

    private static void PrepareTyres(RigidBody rb, List<SuspensionWheel> wheels, Quaternion q, float invMass, float h)
    {
        // Tyre frames, slips, limits and wheel spin-up.
        foreach (var w in wheels)
        {
            float r = MathF.Max(0.01f, w.radius);
            float inertia = MathF.Max(0.01f, 0.5f * w.mass * r * r);
            float brake = MathF.Max(0, w.brakeTorque) + (w.Grounded ? w.rollingResistance * w.Load * r : 0);
            w.BrakeLimit = brake * h;
            w.AccBrake = 0;
            w.Omega /= 1f + MathF.Max(0, w.wheelDampingRate) * h / inertia;
            if (!w.Grounded)
            {
                w.Omega += w.motorTorque * h / inertia;
                float stop = w.BrakeLimit / inertia;
                w.Omega = MathF.Abs(w.Omega) <= stop ? 0 : w.Omega - MathF.Sign(w.Omega) * stop;
                w.ForwardSlip = w.SidewaysSlip = 0;
                w.AccX = w.AccY = 0;
                continue;
            }
            var n = w.HitNormal;
            var up = Vector3.Transform(w.LocalUp, q);
            var steer = Quaternion.CreateFromAxisAngle(up, w.steerAngle * (MathF.PI / 180f));
            var fwd = Vector3.Transform(Vector3.Transform(w.LocalForward, q), steer);
            fwd -= n * Vector3.Dot(fwd, n);
            fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), n));
            var side = Vector3.Cross(n, fwd);
            w.HitForward = fwd;
            w.HitSide = side;

            var vr = PointVelocity(rb, w.R) - w.RelGround;
            float vx = Vector3.Dot(vr, fwd), vy = Vector3.Dot(vr, side);
            float denom = MathF.Max(MathF.Abs(vx), 1f);
            float motorImpulse = w.motorTorque * h;
            // Locked by the brake when it can take the wheel's spin, the drive and what the tyre held last time.
            float needed = inertia * MathF.Abs(w.Omega) + r * MathF.Abs(w.AccX) + MathF.Abs(motorImpulse);
            w.Held = w.BrakeLimit > 0 && needed <= w.BrakeLimit;
            if (w.Held) w.Omega = 0;
            else w.Omega += motorImpulse / inertia;

            w.ForwardSlip = (vx - w.Omega * r) / denom;
            w.SidewaysSlip = MathF.Atan2(vy, denom);
            w.Lx = w.forwardFriction.Limit(w.ForwardSlip) * w.Load * h;
            w.Ly = w.sidewaysFriction.Limit(w.SidewaysSlip) * w.Load * h;

            float kx = EffectiveInverseMass(rb, invMass, w.R, fwd);
            w.KY = EffectiveInverseMass(rb, invMass, w.R, side);
            w.KX = w.Held ? kx : kx + r * r / inertia;
            float fade = Math.Clamp(MathF.Abs(vx) - 1f, 0f, 1f);
            w.GammaX = fade * Compliance(w.forwardFriction, w.Load, denom, h);
            w.GammaY = fade * Compliance(w.sidewaysFriction, w.Load, denom, h);
            w.AccX = w.AccY = 0;
        }
    }

    // One pass of the tyres' impulses.
    private static void SolveTyres(RigidBody rb, List<SuspensionWheel> wheels)
    {
        foreach (var w in wheels)
        {
            if (!w.Grounded) continue;
            float r = MathF.Max(0.01f, w.radius);
            float inertia = MathF.Max(0.01f, 0.5f * w.mass * r * r);
            var vr = PointVelocity(rb, w.R) - w.RelGround;
            float vy = Vector3.Dot(vr, w.HitSide);
            float vx = Vector3.Dot(vr, w.HitForward);
            float slip = w.Held ? vx : vx - w.Omega * r;
            float ny = w.AccY - (vy + w.GammaY * w.AccY) / (w.KY + w.GammaY);
            float nx = w.AccX - (slip + w.GammaX * w.AccX) / (w.KX + w.GammaX);
            // Grip along and across the tyre is limited each on its own, as wheel colliders do: a
            // locked wheel still holds its line, so a hard stop does not spin the body round.
            nx = Math.Clamp(nx, -w.Lx, w.Lx);
            ny = Math.Clamp(ny, -w.Ly, w.Ly);
            if (w.Held && MathF.Abs(nx) * r > w.BrakeLimit) nx = MathF.Sign(nx) * w.BrakeLimit / r;
            float dx = nx - w.AccX, dy = ny - w.AccY;
            w.AccX = nx;
            w.AccY = ny;
            Push(rb, w, w.HitForward * dx + w.HitSide * dy);
            if (!w.Held)
            {
                w.Omega -= dx * r / inertia;
                if (w.BrakeLimit > 0)
                {
                    float nb = Math.Clamp(w.AccBrake - w.Omega * inertia, -w.BrakeLimit, w.BrakeLimit);
                    w.Omega += (nb - w.AccBrake) / inertia;
                    w.AccBrake = nb;
                }
            }
        }
    }

    private static void ReportWheels(RigidBody rb, List<SuspensionWheel> wheels, float h)
    {
        foreach (var w in wheels)
        {
            w.SpinAngle += w.Omega * h;
            if (!w.Grounded) continue;
            // Report the slip the tyre ended the sub-step with.
            var vr = PointVelocity(rb, w.R) - w.RelGround;
            float vx = Vector3.Dot(vr, w.HitForward), vy = Vector3.Dot(vr, w.HitSide);
            float denom = MathF.Max(MathF.Abs(vx), 1f);
            w.ForwardSlip = (vx - w.Omega * MathF.Max(0.01f, w.radius)) / denom;
            w.SidewaysSlip = MathF.Atan2(vy, denom);
        }
    }

    /// <summary>
    /// Where the tyre meets the ground: the ray under the axle and, with <see cref="SuspensionWheel.profileSamples"/>,
    /// rays ahead of it and behind it along the tyre, each taken as the height the round tyre would sit at to touch
    /// that point. So a step lifts the wheel as the tyre meets its edge, and it rolls down the far side the same way.
    /// <paramref name="reach"/> is the distance from the top of the travel to where the lowest point of the tyre sits.
    /// </summary>
    private bool CastTyre(SuspensionWheel w, PhysicsBody b, Vector3 top, Vector3 up, Vector3 forward, float travel, float r, out RaycastHit best, out float reach)
    {
        bool found = Raycast(top, -up, out best, travel + r, w.layerMask, hitTriggers: false, ignoreBody: b);
        reach = found ? best.Distance : travel + r;
        int n = w.profileSamples;
        if (n < 2) return found;
        // A step taller than half the tyre is a wall to it, not something to climb.
        float lowest = reach;
        for (int i = 0; i < n; i++)
        {
            float d = r * ProfileSpan * (2f * i / (n - 1) - 1f);
            if (MathF.Abs(d) < 1e-4f) continue;
            float rise = MathF.Sqrt(r * r - d * d);
            if (!Raycast(top + forward * d, -up, out var hit, travel + rise, w.layerMask, hitTriggers: false, ignoreBody: b)) continue;
            if (lowest - hit.Distance > 0.5f * r) continue;
            float at = hit.Distance - rise + r;
            if (found && at >= reach) continue;
            reach = at;
            best = hit;
            found = true;
        }
        return found;
    }

    /// <summary>How far ahead and behind the axle the tyre's profile is looked at, as a fraction of the radius.</summary>
    private const float ProfileSpan = 0.8f;

    /// <summary>
    /// Inverse of the curve's starting slope, as slip speed per unit of impulse. Value 1, stiffness
    /// 1, load 3000, slip 0.2 and speed 10 give b 1500, and h 0.005 then gives about 0.133. A tyre
    /// with almost no load returns 1e6, which lets nearly no impulse through.
    /// </summary>
    private static float Compliance(in WheelFrictionCurve curve, float load, float speed, float h)
    {
        // Linear part of the curve as a damper: force = b × slip velocity.
        float b = curve.extremumValue * MathF.Max(0, curve.stiffness) * load / MathF.Max(1e-4f, curve.extremumSlip) / speed;
        return b > 1e-6f ? 1f / (b * h) : 1e6f;
    }

    /// <summary>
    /// The offset r is in world axes and measured from the centre of mass, not from the node.
    /// </summary>
    private static Vector3 PointVelocity(RigidBody rb, Vector3 r) =>
        rb.Velocity.ToN() + Vector3.Cross(rb.AngularVelocity.ToN(), r);

    /// <summary>
    /// How much the velocity at r along the unit vector dir changes per unit of impulse. It grows
    /// with the lever arm, since an off-centre push also turns the body.
    /// </summary>
    private static float EffectiveInverseMass(RigidBody rb, float invMass, Vector3 r, Vector3 dir)
    {
        var rxd = Vector3.Cross(r, dir);
        ref var data = ref rb.Data;
        return invMass + Vector3.Dot(rxd, JitterMath.Mul(data.InverseInertiaWorld, rxd));
    }

    /// <summary>
    /// Pushes at the contact point and gives dynamic ground the opposite impulse. RelGround is not
    /// sampled again, so the wheels see the ground's answer in the next sub-step.
    /// </summary>
    private static void Push(RigidBody rb, SuspensionWheel w, Vector3 impulse)
    {
        var j = impulse.ToJ();
        var p = w.HitPoint.ToJ();
        rb.ApplyImpulse(j, p);
        var ground = w.GroundBody?.J;
        if (ground != null && ground.MotionType == MotionType.Dynamic)
        {
            var back = (-impulse).ToJ();
            ground.ApplyImpulse(back, p);
        }
    }
}
