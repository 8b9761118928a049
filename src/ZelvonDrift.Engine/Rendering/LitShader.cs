namespace ZelvonDrift.Engine;

/// <summary>
/// The one lit shader: sun (Lambert), a sky/ground hemisphere ambient, up to
/// <see cref="MaxPointLights"/> point and spot lights, emission, distance fog, all in linear light with gamma-corrected
/// output. Colours arrive as authored (sRGB) and are linearised here. Attribute and matrix names are Raylib's
/// defaults so its mesh drawing binds them. Lighting happens in world space (left-handed; only the view matrix flips Z).
/// Blob shadows are not in here: a loop over them costs every pixel of the screen under software GL, so they are
/// drawn as dark decals over the ground instead (<see cref="BlobFragment"/>).
/// </summary>
internal static partial class LitShader
{
    public const int MaxPointLights = 8;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            fragWorldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emissionColor;
        // xy: tiling, zw: offset of the base map.
        uniform vec4 uvTransform;
        // 1 draws the colour as is (flares, markers).
        uniform float unlit;

        // Direction the sun's light travels, unit length; its colour times intensity (linear).
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;

        uniform int pointCount;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColor[8];
        // Spot lights: the direction they shine and the cosine of half their cone; point lights have a cosine of -2.
        uniform vec4 pointSpot[8];

        uniform vec3 cameraPosition;
        // x: density, y: start, z: end, w: mode (0 off, 1 linear, 2 exponential, 3 exponential squared).
        uniform vec4 fogParams;
        uniform vec3 fogColor;

        out vec4 finalColor;

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            vec4 albedo = baseColor * fragColor * tex;
            vec3 base = toLinear(albedo.rgb);
            vec3 color;
            if (unlit > 0.5)
            {
                color = base + emissionColor;
            }
            else
            {
                float len = length(fragNormal);
                vec3 n = len > 0.0 ? fragNormal / len : vec3(0.0, 1.0, 0.0);

                float sun = max(dot(n, -sunDirection), 0.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                vec3 light = ambient + sunColor * sun;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPositionRange[i].xyz - fragWorldPos;
                    float range = pointPositionRange[i].w;
                    if (dot(toLight, toLight) >= range * range) continue;
                    float dist = length(toLight);
                    float fall = clamp(1.0 - dist / pointPositionRange[i].w, 0.0, 1.0);
                    vec3 l = toLight / max(dist, 1e-4);
                    float facing = max(dot(n, l), 0.0) * 0.8 + 0.2;
                    // A soft edge over the outer tenth of a spot light's cone.
                    float cosAngle = pointSpot[i].w;
                    float cone = cosAngle < -1.5 ? 1.0 : smoothstep(cosAngle, mix(cosAngle, 1.0, 0.1), dot(-l, pointSpot[i].xyz));
                    facing *= cone;
                    light += pointColor[i] * facing * fall * fall;
                }
                color = base * light + emissionColor;
            }

            if (fogParams.w > 0.5)
            {
                float dist = length(fragWorldPos - cameraPosition);
                float keep;
                if (fogParams.w < 1.5) keep = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
                else if (fogParams.w < 2.5) keep = exp(-fogParams.x * dist);
                else keep = exp(-(fogParams.x * dist) * (fogParams.x * dist));
                color = mix(fogColor, color, keep);
            }
            finalColor = vec4(pow(max(color, vec3(0.0)), vec3(1.0 / 2.2)), albedo.a);
        }
        """;

    /// <summary>
    /// The per-vertex variant's vertex stage: sun, hemisphere ambient, point and spot lights, emission and fog worked
    /// out here with the per-pixel shader's formulas. The light goes to gamma space, so the pixel stage only multiplies:
    /// gamma(albedo^2.2 × light) is albedo × gamma(light). Emission and fog are added in a square-law light (a gamma of
    /// 2, undone by one square root per pixel), close to the per-pixel shader's linear mix; mixed in gamma space, a
    /// dark wall would lose most of its fog.
    /// </summary>
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        // Emission and fog colour already in square-law light (linear to the power 2/2.2), worked out once on the CPU.
        uniform vec3 emissionSquare;
        uniform float unlit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform int pointCount;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColor[8];
        uniform vec4 pointSpot[8];
        uniform vec3 cameraPosition;
        uniform vec4 fogParams;
        uniform vec3 fogSquare;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        // Light in gamma space.
        out vec3 fragLight;
        // The share of the colour the fog keeps.
        out float fragKeep;
        // Fog and emission in square-law light, added to the squared lit colour.
        out vec3 fragAdd;

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = mat3(matNormal) * vertexNormal;
            float len = length(normal);
            vec3 n = len > 0.0 ? normal / len : vec3(0.0, 1.0, 0.0);

            vec3 light = vec3(1.0);
            if (unlit < 0.5)
            {
                vec3 direct = sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 toLight = pointPositionRange[i].xyz - world;
                    float range = pointPositionRange[i].w;
                    if (dot(toLight, toLight) >= range * range) continue;
                    float dist = length(toLight);
                    float fall = clamp(1.0 - dist / range, 0.0, 1.0);
                    vec3 l = toLight / max(dist, 1e-4);
                    float facing = max(dot(n, l), 0.0) * 0.8 + 0.2;
                    float cosAngle = pointSpot[i].w;
                    float cone = cosAngle < -1.5 ? 1.0 : smoothstep(cosAngle, mix(cosAngle, 1.0, 0.1), dot(-l, pointSpot[i].xyz));
                    direct += pointColor[i] * facing * cone * fall * fall;
                }
                light = mix(groundColor, skyColor, n.y * 0.5 + 0.5) + direct;
            }

            float keep = 1.0;
            if (fogParams.w > 0.5)
            {
                float dist = length(world - cameraPosition);
                if (fogParams.w < 1.5) keep = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
                else if (fogParams.w < 2.5) keep = exp(-fogParams.x * dist);
                else keep = exp(-(fogParams.x * dist) * (fogParams.x * dist));
            }

            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragLight = pow(max(light, vec3(0.0)), vec3(1.0 / 2.2));
            fragKeep = keep;
            fragAdd = emissionSquare * keep + fogSquare * (1.0 - keep);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The per-vertex variant's pixel stage: the texture times the vertices' light, then fog and emission added in
    /// square-law light (exact where there are neither).
    /// </summary>
    public const string VertexLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragKeep;
        in vec3 fragAdd;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec4 uvTransform;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = baseColor * fragColor * texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            vec3 color = albedo.rgb * fragLight;
            finalColor = vec4(sqrt(color * color * fragKeep + fragAdd), albedo.a);
        }
        """;

    /// <summary>
    /// A blob shadow's decal, multiplied over the frame: texture coordinates are the footprint's own (1 at its edge),
    /// full strength inside, fading out to 1.35 times its size. The vertex colour's red is the share of the light left
    /// under a full shadow (linear), its alpha the shadow's strength; the result is brought to gamma as the frame is.
    /// </summary>
    public const string BlobFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float shade = 1.0 - fragColor.a * (1.0 - smoothstep(0.9, 1.35, length(fragTexCoord)));
            finalColor = vec4(vec3(pow(mix(fragColor.r, 1.0, shade), 1.0 / 2.2)), 1.0);
        }
        """;

    /// <summary>
    /// Raylib's default vertex layout with the default shader, for billboards and trails drawn through rlgl: textured,
    /// coloured, fogged. The fog is worked out per vertex: the quads are small, and their pixels are drawn many times over.
    /// </summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 cameraPosition;
        uniform vec4 fogParams;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            float keep = 1.0;
            if (fogParams.w > 0.5)
            {
                float dist = length(vertexPosition - cameraPosition);
                if (fogParams.w < 1.5) keep = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
                else if (fogParams.w < 2.5) keep = exp(-fogParams.x * dist);
                else keep = exp(-(fogParams.x * dist) * (fogParams.x * dist));
            }
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragFog = keep;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string EffectFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        // The fog colour in gamma space.
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(fogColor, c.rgb, fragFog), c.a);
        }
        """;

    /// <summary>One pass of a separable 9-tap Gaussian; <c>direction</c> is one texel along the blur axis.</summary>
    // One axis of the whole blur: the taps come from BlurKernel (offsets in texels along direction, one texel long).
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        uniform int taps;
        uniform float offsets[33];
        uniform float weights[33];
        out vec4 finalColor;
        void main()
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < taps; i++) sum += texture(texture0, fragTexCoord + direction * offsets[i]).rgb * weights[i];
            finalColor = vec4(sum, 1.0) * fragColor;
        }
        """;
}
