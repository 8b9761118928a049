using System.Numerics;
using Raylib_cs;

namespace ZelvonDrift.Engine;

/// <summary>
/// Uniform locations of the lit shader (and of its per-vertex variant, when there is one) and the per-frame,
/// per-camera and per-draw values written to them: frame and camera values go to every variant, a material's
/// values to the variant that draws it (<see cref="ShaderFor"/>).
/// </summary>
internal sealed class LitUniforms
{
    private readonly Locations perPixel;
    private readonly Locations? perVertex;
    private readonly Vector4[] points = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[LitShader.MaxPointLights];
    private readonly Vector4[] spots = new Vector4[LitShader.MaxPointLights];
    private readonly float[] pointScore = new float[LitShader.MaxPointLights];
    private readonly Vector4[] drawPoints = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] drawColors = new Vector3[LitShader.MaxPointLights];
    private readonly Vector4[] drawSpots = new Vector4[LitShader.MaxPointLights];
    // The camera's lights; which of them each variant holds now is its uploadedLights (a bit each).
    private int cameraLights;

    public LitUniforms(Shader shader, Shader? vertexLit = null)
    {
        perPixel = new Locations(shader);
        if (vertexLit is { } v) perVertex = new Locations(v);
    }

    /// <summary>The shader that draws <paramref name="m"/>: the per-vertex variant for materials that ask for it, when it exists.</summary>
    public Shader ShaderFor(Material m) => For(m).Shader;

    private Locations For(Material m) => m.lightingMode == LightingMode.PerVertex && perVertex is not null ? perVertex : perPixel;

    /// <summary>The tint and opacity of objects on the "Ghost" layer.</summary>
    public static readonly Vector4 GhostTint = new(0.55f, 0.8f, 1f, 0.42f);

    public void SetFrameUniforms()
    {
        var sun = Light.FindMainDirectional();
        var dir = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.transform.forward);
        var color = sun is null ? Vector3.Zero : Linear(sun.color) * sun.intensity;
        var k = RenderSettings.ambientIntensity;
        var sky = Linear(RenderSettings.ambientSkyColor) * k;
        var ground = Linear(RenderSettings.ambientGroundColor) * k;

        var fog = RenderSettings.fog;
        var mode = !fog ? 0f : RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        var fogValues = new Vector4(MathF.Max(0f, RenderSettings.fogDensity), RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, mode);
        var fogLinear = Linear(RenderSettings.fogColor);

        SetFrame(perPixel);
        if (perVertex is not null) SetFrame(perVertex);

        void SetFrame(Locations at)
        {
            at.Set(at.sunDirection, dir);
            at.Set(at.sunColor, color);
            at.Set(at.skyColor, sky);
            at.Set(at.groundColor, ground);
            Raylib.SetShaderValue(at.Shader, at.fogParams, fogValues, ShaderUniformDataType.Vec4);
            at.Set(at.fogColor, fogLinear);
            at.Set(at.fogSquare, Square(fogLinear));
        }
    }

    /// <summary>The camera position and the point lights that matter most to it (brightest nearby first).</summary>
    public void SetCameraUniforms(Vector3 eye)
    {
        var n = 0;
        var lights = Light.enabledLights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.destroyed || !l.isActiveAndEnabled || l.type == LightType.Directional || l.range <= 0f || l.intensity <= 0f) continue;
            var p = l.transform.position;
            var score = l.intensity * l.range / (1f + Vector3.Distance(p, eye));
            if (n == points.Length && pointScore[n - 1] >= score) continue;
            // Keep the list ordered by score so the weakest falls off the end.
            var at = n < points.Length ? n++ : n - 1;
            while (at > 0 && pointScore[at - 1] < score)
            {
                points[at] = points[at - 1];
                pointColors[at] = pointColors[at - 1];
                spots[at] = spots[at - 1];
                pointScore[at] = pointScore[at - 1];
                at--;
            }
            points[at] = new Vector4(p, l.range);
            pointColors[at] = Linear(l.color) * l.intensity;
            spots[at] = l.type == LightType.Spot
                ? new Vector4(Vector3.Normalize(l.transform.forward), MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad))
                : new Vector4(0f, -1f, 0f, -2f);
            pointScore[at] = score;
        }
        SetCamera(perPixel, eye, n);
        if (perVertex is not null) SetCamera(perVertex, eye, n);
        cameraLights = n;
    }

    /// <summary>
    /// Hands the shader that draws <paramref name="m"/> only the camera's lights whose reach touches the object's world
    /// box <paramref name="worldBounds"/>: the per-pixel loop runs in every pixel, lit or not, and the per-vertex one in
    /// every vertex of the mesh, on screen or not, under software GL.
    /// </summary>
    public void SetObjectLights(Material m, Bounds worldBounds)
    {
        if (m.unlit) return;
        var at = For(m);
        var touching = LightReach.Touching(points.AsSpan(0, cameraLights), worldBounds);
        if (touching == at.uploadedLights) return;
        var n = 0;
        for (var i = 0; i < cameraLights; i++)
        {
            if ((touching & (1 << i)) == 0) continue;
            drawPoints[n] = points[i];
            drawColors[n] = pointColors[i];
            drawSpots[n] = spots[i];
            n++;
        }
        Raylib.SetShaderValue(at.Shader, at.pointCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(at.Shader, at.pointPositionRange, drawPoints, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(at.Shader, at.pointColor, drawColors, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(at.Shader, at.pointSpot, drawSpots, ShaderUniformDataType.Vec4, n);
        }
        at.uploadedLights = touching;
    }

    private void SetCamera(Locations at, Vector3 eye, int n)
    {
        at.Set(at.cameraPosition, eye);
        at.uploadedLights = (1 << n) - 1;
        Raylib.SetShaderValue(at.Shader, at.pointCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        Raylib.SetShaderValueV(at.Shader, at.pointPositionRange, points, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(at.Shader, at.pointColor, pointColors, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(at.Shader, at.pointSpot, spots, ShaderUniformDataType.Vec4, n);
    }

    public void SetMaterial(Material m, bool ghost)
    {
        var at = For(m);
        var shader = at.Shader;
        var c = m.color;
        var color = new Vector4(c.r, c.g, c.b, c.a);
        if (ghost) color *= GhostTint;
        var emission = m.IsKeywordEnabled(Material.EmissionKeyword) ? Linear(m.GetColor(Material.EmissionColor)) : Vector3.Zero;
        var scale = m.mainTextureScale;
        var offset = m.mainTextureOffset;
        var uv = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        var unlit = m.unlit ? 1f : 0f;
        // Runs of one material write nothing: every uniform write makes software GL take its constants up again at the draw.
        if (at.hasMaterial && at.lastColor == color && at.lastEmission == emission && at.lastUv == uv && at.lastUnlit == unlit) return;
        Raylib.SetShaderValue(shader, at.baseColor, color, ShaderUniformDataType.Vec4);
        at.Set(at.emissionColor, emission);
        at.Set(at.emissionSquare, Square(emission));
        Raylib.SetShaderValue(shader, at.uvTransform, uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, at.unlit, unlit, ShaderUniformDataType.Float);
        (at.hasMaterial, at.lastColor, at.lastEmission, at.lastUv, at.lastUnlit) = (true, color, emission, uv, unlit);
    }

    // One shader's locations; a uniform a variant lacks is -1, and Raylib skips writes to it.
    private sealed class Locations
    {
        public readonly Shader Shader;
        public readonly int baseColor, emissionColor, uvTransform, unlit;
        public readonly int sunDirection, sunColor, skyColor, groundColor;
        public readonly int pointCount, pointPositionRange, pointColor, pointSpot;
        public readonly int cameraPosition, fogParams, fogColor;
        // The per-vertex variant's emission and fog colour in square-law light.
        public readonly int emissionSquare, fogSquare;
        // The camera's lights this variant holds now, a bit each.
        public int uploadedLights;
        // The material values it holds now.
        public bool hasMaterial;
        public Vector4 lastColor, lastUv;
        public Vector3 lastEmission;
        public float lastUnlit;

        public Locations(Shader shader)
        {
            Shader = shader;
            baseColor = Loc("baseColor");
            emissionColor = Loc("emissionColor");
            uvTransform = Loc("uvTransform");
            unlit = Loc("unlit");
            sunDirection = Loc("sunDirection");
            sunColor = Loc("sunColor");
            skyColor = Loc("skyColor");
            groundColor = Loc("groundColor");
            pointCount = Loc("pointCount");
            pointPositionRange = Loc("pointPositionRange");
            pointColor = Loc("pointColor");
            pointSpot = Loc("pointSpot");
            cameraPosition = Loc("cameraPosition");
            fogParams = Loc("fogParams");
            fogColor = Loc("fogColor");
            emissionSquare = Loc("emissionSquare");
            fogSquare = Loc("fogSquare");
        }

        public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    // Linear light to the square-law light the per-vertex variant adds emission and fog in (see LitShader.VertexLitVertex).
    private static Vector3 Square(Vector3 linear) => new(Sq(linear.X), Sq(linear.Y), Sq(linear.Z));

    private static float Sq(float c) => MathF.Pow(MathF.Max(0f, c), 2f / 2.2f);

    internal static Vector3 Linear(Color c) => new(ToLinear(c.r), ToLinear(c.g), ToLinear(c.b));

    private static float ToLinear(float c) => MathF.Pow(MathF.Max(0f, c), 2.2f);
}
