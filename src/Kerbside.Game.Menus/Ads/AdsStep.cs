using Kerbside.Engine.Core;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Ads;

/// <summary>
/// The ads step at a level's completion, just before the completed window opens: a service of the
/// level's scene that the ads manager brings, listening to the level's completion.
/// </summary>
public sealed class AdsStep
{
    private readonly Scene scene;

    private AdsStep(Scene scene)
    {
        this.scene = scene;
        LevelEvents.Of(scene).completing += showAds;
    }

    public static AdsStep Of(Scene scene) => scene.GetService(static s => new AdsStep(s));

    /// <summary>From level 2 on an interstitial every time, else a banner request.</summary>
    public void showAds(int currentLevelIndex)
    {
        var prefs = scene.Loop.Prefs;
        var ads = scene.TryGetService<AdsManager>();
        int counter = prefs.GetInt(PrefsKeys.AdsCounter, 0) + 1;
        if (counter >= 1 && currentLevelIndex >= 2)
        {
            ads?.showInterstitial();
            counter = 0;
        }
        else
        {
            ads?.RequestBanner();
        }
        prefs.SetInt(PrefsKeys.AdsCounter, counter);
        prefs.Save();
    }
}
