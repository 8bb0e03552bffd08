namespace Toybox.Window.Rendering;

/// <summary>GLSL 330 sources: the lit shader for meshes (in two builds) and a flat one for 2D and sprites.</summary>
internal static class Shaders
{
    // The lit shader comes in two builds from one source: with a texture and vertex colours, and
    // plain, for the many meshes with neither. Under a software GL every value passed from vertex to
    // fragment costs work on each triangle, and the plain build passes six fewer.
    public static string LitVertex(bool plain) => Header(plain) + LitVertexBody;
    public static string LitFragment(bool plain) => Header(plain) + LitFragmentBody;

    private static string Header(bool plain) => plain ? "#version 330\n#define PLAIN\n" : "#version 330\n";

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifndef PLAIN
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        #ifndef PLAIN
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
        #ifndef PLAIN
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Key light from the upper left front, hemisphere ambient, a soft highlight whose size and
    // strength follow shininess, a rim light for glass and soft edges, emission, and a whisper of
    // dither so gradients do not band.
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        #ifndef PLAIN
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        #endif
        uniform vec4 baseColor;
        uniform vec4 surface;      // shininess, rim, emission, unlit
        uniform vec3 viewPos;
        uniform vec3 lightDir;     // toward the light
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 rimColor;
        out vec4 finalColor;

        float dither(vec2 p) { return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))) - 0.5; }

        void main()
        {
        #ifdef PLAIN
            vec4 albedo = baseColor;
        #else
            vec4 albedo = baseColor * fragColor * texture(texture0, fragTexCoord);
        #endif
            if (surface.w > 0.5) { finalColor = albedo; return; }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 l = normalize(lightDir);
            float ndl = dot(n, l);
            float wrap = 0.4;
            float diffuse = clamp((ndl + wrap) / (1.0 + wrap), 0.0, 1.0);
            diffuse = diffuse * diffuse * (3.0 - 2.0 * diffuse);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 color = albedo.rgb * (ambient + lightColor * diffuse);
            // light scattered inside the silicone keeps the shade side coloured rather than muddy
            color += albedo.rgb * albedo.rgb * (1.0 - diffuse) * 0.14;

            float shin = clamp(surface.x, 0.0, 1.0);
            vec3 h = normalize(l + v);
            float power = mix(10.0, 180.0, shin * shin);
            float strength = mix(0.06, 0.85, shin);
            float specular = pow(max(dot(n, h), 0.0), power) * strength * smoothstep(-0.1, 0.25, ndl);
            color += lightColor * specular;

            float facing = clamp(dot(n, v), 0.0, 1.0);
            float rim = pow(1.0 - facing, 3.0) * surface.y;
            color += rimColor * rim;
            color += albedo.rgb * surface.z;

            color += dither(gl_FragCoord.xy) / 255.0;
            // a highlight or rim on clear plastic or glass is light reflected, so it shows fully
            finalColor = vec4(color, min(1.0, albedo.a + (specular + rim) * (1.0 - albedo.a)));
        }
        """;

    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        float dither(vec2 p) { return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))) - 0.5; }
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb + dither(gl_FragCoord.xy) / 255.0, c.a);
        }
        """;
}
