namespace Offroad.Platform.Rendering;

/// <summary>
/// The one shader of the 3D scene (GLSL 330): a sun plus sky light, the ambient tint, emission, vertex colours,
/// a scrolling texture and distance fog. Uniform names match what the renderer sets; raylib fills the standard ones.
/// </summary>
internal static class LitShader
{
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
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toSun = -normalize(sunDirection);
            float diffuse = max(dot(n, toSun), 0.0);
            // Sky light is brighter on faces that look up, a cheap hemisphere term.
            float hemi = skyLight * (0.75 + 0.25 * n.y);
            vec3 light = tint * (vec3(hemi) + sunColor * diffuse * (1.0 - skyLight * 0.5));
            vec3 viewDir = normalize(viewPos - fragPosition);
            float spec = surface.y > 0.0 ? pow(max(dot(reflect(-toSun, n), viewDir), 0.0), 8.0 + 56.0 * surface.y) * surface.y : 0.0;
            vec3 rgb = surface.x > 0.5 ? albedo.rgb * tint : albedo.rgb * light + sunColor * tint * spec * 0.6;
            rgb += emission;
            if (fogRange.y > fogRange.x)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
