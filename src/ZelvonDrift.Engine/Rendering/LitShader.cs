namespace ZelvonDrift.Engine;

/// <summary>
/// The one lit shader: sun (Lambert) darkened under blob shadows, a sky/ground hemisphere ambient, up to
/// <see cref="MaxPointLights"/> point and spot lights, emission, distance fog, all in linear light with gamma-corrected
/// output. Colours arrive as authored (sRGB) and are linearised here. Attribute and matrix names are Raylib's
/// defaults so its mesh drawing binds them. Lighting happens in world space (left-handed; only the view matrix flips Z).
/// </summary>
internal static class LitShader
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

        // Blob shadows: (x, z, cos yaw, sin yaw) and (half width, half length, strength, ground height); full
        // strength over the footprint, fading out to 1.35 times its size.
        uniform int blobCount;
        uniform vec4 blobPlace[8];
        uniform vec4 blobShape[8];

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

                float shade = 1.0;
                for (int i = 0; i < blobCount; i++)
                {
                    float above = fragWorldPos.y - blobShape[i].w;
                    // Most of the screen is far from any blob: skip the work there.
                    if (abs(above) > 0.4) continue;
                    vec2 d = fragWorldPos.xz - blobPlace[i].xy;
                    if (dot(d, d) > 2.0 * dot(blobShape[i].xy, blobShape[i].xy)) continue;
                    vec2 local = vec2(d.x * blobPlace[i].z - d.y * blobPlace[i].w, d.x * blobPlace[i].w + d.y * blobPlace[i].z);
                    float r = length(local / blobShape[i].xy);
                    // Only surfaces near the ground and facing up catch the blob.
                    float onGround = (1.0 - smoothstep(0.05, 0.4, abs(above))) * smoothstep(0.3, 0.8, n.y);
                    shade *= 1.0 - blobShape[i].z * (1.0 - smoothstep(0.9, 1.35, r)) * onGround;
                }

                float sun = max(dot(n, -sunDirection), 0.0) * shade;
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * (0.35 + 0.65 * shade);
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
                    // Under a car the lamps are blocked as much as the sun.
                    light += pointColor[i] * facing * fall * fall * shade;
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
    /// The per-vertex variant's vertex stage: sun, hemisphere ambient, point and spot lights and the fog's share worked
    /// out here with the same formulas as the per-pixel shader, the light split in the part blob shadows dim fully
    /// (sun, lamps) and the ambient they dim to 35 %, so the shadows can stay per pixel.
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

        out vec3 fragWorldPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragAmbient;
        out vec3 fragDirect;
        out float fragUp;
        out float fragFog;

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = mat3(matNormal) * vertexNormal;
            float len = length(normal);
            vec3 n = len > 0.0 ? normal / len : vec3(0.0, 1.0, 0.0);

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

            float keep = 1.0;
            if (fogParams.w > 0.5)
            {
                float dist = length(world - cameraPosition);
                if (fogParams.w < 1.5) keep = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
                else if (fogParams.w < 2.5) keep = exp(-fogParams.x * dist);
                else keep = exp(-(fogParams.x * dist) * (fogParams.x * dist));
            }

            fragWorldPos = world;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragAmbient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            fragDirect = direct;
            fragUp = n.y;
            fragFog = keep;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The per-vertex variant's pixel stage: texture, blob shadows, the light from the vertices, fog, gamma.</summary>
    public const string VertexLitFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragAmbient;
        in vec3 fragDirect;
        in float fragUp;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emissionColor;
        uniform vec4 uvTransform;
        uniform float unlit;

        uniform int blobCount;
        uniform vec4 blobPlace[8];
        uniform vec4 blobShape[8];

        uniform vec4 fogParams;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            vec4 albedo = baseColor * fragColor * tex;
            vec3 base = pow(max(albedo.rgb, vec3(0.0)), vec3(2.2));
            vec3 color;
            if (unlit > 0.5)
            {
                color = base + emissionColor;
            }
            else
            {
                float shade = 1.0;
                for (int i = 0; i < blobCount; i++)
                {
                    float above = fragWorldPos.y - blobShape[i].w;
                    if (abs(above) > 0.4) continue;
                    vec2 d = fragWorldPos.xz - blobPlace[i].xy;
                    if (dot(d, d) > 2.0 * dot(blobShape[i].xy, blobShape[i].xy)) continue;
                    vec2 local = vec2(d.x * blobPlace[i].z - d.y * blobPlace[i].w, d.x * blobPlace[i].w + d.y * blobPlace[i].z);
                    float r = length(local / blobShape[i].xy);
                    float onGround = (1.0 - smoothstep(0.05, 0.4, abs(above))) * smoothstep(0.3, 0.8, fragUp);
                    shade *= 1.0 - blobShape[i].z * (1.0 - smoothstep(0.9, 1.35, r)) * onGround;
                }
                color = base * (fragAmbient * (0.35 + 0.65 * shade) + fragDirect * shade) + emissionColor;
            }
            if (fogParams.w > 0.5) color = mix(fogColor, color, fragFog);
            finalColor = vec4(pow(max(color, vec3(0.0)), vec3(1.0 / 2.2)), albedo.a);
        }
        """;

    /// <summary>Raylib's default vertex layout with the default shader, for billboards and trails drawn through rlgl: textured, coloured, fogged.</summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorldPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragWorldPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string EffectFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorldPos;
        uniform sampler2D texture0;
        uniform vec3 cameraPosition;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (fogParams.w > 0.5)
            {
                float dist = length(fragWorldPos - cameraPosition);
                float keep;
                if (fogParams.w < 1.5) keep = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
                else if (fogParams.w < 2.5) keep = exp(-fogParams.x * dist);
                else keep = exp(-(fogParams.x * dist) * (fogParams.x * dist));
                c.rgb = mix(pow(fogColor, vec3(1.0 / 2.2)), c.rgb, keep);
            }
            finalColor = c;
        }
        """;

    /// <summary>One pass of a separable 9-tap Gaussian; <c>direction</c> is one texel along the blur axis.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            vec4 sum = texture(texture0, fragTexCoord) * 0.2270270270;
            sum += texture(texture0, fragTexCoord + direction * 1.3846153846) * 0.3162162162;
            sum += texture(texture0, fragTexCoord - direction * 1.3846153846) * 0.3162162162;
            sum += texture(texture0, fragTexCoord + direction * 3.2307692308) * 0.0702702703;
            sum += texture(texture0, fragTexCoord - direction * 3.2307692308) * 0.0702702703;
            finalColor = vec4(sum.rgb, 1.0) * fragColor;
        }
        """;
}
