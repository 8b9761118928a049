namespace ZelvonDrift.Engine;

internal static partial class LitShader
{
    /// <summary>
    /// <see cref="Vertex"/> for many copies of one mesh in one call: each copy's model matrix comes in as the
    /// <c>instanceTransform</c> attribute, and <c>mvp</c> holds only view and projection. Feeds the same outputs to
    /// <see cref="Fragment"/>.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // The cofactor matrix is the inverse transpose times the determinant: the fragment stage normalises,
            // and the determinant's sign puts a mirrored copy's normals back outside.
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragWorldPos = world.xyz;
            fragNormal = cofactor * vertexNormal * sign(dot(m[0], cross(m[1], m[2])));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;
}
