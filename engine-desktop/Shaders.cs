namespace Engine.Desktop;

/// <summary>GLSL 330 sources of the lit surface shader (one directional light, ambient, fog).</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit == 1) { finalColor = tex; return; }
            vec3 n = normalize(fragNormal);
            // Our front faces wind clockwise, which GL calls back-facing; flip the others' normal.
            if (gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            // A soft sky/ground split keeps faces that turn away from the light readable.
            float hemi = 0.5 + 0.5 * n.y;
            vec3 ambient = ambientColor * mix(0.65, 1.0, hemi);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float specular = pow(max(dot(n, h), 0.0), 24.0) * 0.12 * step(0.0, diffuse);
            vec3 rgb = tex.rgb * (ambient + lightColor * diffuse) + lightColor * specular;
            finalColor = vec4(rgb, tex.a);
        }
        """;
}
