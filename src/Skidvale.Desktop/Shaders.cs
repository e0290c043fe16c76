using Raylib_cs;

namespace Skidvale.Desktop;

/// <summary>A lit shader and where its uniforms are.</summary>
internal sealed class LitShader
{
    public readonly Shader shader;
    public readonly int mvp, normal, color, emissive, texture, sunDir, sunColor, ambient, fogColor, fogRay, fogLine, uvOffset;

    public LitShader(string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        int L(string name) => Raylib.GetShaderLocation(shader, name);
        mvp = L("mvp"); normal = L("matNormal"); color = L("colDiffuse"); emissive = L("emissive"); texture = L("texture0");
        sunDir = L("sunDir"); sunColor = L("sunColor"); ambient = L("ambient"); fogColor = L("fogColor"); fogRay = L("fogRay"); fogLine = L("fogLine");
        uvOffset = L("uvOffset");
    }
}

internal static class Shaders
{
    /// <summary>What Raylib's mesh and batch hand every vertex shader, under the names it binds them to.</summary>
    public const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        """;

    // lighting per vertex (the meshes are flat-shaded, so faces look the same) and fog per pixel:
    // software GL pays for every instruction and every interpolated value of the fragment shader
    public const string LitVertex = VertexInputs + "\n" + """
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float emissive;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 base = vertexColor * colDiffuse;
            float sun = max(0.0, dot(n, -sunDir));
            // a touch of sky light from above keeps shaded sides apart from each other
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            // faces turned from the sun take the sky's cool blue
            amb *= mix(vec3(1.0), vec3(0.9, 0.96, 1.12), max(0.0, dot(n, sunDir)));
            fragColor = vec4(emissive > 0.5 ? base.rgb : base.rgb * (amb + sunColor * sun), base.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // meshes whose colours already hold their light (or that glow): the light is not worked out again
    public const string PrelitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The fog's distance comes from the pixel itself: its depth (1 / gl_FragCoord.w) along the ray
    // through it, whose slope fogRay gives from the pixel's place on the screen. That is the exact
    // distance to the eye without carrying the world position to every pixel.
    private const string Fog = """
        uniform vec3 fogColor;
        uniform vec4 fogRay;
        uniform vec2 fogLine;
        float fogAt()
        {
            vec2 slope = gl_FragCoord.xy * fogRay.xy + fogRay.zw;
            return clamp(length(vec3(slope, 1.0)) / gl_FragCoord.w * fogLine.x + fogLine.y, 0.0, 1.0);
        }
        """;

    public const string LitFragmentPlain = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        """ + Fog + """
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fogColor, fogAt()), fragColor.a);
        }
        """;

    // meshes that lie wholly nearer than the fog starts skip it
    public const string LitFragmentClear = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 uvOffset;
        out vec4 finalColor;
        """ + Fog + """
        void main()
        {
            vec4 c = fragColor * texture(texture0, fragTexCoord + uvOffset);
            finalColor = vec4(mix(c.rgb, fogColor, fogAt()), c.a);
        }
        """;
}
