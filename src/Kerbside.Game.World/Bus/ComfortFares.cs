using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Route;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Bus;

/// <summary>
/// The riders' side of the comfort: each passenger who boards at a stop starts a comfort of their
/// own at 100 that follows the bus's every jolt from then on (so a harsh arrival before they got on
/// is not theirs), and when the bus sets them down at a later stop the fare they paid is topped up
/// or cut by their ride's mean comfort, from <see cref="lowestShare"/> of the fare at comfort 0 to
/// <see cref="highestShare"/> at 100. Standing riders lean with the bus as it brakes and turns.
/// </summary>
public sealed class ComfortFares : Behaviour
{
    public const int MaxRiders = 96;
    public float lowestShare = 0.8f;
    public float highestShare = 1.2f;
    /// <summary>Degrees a standing rider leans per m/s² of acceleration, and at most.</summary>
    public float leanPerAcceleration = 2.5f;
    public float maxLean = 12f;

    public RideComfort? comfort;

    /// <summary>Riders set down this run, the coins their comfort added (or took), and the sum of their rides' comfort.</summary>
    public int ridesSettled;
    public int comfortCoins;
    public float rideComfortSum;

    /// <summary>The mean comfort of the rides settled so far, or the run's when none is.</summary>
    public float meanRideComfort => ridesSettled > 0 ? rideComfortSum / ridesSettled : comfort?.mean ?? 100f;

    private readonly SceneNode?[] _node = new SceneNode?[MaxRiders];
    private readonly AIPeople?[] _person = new AIPeople?[MaxRiders];
    private readonly float[] _level = new float[MaxRiders];
    private readonly double[] _sum = new double[MaxRiders];
    private readonly double[] _time = new double[MaxRiders];
    private readonly Quaternion[] _stance = new Quaternion[MaxRiders];
    private readonly byte[] _state = new byte[MaxRiders];
    private int _count;
    private const byte Boarded = 1, Standing = 2, Settled = 3;

    /// <summary>What a ride of the given mean comfort pays on top of the fare (negative: takes off).</summary>
    public int adjustment(int fare, float rideComfort)
    {
        float share = lowestShare + (highestShare - lowestShare) * Math.Clamp(rideComfort, 0f, 100f) / 100f;
        return (int)MathF.Round(fare * (share - 1f), MidpointRounding.AwayFromZero);
    }

    protected override void FixedUpdate()
    {
        var gm = IGameManager.ins;
        if (gm == null || comfort == null) return;
        var riders = LevelRoute.Of(Scene).passengers;
        forgetGone(riders);
        for (int i = 0; i < riders.Count; i++)
        {
            var n = riders[i];
            int slot = find(n);
            // Riders put aboard by other means (an earlier level's leftovers, a test) never paid through a stop.
            if (slot < 0 && gm.loadingPassengers && _count < MaxRiders) slot = track(n);
            if (slot < 0) continue;
            var p = _person[slot];
            if (p == null) continue;
            if (_state[slot] != Settled) ride(slot);
            if (p.gettingOffTheBus || p.movingOutside || p.isOutOfTheBus)
            {
                if (_state[slot] != Settled) settle(gm, slot);
                continue;
            }
            if (p.walkingToBus || p.findingPlace) continue;
            lean(slot, n);
        }
    }

    private int find(SceneNode n)
    {
        for (int i = 0; i < _count; i++) if (_node[i] == n) return i;
        return -1;
    }

    private int track(SceneNode n)
    {
        int s = _count++;
        _node[s] = n;
        _person[s] = n.GetBehaviour<AIPeople>();
        _level[s] = 100f;
        _sum[s] = 0;
        _time[s] = 0;
        _state[s] = Boarded;
        return s;
    }

    private void forgetGone(List<SceneNode> riders)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var n = _node[i];
            if (n != null && !n.IsDestroyed && riders.Contains(n)) continue;
            int last = --_count;
            _node[i] = _node[last]; _person[i] = _person[last];
            _level[i] = _level[last]; _sum[i] = _sum[last]; _time[i] = _time[last];
            _stance[i] = _stance[last]; _state[i] = _state[last];
            _node[last] = null; _person[last] = null;
        }
    }

    private void settle(IGameManager gm, int slot)
    {
        _state[slot] = Settled;
        float ride = _time[slot] > 1e-6 ? (float)(_sum[slot] / _time[slot]) : _level[slot];
        ridesSettled++;
        rideComfortSum += ride;
        int coins = adjustment(gm.passengerFee, ride);
        if (coins == 0) return;
        comfortCoins += coins;
        gm.addCoins(coins);
    }

    private void ride(int slot)
    {
        float dt = comfort!.lastStep;
        if (dt <= 0f) return;
        _level[slot] = Math.Clamp(_level[slot] + comfort.lastChange, 0f, 100f);
        _sum[slot] += _level[slot] * dt;
        _time[slot] += dt;
    }

    private void lean(int slot, SceneNode n)
    {
        if (_state[slot] != Standing)
        {
            _state[slot] = Standing;
            _stance[slot] = n.LocalRotation;
        }
        // Braking throws them forward, a right-hand bend to the left.
        float pitch = Math.Clamp(-comfort!.longitudinal * leanPerAcceleration, -maxLean, maxLean);
        float roll = Math.Clamp(comfort.lateral * leanPerAcceleration, -maxLean, maxLean);
        var tilt = Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        n.LocalRotation = tilt * _stance[slot];
    }
}
