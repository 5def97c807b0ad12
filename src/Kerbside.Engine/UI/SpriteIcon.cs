namespace Kerbside.Engine.UI;

/// <summary>The simple pictures procedural sprites can draw, each fitted into a square.</summary>
public enum SpriteIcon
{
    Pause, Play, Gear, Camera, Horn, Door, Fuel, Speaker, SpeakerMuted, Star, Arrow, Check, Cross,
    TurnSignalLeft, TurnSignalRight, Hazard, Restart, Home, Lock, Coin, Map, Light, Steering,
}
