namespace Hivefront.Engine.Raylib;

/// <summary>GLSL 330 sources for the lit mesh pass.</summary>
internal static class Shaders
{
    // One copy of a mesh per instance: its matrix and its normals' matrix (three rows each), colour and glow
    // (emission, and in w whether it is lit) come from the instance buffer (MeshInstances).
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in vec4 instanceRow0;
        layout(location = 9) in vec4 instanceRow1;
        layout(location = 10) in vec4 instanceRow2;
        layout(location = 11) in vec3 instanceNormal0;
        layout(location = 12) in vec3 instanceNormal1;
        layout(location = 13) in vec3 instanceNormal2;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceGlow;
        uniform mat4 viewProjection;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        flat out vec4 fragGlow;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(instanceRow0, p), dot(instanceRow1, p), dot(instanceRow2, p));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            fragNormal = normalize(vec3(dot(instanceNormal0, vertexNormal), dot(instanceNormal1, vertexNormal), dot(instanceNormal2, vertexNormal)));
            fragGlow = instanceGlow;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    // Wrapped diffuse keeps the shaded side readable, and a sky-to-ground tint on the ambient term gives the
    // shapes some volume where the sun does not reach.
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        flat in vec4 fragGlow;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            vec3 n = normalize(fragNormal);
            float wrap = max((dot(n, -lightDir) + 0.25) / 1.25, 0.0);
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            vec3 lit = base.rgb * (sky + lightColor * wrap);
            finalColor = vec4(mix(lit, base.rgb, fragGlow.w) + fragGlow.rgb, base.a);
        }
        """;
}
