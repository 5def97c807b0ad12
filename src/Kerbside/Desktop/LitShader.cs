using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The one shader every mesh is drawn with: base colour (texture × material × vertex colour), a
/// sun, a sky/ground ambient, up to <see cref="MaxLights"/> point lights, emission, and linear
/// distance fog. Uniforms are sent only when they change.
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;   // where the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec4 fog;            // start, end, on, unused
        uniform vec3 fogColor;
        uniform vec2 flags;          // unlit, two-sided
        uniform int lightCount;
        uniform vec4 lightPosRange[8];
        uniform vec3 lightColor[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (flags.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (flags.y > 0.5 && dot(n, viewPos - fragPosition) < 0.0) n = -n;
                vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                light += sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 d = lightPosRange[i].xyz - fragPosition;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
                    light += lightColor[i] * (att * att) * max(dot(n, d / max(dist, 1e-4)), 0.0);
                }
                c *= light;
            }
            c += emission;
            float f = fog.z * clamp((length(viewPos - fragPosition) - fog.x) / max(fog.y - fog.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), base.a);
        }
        """;

    private readonly int _sunDir, _sunColor, _ambSky, _ambGround, _emission, _viewPos, _fog, _fogColor, _flags, _lightCount, _lightPos, _lightColor;
    private Vector3 _lastEmission = new(-1);
    private Vector2 _lastFlags = new(-1);
    private int _lastLightKey = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile (see the raylib log above)");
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

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>What stays the same for one camera's pass.</summary>
    public void SetPass(Vector3 sunDirection, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPos,
        Vector4 fog, Vector3 fogColor)
    {
        Raylib.SetShaderValue(Shader, _sunDir, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambSky, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambGround, ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fog, fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        _lastLightKey = -1;
        _lastEmission = new Vector3(-1);
        _lastFlags = new Vector2(-1);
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

    /// <summary>Sends the lamps for the next draws; <paramref name="key"/> identifies the set so a repeat costs nothing.</summary>
    public void SetLights(ReadOnlySpan<Vector4> posRange, ReadOnlySpan<Vector3> colors, int key)
    {
        if (key == _lastLightKey && key != -1) return;
        _lastLightKey = key;
        int n = Math.Min(MaxLights, posRange.Length);
        Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        fixed (Vector4* p = posRange) Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec4, n);
        fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, n);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
