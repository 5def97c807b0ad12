namespace Kerbside.Game.Ads;

/// <summary>Where on the screen a banner goes.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }
