namespace Ringlet.Engine.Raylib;

/// <summary>
/// GLSL 330 programs for the engine's shader kinds. Attribute and matrix names are raylib's, so
/// DrawMesh binds them; the colours and the light are our own uniforms.
/// </summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Wrapped diffuse from one sun, a sky/ground hemisphere for ambient, a Blinn highlight scaled by
    // smoothness and a soft rim tinted by the sky, which keeps glossy rings readable against it. An emissive
    // colour glows a little over the face and fully at the silhouette (a lifted ring's rim).
    // Per pixel is the costly place on a software renderer: the sun direction comes normalised, a matte
    // material skips the highlight, and the rim's cube is multiplied out rather than taken with pow.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 u_baseColor;
        uniform float u_smoothness;
        uniform float u_rimStrength;
        uniform vec3 u_emission;
        uniform vec3 u_sunDirection;
        uniform vec3 u_sunColor;
        uniform vec3 u_skyAmbient;
        uniform vec3 u_groundAmbient;
        uniform vec3 u_viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = u_sunDirection;
            vec3 v = normalize(u_viewPosition - fragPosition);
            vec4 base = u_baseColor * fragColor;
            float ndl = dot(n, l);
            float diffuse = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
            vec3 ambient = mix(u_groundAmbient, u_skyAmbient, n.y * 0.5 + 0.5);
            float specular = 0.0;
            if (u_smoothness > 0.0)
            {
                vec3 h = normalize(l + v);
                float shininess = mix(8.0, 128.0, u_smoothness);
                // Schlick's stand-in for pow(x, shininess): one division instead of a log and an exp.
                float x = max(dot(n, h), 0.0);
                specular = x / (shininess - shininess * x + x) * u_smoothness * step(0.0, ndl);
            }
            float facing = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim = facing * facing * facing * u_rimStrength;
            vec3 color = base.rgb * (ambient + u_sunColor * diffuse) + u_sunColor * specular * 0.6 + u_skyAmbient * rim
                + u_emission * (0.25 + 0.75 * facing * facing);
            finalColor = vec4(color, base.a);
        }
        """;

    public const string UnlitVertex = """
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

    public const string UnlitFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 u_baseColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = u_baseColor * fragColor;
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            // Depth 1, the far plane: behind everything whatever the dome's size, and never clipped by the far plane.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    // The height of the view direction picks the colour, so the dome need not be centred on the camera.
    // The horizon colour holds from a little below eye level and fades to the pole colour overhead.
    public const string SkyFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec4 u_poleColor;
        uniform vec4 u_horizonColor;
        uniform vec3 u_viewPosition;
        out vec4 finalColor;
        void main()
        {
            float height = normalize(fragPosition - u_viewPosition).y;
            float t = smoothstep(-0.4, 0.8, height);
            finalColor = vec4(mix(u_horizonColor.rgb, u_poleColor.rgb, t), 1.0);
        }
        """;
}
