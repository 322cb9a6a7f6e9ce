namespace Offroad.Platform.Rendering;

/// <summary>
/// The shaders of the 3D scene (GLSL 330): a sun plus sky light, the ambient tint, emission, vertex colours,
/// a scrolling texture and distance fog. Uniform names match what the renderer sets; raylib fills the standard ones.
/// Under software rendering every pixel's instructions count, and the low-poly props are flat-shaded, so lighting and
/// fog are worked out per vertex: <see cref="PlainFragment"/> only passes the colour on, <see cref="TexturedFragment"/>
/// adds the texture. Glossy surfaces (mud, water) need their highlight per pixel and use <see cref="Fragment"/>.
/// Every stage that lights or fogs calls the same two functions, declared with the uniforms.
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
        """;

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
        """ + "\n" + Uniforms + "\n" + """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 light = surface.x > 0.5 ? tint : surfaceLight(n);
            float fog = fogAmount(position);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor * colDiffuse;
            fragLight = vec4(light, fog);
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
        """ + "\n" + Uniforms + "\n" + """
        out vec4 fragColor;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 light = surface.x > 0.5 ? tint : surfaceLight(n);
            vec4 albedo = vertexColor * colDiffuse;
            vec3 rgb = mix(albedo.rgb * light + emission, fogColor, fogAmount(position));
            fragColor = vec4(rgb, albedo.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(albedo.rgb * fragLight.rgb + emission, fogColor, fragLight.a), albedo.a);
        }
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
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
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
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toSun = -normalize(sunDirection);
            vec3 light = surfaceLight(n);
            vec3 viewDir = normalize(viewPos - fragPosition);
            float spec = surface.y > 0.0 ? pow(max(dot(reflect(-toSun, n), viewDir), 0.0), 8.0 + 56.0 * surface.y) * surface.y : 0.0;
            vec3 rgb = surface.x > 0.5 ? albedo.rgb * tint : albedo.rgb * light + sunColor * tint * spec * 0.6;
            rgb = mix(rgb + emission, fogColor, fogAmount(fragPosition));
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
