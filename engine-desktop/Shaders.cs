namespace Engine.Desktop;

/// <summary>
/// GLSL 330 sources of the surface shader: one directional light and a sky/ground ambient,
/// lit per vertex (the meshes are low-poly boxes and lathes with flat faces, where per-pixel
/// lighting looks the same and costs a light computation for every pixel of the screen).
/// One call draws up to <see cref="MaxInstances"/> copies of a mesh, each with its own model
/// matrix; copies from <c>outlineFrom</c> on are the outline: the mesh reflected through its
/// centre and grown, which for a point-symmetric mesh is its inverted hull, drawn unlit in the
/// outline colour.
/// </summary>
internal static class Shaders
{
    public const int MaxInstances = 32;

    public const string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 viewProjection;
        uniform mat4 models[32];
        uniform int outlineFrom;
        uniform float outlineGrow;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColor;
        uniform int unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragSpecular;
        out float fragTextured;
        {{Lighting}}
        void main()
        {
            bool outline = gl_InstanceID >= outlineFrom;
            mat4 model = models[outline ? gl_InstanceID - outlineFrom : gl_InstanceID];
            vec3 local = outline ? vertexPosition * -outlineGrow : vertexPosition;
            vec4 world = model * vec4(local, 1.0);
            gl_Position = viewProjection * world;
            fragTexCoord = vertexTexCoord;
            fragSpecular = vec3(0.0);
            fragTextured = outline ? 0.0 : 1.0;
            if (outline) { fragColor = outlineColor; return; }
            if (unlit == 1) { fragColor = colDiffuse; return; }
            // Model matrices are rotation times scale: the normal matrix is the model one with
            // each axis divided by its squared length, far cheaper than an inverse per vertex.
            mat3 m = mat3(model);
            vec3 inverseScale2 = 1.0 / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal * inverseScale2));
            fragColor = vec4(colDiffuse.rgb * Light(n, world.xyz, fragSpecular), colDiffuse.a);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragSpecular;
        in float fragTextured;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = mix(vec4(1.0), texture(texture0, fragTexCoord), fragTextured);
            finalColor = vec4(tex.rgb * fragColor.rgb + fragSpecular, tex.a * fragColor.a);
        }
        """;

    /// <summary>The same without a texture: most surfaces are plain colours, and a texture read per pixel is not free.</summary>
    public const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragSpecular;
        in float fragTextured;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb + fragSpecular, fragColor.a);
        }
        """;

    /// <summary>
    /// The frame's small meshes, already in world space (<see cref="MeshBatch"/>): the
    /// same light as <see cref="LitVertex"/>, the colour from each vertex; a vertex without a
    /// normal (an outline, an unlit surface) shows its colour as it stands.
    /// </summary>
    public const string BatchVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec4 fragColor;
        {{Lighting}}
        void main()
        {
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
            if (dot(vertexNormal, vertexNormal) < 0.25) { fragColor = vertexColor; return; }
            vec3 specular;
            vec3 lit = Light(vertexNormal, vertexPosition, specular);
            // Nothing here is textured, so the highlight is added before it is spread across the
            // triangle: one colour to interpolate per pixel instead of two, the same sum.
            fragColor = vec4(vertexColor.rgb * lit + specular, vertexColor.a);
        }
        """;

    /// <summary>The interpolated colour as it stands (the batched meshes, <see cref="FlatVertex"/>).</summary>
    public const string ColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>rlgl's batched vertices (position and colour) with no texture (<see cref="FlatShader"/>).</summary>
    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light both lit programs share: one directional light, a soft sky/ground ambient that
    /// keeps faces turned from the light readable, and a small highlight. Both faces of a
    /// double-sided surface are lit as seen. Returns what multiplies the surface colour.
    /// </summary>
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        vec3 Light(vec3 n, vec3 world, out vec3 specular)
        {
            vec3 v = normalize(viewPos - world);
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            float hemi = 0.5 + 0.5 * n.y;
            vec3 ambient = ambientColor * mix(0.65, 1.0, hemi);
            vec3 h = normalize(l + v);
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4;
            specular = lightColor * (s8 * s8 * s8 * 0.12 * step(0.0, diffuse));
            return ambient + lightColor * diffuse;
        }
        """;
}
