namespace Kerbside.Game.Ads;

public enum AdCreativeKind { Tip, Bus }

/// <summary>One of the game's own ads: a driving tip or a bus from the showroom.</summary>
public sealed record AdCreative(AdCreativeKind Kind, string Title, string Text);
