using Kerbside.Game.Ads;

namespace Kerbside.Game.Level;

// The ads step at a level's completion, just before the completed window opens.
public partial class GameManager
{
    partial void showAds()
    {
        int counter = Loop.Prefs.GetInt(PrefsKeys.AdsCounter, 0) + 1;
        if (counter >= 1 && currentLevelIndex >= 2)
        {
            AdsManager.ins?.showInterstitial();
            counter = 0;
        }
        else
        {
            AdsManager.ins?.RequestBanner();
        }
        Loop.Prefs.SetInt(PrefsKeys.AdsCounter, counter);
        Loop.Prefs.Save();
    }
}
