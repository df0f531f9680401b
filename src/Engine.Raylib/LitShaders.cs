namespace Tarvo.Engine.Raylib;

/// <summary>
/// The GLSL 3.30 sources of the mesh shaders: the material colour times its picture, lit by one
/// directional light plus a hemisphere-tinted ambient term. The instanced vertex shader takes each instance's model matrix from the
/// <c>instanceTransform</c> attribute that <c>DrawMeshInstanced</c> feeds; the plain one uses
/// Raylib's <c>matModel</c>/<c>matNormal</c> uniforms.
/// </summary>
internal static class LitShaders
{
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexInstanced =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            mat3 normalMatrix = transpose(inverse(mat3(instanceTransform)));
            fragNormal = normalize(normalMatrix * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int lit;
        out vec4 finalColor;
        void main()
        {
            // Without a picture Raylib binds a white texel, so this is the plain colour.
            vec4 albedo = colDiffuse * texture(texture0, fragTexCoord);
            if (lit == 0)
            {
                finalColor = albedo;
                return;
            }
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky-facing surfaces get a little more ambient than ground-facing ones.
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            finalColor = vec4(albedo.rgb * (amb + lightColor * diffuse), albedo.a);
        }
        """;
}
