namespace Kerbside.Game.Content.Sounds;

/// <summary>Wail: a slow rise and fall; yelp: the same, fast; hi-lo: two alternating tones.</summary>
public enum SirenPattern { Wail, Yelp, HiLo }
