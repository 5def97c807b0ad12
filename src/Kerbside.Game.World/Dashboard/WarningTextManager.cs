using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// The warning line: red warnings and blue feedback lines that fade out during their last second
/// and clear themselves after the display time.
/// </summary>
public sealed class WarningTextManager : Behaviour
{
    public static WarningTextManager? ins => Scene.CurrentService<WarningTextManager>();

    public static readonly Color WarningColor = new(1f, 0f, 0f, 1f);
    public static readonly Color FeedbackColor = new(0f, 0.4f, 0.85f, 1f);

    /// <summary>The line; the text on the same node unless the scene sets another.</summary>
    public Text? text;
    /// <summary>How long a message stays, seconds.</summary>
    public float displayTime = 5f;
    /// <summary>When the line is cleared.</summary>
    public float eraseTime;
    /// <summary>The last warning printed.</summary>
    public string prevMsg = "";

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        Scene.SetService(this);
        text ??= GetBehaviour<Text>();
    }

    protected override void Update()
    {
        if (text == null) return;
        float now = Time.Time;
        if (now < eraseTime && eraseTime <= now + 1f)
        {
            // Gone by the middle of the last second; held at zero, not below, until the line clears.
            var c = text.Color;
            text.Color = new Color(c.R, c.G, c.B, MathF.Max(0f, c.A - 2f * Time.DeltaTime));
        }
        else if (eraseTime <= now && text.Content.Length > 0)
        {
            text.Content = "";
        }
    }

    /// <summary>A red warning: a repeat keeps one line, a different one goes on a new line; each restarts the display time.</summary>
    public void printMessage(string msg)
    {
        if (text == null) return;
        text.Color = WarningColor;
        if (text.Content.Length == 0 || msg == prevMsg) text.Content = msg;
        else text.Content = text.Content + "\n" + msg;
        prevMsg = msg;
        eraseTime = Time.Time + displayTime;
    }

    /// <summary>A blue line for <paramref name="dur"/> s; a line already showing keeps its own time unless <paramref name="erase"/> empties it first.</summary>
    public void printFeedback(string msg, bool erase, float dur)
    {
        if (text == null) return;
        displayTime = dur;
        if (erase) text.Content = "";
        if (text.Content.Length == 0) eraseTime = Time.Time + displayTime;
        text.Color = FeedbackColor;
        text.Content = text.Content + "\n" + msg;
    }
}
