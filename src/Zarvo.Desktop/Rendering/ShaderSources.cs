/*
 * Holds the GLSL text from which the mesh, sky, shadow and vignette shaders are compiled. The lit,
 * colour-mix, unlit and sky fragments are joined from a version line, the shared fog and grading
 * code, and their own main, so a change to the shared part reaches all four. Uniform names are the
 * link to the C# side: ShaderProgram looks them up as strings and skips a name the shader lacks,
 * so a renamed uniform stops receiving values without an error. The shadow depth fragment packs
 * depth with factors that the lit fragment's unpackDepth must mirror, so change both together.
 */
namespace Zarvo.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the built-in shaders. Material and global values bind by uniform name;
/// a keyword K arrives as the float uniform "kw_K" (1 on, 0 off).
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Attribute names, mvp, matModel and matNormal are the names raylib binds by default, so they
    /// cannot be renamed freely. The tangent attribute carries no tangent: GpuMesh.Upload puts
    /// texture-coordinate set 3 there. The sway happens in object space and grows with height, so
    /// vertices at or below y = 0 stay put; with _Wave 0.1, a vertex at height 2 moves up to 0.2
    /// along x and 0.12 along z. The phase is taken from the unbent position, while fragWorld is
    /// computed afterwards so that lighting, fog and shadows follow the bent shape.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float _Wave;
        uniform float u_time;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            // A sway for vertex-animated meshes ("_Wave" > 0): higher vertices move more; the object's phase is
            // texture-coordinate set 3's third component, and the position along the ground varies it further.
            vec3 pos = vertexPosition;
            if (_Wave > 0.0)
            {
                vec3 w = vec3(matModel * vec4(pos, 1.0));
                float phase = vertexTangent.z * 0.37 + w.x * 0.9 + w.z * 0.6;
                float bend = _Wave * max(pos.y, 0.0);
                pos.x += sin(u_time * 1.9 + phase) * bend;
                pos.z += cos(u_time * 1.3 + phase * 1.3) * bend * 0.6;
            }

            fragWorld = vec3(matModel * vec4(pos, 1.0));
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(pos, 1.0);
        }
        """;

    /// <summary>
    /// Passes on only fragUv, so it can be joined to fragments that need nothing more, such as the
    /// sky and the vignette overlay; the lit and unlit fragments also read fragWorld and would not
    /// link. Those two screen effects take their position from gl_FragCoord, so the geometry drawn
    /// with this stage decides which pixels are covered, not how the gradient or the vignette is
    /// laid out.
    /// </summary>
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

    /// <summary>
    /// Order matters: pattern, lighting, fog, then grading, so fog is graded too. Shadow scales
    /// only the diffuse term; ambient, specular, rim and emission remain. u_lightDir points the way
    /// light travels and is negated, but _SpecDir must point toward its light. The depth bias grows
    /// from 0.0012 facing the light to 0.0042 edge-on. Per axis the tap weights are 1 - f, 1 and f,
    /// which add up to 2, so nine taps add up to 4, hence the division. With shadow distance 50 and
    /// falloff 10, a point 45 away gets half the shadow strength.
    /// </summary>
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
        uniform float _Rim;
        uniform float _Pattern;
        uniform vec4 _PatternColor;
        uniform float _PatternScale;
        uniform float _ShadowDistance;
        uniform float _ShadowFalloffLength;
        uniform sampler2D texture2;
        uniform mat4 u_lightVP;
        uniform float u_shadowOn;
        uniform float u_shadowTexel;
        uniform float u_shadowStrength;

        float unpackDepth(vec4 r) { return dot(r, vec4(1.0, 1.0 / 255.0, 1.0 / 65025.0, 1.0 / 16581375.0)); }

        // Percentage of light reaching the point: 3 x 3 taps of the light's depth map, fading out toward the shadow distance.
        float shadowLight(vec3 world, vec3 n, float diffuse, float camDist)
        {
            if (u_shadowOn < 0.5 || camDist > _ShadowDistance) return 1.0;
            vec4 lp = u_lightVP * vec4(world + n * 0.07, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0012 + 0.003 * (1.0 - diffuse);
            // A 2 x 2 texel box filter with bilinear edges: 3 x 3 depth compares, weighted by the sub-texel position.
            // Texel centres sit on whole numbers of uv; the three taps per axis are the nearest centre and its two neighbours.
            vec2 uv = p.xy / u_shadowTexel - 0.5;
            vec2 base = floor(uv + 0.5);
            vec2 f = uv + 0.5 - base;
            float lit = 0.0;
            for (int x = 0; x < 3; x++)
            {
                float wx = x == 0 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                for (int y = 0; y < 3; y++)
                {
                    float wy = y == 0 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                    vec2 at = (base + vec2(float(x) - 1.0, float(y) - 1.0) + 0.5) * u_shadowTexel;
                    lit += wx * wy * ((p.z - bias) > unpackDepth(texture(texture2, at)) ? 0.0 : 1.0);
                }
            }
            lit /= 4.0;
            float fade = clamp((_ShadowDistance - camDist) / max(_ShadowFalloffLength, 0.0001), 0.0, 1.0);
            return mix(1.0, lit, fade * u_shadowStrength);
        }

        // Soft tiles on the ground: a rounded-square pattern in world space, darker in the seams.
        float pattern(vec3 world)
        {
            if (_Pattern < 0.5) return 0.0;
            vec2 q = world.xz / max(_PatternScale, 0.001);
            vec2 cell = floor(q);
            vec2 f = abs(fract(q) - 0.5) * 2.0;
            float seam = smoothstep(0.82, 0.98, max(f.x, f.y));
            float checker = mod(cell.x + cell.y, 2.0);
            float ring = smoothstep(0.04, 0.0, abs(fract(length(world.xz) / 3.3) - 0.5) - 0.44);
            return clamp(0.35 * checker + seam + 0.6 * ring, 0.0, 1.0);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * _Color * fragColor;
            albedo.rgb = mix(albedo.rgb, _PatternColor.rgb, pattern(fragWorld) * _PatternColor.a);
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(u_lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            float camDist = length(u_cameraPos - fragWorld);
            diffuse *= shadowLight(fragWorld, n, diffuse, camDist);
            vec3 toEye = normalize(u_cameraPos - fragWorld);
            vec3 specDir = _UseCustomSpecDir > 0.5 ? normalize(_SpecDir.xyz) : toLight;
            float spec = pow(max(dot(reflect(-specDir, n), toEye), 0.0), 24.0) * _Specular;
            vec3 ambient = u_ambient * (0.8 + 0.2 * n.y);
            float rim = _Rim * pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
            vec3 c = albedo.rgb * (ambient + u_lightColor * diffuse) + u_lightColor * spec + _EmissionColor.rgb + vec3(rim);
            c = applyFog(c, camDist);
            finalColor = vec4(applyGrading(c), albedo.a);
        }
        """;

    // The light's depth, packed into the four 8-bit channels of the shadow map (portable where float targets are not).
    public const string ShadowDepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            vec4 enc = fract(vec4(1.0, 255.0, 65025.0, 16581375.0) * gl_FragCoord.z);
            enc -= enc.yzww * vec4(1.0 / 255.0, 1.0 / 255.0, 1.0 / 255.0, 0.0);
            finalColor = enc;
        }
        """;

    // Up to four colour bands along the mesh's height (texture v), split by the ratio; a shine and a blend to the final colour.
    public const string ColorMixFragment = "#version 330\n" + Look + """

        in vec3 fragWorld;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec4 _MixColor1;
        uniform vec4 _MixColor2;
        uniform vec4 _MixColor3;
        uniform vec4 _MixColor4;
        uniform float _MixColorCount;
        uniform vec4 _MixColorRatio;
        uniform vec4 _MixFinalColor;
        uniform float _MixFinalBlend;
        uniform float _MixShine;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        void main()
        {
            float v = clamp(fragUv.y, 0.0, 1.0);
            int count = int(clamp(_MixColorCount, 1.0, 4.0));
            vec4 c = _MixColor1;
            float edge = 0.0;
            for (int i = 0; i < 3; i++)
            {
                if (i + 1 >= count) break;
                edge += (1.0 - edge) * clamp(_MixColorRatio[i], 0.0, 1.0);
                vec4 next = i == 0 ? _MixColor2 : (i == 1 ? _MixColor3 : _MixColor4);
                c = mix(c, next, smoothstep(edge - 0.02, edge + 0.02, v));
            }
            c = mix(c, _MixFinalColor, clamp(_MixFinalBlend, 0.0, 1.0));
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -normalize(u_lightDir)), 0.0);
            vec3 lit = c.rgb * (u_ambient + u_lightColor * diffuse) + vec3(clamp(_MixShine, 0.0, 1.0) * 0.6);
            lit = applyFog(lit, length(u_cameraPos - fragWorld));
            finalColor = vec4(applyGrading(lit), c.a * fragColor.a);
        }
        """;

    /// <summary>
    /// Texture times tint times vertex colour, with no light, but still fogged and graded. With fog
    /// start 10 and length 20, a point 20 away takes half of the fog colour, scaled further by that
    /// colour's alpha; the output alpha is left alone. In the lookup table, 16 colours and blue 0.5
    /// give 7.5, an even mix of slices 7 and 8. Red and green are aimed at texel centres, which
    /// keeps filtered samples from bleeding into the neighbouring slice, and the upper slice is
    /// capped so that blue 1 stays inside the strip.
    /// </summary>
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

    /// <summary>
    /// Measures height exactly as applyFog does, from 0 at the bottom of the screen to 1 at the
    /// top, and passes through the same grading. Given the same two colours, with opaque fog, a
    /// fully fogged mesh therefore melts into the sky behind it; change one formula and a visible
    /// edge appears. In a picture 720 pixels high, row 180 gives 0.25, so three quarters of the
    /// bottom colour. u_screenSize has to be in the pixels of the target being drawn, or the
    /// gradient is stretched or cut off.
    /// </summary>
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

    /// <summary>
    /// The distance d is scaled so that the centre is 0, the middle of an edge about 0.71 and a
    /// corner 1, whatever the window's shape; on a wide window the clear area is therefore an
    /// ellipse. With radius 0.5 and smoothness 0.5, a corner gets the full alpha and the middle of
    /// an edge about 0.37 of it, while a radius of 1 or more leaves the picture untouched.
    /// Smoothness has a floor because smoothstep is undefined when its two edges are equal. The
    /// result only darkens or tints when drawn with alpha blending.
    /// </summary>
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

    /// <summary>
    /// Colours the frame moved into place by VignetteFrameVertex. The texture is read along a
    /// single row, with x reaching 1 at the inner edge, so its right end colours the inner border
    /// and its vertical content apart from the middle does not show. _Transparency acts as opacity:
    /// 1 keeps the alpha and 0 hides the frame, so an alpha of 0.8 at 0.25 comes out as 0.2.
    /// Neither fog nor grading is applied here.
    /// </summary>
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
