using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // One query runs at a time (main thread only), so the filters read their settings from fields.
    private int _qMask;
    private bool _qTriggers;
    private PhysicsBody? _qIgnore;
    private List<RaycastHit>? _qAll;
    private JVector _qOrigin, _qDir;
    private int _queryStamp;
    private DynamicTree.RayCastFilterPre _pre = null!;
    private DynamicTree.RayCastFilterPost _postClosest = null!, _postAll = null!;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _overlapScratch = new();
    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    private void InitQueries()
    {
        _pre = PreFilter;
        _postClosest = r => r.Lambda > 0;
        _postAll = CollectHit;
    }

    private bool Accepts(Collider? c)
    {
        if (c == null || c.World != this) return false;
        if ((_qMask & (1 << c.Node.Layer)) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        if (_qIgnore != null && c.AttachedBody == _qIgnore) return false;
        return true;
    }

    private bool PreFilter(IDynamicTreeProxy proxy) => Accepts(OwnerOf(proxy));

    private bool CollectHit(DynamicTree.RayCastResult r)
    {
        // A ray that starts inside a collider does not see it.
        if (r.Lambda > 0)
        {
            var c = OwnerOf(r.Entity)!;
            var p = _qOrigin + r.Lambda * _qDir;
            _qAll!.Add(new RaycastHit(p.ToN(), r.Normal.ToN(), r.Lambda, c));
        }
        return false;
    }

    private void SetQuery(int mask, bool hitTriggers, PhysicsBody? ignore)
    {
        _qMask = mask;
        _qTriggers = hitTriggers;
        _qIgnore = ignore;
    }

    /// <summary>
    /// The closest collider along a ray within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>; trigger volumes count unless <paramref name="hitTriggers"/> is false;
    /// colliders of <paramref name="ignoreBody"/> and any collider the ray starts in are not seen.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool hitTriggers = true, PhysicsBody? ignoreBody = null)
    {
        hit = default;
        float len = direction.Length();
        if (_disposed || !(len > 1e-12f) || !(maxDistance > 0) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var dir = (direction / len).ToJ();
        SetQuery(layerMask, hitTriggers, ignoreBody);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = J.DynamicTree.RayCast(origin.ToJ(), dir, max, _pre, _postClosest, out var proxy, out var normal, out var lambda);
        _qIgnore = null;
        if (!found) return false;
        var c = OwnerOf(proxy)!;
        hit = new RaycastHit(origin + direction / len * lambda, normal.ToN(), lambda, c);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool hitTriggers = true, PhysicsBody? ignoreBody = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers, ignoreBody);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool hitTriggers = true, PhysicsBody? ignoreBody = null)
    {
        results.Clear();
        float len = direction.Length();
        if (_disposed || !(len > 1e-12f) || !(maxDistance > 0)) return 0;
        _qDir = (direction / len).ToJ();
        _qOrigin = origin.ToJ();
        _qAll = results;
        SetQuery(layerMask, hitTriggers, ignoreBody);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        J.DynamicTree.RayCast(_qOrigin, _qDir, max, _pre, _postAll, out _, out _, out _);
        _qAll = null;
        _qIgnore = null;
        results.Sort(ByDistance);
        // One hit per collider (a mesh may be met on several triangles): the nearest.
        int stamp = ++_queryStamp, kept = 0;
        for (int i = 0; i < results.Count; i++)
        {
            var c = results[i].Collider;
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            results[kept++] = results[i];
        }
        results.RemoveRange(kept, results.Count - kept);
        return results.Count;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool hitTriggers = true, PhysicsBody? ignoreBody = null)
    {
        RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, hitTriggers, ignoreBody);
        var arr = _hitScratch.ToArray();
        _hitScratch.Clear();
        return arr;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.Everything,
        bool hitTriggers = true, PhysicsBody? ignoreBody = null)
    {
        var d = end - start;
        float len = d.Length();
        if (!(len > 1e-9f)) { hit = default; return false; }
        return Raycast(start, d, out hit, len, layerMask, hitTriggers, ignoreBody);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = LayerMask.Everything, bool hitTriggers = true) =>
        Linecast(start, end, out _, layerMask, hitTriggers);

    /// <summary>
    /// The colliders touching or inside a sphere, each once, into <paramref name="results"/> (cleared first),
    /// in the order the broad phase finds them. Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything,
        bool hitTriggers = true, PhysicsBody? ignoreBody = null)
    {
        results.Clear();
        if (_disposed || !(radius >= 0)) return 0;
        SetQuery(layerMask, hitTriggers, ignoreBody);
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        J.DynamicTree.Query(_candidates, box);
        int stamp = ++_queryStamp;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            var owner = OwnerOf(proxy);
            if (owner == null || owner.QueryStamp == stamp || !Accepts(owner)) continue;
            if (proxy is not RigidBodyShape shape) continue;
            var rb = shape.RigidBody;
            var q = rb.Orientation;
            var p = rb.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, q, c, p)) continue;
            owner.QueryStamp = stamp;
            results.Add(owner);
        }
        _candidates.Clear();
        _qIgnore = null;
        return results.Count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool hitTriggers = true,
        PhysicsBody? ignoreBody = null)
    {
        OverlapSphere(center, radius, _overlapScratch, layerMask, hitTriggers, ignoreBody);
        var arr = _overlapScratch.ToArray();
        _overlapScratch.Clear();
        return arr;
    }

    /// <summary>Whether any collider on the layers (triggers too unless told not to) touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool hitTriggers = true)
    {
        bool any = OverlapSphere(center, radius, _overlapScratch, layerMask, hitTriggers) > 0;
        _overlapScratch.Clear();
        return any;
    }
}
