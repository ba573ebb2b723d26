/*
 * Holds GLSL 3.30 source for the two stages of one program, joined by fragTexCoord, fragColor and
 * fragNormal, whose names and types must agree in both strings. The vertex stage places each
 * instance and passes on a normal of any length; the fragment stage normalises it before lighting.
 */
namespace Funfair.Desktop;

/// <summary>The one lit shader of the scene: instanced model matrices, a directional light, ambient, emission.</summary>
static class Shaders
{
    /// <summary>
    /// The max() keeps an axis scaled to zero from dividing by zero. With an x scale of 2, a
    /// normal's x of 1 becomes 1 / 4 * 2 = 0.5, as the inverse transpose gives. mvp multiplies
    /// after instanceTransform, so it must not contain the instance's own placement.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texScale;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            // For a rotation times a scale the inverse transpose is the matrix itself with each axis divided by its
            // squared length: much cheaper per vertex than inverse().
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(scale2, vec3(1e-12)));
            // Texture coordinates run up from the bottom of the image; the texture's first row is its top.
            vec2 uv = vertexTexCoord * texScale + texOffset;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels and must be of unit length, since it is not
    /// normalised here. The ambient factor runs from 0.6 (n.y = -1) to 1.0 (n.y = 1). Emission and
    /// glow are added after the mix, so they still show when unlit is 1.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A soft sky term keeps faces turned away from the sun from going flat.
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = base.rgb * (ambient * (0.6 + 0.4 * sky) + lightColor * diffuse);
            vec3 glow = texture(texture1, fragTexCoord).rgb * base.rgb;
            vec3 rgb = mix(lit, base.rgb, unlit) + emission + glow;
            finalColor = vec4(rgb, base.a);
        }
        """;
}
