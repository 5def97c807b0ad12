using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The shaders every mesh is drawn with: base colour (material × vertex colour, × texture when it has
/// one), sun and sky/ground ambient and linear distance fog per vertex, up to <see cref="MaxLights"/>
/// point lights per pixel, emission. The software rasteriser pays for every value it interpolates
/// and every instruction per pixel, so per-vertex work is what keeps the city cheap: it is exact on
/// the flat faces the city is made of, and fog needs large surfaces cut into tiles of some tens of
/// metres. Four variants (with or without texture, with or without lamps) so a draw pays only for
/// what it uses. Uniforms are sent only when they change.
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
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;   // where the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fog;            // start, end, on, unused
        uniform vec2 flags;          // unlit, two-sided
        out vec4 litColor;           // base colour times sun and ambient, base alpha
        out float fogAmount;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef LAMPS
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 baseColor;
        #endif
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (flags.y > 0.5 && dot(n, viewPos - position) < 0.0) n = -n;
            vec4 base = colDiffuse * vertexColor;
            vec3 light = flags.x > 0.5 ? vec3(1.0)
                : mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDirection), 0.0);
            litColor = vec4(base.rgb * light, base.a);
            fogAmount = fog.z * clamp((length(viewPos - position) - fog.x) / max(fog.y - fog.x, 1e-3), 0.0, 1.0);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef LAMPS
            fragPosition = position;
            fragNormal = n;
            baseColor = base.rgb;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
        #ifdef LAMPS
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 baseColor;
        uniform int lightCount;
        uniform vec4 lightPosRange[8];
        uniform vec3 lightColor[8];
        #endif
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = litColor;
        #ifdef LAMPS
            vec3 n = normalize(fragNormal);
            vec3 lamps = vec3(0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPosRange[i].xyz - fragPosition;
                float dist = length(d);
                float att = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                lamps += lightColor[i] * (att * att) * max(dot(n, d / max(dist, 1e-4)), 0.0);
            }
            c.rgb += baseColor * lamps;
        #endif
        #ifdef TEXTURED
            c *= texture(texture0, fragTexCoord);
        #endif
            finalColor = vec4(mix(c.rgb + emission, fogColor, fogAmount), c.a);
        }
        """;

    private readonly Variant[] _variants = new Variant[4];
    private PassValues _values;

    public LitShader()
    {
        for (int i = 0; i < 4; i++)
        {
            bool textured = (i & 1) != 0, lamps = (i & 2) != 0;
            string defines = (textured ? "#define TEXTURED\n" : "") + (lamps ? "#define LAMPS\n" : "");
            _variants[i] = new Variant(VertexSource.Replace("#version 330\n", "#version 330\n" + defines), FragmentSource.Replace("#version 330\n", "#version 330\n" + defines));
        }
    }

    /// <summary>The default texture raylib binds when a material has none.</summary>
    public Texture2D WhiteTexture => _variants[0].Material.Maps[(int)MaterialMapIndex.Albedo].Texture;

    private readonly record struct PassValues(Vector3 SunDirection, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientGround,
        Vector3 ViewPos, Vector4 Fog, Vector3 FogColor);

    /// <summary>What stays the same for one camera's pass (sent to each variant when it is first used in the pass).</summary>
    public void SetPass(Vector3 sunDirection, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPos,
        Vector4 fog, Vector3 fogColor)
    {
        _values = new PassValues(sunDirection, sunColor, ambientSky, ambientGround, viewPos, fog, fogColor);
        foreach (var v in _variants) v.PassSent = false;
    }

    /// <summary>Picks the variant for the next draw and sends what differs; returns the material to draw with.</summary>
    public ref Raylib_cs.Material Select(bool textured, bool lamps, Vector3 emission, bool unlit, bool twoSided)
    {
        var v = _variants[(textured ? 1 : 0) | (lamps ? 2 : 0)];
        if (!v.PassSent) v.SendPass(_values);
        v.SetSurface(emission, unlit, twoSided);
        return ref v.Material;
    }

    /// <summary>Sends the lamps for the next draws with lamps; <paramref name="key"/> identifies the set so a repeat costs nothing.</summary>
    public void SetLights(ReadOnlySpan<Vector4> posRange, ReadOnlySpan<Vector3> colors, int key)
    {
        _variants[2].SetLights(posRange, colors, key);
        _variants[3].SetLights(posRange, colors, key);
    }

    public void Dispose()
    {
        foreach (var v in _variants) Raylib.UnloadShader(v.Shader);
    }

    private sealed class Variant
    {
        private readonly int _sunDir, _sunColor, _ambSky, _ambGround, _emission, _viewPos, _fog, _fogColor, _flags,
            _lightCount, _lightPos, _lightColor;
        private Vector3 _lastEmission = new(-1);
        private Vector2 _lastFlags = new(-1);
        private int _lastLightKey = int.MinValue;

        public Variant(string vs, string fs)
        {
            Shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("a lit shader did not compile (see the raylib log above)");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            _sunDir = Loc("sunDirection"); _sunColor = Loc("sunColor");
            _ambSky = Loc("ambientSky"); _ambGround = Loc("ambientGround");
            _emission = Loc("emission"); _viewPos = Loc("viewPos");
            _fog = Loc("fog"); _fogColor = Loc("fogColor"); _flags = Loc("flags");
            _lightCount = Loc("lightCount"); _lightPos = Loc("lightPosRange"); _lightColor = Loc("lightColor");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public Shader Shader { get; }
        public Raylib_cs.Material Material;
        public bool PassSent;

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
            PassSent = true;
            _lastEmission = new Vector3(-1);
            _lastFlags = new Vector2(-1);
            _lastLightKey = int.MinValue;
        }

        public void SetSurface(Vector3 emission, bool unlit, bool twoSided)
        {
            if (emission != _lastEmission)
            {
                Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
                _lastEmission = emission;
            }
            var flags = new Vector2(unlit ? 1 : 0, twoSided ? 1 : 0);
            if (flags != _lastFlags)
            {
                Raylib.SetShaderValue(Shader, _flags, flags, ShaderUniformDataType.Vec2);
                _lastFlags = flags;
            }
        }

        public void SetLights(ReadOnlySpan<Vector4> posRange, ReadOnlySpan<Vector3> colors, int key)
        {
            if (key == _lastLightKey) return;
            _lastLightKey = key;
            int n = Math.Min(MaxLights, posRange.Length);
            Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
            if (n == 0) return;
            fixed (Vector4* p = posRange) Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec4, n);
            fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, n);
        }
    }
}
