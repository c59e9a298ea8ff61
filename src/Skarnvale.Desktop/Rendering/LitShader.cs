using System.Numerics;
using Raylib_cs;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: vertex colour × material colour × optional texture,
/// lit in world space by the sun, the ambient light and up to four point lights, then fogged.
/// It is built once per number of point lights, each with its light loop unrolled: a software
/// renderer spends about a third of a frame on a loop whose length comes from a uniform, even when
/// it runs no step. <see cref="SetScene"/> picks the build for the camera's lights; draw with
/// <see cref="Shader"/> after it.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    // The sun and the ambient light are worked out per vertex (faces are flat, and smooth ground
    // spreads over cells far larger than the light changes across); point lights and fog per pixel,
    // for the pools of light under lamps and the fog over the sea's few large triangles.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        uniform int unlit;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragLight = unlit != 0 ? vec3(1.0) : ambientColour + sunColour * max(dot(fragNormal, -sunDirection), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform int unlit;
        uniform vec4 pointPositions[4];
        uniform vec3 pointColours[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 light = fragLight;
        #if POINT_LIGHTS > 0
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                for (int i = 0; i < POINT_LIGHTS; i++)
                {
                    vec3 d = pointPositions[i].xyz - fragPosition;
                    float dist = length(d);
                    float fade = clamp(1.0 - dist / pointPositions[i].w, 0.0, 1.0);
                    light += pointColours[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * fade * fade;
                }
            }
        #endif
            vec3 colour = base.rgb * light;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(viewPosition - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                colour = mix(colour, fogColour, f);
            }
            finalColor = vec4(colour, base.a);
        }
        """;

    private readonly Build[] builds;
    private Build current;

    public LitShader()
    {
        builds = new Build[MaxPointLights + 1];
        for (int n = 0; n <= MaxPointLights; n++) builds[n] = new Build(n);
        current = builds[0];
        IsValid = builds.All(b => Raylib.IsShaderValid(b.Shader));
    }

    /// <summary>The build chosen by the last <see cref="SetScene"/>.</summary>
    public Shader Shader => current.Shader;

    public bool IsValid { get; }

    /// <summary>Chooses the build for the camera's point lights and sets what stays the same for the whole camera: lights, environment, eye.</summary>
    public void SetScene(RenderSystem system, Vector3 eye)
    {
        Span<Vector4> positions = stackalloc Vector4[MaxPointLights];
        Span<Vector3> colours = stackalloc Vector3[MaxPointLights];
        int n = 0;
        // An index loop: a foreach over the read-only list view allocates an enumerator every frame.
        var lights = system.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (n == MaxPointLights) break;
            if (l.lightType != LightType.Point || !l.IsActiveAndEnabled || l.intensity <= 0 || l.range <= 0) continue;
            var p = l.Transform.Position;
            positions[n] = new Vector4(p, l.range);
            colours[n] = RaylibConvert.Rgb(l.colour) * l.intensity;
            n++;
        }
        var at = current = builds[n];
        var shader = at.Shader;
        if (n > 0)
        {
            Raylib.SetShaderValueV(shader, at.PointPositions, positions, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(shader, at.PointColours, colours, ShaderUniformDataType.Vec3, n);
        }

        var env = system.Environment;
        var sun = system.Sun;
        var direction = sun != null ? Vector3.Normalize(sun.Transform.Forward) : new Vector3(0, -1, 0);
        var sunLight = sun != null ? RaylibConvert.Rgb(sun.colour) * sun.intensity : Vector3.Zero;
        Raylib.SetShaderValue(shader, at.SunDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.SunColour, sunLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.Ambient, RaylibConvert.Rgb(env.ambientColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.ViewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.FogColour, RaylibConvert.Rgb(env.fogColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.FogRange, env.HasFog ? new Vector2(env.fogStart, env.fogEnd) : Vector2.Zero, ShaderUniformDataType.Vec2);
    }

    public void SetUnlit(bool value) => Raylib.SetShaderValue(current.Shader, current.Unlit, value ? 1 : 0, ShaderUniformDataType.Int);

    public void Dispose()
    {
        foreach (var b in builds) Raylib.UnloadShader(b.Shader);
    }

    /// <summary>The shader built for one number of point lights, and where its uniforms are.</summary>
    private sealed class Build
    {
        public Build(int pointLights)
        {
            Shader = Raylib.LoadShaderFromMemory(Vertex, $"#version 330\n#define POINT_LIGHTS {pointLights}\n{Fragment}");
            SunDirection = Location("sunDirection");
            SunColour = Location("sunColour");
            Ambient = Location("ambientColour");
            ViewPosition = Location("viewPosition");
            FogColour = Location("fogColour");
            FogRange = Location("fogRange");
            Unlit = Location("unlit");
            PointPositions = Location("pointPositions");
            PointColours = Location("pointColours");
        }

        public Shader Shader { get; }
        public int SunDirection { get; }
        public int SunColour { get; }
        public int Ambient { get; }
        public int ViewPosition { get; }
        public int FogColour { get; }
        public int FogRange { get; }
        public int Unlit { get; }
        public int PointPositions { get; }
        public int PointColours { get; }

        private int Location(string name) => Raylib.GetShaderLocation(Shader, name);
    }
}
