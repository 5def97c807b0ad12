namespace Kerbside.Engine.UI;

/// <summary>The simple pictures procedural sprites can draw, each fitted into a square.</summary>
public enum SpriteIcon
{
    Pause, Play, Gear, Camera, Horn, Door, Fuel, Speaker, SpeakerMuted, Star, Arrow, Check, Cross,
    TurnSignalLeft, TurnSignalRight, Hazard, Restart, Home, Lock, Coin, Map, Light, Steering,
    /// <summary>A thermometer with its scale: a temperature gauge.</summary>
    Thermometer,
    /// <summary>A thermometer standing in waves: the coolant temperature warning.</summary>
    Coolant,
}
