using Kerbside.Engine.Core;
using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

// The level's coin target and the top panel's coins and stars.
public partial class GameManager
{
    /// <summary>Draws the coins that complete this level: 50 on level 1, more on later levels.</summary>
    public void initTargetCoins()
    {
        int passengersNeeded =
            currentLevelIndex <= 1 ? 5 :
            currentLevelIndex <= 9 ? Rng.Range(5, 12) :
            currentLevelIndex <= 29 ? Rng.Range(10, 20) :
            Rng.Range(20, 40);
        targetCoins = passengersNeeded * passengerFee;
    }

    /// <summary>Shows the run's earnings and the target in the top panel at once.</summary>
    public void updateCoinsText()
    {
        setText(topPanel?.Find(UiPaths.CoinsText), earnedCoins);
        // Free driving has no target to show.
        if (progress.hasTarget) setText(topPanel?.Find(UiPaths.CoinsTargetText), targetCoins);
        else setText(topPanel?.Find(UiPaths.CoinsTargetText), "-");
    }

    /// <summary>Keeps the image's colour and sets its opacity.</summary>
    public void setImageAlpha(SceneNode? image, float alpha) => setImageOpacity(image, alpha);

    /// <summary>Every top-panel star clear and every outline showing at 0.7.</summary>
    public void resetTopPanelStars()
    {
        var stars = topPanel?.Find(UiPaths.Stars);
        if (stars == null) return;
        for (int k = 1; k <= 3; k++)
        {
            var star = stars.Find(starName(k));
            setImageAlpha(star, 0f);
            var outline = star?.Find(UiPaths.Image);
            setImageAlpha(outline, 0.7f);
            outline?.SetActive(true);
        }
    }

    /// <summary>Draws <paramref name="stars"/> filled stars; any value other than 1 to 3 draws none.</summary>
    public void updateTopPanelStars(int stars)
    {
        if (stars == topPanelStars) return;
        topPanelStars = stars;
        resetTopPanelStars();
        var panel = topPanel?.Find(UiPaths.Stars);
        if (panel == null) return;
        for (int k = 1; k <= 3; k++)
        {
            var star = panel.Find(starName(k));
            bool earned = k <= stars && stars <= 3;
            setImageAlpha(star, earned ? 1f : 0f);
            if (earned) star?.Find(UiPaths.Image)?.SetActive(false);
        }
    }

    private static string starName(int k) => k switch { 1 => "1", 2 => "2", _ => "3" };
}
