using Kerbside.Engine.Core;
using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

// The feedback line: one text for hints and notices.
public partial class GameManager
{
    /// <summary>Shows <paramref name="msg"/>; closes it after <paramref name="closeAfter"/> s of game time when positive.</summary>
    public void showFeedbackMessage(string msg, float closeAfter)
    {
        var feedback = feedbackLine;
        if (feedback == null) return;
        setText(feedbackLineText, msg);
        feedback.SetActive(true);
        // Pending closes are never cancelled: an earlier message's close also hides a later one.
        if (closeAfter > 0) Invoke(nameof(closeFeedbackMessage), closeAfter);
    }

    public const string WelcomeMessage = "Welcome aboard! Drive ahead and take those passengers. Click camera icon to change view.";

    /// <summary>The welcome as a desktop player reads it: the camera icon, and the key that does the same.</summary>
    public string welcomeMessage
    {
        get
        {
            var key = Bus.InputManager.ins?.bindings is { } b ? b[Bus.DriverAction.Camera, 0] : default;
            string name = key.IsNone ? "" : key.Label;
            // Short enough for the feedback line's two rows.
            return name.Length == 0 ? WelcomeMessage : WelcomeMessage.Replace("Click camera icon to change view.", name + " or camera icon changes view.");
        }
    }
    public const string FreeDrivingMessage = "Free driving: no stops and no target. Escape pauses.";
    /// <summary>How long the welcome of level 1 stays up, seconds of game time.</summary>
    public const float WelcomeSeconds = 12f;

    /// <summary>Called by name after the welcome's time: closes the line only if it still shows the welcome.</summary>
    public void closeWelcomeMessage()
    {
        if (feedbackText == welcomeMessage || feedbackText == WelcomeMessage) closeFeedbackMessage();
    }

    public void closeFeedbackMessage()
    {
        var feedback = feedbackLine;
        if (feedback == null) return;
        setText(feedbackLineText, "");
        feedback.SetActive(false);
    }

    /// <summary>The text the feedback line shows now; empty when it is hidden.</summary>
    public string feedbackText
    {
        get
        {
            return feedbackLine is { ActiveSelf: true } ? getText(feedbackLineText) : "";
        }
    }

    // Looked up once: the low-fuel notice writes the line every frame.
    private SceneNode? _feedbackLine, _feedbackLineText;
    private SceneNode? feedbackLine => _feedbackLine ??= canvas?.Find(UiPaths.Feedback);
    private SceneNode? feedbackLineText => _feedbackLineText ??= feedbackLine?.Find(UiPaths.Text);
}
