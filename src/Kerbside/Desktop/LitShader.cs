using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The shaders every mesh is drawn with: base colour (material × vertex colour, × texture when it has
/// one) lit by the sun, a sky/ground ambient and up to <see cref="MaxLights"/> point lights, plus
/// emission and linear distance fog. Lighting and fog are worked out per vertex: the software
/// rasteriser pays for every instruction per pixel, per-pixel lamps cost the city half its frame,
/// and per vertex is exact for the sun on the flat faces the city is made of. Surfaces that should
/// show a lamp's pool of light or fade smoothly into fog (roads, ground) are cut into cells of a few
/// metres (<see cref="Kerbside.Engine.Rendering.MeshBuilder.AddPlane"/> takes a tile count).
/// Variants by texture and lamp count (compiled on first use) keep each draw to what it needs.
/// Uniforms are sent only when they change.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 8;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        #ifdef INSTANCED
        in mat4 instanceTransform;   // one per copy; mvp is then the view and projection only
        in vec4 instanceColor;       // one per copy, times the material's (white)
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;   // where the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fog;            // start, end, on, unused
        uniform vec3 flags;          // unlit, two-sided, texture stored bottom row first (a render target)
        #ifdef LAMPS
        uniform vec4 lightPosRange[LAMPS];   // xyz position, w 1/range²
        uniform vec3 lightColor[LAMPS];
        #endif
        out vec4 litColor;           // base colour times all the light, base alpha
        out float fogAmount;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec3 position = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            // Copies are placed, turned and scaled evenly: the model matrix turns normals too.
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
        #else
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            if (flags.y > 0.5 && dot(n, viewPos - position) < 0.0) n = -n;
        #ifdef INSTANCED
            vec4 base = colDiffuse * instanceColor * vertexColor;
        #else
            vec4 base = colDiffuse * vertexColor;
        #endif
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDirection), 0.0);
        #ifdef LAMPS
            // Falloff (1 − d²/r²)²: smooth to nothing at the lamp's range.
            for (int i = 0; i < LAMPS; i++)
            {
                vec3 d = lightPosRange[i].xyz - position;
                float d2 = dot(d, d);
                float att = max(1.0 - d2 * lightPosRange[i].w, 0.0);
                light += lightColor[i] * (att * att * max(dot(n, d), 0.0) * inversesqrt(d2 + 1e-6));
            }
        #endif
            if (flags.x > 0.5) light = vec3(1.0);
            litColor = vec4(base.rgb * light, base.a);
            fogAmount = fog.z * clamp((length(viewPos - position) - fog.x) / max(fog.y - fog.x, 1e-3), 0.0, 1.0);
        #ifdef TEXTURED
            fragTexCoord = flags.z > 0.5 ? vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) : vertexTexCoord;
        #endif
        #ifdef INSTANCED
            gl_Position = mvp * vec4(position, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 litColor;
        in float fogAmount;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = litColor;
        #ifdef TEXTURED
            c *= texture(texture0, fragTexCoord);
        #endif
            finalColor = vec4(mix(c.rgb + emission, fogColor, fogAmount), c.a);
        }
        """;

    // [textured, lamps 0..8], compiled on first use; copies drawn together have a variant of their own, without lamps.
    private readonly Variant?[,] _variants = new Variant?[2, MaxLights + 1];
    private readonly Variant?[] _instanced = new Variant?[2];
    private PassValues _values;
    private int _passStamp;
    private readonly Vector4[] _lightPos = new Vector4[MaxLights];
    private readonly Vector3[] _lightCol = new Vector3[MaxLights];
    private int _lightKey;

    public LitShader()
    {
        Get(false, 0);
    }

    private Variant Get(bool textured, int lamps, bool instanced = false)
    {
        ref var v = ref instanced ? ref _instanced[textured ? 1 : 0] : ref _variants[textured ? 1 : 0, lamps];
        if (v != null) return v;
        if (instanced) lamps = 0;
        string defines = (textured ? "#define TEXTURED\n" : "") + (lamps > 0 ? $"#define LAMPS {lamps}\n" : "") + (instanced ? "#define INSTANCED\n" : "");
        v = new Variant(VertexSource.Replace("#version 330\n", "#version 330\n" + defines), FragmentSource.Replace("#version 330\n", "#version 330\n" + defines), lamps, instanced);
        return v;
    }

    /// <summary>Where the instanced variant takes each copy's colour.</summary>
    public int InstanceColorLocation(bool textured) => Get(textured, 0, instanced: true).InstanceColor;

    /// <summary>The default texture raylib binds when a material has none.</summary>
    public Texture2D WhiteTexture => Get(false, 0).Material.Maps[(int)MaterialMapIndex.Albedo].Texture;

    private readonly record struct PassValues(Vector3 SunDirection, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientGround,
        Vector3 ViewPos, Vector4 Fog, Vector3 FogColor);

    /// <summary>What stays the same for one camera's pass (sent to each variant when it is first used in the pass).</summary>
    public void SetPass(Vector3 sunDirection, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPos,
        Vector4 fog, Vector3 fogColor)
    {
        _values = new PassValues(sunDirection, sunColor, ambientSky, ambientGround, viewPos, fog, fogColor);
        _passStamp++;
    }

    /// <summary>The lamps for the next draws (at most <see cref="MaxLights"/>); <paramref name="key"/> names the set so a repeat costs nothing.</summary>
    public void SetLights(ReadOnlySpan<Vector4> posRange, ReadOnlySpan<Vector3> colors, int key)
    {
        int n = Math.Min(MaxLights, posRange.Length);
        Array.Clear(_lightCol); // unused slots of a larger variant add nothing
        for (int i = 0; i < n; i++)
        {
            float r = MathF.Max(posRange[i].W, 1e-3f);
            _lightPos[i] = new Vector4(posRange[i].X, posRange[i].Y, posRange[i].Z, 1f / (r * r));
            _lightCol[i] = colors[i];
        }
        _lightKey = key;
    }

    /// <summary>Picks the variant for the next draw and sends what differs; returns the material to draw with.</summary>
    public ref Raylib_cs.Material Select(bool textured, int lamps, Vector3 emission, bool unlit, bool twoSided, bool flipV = false,
        bool instanced = false)
    {
        // Lamp counts go up to 2, 4 or 8, so a few variants serve every draw.
        int slots = instanced || lamps <= 0 ? 0 : lamps <= 2 ? 2 : lamps <= 4 ? 4 : MaxLights;
        var v = Get(textured, slots, instanced);
        if (v.PassStamp != _passStamp) { v.SendPass(_values); v.PassStamp = _passStamp; }
        v.SetSurface(emission, unlit, twoSided, flipV);
        if (v.Lamps > 0) v.SetLights(_lightPos, _lightCol, _lightKey);
        return ref v.Material;
    }

    public void Dispose()
    {
        foreach (var v in _variants) if (v != null) Raylib.UnloadShader(v.Shader);
        foreach (var v in _instanced) if (v != null) Raylib.UnloadShader(v.Shader);
    }

    private sealed class Variant
    {
        private readonly int _sunDir, _sunColor, _ambSky, _ambGround, _emission, _viewPos, _fog, _fogColor, _flags,
            _lightPos, _lightColor;
        private Vector3 _lastEmission = new(-1);
        private Vector3 _lastFlags = new(-1);
        private int _lastLightKey = int.MinValue;

        public Variant(string vs, string fs, int lamps, bool instanced)
        {
            Lamps = lamps;
            Shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("a lit shader did not compile (see the raylib log above)");
            // For copies drawn together raylib feeds the model matrices to the attribute at the model slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
                ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform")
                : Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Raylib.GetShaderLocation(Shader, "matNormal");
            InstanceColor = instanced ? Raylib.GetShaderLocationAttrib(Shader, "instanceColor") : -1;
            _sunDir = Loc("sunDirection"); _sunColor = Loc("sunColor");
            _ambSky = Loc("ambientSky"); _ambGround = Loc("ambientGround");
            _emission = Loc("emission"); _viewPos = Loc("viewPos");
            _fog = Loc("fog"); _fogColor = Loc("fogColor"); _flags = Loc("flags");
            _lightPos = Loc("lightPosRange"); _lightColor = Loc("lightColor");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public Shader Shader { get; }
        public int InstanceColor { get; }
        public Raylib_cs.Material Material;
        public int PassStamp = -1;
        public int Lamps { get; }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        public void SendPass(PassValues p)
        {
            Raylib.SetShaderValue(Shader, _sunDir, p.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunColor, p.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambSky, p.AmbientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambGround, p.AmbientGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _viewPos, p.ViewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fog, p.Fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _fogColor, p.FogColor, ShaderUniformDataType.Vec3);
            _lastEmission = new Vector3(-1);
            _lastFlags = new Vector3(-1);
            _lastLightKey = int.MinValue;
        }

        public void SetSurface(Vector3 emission, bool unlit, bool twoSided, bool flipV)
        {
            if (emission != _lastEmission)
            {
                Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
                _lastEmission = emission;
            }
            var flags = new Vector3(unlit ? 1 : 0, twoSided ? 1 : 0, flipV ? 1 : 0);
            if (flags != _lastFlags)
            {
                Raylib.SetShaderValue(Shader, _flags, flags, ShaderUniformDataType.Vec3);
                _lastFlags = flags;
            }
        }

        public void SetLights(Vector4[] posRange, Vector3[] colors, int key)
        {
            if (key == _lastLightKey) return;
            _lastLightKey = key;
            fixed (Vector4* p = posRange) Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec4, Lamps);
            fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, Lamps);
        }
    }
}
