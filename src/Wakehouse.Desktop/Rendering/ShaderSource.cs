namespace Wakehouse.Desktop.Rendering;

/// <summary>The one lit surface shader every mesh of the house is drawn with.</summary>
public static class ShaderSource
{
    /// <summary>
    /// The lamps that light a frame: the nearest few that reach what is in view. Those further off add little
    /// through the fog, and each one costs every lit pixel its share of the software renderer's time.
    /// The fragment stage's MAX_LIGHTS is this number.
    /// </summary>
    public const int MaxLights = 6;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        // merged moving parts: each part's own scaled position (xyz) and its own normal (w, then the second coordinates)
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // the draw's surface, one block sent at once: see the fragment stage for what each part holds
        uniform vec4 surface[4];
        #define objectScale surface[0].xyz
        #define surfaceFromMesh int(surface[3].z)

        // the same depth in the depth-only pass and the lit one, so the lit pass finds its own pixels
        invariant gl_Position;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 surfacePosition;
        out vec3 surfaceNormal;
        out vec2 meshUv;

        void main()
        {
            meshUv = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Textures are laid in the object's own (scaled) space, so a door's grain travels with the door
            // and a wall twice as long shows twice as many boards.
            surfacePosition = surfaceFromMesh == 1 ? vertexTangent.xyz : vertexPosition * objectScale;
            surfaceNormal = surfaceFromMesh == 1 ? vec3(vertexTexCoord2, vertexTangent.w) : vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Writes nothing but depth (colour writes are off while it draws).</summary>
    public const string DepthOnly = """
        #version 330
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Where a texture lies on a face: along the two axes the face lies across, from the point in the texture's
    /// space and the face's normal.
    /// </summary>
    private const string FaceUv = """
        vec2 faceUv(vec3 p, vec3 normal)
        {
            vec3 n = abs(normal);
            if (n.x >= n.y && n.x >= n.z) return vec2(p.z * sign(normal.x), p.y);
            if (n.y >= n.z) return vec2(p.x, p.z * sign(normal.y));
            return vec2(-p.x * sign(normal.z), p.y);
        }
        """;

    public const string Fragment = $$"""
        #version 330
        #define MAX_LIGHTS 6
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 surfacePosition;
        in vec3 surfaceNormal;
        in vec2 meshUv;

        uniform sampler2D texture0;
        uniform sampler2D emissionMap;
        // The draw's surface in one block, sent at once: the texture space's scale and the texture's repeat,
        // the colour, the glow and the cut-off of see-through texels, then whether it is unlit, takes its
        // texture by its own coordinates, and brings its texture space with each vertex.
        uniform vec4 surface[4];
        #define objectScale surface[0].xyz
        #define textureScale surface[0].w
        #define baseColor surface[1]
        #define emission surface[2].xyz
        #define alphaCutoff surface[2].w
        #define unlit int(surface[3].x)
        #define useMeshUv int(surface[3].y)
        #define surfaceFromMesh int(surface[3].z)

        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int lightCount;
        // each lamp's place and reach, its light and kind, and the way it points with its cone, a block of each
        uniform vec4 lights[3 * MAX_LIGHTS];

        out vec4 finalColor;

        {{FaceUv}}

        vec2 surfaceUv()
        {
            return faceUv(surfacePosition * textureScale, surfaceNormal);
        }

        void main()
        {
            vec2 uv = useMeshUv == 1 ? meshUv : surfaceUv();
            vec4 albedo = texture(texture0, uv) * baseColor;
            if (albedo.a < alphaCutoff) discard;
            // most surfaces do not glow: they skip the second texture read
            vec3 glow = emission == vec3(0.0) ? vec3(0.0) : emission * texture(emissionMap, uv).rgb;
            if (unlit == 1)
            {
                finalColor = vec4(albedo.rgb + glow, albedo.a);
                return;
            }

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPosition;
            float eyeDistance = length(toEye);
            vec3 v = toEye / max(eyeDistance, 0.0001);
            vec3 diffuse = ambient;
            vec3 specular = vec3(0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 radiance = lights[MAX_LIGHTS + i].rgb;
                int type = int(lights[MAX_LIGHTS + i].w + 0.5);
                vec3 l;
                float attenuation = 1.0;
                if (type == 2)
                {
                    l = -lights[2 * MAX_LIGHTS + i].xyz;
                }
                else
                {
                    vec3 d = lights[i].xyz - fragPosition;
                    float dist = length(d);
                    // past its range a light adds nothing: skip the rest of its sums
                    if (dist >= lights[i].w) continue;
                    l = d / max(dist, 0.0001);
                    float fall = clamp(1.0 - dist / lights[i].w, 0.0, 1.0);
                    attenuation = fall * fall / (1.0 + 0.05 * dist * dist) * 1.1;
                    if (type == 1)
                    {
                        float outer = lights[2 * MAX_LIGHTS + i].w;
                        float inner = mix(outer, 1.0, 0.25);
                        attenuation *= smoothstep(outer, inner, dot(-l, lights[2 * MAX_LIGHTS + i].xyz));
                    }
                }
                // wrapped a little round the shaded side: the light a lit room throws back from its walls and floor
                float lambert = max((dot(n, l) + 0.35) / 1.35, 0.0);
                diffuse += radiance * lambert * attenuation;
                vec3 h = normalize(l + v);
                // the 24th power by squaring, which the software renderer does far faster than a general power
                float s1 = max(dot(n, h), 0.0);
                float s2 = s1 * s1;
                float s8 = s2 * s2;
                s8 *= s8;
                specular += radiance * (s8 * s8 * s8) * 0.12 * attenuation;
            }
            vec3 color = albedo.rgb * diffuse + specular + glow;
            float fogDepth = fogDensity * eyeDistance;
            float fog = exp(-fogDepth * fogDepth);
            color = mix(fogColor, color, clamp(fog, 0.0, 1.0));
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>The most lamps a mesh of the still house takes from its light map; a lamp past these is lit pixel by pixel.</summary>
    public const int MaxBakedChannels = 8;

    /// <summary>The most of its channels' lamps a frame can light for a draw whose channels fill <paramref name="pages"/> pages.</summary>
    public static int MostBakedLamps(int pages) => Math.Min(4 * pages, MaxLights);

    /// <summary>
    /// The vertex stage of the still house's merged meshes: what <see cref="Vertex"/> does for them, and where
    /// each vertex lies on the light map, whose second coordinates count texels.
    /// </summary>
    public const string BakedVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord2;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 surface[4];
        #define objectScale surface[0].xyz
        #define textureScale surface[0].w
        uniform vec2 lightMapTexel;

        invariant gl_Position;

        out vec3 fragPosition;
        // a flat face turns one way all across: its normal is the same at every pixel, so it is not blended
        flat out vec3 fragNormal;
        out vec2 meshUv;
        out vec2 lightUv;

        {{FaceUv}}

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // A flat face keeps the same two axes at every vertex, so the texture's place is found here, once a
            // vertex, and blended across the face to the same place a pixel would have found.
            meshUv = faceUv(vertexPosition * objectScale * textureScale, vertexNormal);
            lightUv = vertexTexCoord2 * lightMapTexel;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The surface shader of the still house, lit from its light map: each texel holds, a lamp to a channel,
    /// how much of that lamp's light reaches its point (its fall with distance and its cone, stored as the
    /// square root, for finer steps in the dark). The draw names the lamps of its channels that the frame
    /// lights, with their light now, so a flicker or a lamp going out shows at once; the surface's turn to
    /// each lamp and its glint are reckoned here, as for any lamp. Lamps the map does not hold come through
    /// the usual loop.
    /// </summary>
    /// <param name="pages">The pages of the map the draw's channels lie on.</param>
    /// <param name="lamps">
    /// How many of its channels' lamps the frame lights: a shader for each count, because a loop of a fixed
    /// count reads each lamp's values straight from its place, where the software renderer fetches them pixel
    /// by pixel from a place found at run time.
    /// </param>
    public static string BakedFragment(int pages, int lamps)
    {
        if (pages is < 1 or > MaxBakedChannels / 4) throw new ArgumentOutOfRangeException(nameof(pages));
        if (lamps < 0 || lamps > MostBakedLamps(pages)) throw new ArgumentOutOfRangeException(nameof(lamps));
        bool two = pages == 2;
        string uniforms = "uniform sampler2D lightMap0;\n" + (two ? "uniform sampler2D lightMap1;\n" : "") + """
            // each lamp's place (or the way it shines from), its light now, and its channel on each page
            uniform vec4 baked[4 * MAX_LIGHTS];

            """;
        string pick = two ? "dot(reach0, baked[2 * MAX_LIGHTS + i]) + dot(reach1, baked[3 * MAX_LIGHTS + i])" : "dot(reach0, baked[2 * MAX_LIGHTS + i])";
        string second = two ? "vec4 reach1 = texture(lightMap1, lightUv);\n    reach1 = reach1 * reach1 * 1.1;\n" : "";
        string baked = $$"""
                vec4 reach0 = texture(lightMap0, lightUv);
                reach0 = reach0 * reach0 * 1.1;
                {{second}}
                for (int i = 0; i < {{lamps}}; i++)
                {
                    float attenuation = {{pick}};
                    vec3 d = baked[i].xyz - fragPosition * baked[i].w;
                    vec3 l = d * inversesqrt(max(dot(d, d), 1e-8));
                    vec3 radiance = baked[MAX_LIGHTS + i].rgb;
                    float lambert = max((dot(n, l) + 0.35) / 1.35, 0.0);
                    diffuse += radiance * lambert * attenuation;
                    vec3 h = normalize(l + v);
                    float s1 = max(dot(n, h), 0.0);
                    float s2 = s1 * s1;
                    float s8 = s2 * s2;
                    s8 *= s8;
                    specular += radiance * (s8 * s8 * s8) * 0.12 * attenuation;
                }

            """;
        // the still house is never cut out where its texture is clear: without a discard the renderer may
        // test a pixel's depth before it shades it
        string fragment = Fragment;
        int uvStart = fragment.IndexOf("vec2 surfaceUv()", StringComparison.Ordinal);
        int uvEnd = fragment.IndexOf("void main()", uvStart, StringComparison.Ordinal);
        // the vertex stage finds the texture's place and hands over the face's normal as it is
        return (fragment[..uvStart] + fragment[uvEnd..])
            .Replace("in vec3 fragNormal;\nin vec3 surfacePosition;\nin vec3 surfaceNormal;\n", "flat in vec3 fragNormal;\n")
            .Replace("vec2 uv = useMeshUv == 1 ? meshUv : surfaceUv();", "vec2 uv = meshUv;")
            .Replace("vec3 n = normalize(fragNormal);", "vec3 n = fragNormal;")
            .Replace("if (albedo.a < alphaCutoff) discard;\n", "")
            .Replace("in vec2 meshUv;\n", "in vec2 meshUv;\nin vec2 lightUv;\n")
            .Replace("out vec4 finalColor;\n", uniforms + "out vec4 finalColor;\n")
            .Replace("vec3 specular = vec3(0.0);\n", "vec3 specular = vec3(0.0);\n" + baked);
    }
}
