namespace Piper.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Software GL pays per fragment, so lighting is done per vertex (the meshes
/// are flat-shaded low-poly anyway) and the fragment stage only applies fog. Fog runs on view
/// depth, read per fragment, so a two-triangle ground fogs right.
/// </summary>
internal static class Shaders
{
    // The instance matrix sits at a fixed location above everything a raylib mesh may enable,
    // so it can never alias the mesh's own vertex arrays.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;

        out vec4 shade;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float sun = max(dot(n, toLight), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec4 base = vertexColor * colDiffuse;
            shade = vec4(base.rgb * (ambient + lightColor * sun), base.a);
            gl_Position = mvp * world;
        }
        """;

    // The same light for meshes baked in world space (the city), which need no instance matrix.
    public const string BakedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;

        out vec4 shade;

        void main()
        {
            vec3 n = normalize(vertexNormal);
            float sun = max(dot(n, toLight), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec4 base = vertexColor * colDiffuse;
            shade = vec4(base.rgb * (ambient + lightColor * sun), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Particles: the instance matrix carries centre (column 3), size (column 0.x) and colour (column 1);
    // the quad is spread in view space so it always faces the camera.
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;

        uniform mat4 matView;
        uniform mat4 matProjection;

        out vec4 shade;

        void main()
        {
            vec4 v = matView * vec4(instanceTransform[3].xyz, 1.0);
            v.xy += vertexPosition.xy * instanceTransform[0].x;
            shade = instanceTransform[1] * vertexColor;
            gl_Position = matProjection * v;
        }
        """;

    public const string FogFragment = """
        #version 330
        in vec4 shade;

        uniform vec3 fogColor;
        uniform vec3 fogParams;

        out vec4 finalColor;

        void main()
        {
            // With a perspective projection w is the view depth, so fog needs no varying of its own.
            float depth = 1.0 / gl_FragCoord.w;
            float f = clamp((depth - fogParams.x) * fogParams.y, 0.0, 1.0);
            finalColor = vec4(mix(shade.rgb, fogColor, f * f * fogParams.z), shade.a);
        }
        """;
}
