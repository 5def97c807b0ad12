using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (multiplied with the mesh's vertex colours and texture), an emission
/// colour that shows only while the "_EMISSION" keyword is on, and flags for unlit and transparent
/// drawing. Renderers hold a reference, so one material shared by many renderers changes them all.
/// </summary>
public sealed class Material
{
    public const string EmissionKeyword = "_EMISSION";
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Color _color = Color.White;
    private Color _emission = Color.Black;

    public Material(string name = "Material") { Name = name; }

    public Material(Color color, string name = "Material") : this(name) { _color = color; }

    /// <summary>A copy with its own settings (a renderer's private material).</summary>
    public Material(Material other)
    {
        Name = other.Name;
        _color = other._color;
        _emission = other._emission;
        MainTexture = other.MainTexture;
        Unlit = other.Unlit;
        Transparent = other.Transparent;
        DoubleSided = other.DoubleSided;
        foreach (var k in other._keywords) _keywords.Add(k);
    }

    public string Name { get; set; }

    public Color Color { get => _color; set { _color = value; Version++; } }

    /// <summary>Light the surface gives off by itself, added after lighting, while "_EMISSION" is on.</summary>
    public Color EmissionColor { get => _emission; set { _emission = value; Version++; } }

    public Texture? MainTexture { get; set; }

    /// <summary>Drawn with its colour as is: no sun, lamps or shading (skies, markers, screens).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by its alpha, drawn after opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides of each triangle drawn (leaves, signs, glass panes).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Bumped on every change of colour, emission or keyword.</summary>
    public int Version { get; private set; }

    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public IEnumerable<string> Keywords => _keywords;

    /// <summary>The emission that is actually drawn: black unless the emission keyword is on.</summary>
    public Color EffectiveEmission => _keywords.Contains(EmissionKeyword) ? _emission : Color.Black;

    /// <summary>Sets a colour by its shader name: "_Color" and "_EmissionColor" are known; others are logged once.</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": Color = value; break;
            case "_EmissionColor": EmissionColor = value; break;
            default: WarnUnknown(property); break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" => _color,
        "_EmissionColor" => _emission,
        _ => WarnUnknownColor(property),
    };

    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    private static void WarnUnknown(string property)
    {
        lock (Warned)
            if (Warned.Add(property)) Log.Warn($"material has no colour '{property}' (known: _Color, _EmissionColor)");
    }

    private static Color WarnUnknownColor(string property)
    {
        WarnUnknown(property);
        return Color.Black;
    }

    public override string ToString() => Name;
}
