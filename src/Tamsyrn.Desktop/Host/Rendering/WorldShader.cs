using System.Numerics;
using Raylib_cs;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>
/// Our one shader for the world: vertex colour times material colour times texture, lit per vertex by one
/// directional light plus ambient, with linear or exponential distance fog. Light and fog are worked out per
/// vertex, which keeps the per-pixel work of software rendering to a texture read and a blend.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogParams; // start, end, density, mode (0 off, 1 linear, 2 exponential)
        uniform float unlit; // 0 lit, 1 unlit, 2 one flat colour (outlines)
        uniform vec4 wind; // xz: how far a fully leaning vertex moves downwind (m); w: seconds, for the gusts
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fogAmount;
        void main()
        {
            vec3 p = vertexPosition;
            if (vertexTexCoord.x < -1.5)
            {
                // a vertex marked to lean: downwind by its share, in gusts that roll across the ground
                vec4 at = matModel * vec4(p, 1.0);
                float gust = 0.75 + 0.25 * sin(wind.w * 1.9 + at.x * 0.31 + at.z * 0.23);
                p.xz += wind.xz * (vertexTexCoord.y * gust);
            }
            vec4 world = matModel * vec4(p, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 light = mix(ambient + lightColor * diffuse, vec3(1.0), min(unlit, 1.0));
            fragColor = unlit > 1.5 ? vec4(1.0) : vec4(vertexColor.rgb * light, vertexColor.a);
            fragTexCoord = vertexTexCoord;
            float d = length(world.xyz - viewPos);
            float f = 0.0;
            if (fogParams.w > 1.5) f = 1.0 - exp(-fogParams.z * max(d - fogParams.x, 0.0));
            else if (fogParams.w > 0.5) f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            fogAmount = f;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Pixels with alpha below 0.02 are discarded, so they write no depth and cannot hide what is
    /// drawn behind them later. Fog blends the colour only and leaves alpha as it was.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fogAmount;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.02) discard;
            finalColor = vec4(mix(c.rgb, fogColor, fogAmount), c.a);
        }
        """;

    /// <summary>
    /// Declares the same inputs and fog uniforms as the textured variant, so both link with the one
    /// vertex source and take the same setters.
    /// </summary>
    private const string PlainFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fogAmount;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = colDiffuse * fragColor;
            finalColor = vec4(mix(c.rgb, fogColor, fogAmount), c.a);
        }
        """;

    private readonly Program _textured = new();
    private readonly Program _plain = new();

    /// <summary>For meshes with a texture.</summary>
    public Shader Textured => _textured.Shader;

    /// <summary>For meshes in vertex and material colours only: no texture read per pixel.</summary>
    public Shader Plain => _plain.Shader;

    /// <summary>
    /// True only once both programs have compiled, because the setters write to the two together.
    /// </summary>
    public bool Valid { get; private set; }

    public void Load(Action<string> log)
    {
        // The second program is not tried when the first fails.
        Valid = _textured.Load(VertexSource, FragmentSource) && _plain.Load(VertexSource, PlainFragmentSource);
        if (!Valid) log("world shader did not compile; drawing without light and fog");
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (!Valid) return;
        // The shader uses the direction without normalising it, so it needs unit length here: (0,
        // -2, 0) becomes (0, -1, 0). A vector too short to normalise falls back to light from
        // straight above.
        var dir = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        _textured.SetLight(dir, color, ambient);
        _plain.SetLight(dir, color, ambient);
    }

    /// <summary>Fog for the next draws; <paramref name="mode"/> 0 switches it off.</summary>
    public void SetFog(int mode, float start, float end, float density, Vector3 color)
    {
        if (!Valid) return;
        // The order must match fogParams in the vertex source, with the mode travelling as a float
        // in w.
        var p = new Vector4(start, end, density, mode);
        _textured.SetFog(p, color);
        _plain.SetFog(p, color);
    }

    public void SetViewPosition(Vector3 position)
    {
        if (!Valid) return;
        _textured.SetViewPosition(position);
        _plain.SetViewPosition(position);
    }

    /// <summary>The wind the marked vertices (grass) lean with for the next draws, as <see cref="Sway"/> makes it.</summary>
    public void SetWind(Vector4 sway)
    {
        if (!Valid) return;
        _textured.SetWind(sway);
        _plain.SetWind(sway);
    }

    // how far a fully leaning vertex moves per m/s of wind, and at most
    private const float LeanPerMetrePerSecond = 0.032f, MostLean = 0.3f;

    /// <summary>
    /// What the shader leans marked vertices by under <paramref name="wind"/> (m/s, world) at
    /// <paramref name="seconds"/>: xz the downwind lean of a vertex fully marked (growing with the wind's speed,
    /// held to <see cref="MostLean"/> metres), w the time the gusts roll with. No wind: all zero, so nothing moves.
    /// </summary>
    public static Vector4 Sway(Vector3 wind, double seconds)
    {
        var flat = new Vector2(wind.X, wind.Z);
        var speed = flat.Length();
        if (!(speed > 1e-4f) || !float.IsFinite(speed)) return Vector4.Zero;
        var lean = flat * (MathF.Min(speed * LeanPerMetrePerSecond, MostLean) / speed);
        return new Vector4(lean.X, 0f, lean.Y, (float)(seconds % 3600.0));
    }

    /// <summary>0: lit; 1: unlit (sky, flashes, markers); 2: one flat colour, ignoring vertex colours (outlines).</summary>
    public void SetUnlit(bool textured, int mode)
    {
        // The other program keeps its earlier mode, so set this for the program about to be drawn
        // with.
        if (Valid) (textured ? _textured : _plain).SetUnlit(mode);
    }

    public void Dispose()
    {
        if (!Valid) return;
        Raylib.UnloadShader(_textured.Shader);
        Raylib.UnloadShader(_plain.Shader);
        // Makes a second Dispose harmless and turns later setter calls into no-ops.
        Valid = false;
    }

    private sealed class Program
    {
        private int _lightDir, _lightColor, _ambient, _viewPos, _fogParams, _fogColor, _unlit, _wind;
        /// <summary>
        /// Starts at a value no mode uses, so the first SetUnlit call always uploads.
        /// </summary>
        private float _currentUnlit = -1;

        public Shader Shader { get; private set; }

        public bool Load(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault()) return false;
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambient");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _unlit = Raylib.GetShaderLocation(Shader, "unlit");
            _wind = Raylib.GetShaderLocation(Shader, "wind");
            return true;
        }

        public void SetLight(Vector3 dir, Vector3 color, Vector3 ambient)
        {
            Raylib.SetShaderValue(Shader, _lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        }

        public void SetFog(Vector4 parameters, Vector3 color)
        {
            Raylib.SetShaderValue(Shader, _fogParams, parameters, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _fogColor, color, ShaderUniformDataType.Vec3);
        }

        public void SetWind(Vector4 sway) => Raylib.SetShaderValue(Shader, _wind, sway, ShaderUniformDataType.Vec4);

        public void SetViewPosition(Vector3 position) => Raylib.SetShaderValue(Shader, _viewPos, position, ShaderUniformDataType.Vec3);

        public void SetUnlit(int mode)
        {
            var v = (float)mode;
            // A uniform keeps its value in its program between draws, so an unchanged mode needs
            // no upload. This holds only while unlit is written nowhere else.
            if (v == _currentUnlit) return;
            _currentUnlit = v;
            Raylib.SetShaderValue(Shader, _unlit, v, ShaderUniformDataType.Float);
        }
    }
}
