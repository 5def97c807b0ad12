/*
 * Shows one backdrop as either a won or a lost result, with the title and buttons to suit. Start
 * hides the backdrop, the loading image and both bonus buttons, so a window opened before Start
 * runs is closed again by it. Afterwards showSuccess and showFail open and close it, sharing the
 * status field that says whether it is open.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// A result window of its own for won and lost runs, with two time-played bonus buttons. The level
/// uses its level-end window instead; this one answers to whoever opens it.
/// </summary>
public sealed class SuccessWindow : Behaviour
{
    public static SuccessWindow? ins => Scene.CurrentService<SuccessWindow>();

    /// <summary>Seconds of play ("timePlayed") from which the twenty-minute bonus is offered.</summary>
    public const float TwentyMinutes = 1200f;

    public SceneNode? backdrop;
    public Text? title;
    public SceneNode? nextButton, restartButton, rateButton;
    public SceneNode? oneHourBonusButton, twentyMinuteBonusButton;
    public SceneNode? loadingImage;
    public bool status;

    protected override void Awake() => Scene.SetService(this);

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        backdrop?.SetActive(false);
        loadingImage?.SetActive(false);
        oneHourBonusButton?.SetActive(false);
        twentyMinuteBonusButton?.SetActive(false);
        status = false;
    }

    public void showSuccess(bool show)
    {
        // Shared with showFail: while one result is open, asking for the other returns here, so
        // the first must be closed with false before the second can show.
        if (show == status) return;
        loadingImage?.SetActive(false);
        oneHourBonusButton?.SetActive(false);
        twentyMinuteBonusButton?.SetActive(false);
        setTitle("LEVEL COMPLETED!", Color.Green);
        backdrop?.SetActive(show);
        status = show;
        // Tested on opening, after the button was hidden above: 1199 seconds leave it hidden, 1200
        // show it, and play time passing the mark later counts at the next opening.
        if (show && Loop.Prefs.GetFloat(PrefsKeys.TimePlayed, 0f) >= TwentyMinutes) twentyMinuteBonusButton?.SetActive(true);
    }

    public void showFail(bool show)
    {
        if (show == status) return;
        loadingImage?.SetActive(false);
        rateButton?.SetActive(false);
        setTitle("LEVEL FAILED!", Color.Red);
        restartButton?.SetActive(true);
        nextButton?.SetActive(false);
        backdrop?.SetActive(show);
        status = show;
    }

    public void showLoading() => loadingImage?.SetActive(true);

    public void hideOneHourBonusButton() => oneHourBonusButton?.SetActive(false);

    public void hideTwentyMinuteBonusButton() => twentyMinuteBonusButton?.SetActive(false);

    private void setTitle(string text, Color color)
    {
        if (title == null) return;
        title.Content = text;
        title.Color = color;
    }
}
