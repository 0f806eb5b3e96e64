namespace Zarvo.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the built-in shaders. Material and global values bind by uniform name;
/// a keyword K arrives as the float uniform "kw_K" (1 on, 0 off).
/// </summary>
internal static class ShaderSources
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        void main()
        {
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shared by every scene shader: two-colour screen-space fog, colour lookup table, grayscale fade.
    private const string Look = """
        uniform vec2 u_screenSize;
        uniform vec3 u_cameraPos;
        uniform float kw_SCREENSPACE_FOG;
        uniform vec4 _FogTopColor;
        uniform vec4 _FogBottomColor;
        uniform float _FogStart;
        uniform float _FogLength;
        uniform float kw_LUT;
        uniform sampler2D texture1;
        uniform float _LutIntensity;
        uniform float _LutColors;
        uniform float kw_GRAYSCALE;
        uniform float _GlobalGrayscaleProgress;

        vec3 applyFog(vec3 c, float dist)
        {
            if (kw_SCREENSPACE_FOG < 0.5) return c;
            float f = clamp((dist - _FogStart) / max(_FogLength, 0.0001), 0.0, 1.0);
            float h = clamp(gl_FragCoord.y / max(u_screenSize.y, 1.0), 0.0, 1.0);
            vec4 fog = mix(_FogBottomColor, _FogTopColor, h);
            return mix(c, fog.rgb, f * fog.a);
        }

        // Lookup strip: n slices of n x n side by side, blue picks the slice, green grows upward.
        vec3 lookup(vec3 c)
        {
            float n = max(_LutColors, 2.0);
            c = clamp(c, 0.0, 1.0);
            float b = c.b * (n - 1.0);
            float s0 = floor(b);
            float s1 = min(s0 + 1.0, n - 1.0);
            float x = (c.r * (n - 1.0) + 0.5) / (n * n);
            float y = 1.0 - (c.g * (n - 1.0) + 0.5) / n;
            vec3 a = texture(texture1, vec2(x + s0 / n, y)).rgb;
            vec3 d = texture(texture1, vec2(x + s1 / n, y)).rgb;
            return mix(a, d, b - s0);
        }

        vec3 applyGrading(vec3 c)
        {
            if (kw_LUT > 0.5) c = mix(c, lookup(c), clamp(_LutIntensity, 0.0, 1.0));
            if (kw_GRAYSCALE > 0.5)
            {
                float g = dot(c, vec3(0.299, 0.587, 0.114));
                c = mix(c, vec3(g), clamp(_GlobalGrayscaleProgress, 0.0, 1.0));
            }
            return c;
        }
        """;

    public const string LitFragment = "#version 330\n" + Look + """

        in vec3 fragWorld;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _EmissionColor;
        uniform float _Specular;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform float _UseCustomSpecDir;
        uniform vec4 _SpecDir;
        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * _Color * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(u_lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 toEye = normalize(u_cameraPos - fragWorld);
            vec3 specDir = _UseCustomSpecDir > 0.5 ? normalize(_SpecDir.xyz) : toLight;
            float spec = pow(max(dot(reflect(-specDir, n), toEye), 0.0), 24.0) * _Specular;
            vec3 ambient = u_ambient * (0.8 + 0.2 * n.y);
            vec3 c = albedo.rgb * (ambient + u_lightColor * diffuse) + u_lightColor * spec + _EmissionColor.rgb;
            c = applyFog(c, length(u_cameraPos - fragWorld));
            finalColor = vec4(applyGrading(c), albedo.a);
        }
        """;

    public const string UnlitFragment = "#version 330\n" + Look + """

        in vec3 fragWorld;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * _Color * fragColor;
            vec3 c = applyFog(albedo.rgb, length(u_cameraPos - fragWorld));
            finalColor = vec4(applyGrading(c), albedo.a);
        }
        """;

    public const string SkyFragment = "#version 330\n" + Look + """

        in vec2 fragUv;
        out vec4 finalColor;
        uniform vec4 _TopColor;
        uniform vec4 _BottomColor;
        void main()
        {
            float h = clamp(gl_FragCoord.y / max(u_screenSize.y, 1.0), 0.0, 1.0);
            vec3 c = mix(_BottomColor.rgb, _TopColor.rgb, h);
            finalColor = vec4(applyGrading(c), 1.0);
        }
        """;

    public const string VignetteOverlayFragment = """
        #version 330
        in vec2 fragUv;
        out vec4 finalColor;
        uniform vec2 u_screenSize;
        uniform vec4 u_color;
        uniform float u_radius;
        uniform float u_smoothness;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / max(u_screenSize, vec2(1.0));
            float d = length((uv - 0.5) * 2.0) * 0.70710678;
            float a = smoothstep(u_radius, u_radius + max(u_smoothness, 0.001), d);
            finalColor = vec4(u_color.rgb, u_color.a * a);
        }
        """;

    // The frame mesh lies in clip space; inner (odd) vertices, marked by texture coordinate 1, move in by _Width.
    public const string VignetteFrameVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform float _Width;
        uniform float _Ratio;
        uniform float _Vertical;
        out vec2 fragUv;
        void main()
        {
            vec2 p = vertexPosition.xy;
            if (vertexTexCoord.x > 0.5)
            {
                float r = max(_Ratio, 0.0001);
                vec2 w = _Vertical > 0.5 ? vec2(_Width, _Width * r) : vec2(_Width / r, _Width);
                p -= sign(p) * w;
            }
            fragUv = vertexTexCoord;
            gl_Position = vec4(p, 0.0, 1.0);
        }
        """;

    public const string VignetteFrameFragment = """
        #version 330
        in vec2 fragUv;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 _Tint;
        uniform float _Transparency;
        void main()
        {
            vec4 c = texture(texture0, vec2(fragUv.x, 0.5)) * _Tint;
            finalColor = vec4(c.rgb, c.a * clamp(_Transparency, 0.0, 1.0));
        }
        """;
}
