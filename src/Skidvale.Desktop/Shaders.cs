using Raylib_cs;

namespace Skidvale.Desktop;

/// <summary>A lit shader and where its uniforms are.</summary>
internal sealed class LitShader
{
    public readonly Shader shader;
    public readonly int mvp, model, normal, color, emissive, texture, sunDir, sunColor, ambient, viewPos, fogColor, fogRange, uvOffset;

    public LitShader(string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, fragment);
        int L(string name) => Raylib.GetShaderLocation(shader, name);
        mvp = L("mvp"); model = L("matModel"); normal = L("matNormal"); color = L("colDiffuse"); emissive = L("emissive"); texture = L("texture0");
        sunDir = L("sunDir"); sunColor = L("sunColor"); ambient = L("ambient"); viewPos = L("viewPos"); fogColor = L("fogColor"); fogRange = L("fogRange");
        uvOffset = L("uvOffset");
    }
}

internal static class Shaders
{
    // lighting per vertex (the meshes are flat-shaded, so faces look the same) and fog per pixel:
    // software GL pays for every instruction of the fragment shader
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float emissive;
        out vec3 fragPos;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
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

    public const string LitFragmentPlain = """
        #version 330
        in vec3 fragPos;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float f = clamp((distance(fragPos, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 uvOffset;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * texture(texture0, fragTexCoord + uvOffset);
            float f = clamp((distance(fragPos, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c.rgb, fogColor, f), c.a);
        }
        """;
}
