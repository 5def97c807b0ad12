/*
 * Names the kinds and shadow styles a Light can take.
 */
namespace Kerbside.Engine.Rendering;

/// <summary>
/// The zero value is Directional, yet a new Light starts as Point.
/// </summary>
public enum LightType { Directional, Point }

public enum LightShadows { None, Hard, Soft }
