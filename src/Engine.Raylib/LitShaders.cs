namespace Tarvo.Engine.Raylib;

/// <summary>
/// The GLSL 3.30 sources of the mesh shaders: the material colour times its picture, lit by one
/// directional light plus a hemisphere-tinted ambient term, the light's share darkened where the
/// shadow map says something nearer the light covers the point. The instanced vertex shaders take
/// each instance's model matrix from the <c>instanceTransform</c> attribute that
/// <c>DrawMeshInstanced</c> feeds, at one fixed location in every shader: DrawMeshInstanced leaves
/// the instance attribute's arrays set on the mesh's vertex array, so a location the linker picked
/// freely (one of the normals' or texture coordinates' in the depth shader, which reads neither)
/// would leave every later draw of that mesh reading its normals from the instance buffer; the plain ones use Raylib's <c>mvp</c>/<c>matModel</c>/<c>matNormal</c>
/// uniforms. <c>shadows</c> = 0 (the default of an unset uniform) draws without the shadow map, so a
/// caller that sets no shadow uniforms gets plain lighting.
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
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragLightPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragLightPos = lightVP * matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexInstanced =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragLightPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            mat3 normalMatrix = transpose(inverse(mat3(instanceTransform)));
            fragNormal = normalize(normalMatrix * vertexNormal);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragLightPos = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int lit;
        uniform int shadows;
        uniform float shadowTexel;
        out vec4 finalColor;

        // 1 where the light reaches the point, 0 in full shadow. Each read of the map is compared by
        // the sampler: the bilinear share of the 2 x 2 texels around it whose depths let the light
        // through. Four such reads half a texel off the point each way together weigh a 3 x 3 texel
        // square by how far a two-texel square centred on the point covers it, so the filter slides
        // smoothly with the point instead of jumping a whole texel: shadow edges come out as soft
        // ramps, not stairs, where a close camera shows the map's texels large.
        float LightReach(vec3 n, float facing)
        {
            if (shadows == 0)
            {
                return 1.0;
            }
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0)
            {
                return 1.0;
            }
            // Grazing surfaces need a larger offset against self-shadowing ("acne").
            float depth = p.z - shadowTexel * (1.5 + 3.0 * (1.0 - facing));
            float h = 0.5 * shadowTexel;
            return 0.25 * (texture(shadowMap, vec3(p.x - h, p.y - h, depth)) + texture(shadowMap, vec3(p.x + h, p.y - h, depth))
                + texture(shadowMap, vec3(p.x - h, p.y + h, depth)) + texture(shadowMap, vec3(p.x + h, p.y + h, depth)));
        }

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
            float facing = dot(n, -lightDir);
            float diffuse = max(facing, 0.0);
            if (diffuse > 0.0)
            {
                diffuse *= LightReach(n, facing);
            }
            // Sky-facing surfaces get a little more ambient than ground-facing ones.
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            finalColor = vec4(albedo.rgb * (amb + lightColor * diffuse), albedo.a);
        }
        """;

    /// <summary>The shadow pass: depth only, seen from the light (the colour written is never read).</summary>
    public const string DepthVertex =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthVertexInstanced =
        """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment =
        """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
