namespace Piper.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Software GL pays per fragment, so lighting and fog are both worked out per
/// vertex (the meshes are flat-shaded low-poly anyway, and the city is baked in cells no wider
/// than 24 m, over which the fog changes by a level or two at most) and the fragment stage only
/// writes the colour it is handed. Fog per fragment took a quarter of the rasteriser's time.
/// </summary>
internal static class Shaders
{
    // Fog on view depth: with a perspective projection the clip w is the distance along the view.
    private const string Fog = """
        uniform vec3 fogColor;
        uniform vec3 fogParams;

        vec3 fogged(vec3 color, float depth)
        {
            float f = clamp((depth - fogParams.x) * fogParams.y, 0.0, 1.0);
            return mix(color, fogColor, f * f * fogParams.z);
        }
        """;

    private const string Light = """
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;

        vec4 lit(vec4 vertexColor, vec3 n)
        {
            float sun = max(dot(n, toLight), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec4 base = vertexColor * colDiffuse;
            return vec4(base.rgb * (ambient + lightColor * sun), base.a);
        }
        """;

    // The instance matrix sits at a fixed location above everything a raylib mesh may enable,
    // so it can never alias the mesh's own vertex arrays.
    public const string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;

        uniform mat4 mvp;
        {{Light}}
        {{Fog}}

        out vec4 shade;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec4 c = lit(vertexColor, normalize(mat3(instanceTransform) * vertexNormal));
            gl_Position = mvp * world;
            shade = vec4(fogged(c.rgb, gl_Position.w), c.a);
        }
        """;

    // The same light for meshes baked in world space (the city), which need no instance matrix.
    public const string BakedVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        {{Light}}
        {{Fog}}

        out vec4 shade;

        void main()
        {
            vec4 c = lit(vertexColor, normalize(vertexNormal));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            shade = vec4(fogged(c.rgb, gl_Position.w), c.a);
        }
        """;

    // Particles: the instance matrix carries centre (column 3), size (column 0.x) and colour (column 1);
    // the quad is spread in view space so it always faces the camera.
    public const string ParticleVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;

        uniform mat4 matView;
        uniform mat4 matProjection;
        {{Fog}}

        out vec4 shade;

        void main()
        {
            vec4 v = matView * vec4(instanceTransform[3].xyz, 1.0);
            v.xy += vertexPosition.xy * instanceTransform[0].x;
            vec4 c = instanceTransform[1] * vertexColor;
            gl_Position = matProjection * v;
            shade = vec4(fogged(c.rgb, gl_Position.w), c.a);
        }
        """;

    // People far off as pictures of themselves: the picture already holds their light.
    public const string ImpostorVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;

        uniform mat4 mvp;
        uniform vec3 fogColor;
        uniform vec3 fogParams;

        out vec2 uv;
        out float fog;

        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            float f = clamp((gl_Position.w - fogParams.x) * fogParams.y, 0.0, 1.0);
            fog = f * f * fogParams.z;
            uv = vertexTexCoord;
        }
        """;

    public const string ImpostorFragment = """
        #version 330
        in vec2 uv;
        in float fog;

        uniform sampler2D pictures;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(pictures, uv);
            if (c.a < 0.5) discard;
            // Edge texels were filtered against the clear background: undo the darkening.
            finalColor = vec4(mix(c.rgb / c.a, fogColor, fog), 1.0);
        }
        """;

    public const string ColorFragment = """
        #version 330
        in vec4 shade;

        out vec4 finalColor;

        void main()
        {
            finalColor = shade;
        }
        """;
}
