using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

// Red-light tickets: booked for the level's result, told on the feedback line, now and then a radio call.
public partial class GameManager
{
    public const int RedLightTicket = 150;
    public const string RedLightViolationMessage = "Red light violation. Ticket: $150";

    /// <summary>Called by a signal head whose red the bus just ran.</summary>
    public void redLightViolation()
    {
        ticket += RedLightTicket;
        // The standing fuel and quest hints stay off the line a little longer than the message.
        overrideFeedbackTime = Time.Time + 11f;
        showFeedbackMessage(RedLightViolationMessage, 10f);
        SoundManager.ins?.playSound(SoundManager.ins.hintSound);
        playRedLightViolationCall();
    }

    /// <summary>The police radio follows a ticket at most once every two to five minutes.</summary>
    public void playRedLightViolationCall()
    {
        float now = Time.Time;
        if (redLightViolationCallTime > now) return;
        redLightViolationCallTime = now + Rng.Range(120f, 300f);
        SoundManager.ins?.playSoundDelayed(SoundManager.ins.redLightViolation, Rng.Range(4f, 7f));
    }
}
