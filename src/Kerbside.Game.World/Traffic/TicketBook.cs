using Kerbside.Engine.Core;

namespace Kerbside.Game.Traffic;

/// <summary>
/// The level's ticket book, a service of its scene: a signal head whose red the bus ran books a
/// ticket here; the level's manager listens, adds it to the result and tells the player. Now and
/// then a police radio call follows.
/// </summary>
public sealed class TicketBook
{
    public const int RedLightTicket = 150;
    public const string RedLightViolationMessage = "Red light violation. Ticket: $150";

    private readonly Scene scene;

    private TicketBook(Scene scene) => this.scene = scene;

    public static TicketBook Of(Scene scene) => scene.GetService(static s => new TicketBook(s));

    /// <summary>Until this time no radio call follows a ticket.</summary>
    public float radioCallTime;

    /// <summary>A ticket was booked: its amount and the line the player reads.</summary>
    public event Action<int, string>? booked;

    /// <summary>The police radio calls after this many seconds.</summary>
    public event Action<float>? radioCall;

    /// <summary>Called by a signal head whose red the bus just ran.</summary>
    public void redLightViolation()
    {
        booked?.Invoke(RedLightTicket, RedLightViolationMessage);
        playRedLightViolationCall();
    }

    /// <summary>The police radio follows a ticket at most once every two to five minutes.</summary>
    public void playRedLightViolationCall()
    {
        float now = scene.Loop.Time.Time;
        if (radioCallTime > now) return;
        radioCallTime = now + Rng.Range(120f, 300f);
        radioCall?.Invoke(Rng.Range(4f, 7f));
    }
}
