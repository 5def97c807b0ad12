namespace Kerbside.Game.Ads;

/// <summary>What an ad is asked for with. Ours carries nothing: no keywords, no targeting, no identity.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
