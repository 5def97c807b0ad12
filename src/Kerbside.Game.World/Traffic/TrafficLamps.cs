using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Traffic;

/// <summary>How a signal shows one lamp: its material slot and its light source.</summary>
public static class TrafficLamps
{
    public static readonly Color LitColor = new(1f, 1f, 1f, 1f);
    public static readonly Color DarkColor = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>A lit lamp is white over its own colour and glows with the emission its material was given.</summary>
    public static void ShowMaterial(Material? lamp, bool on)
    {
        if (lamp == null) return;
        lamp.Color = on ? LitColor : DarkColor;
        if (on) lamp.EnableKeyword(Material.EmissionKeyword);
        else lamp.DisableKeyword(Material.EmissionKeyword);
    }

    public static void ShowLight(Light? light, bool on)
    {
        if (light != null && !light.IsDestroyed) light.Enabled = on;
    }

    /// <summary>A head's three lamp materials, red, yellow and green, lit as the phase says.</summary>
    public static void ShowMaterials(Material? red, Material? yellow, Material? green, bool redOn, bool yellowOn, bool greenOn)
    {
        ShowMaterial(red, redOn);
        ShowMaterial(yellow, yellowOn);
        ShowMaterial(green, greenOn);
    }

    /// <summary>A set of three lamp lights, red, yellow and green, on as the phase says.</summary>
    public static void ShowLights(Light? red, Light? yellow, Light? green, bool redOn, bool yellowOn, bool greenOn)
    {
        ShowLight(red, redOn);
        ShowLight(yellow, yellowOn);
        ShowLight(green, greenOn);
    }

    /// <summary>The material in <paramref name="slot"/>, or null when the renderer has no such slot.</summary>
    public static Material? Slot(MeshRenderer? renderer, int slot)
    {
        if (renderer == null || slot < 0) return null;
        var materials = renderer.SharedMaterials;
        return slot < materials.Count ? materials[slot] : null;
    }

    /// <summary>The light on the child <paramref name="name"/>, or null.</summary>
    public static Light? ChildLight(SceneNode node, string name) => node.Find(name)?.GetBehaviour<Light>();

    /// <summary>Gives the lamp lights their range and takes their shadows away when asked.</summary>
    public static void SetUp(Light? light, float range, bool castShadows)
    {
        if (light == null) return;
        light.Range = range;
        if (!castShadows) light.Shadows = LightShadows.None;
    }
}
