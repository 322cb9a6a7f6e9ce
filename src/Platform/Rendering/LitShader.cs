namespace Offroad.Platform.Rendering;

/// <summary>
/// The shaders of the 3D scene (GLSL 330): a sun plus sky light, the ambient tint, emission, vertex colours,
/// a scrolling texture and distance fog. Uniform names match what the renderer sets; raylib fills the standard ones.
/// Under software rendering every pixel's instructions count, and the low-poly props are flat-shaded, so lighting and
/// fog are worked out per vertex: <see cref="PlainFragment"/> only passes the colour on, <see cref="TexturedFragment"/>
/// adds the texture. Glossy surfaces (mud, water) need their highlight per pixel and use <see cref="Fragment"/>.
/// Every stage that lights or fogs calls the same two functions, declared with the uniforms.
/// <see cref="Rich"/> turns on the richer picture (RICH): the sun's shadow map, snow-capped and rain-darkened ground
/// and the finish (colour balance, soft highlights, lifted darks). To stay cheap per pixel the vertex works out the
/// finished colour both in the sun and in shadow and the pixel only blends them by one (blended) depth-map lookup;
/// the headlights' beam (BEAM) and a wet ground's glint (WET) are per pixel and only in the variants that need them.
/// Without RICH each shader is the plain, cheapest one.
/// </summary>
internal static class LitShader
{
    private const string Uniforms = """
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;   // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 tint;           // ambient colour, floored
        uniform float skyLight;
        uniform vec3 emission;
        uniform vec4 surface;        // x: unlit, y: gloss
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, end; end <= start turns fog off

        // Light reaching a surface facing N: sky light, brighter on faces that look up, and the sun, under the tint.
        vec3 surfaceLight(vec3 n)
        {
            float diffuse = max(dot(n, -normalize(sunDirection)), 0.0);
            float hemi = skyLight * (0.75 + 0.25 * n.y);
            return tint * (vec3(hemi) + sunColor * diffuse * (1.0 - skyLight * 0.5));
        }

        // How much of the fog colour covers a point, easing in between the fog's start and end.
        float fogAmount(vec3 position)
        {
            if (fogRange.y <= fogRange.x) return 0.0;
            float f = clamp((length(viewPos - position) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            return f * f * (3.0 - 2.0 * f);
        }
        #ifdef RICH
        uniform mat4 lightVP;
        uniform sampler2DShadow texture1; // the sun's depth, compared in the lookup
        uniform vec4 shadowInfo;   // y: strength (0 off), z: depth bias
        uniform vec4 spotPos;      // xyz: headlights, w: strength (0 off)
        uniform vec4 spotDir;      // xyz: where they point, w: cosine of the beam's edge
        uniform vec3 gradeGain;
        uniform vec2 gradeInfo;    // x: lift of the darks, y: saturation
        uniform vec2 weather;      // x: wet, y: snow
        uniform vec3 fogFinished;  // the fog colour through the finish

        vec3 hemiLight(vec3 n) { return tint * vec3(skyLight * (0.75 + 0.25 * n.y)); }
        vec3 sunLight(vec3 n)
        {
            return tint * sunColor * (max(dot(n, -normalize(sunDirection)), 0.0) * (1.0 - skyLight * 0.5));
        }

        // Ground colour under the weather: snow settles on what faces up, rain darkens it.
        vec3 weathered(vec3 albedo, vec3 n, float alpha)
        {
            if (alpha < 0.99) return albedo;
            float up = smoothstep(0.55, 0.9, n.y);
            albedo *= 1.0 - 0.3 * weather.x * up;
            return mix(albedo, vec3(0.93, 0.95, 1.0), weather.y * up);
        }

        // Share of sunlight reaching a point: one lookup compared and blended over its four texels (a soft edge),
        // fading out toward the map's edge and beyond its depth. Branch-free: a software rasteriser runs both sides.
        float sunShadow(vec3 p)
        {
        #ifdef UNSHADOWED
            return 1.0;
        #else
            float s = texture(texture1, vec3(p.xy, p.z - shadowInfo.z));
            vec2 e = abs(p.xy - 0.5) * 2.0;
            float fade = max(smoothstep(0.8, 1.0, max(e.x, e.y)), step(1.0, p.z));
            return mix(1.0, s, shadowInfo.y * (1.0 - fade));
        #endif
        }

        // The headlights' cone on what faces them, fading with distance.
        vec3 headlight(vec3 world, vec3 n)
        {
            if (spotPos.w <= 0.0) return vec3(0.0);
            vec3 d = world - spotPos.xyz;
            float dist = length(d);
            vec3 l = d / max(dist, 0.001);
            float cone = smoothstep(spotDir.w, mix(spotDir.w, 1.0, 0.4), dot(l, spotDir.xyz));
            float fall = clamp(1.0 - dist / 42.0, 0.0, 1.0);
            return vec3(1.0, 0.92, 0.76) * (spotPos.w * 2.4 * cone * fall * fall * max(dot(normalize(n), -l), 0.0));
        }

        // A wet surface's sun glint.
        vec3 wetGlint(vec3 world, vec3 n)
        {
            if (weather.x <= 0.0) return vec3(0.0);
            n = normalize(n);
            vec3 v = normalize(viewPos - world);
            float spec = pow(max(dot(reflect(normalize(sunDirection), n), v), 0.0), 20.0);
            return tint * sunColor * (spec * weather.x * 0.55 * smoothstep(0.5, 0.9, n.y));
        }

        // The finish: colour balance, a soft shoulder for what passes white, saturation, lifted darks.
        vec3 finish(vec3 c)
        {
            c *= gradeGain;
            c = min(c, vec3(0.8)) + 0.2 * (1.0 - exp(-max(c - 0.8, 0.0) * 5.0));
            c = mix(vec3(dot(c, vec3(0.299, 0.587, 0.114))), c, gradeInfo.y);
            return clamp(c + gradeInfo.x * (1.0 - c), 0.0, 1.0);
        }
        #endif
        """;

    // What the richer vertex stages hand on besides colour and fog: the sunlight kept apart (the shadow map dims it
    // per pixel), the point in the sun's depth map, and the world position and normal for the beam and the glint.
    private const string RichOut = """
        #ifdef RICH
        out vec3 fragShade;
        out vec4 fragLit;     // rgb: in the sun, a: fog
        out vec3 fragShadow;
        #if defined(BEAM) || defined(WET)
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragAlbedo;
        #endif
        #endif
        """;

    private const string RichVertexBody = """
        #ifdef RICH
            bool unlit = surface.x > 0.5;
            vec3 albedo = unlit ? fragColor.rgb : weathered(fragColor.rgb, n, fragColor.a);
            vec3 hemi = unlit ? tint : hemiLight(n);
            vec3 sun = unlit ? vec3(0.0) : sunLight(n);
            fragShade = finish(albedo * hemi + emission);
            fragLit = vec4(finish(albedo * (hemi + sun) + emission), fog);
            fragShadow = (lightVP * vec4(position, 1.0)).xyz * 0.5 + 0.5;
        #if defined(BEAM) || defined(WET)
            fragWorld = position;
            fragNormal = unlit ? vec3(0.0) : n;
            fragAlbedo = albedo;
        #endif
        #endif
        """;

    private const string RichIn = """
        in vec3 fragShade;
        in vec4 fragLit;
        in vec3 fragShadow;
        #if defined(BEAM) || defined(WET)
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragAlbedo;
        #endif
        // TEXEL is the texture's colour (white where there is none); ALPHA the surface's.
        vec4 richColour(vec3 texel, float alpha)
        {
            float sh = sunShadow(fragShadow);
            vec3 rgb = mix(fragShade, fragLit.rgb, sh) * texel;
        #ifdef BEAM
            rgb += fragAlbedo * texel * headlight(fragWorld, fragNormal);
        #endif
        #ifdef WET
            rgb += wetGlint(fragWorld, fragNormal) * sh;
        #endif
            return vec4(mix(rgb, fogFinished, fragLit.a), alpha);
        }
        """;

    /// <summary>
    /// SOURCE with the richer picture turned on, with the headlights' beam (BEAM) and a wet ground's glint (WET) if
    /// asked; unless SHADOWED, for what lies outside the depth map, the lookup is left out (UNSHADOWED).
    /// </summary>
    public static string Rich(string source, bool beam = false, bool wet = false, bool shadowed = true)
    {
        int eol = source.IndexOf('\n');
        string defines = "#define RICH\n" + (shadowed ? "" : "#define UNSHADOWED\n") + (beam ? "#define BEAM\n" : "") + (wet ? "#define WET\n" : "");
        return source[..(eol + 1)] + defines + source[(eol + 1)..];
    }

    /// <summary>Per-vertex lighting: the light reaching the vertex (rgb) and its fog amount (a).</summary>
    public const string VertexLit = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // scale xy, offset zw
        """ + "\n" + Uniforms + "\n" + RichOut + "\n" + """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifndef RICH
        out vec4 fragLight;
        #endif
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float fog = fogAmount(position);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor * colDiffuse;
        #ifndef RICH
            vec3 light = surface.x > 0.5 ? tint : surfaceLight(n);
            fragLight = vec4(light, fog);
        #endif
        """ + "\n" + RichVertexBody + "\n" + """
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Untextured: the whole colour comes from the vertices.</summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + "\n" + Uniforms + "\n" + RichOut + "\n" + """
        out vec4 fragColor;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef RICH
            float fog = fogAmount(position);
            fragColor = vertexColor * colDiffuse;
        #else
            vec3 light = surface.x > 0.5 ? tint : surfaceLight(n);
            vec4 albedo = vertexColor * colDiffuse;
            vec3 rgb = mix(albedo.rgb * light + emission, fogColor, fogAmount(position));
            fragColor = vec4(rgb, albedo.a);
        #endif
        """ + "\n" + RichVertexBody + "\n" + """
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        #ifdef RICH
        """ + "\n" + Uniforms + "\n" + RichIn + "\n" + """
        void main() { finalColor = richColour(vec3(1.0), fragColor.a); }
        #else
        void main() { finalColor = fragColor; }
        #endif
        """;

    public const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        #ifdef RICH
        """ + "\n" + Uniforms + "\n" + RichIn + "\n" + """
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = richColour(texel.rgb, texel.a * fragColor.a);
        }
        #else
        in vec4 fragLight;
        uniform vec3 emission;
        uniform vec3 fogColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(albedo.rgb * fragLight.rgb + emission, fogColor, fragLight.a), albedo.a);
        }
        #endif
        """;

    /// <summary>Per-pixel lighting, for glossy surfaces.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // scale xy, offset zw
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef RICH
        uniform mat4 lightVP;
        out vec3 fragShadow;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
        #ifdef RICH
            fragShadow = (lightVP * vec4(fragPosition, 1.0)).xyz * 0.5 + 0.5;
        #endif
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        """ + "\n" + Uniforms + "\n" + """
        #ifdef RICH
        in vec3 fragShadow;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toSun = -normalize(sunDirection);
            vec3 viewDir = normalize(viewPos - fragPosition);
            float spec = surface.y > 0.0 ? pow(max(dot(reflect(-toSun, n), viewDir), 0.0), 8.0 + 56.0 * surface.y) * surface.y : 0.0;
        #ifdef RICH
            float sh = sunShadow(fragShadow);
            vec3 light = hemiLight(n) + sunLight(n) * sh;
        #ifdef BEAM
            light += headlight(fragPosition, n);
        #endif
            vec3 rgb = surface.x > 0.5 ? albedo.rgb * tint : albedo.rgb * light + sunColor * tint * spec * 0.6 * sh;
            rgb = mix(rgb + emission, fogColor, fogAmount(fragPosition));
            finalColor = vec4(finish(rgb), albedo.a);
        #else
            vec3 light = surfaceLight(n);
            vec3 rgb = surface.x > 0.5 ? albedo.rgb * tint : albedo.rgb * light + sunColor * tint * spec * 0.6;
            rgb = mix(rgb + emission, fogColor, fogAmount(fragPosition));
            finalColor = vec4(rgb, albedo.a);
        #endif
        }
        """;

    /// <summary>The sun's depth pass: position only, no colour.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Particles and halos: the vertex colour over a round spot that fades smoothly from its middle to its edge (as the
    /// "soft" texture does), worked out from the quad's corners instead of read from the texture.
    /// </summary>
    public const string SpotVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragSpot;
        out vec4 fragColor;
        void main()
        {
            fragSpot = vertexTexCoord * 2.0 - 1.0;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SpotFragment = """
        #version 330
        in vec2 fragSpot;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragSpot), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a * a * (3.0 - 2.0 * a));
        }
        """;
}
