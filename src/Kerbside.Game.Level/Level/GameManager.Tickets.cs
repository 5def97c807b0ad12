using Kerbside.Game.Traffic;

namespace Kerbside.Game.Level;

// The level's side of the ticket book: a booked ticket goes into the result and onto the feedback line.
public partial class GameManager
{
    public const int RedLightTicket = TicketBook.RedLightTicket;
    public const string RedLightViolationMessage = TicketBook.RedLightViolationMessage;

    private TicketBook tickets => TicketBook.Of(Scene);

    /// <summary>Until this time no police radio call follows a ticket (the ticket book's).</summary>
    public float redLightViolationCallTime
    {
        get => tickets.radioCallTime;
        set => tickets.radioCallTime = value;
    }

    /// <summary>Books a red-light ticket, as a signal head does when the bus runs its red.</summary>
    public void redLightViolation() => tickets.redLightViolation();

    public void playRedLightViolationCall() => tickets.playRedLightViolationCall();

    private void listenToTickets()
    {
        tickets.booked += onTicketBooked;
        tickets.radioCall += static delay => SoundManager.ins?.playSoundDelayed(SoundManager.ins.redLightViolation, delay);
    }

    private void onTicketBooked(int amount, string message)
    {
        ticket += amount;
        // The standing fuel and quest hints stay off the line a little longer than the message.
        overrideFeedbackTime = Time.Time + 11f;
        showFeedbackMessage(message, 10f);
        SoundManager.ins?.playSound(SoundManager.ins.hintSound);
    }
}
