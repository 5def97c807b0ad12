using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Route;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Bus;

/// <summary>
/// The bus's one sensor for the level's zones and for what it runs into: stop zones, gas stations,
/// secrets and quest targets, traffic cars and pedestrians. It decides by the other side's tag and
/// by the shown speed whom to tell. Its only state is what it is inside and touching, and since when.
/// It sits beside the drivetrain.
/// </summary>
public sealed class ParkChecker : Behaviour
{
    /// <summary>The stop speed limit in km/h and its mph form.</summary>
    public const float StopLimitKmh = 60f, StopLimitMph = 37.26f;
    /// <summary>Car contacts below this shown speed are harmless, km/h and mph.</summary>
    public const float HarmlessKmh = 5f, HarmlessMph = 3.105f;
    /// <summary>A pedestrian hit above this shown speed ends the level, km/h and mph.</summary>
    public const float FatalKmh = 20f, FatalMph = 12.42f;

    public const string TooFastMessage = "You are too fast. Slowndown to take passengers.";

    private WheelDrive? _bus;
    /// <summary>
    /// How many of the bus's colliders are inside each zone: the front and rear parts of the body
    /// each report their own entry, but the bus enters a zone once and leaves it once.
    /// </summary>
    private readonly Dictionary<Collider, int> _inside = new();
    /// <summary>
    /// Stop zones the bus came into too fast and is still inside: braking to the limit in the zone
    /// takes the stop as if the bus had just come in.
    /// </summary>
    private readonly HashSet<Collider> _enteredTooFast = new();
    /// <summary>Touching pairs per other body, likewise: one hit, however many parts meet.</summary>
    private readonly Dictionary<SceneNode, int> _touching = new();
    /// <summary>
    /// When each car last touched the bus. Contacts with one car that come and go within
    /// <see cref="EpisodeGap"/> are one contact episode, and an episode counts as one crash at most:
    /// a pile-up where the bus and a car shove each other is one crash, not five.
    /// </summary>
    private readonly Dictionary<SceneNode, float> _lastTouch = new();
    /// <summary>Seconds a car must have been clear of the bus before touching it again is a new crash.</summary>
    public const float EpisodeGap = 1.5f;
    /// <summary>The bus's own shown speed along its length (negative backwards) before this physics step's contacts shoved it.</summary>
    private float _speedBefore;
    private PhysicsBody? _body;

    protected override void Awake()
    {
        _bus = GetBehaviour<WheelDrive>();
        _body = GetBehaviour<PhysicsBody>();
    }

    // Fixed updates run before the physics step, its contacts after it: this is the speed the bus came in at.
    protected override void FixedUpdate()
    {
        if (_body == null || _bus == null) return;
        float unit = mph ? 2.237f : 3.6f;
        _speedBefore = System.Numerics.Vector3.Dot(_body.Velocity, Node.Forward) * unit * _bus.velocitySmoothing;
    }

    private float speed => _bus?.currentSpeed ?? 0f;
    private bool mph => _bus != null && _bus.speedDisplay == 2;

    // ---------- zones ----------

    protected override void OnTriggerEnter(Collider other)
    {
        _inside.TryGetValue(other, out int parts);
        _inside[other] = parts + 1;
        if (parts == 0) OnBusEntered(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.TryGetValue(other, out int parts)) return;
        if (parts > 1)
        {
            _inside[other] = parts - 1;
            return;
        }
        _inside.Remove(other);
        _enteredTooFast.Remove(other);
        // A zone switched off or removed around the bus has not been left: a stop switches its zone
        // off at every entry while passengers wait, and the bus still stands in it. The manager lets
        // the stop go once the bus is 30 m away.
        if (other.IsDestroyed || !other.Enabled || !other.Node.ActiveInHierarchy) return;
        OnBusLeft(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_enteredTooFast.Count == 0 || !_enteredTooFast.Contains(other)) return;
        if (other.IsDestroyed || !other.Node.ActiveInHierarchy)
        {
            _enteredTooFast.Remove(other);
            return;
        }
        var gm = IGameManager.ins;
        if (gm == null || gm.gameState != GameState.Running || speed > (mph ? StopLimitMph : StopLimitKmh)) return;
        _enteredTooFast.Remove(other);
        OnBusEntered(other);
    }

    /// <summary>The bus entered a zone.</summary>
    private void OnBusEntered(Collider other)
    {
        var gm = IGameManager.ins;
        if (gm == null || gm.gameState != GameState.Running) return;
        float s = speed;
        float limit = mph ? StopLimitMph : StopLimitKmh;
        var zone = other.Node;
        string tag = zone.Tag;

        if (tag == Tags.BusStopTrigger)
        {
            var stop = zone.GetBehaviourInParent<BusStop>();
            if (s > limit && !gm.isQuestActive() && !gm.isHeadingToGasStation() && stop != null && stop.getPassengerCount() >= 1)
                gm.showFeedbackMessage(TooFastMessage, 5f);
            if (s <= limit)
            {
                stop?.OnBusStopEnter();
                return;
            }
            _enteredTooFast.Add(other);
        }
        if (s <= limit && tag == Tags.GasStation)
        {
            setMeshShown(zone, false);
            gm.OnStartGettingFuel();
            SoundManager.ins?.playSound(SoundManager.ins.hintSound);
            return;
        }
        if (s <= 2 * limit && tag == Tags.Secret)
        {
            zone.GetBehaviourInParent<Secret>()?.getSecret();
            return;
        }
        var marker = zone.GetBehaviour<QuestMarker>();
        if (marker != null) QuestManager.ins?.OnQuestCompleted(marker);
    }

    /// <summary>The bus left a zone, in any game state.</summary>
    private void OnBusLeft(Collider other)
    {
        var zone = other.Node;
        if (zone.Tag == Tags.GasStation)
        {
            setMeshShown(zone, true);
            return;
        }
        if (zone.Tag == Tags.BusStopTrigger) zone.GetBehaviourInParent<BusStop>()?.OnBusStopExit();
    }

    // ---------- contacts ----------

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Node;
        _touching.TryGetValue(other, out int pairs);
        _touching[other] = pairs + 1;
        bool sameEpisode = _lastTouch.TryGetValue(other, out float last) && Time.Time - last < EpisodeGap;
        _lastTouch[other] = Time.Time;
        if (pairs == 0 && !sameEpisode) OnBusHit(collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (_lastTouch.ContainsKey(collision.Node)) _lastTouch[collision.Node] = Time.Time;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var other = collision.Node;
        if (_lastTouch.ContainsKey(other)) _lastTouch[other] = Time.Time;
        if (!_touching.TryGetValue(other, out int pairs)) return;
        if (pairs > 1) _touching[other] = pairs - 1;
        else _touching.Remove(other);
    }

    /// <summary>The bus ran into a body.</summary>
    private void OnBusHit(Collision collision)
    {
        var gm = IGameManager.ins;
        if (gm == null || gm.gameState != GameState.Running) return;
        float s = speed;
        var other = collision.Node;
        if (isTagged(collision, Tags.AICar))
        {
            SoundManager.ins?.playSound(SoundManager.ins.crashSound);
            // Judged by how fast the bus itself was driving (along its length, the way its gear takes it),
            // not by a speed that a car's shove gave it.
            float harmless = mph ? HarmlessMph : HarmlessKmh;
            int gear = InputManager.ins?.gear ?? 1;
            if (_speedBefore * gear < harmless) return;

            var car = other.GetBehaviour<AICarManager>();
            if (car == null)
            {
                gm.OnBusCrashed(other.Name);
            }
            else if (car.isPolice)
            {
                var body = other.GetBehaviour<PhysicsBody>();
                if (body != null) body.IsKinematic = true;
                gm.startPoliceCrashAnimation(collision);
                car.startCrashAnimation(10000f, 60f, 10000f);
            }
            else
            {
                gm.OnBusCrashed(other.Name);
                car.startCrashAnimation(15f, 60f, 60f);
            }
            return;
        }

        if (isTagged(collision, Tags.AIPeople) && s > (mph ? FatalMph : FatalKmh))
        {
            gm.failReason = 5;
            gm.gameState = GameState.LevelFailedAnimation;
        }
    }

    /// <summary>The other side's body or its collider's own node carries the tag.</summary>
    private static bool isTagged(Collision collision, string tag) =>
        collision.Node.Tag == tag || collision.Collider.Node.Tag == tag;

    private static void setMeshShown(SceneNode node, bool shown)
    {
        var mesh = node.GetBehaviour<MeshRenderer>();
        if (mesh != null) mesh.Enabled = shown;
    }
}
