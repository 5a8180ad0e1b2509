namespace Conquest.Desktop;

/// <summary>
/// Lambert lighting with one directional light and an ambient term, as GLSL 330 source (raylib asks for an
/// OpenGL 3.3 context). raylib fills mvp, matNormal, colDiffuse and the vertex attributes by their default
/// names; the light is set once at start.
/// </summary>
internal static class Shaders
{
    /// <summary>For DrawMesh: the generated meshes carry normals.</summary>
    public const string LitVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main() {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>For DrawMeshInstanced: each instance's model matrix comes in as a vertex attribute.</summary>
    public const string LitInstancedVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main() {
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment =
        """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main() {
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * (ambient + (1.0 - ambient) * d), colDiffuse.a);
        }
        """;
}
