namespace Snackhouse.Engine.RaylibBackend;

/// <summary>The one GLSL 330 program behind every engine shader: lambert with a warm key light and a soft ambient.</summary>
internal static class LitShader
{
    public const int ModeLit = 0, ModeUnlit = 1, ModeFlat = 2;

    // The light is worked out per vertex and the fragments only blend one colour. It is a wrapped
    // lambert (linear in the normal), so over a flat face the picture is the same, and over a curved
    // one it differs only by the interpolated normal not being renormalized: not visible at this
    // softness. Software GL sets up and interpolates every varying of every triangle on the drawing
    // thread, so one colour instead of a colour and a normal is what that thread saves most on.
    const string LightFunction = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        vec3 lightFor(vec3 n)
        {
            // Wrapped lambert: faces turned from the key light still catch some of it, so walls and
            // the shaded side of a character stay soft pastel instead of going dark.
            float ndl = 0.5 + 0.5 * dot(n, -lightDir);
            // A little more light from above than below keeps the toy look soft and readable.
            float sky = 0.85 + 0.3 * (0.5 + 0.5 * n.y);
            return ambient * sky + lightColor * ndl * 0.62;
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProj;
        uniform float outline;
        uniform vec4 colDiffuse;
        uniform int mode;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + "\n" + LightFunction + "\n" + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = colDiffuse * vertexColor;
            fragColor = mode == 0 ? vec4(base.rgb * lightFor(n), base.a) : base;
            if (outline > 0.0)
            {
                // Outline hull: pushed out along the world normal by a fixed width in metres.
                vec4 world = matModel * vec4(vertexPosition, 1.0);
                gl_Position = viewProj * vec4(world.xyz + n * outline, 1.0);
            }
            else gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform int mode;
        uniform vec4 flatColor;
        out vec4 finalColor;
        void main()
        {
            if (mode == 2) { finalColor = flatColor; return; }
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(min(c.rgb, vec3(1.0)), c.a);
        }
        """;

    /// <summary>Silhouettes: position only and one colour, so software GL has the least to carry per vertex.</summary>
    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string FlatFragment = """
        #version 330
        uniform vec4 flatColor;
        out vec4 finalColor;
        void main() { finalColor = flatColor; }
        """;

    /// <summary>
    /// Batched untextured geometry, already in world space: the same light as <see cref="Vertex"/> without the
    /// texture (white there) and without the normal matrix (identity there), so the colours come out the same
    /// with less work per vertex and pixel.
    /// </summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform int mode;
        out vec4 fragColor;
        """ + "\n" + LightFunction + "\n" + """
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
            fragColor = mode == 1 ? base : vec4(base.rgb * lightFor(normalize(vertexNormal)), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(min(fragColor.rgb, vec3(1.0)), fragColor.a); }
        """;
}
