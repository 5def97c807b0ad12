using Kerbside.Engine.Core;

namespace Kerbside.Game.Traffic;

/// <summary>
/// An aircraft sent by an <see cref="AirplaneController"/>: flies straight and level along its nose
/// at <see cref="speed"/> each physics step until its life is over, then hands itself back and goes.
/// </summary>
public sealed class AIAirplane : Behaviour
{
    public AirplaneController? airplaneController;
    /// <summary>Seconds of flight until the first frame; from then on the time at which the flight ends.</summary>
    public float life = 180f;
    /// <summary>Metres per second.</summary>
    public float speed = 20f;

    protected override void Start() => life = Time.Time + life;

    protected override void FixedUpdate()
    {
        if (Time.Time >= life)
        {
            airplaneController?.removeAirplane(this);
            Destroy(Node);
            Enabled = false;
            return;
        }
        Node.Position += Node.Forward * (speed * Time.FixedDeltaTime);
    }

    protected override void OnDestroy() => airplaneController?.removeAirplane(this);
}
