using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;

namespace Kerbside.Game.Traffic;

/// <summary>
/// A boom gate that opens and closes on its own while the level runs: up, a rest, down, a rest.
/// Anything that hits the arm breaks it for good, and the bus drives through.
/// </summary>
public sealed class AutoBarrier : Behaviour
{
    public const int Opening = 1, RestingOpen = 2, Closing = 3, RestingClosed = 4;
    /// <summary>Read back in [0, 360): at or below this the arm is up.</summary>
    public const float OpenRoll = 269.95f;
    /// <summary>At or above this the arm is down (the sweep never quite reaches 360).</summary>
    public const float ClosedRoll = 358f;

    public float startTime = 1f;
    public float delay = 3f;
    public float speed = 0.2f;
    public float waitTime;
    public int dir = Opening;
    public bool stopped;
    public SceneNode? pivot;

    private BoxCollider? _collider;
    private float _startedAt;

    protected override void Awake()
    {
        pivot ??= Node.Parent;
        _collider = GetBehaviour<BoxCollider>();
        if (pivot == null) Log.Warn($"barrier '{Node.Path}' has no pivot above it; it stays where it is");
        if (_collider == null) Log.Warn($"barrier '{Node.Path}' has no box collider on its arm; nothing can hit it");
    }

    protected override void Start() => _startedAt = Time.Time;

    /// <summary>The pivot's roll, read back in [0, 360).</summary>
    public float roll => pivot == null ? 0 : Euler.ToEuler(pivot.LocalRotation).Z;

    protected override void Update()
    {
        var gm = IGameManager.ins;
        if (gm == null) return;
        if (gm.gameState is GameState.LevelCompletedAnimation or GameState.LevelFailedAnimation)
        {
            breakOff();
            return;
        }
        if (gm.gameState != GameState.Running || stopped || pivot == null) return;
        float now = Time.Time;
        if (now - _startedAt <= startTime) return;

        switch (dir)
        {
            case Opening:
                if (sweep(-90f) <= OpenRoll) rest(RestingOpen, now);
                break;
            case RestingOpen:
                if (now > waitTime) dir = Closing;
                break;
            case Closing:
                if (sweep(90f) >= ClosedRoll) rest(RestingClosed, now);
                break;
            case RestingClosed:
                if (now > waitTime) dir = Opening;
                break;
        }
    }

    /// <summary>Turns the pivot toward 90° further on by a fraction of the way; returns the roll read back.</summary>
    private float sweep(float by)
    {
        var e = Euler.ToEuler(pivot!.LocalRotation);
        float step = by * Math.Clamp(Time.DeltaTime * speed, 0f, 1f);
        pivot.LocalRotation = Euler.FromEuler(e.X, e.Y, e.Z + step);
        return roll;
    }

    private void rest(int next, float now)
    {
        dir = next;
        waitTime = now + delay;
    }

    protected override void OnCollisionEnter(Collision collision) => breakOff();

    private void breakOff()
    {
        stopped = true;
        if (_collider != null) _collider.Enabled = false;
    }
}
