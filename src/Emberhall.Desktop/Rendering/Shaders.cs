namespace Emberhall.Desktop.Rendering;

/// <summary>The GLSL 3.30 programs of the renderer: lit instanced meshes, the shadow depth pass and the post chain.</summary>
static class Shaders
{
    public const int MaxPointLights = 16;

    /// <summary>Light indices a packed word of the light list holds (four bits each, exact in a float).</summary>
    public const int LightsPerWord = 6;

    /// <summary>
    /// The lit instanced mesh's vertex program. <c>LIT_UNLIT</c> and <c>LIT_SHADOWS</c> (see <see cref="LitFragment"/>)
    /// leave out what the surface does not read: the normal and light list of an unlit one, the shadow-space position
    /// of one that takes no shadow.
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // A fixed location above raylib's mesh attributes: the instance buffer is attached to the mesh's own
        // vertex array, so a location the linker picked could overwrite the mesh's normals or colours.
        // Its bottom row, always (0, 0, 0, 1) for an object's transform, carries the instance's light list
        // instead: the count, then three words of six four-bit light indices.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPos;
        flat out ivec4 lightList;
        void main()
        {
            mat4 model = instanceTransform;
        #ifndef LIT_UNLIT
            lightList = ivec4(model[0][3], model[1][3], model[2][3], model[3][3]);
        #endif
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        #ifndef LIT_UNLIT
            fragPos = world.xyz;
            // The inverse transpose up to a factor: its columns are the cofactors, crosses of the basis; the
            // determinant's sign keeps mirrored objects' normals outward. No matrix inverse per vertex.
            mat3 basis = mat3(model);
            mat3 cofactors = mat3(cross(basis[1], basis[2]), cross(basis[2], basis[0]), cross(basis[0], basis[1]));
            fragNormal = normalize(cofactors * vertexNormal) * sign(dot(basis[0], cofactors[0]));
        #ifdef LIT_SHADOWS
            // Looked up a little off the surface along its normal: no shadow acne on slopes.
            fragLightPos = lightVP * vec4(world.xyz + fragNormal * 0.06, 1.0);
        #endif
        #endif
        }
        """;

    /// <summary>
    /// The lit surface, compiled once for each set of features a batch can need (<see cref="LitFeatures"/>):
    /// <c>LIT_UNLIT</c> (colour and emission only), <c>LIT_SPECULAR</c> (highlights), <c>LIT_SHADOWS</c> (the sun's
    /// shadow), <c>LIT_SOFT_SHADOWS</c> (four filtered taps in place of one). <c>HW_SHADOW_COMPARE</c> is defined when
    /// the shadow map compares in the sampler (each tap then filters four texels); without it the comparison is done
    /// here, tap by tap.
    /// </summary>
    /// <remarks>
    /// PERF: these are compile-time switches, not uniforms: a software rasteriser shades many pixels at once with
    /// a mask per lane, and a branch it cannot prove the same for all of them is run on both sides, so a highlight
    /// or a shadow lookup switched off by a uniform can still cost its price. Few surfaces of the Gatehouse lack a
    /// feature, so there the split measures about even; it pays where unlit or fully rough surfaces fill the view.
    /// </remarks>
    public const string LitFragment = """
        #define MAX_POINT_LIGHTS 16
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightPos;
        flat in ivec4 lightList;
        uniform vec4 albedo;
        uniform vec3 emission;
        uniform int doubleSided;
        uniform float roughness;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        #ifdef HW_SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowTexel;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 pointPos[MAX_POINT_LIGHTS];
        uniform vec3 pointColor[MAX_POINT_LIGHTS];
        // One over each light's range: a multiply per light and pixel in place of a divide.
        uniform float pointInverseRange[MAX_POINT_LIGHTS];
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float outputScale;
        out vec4 finalColor;

        #ifdef LIT_SHADOWS
        float shadowTap(vec2 uv, float depth)
        {
        #ifdef HW_SHADOW_COMPARE
            return texture(shadowMap, vec3(uv, depth));
        #else
            return depth > texture(shadowMap, uv).r ? 0.0 : 1.0;
        #endif
        }

        float shadowFactor()
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - 0.0008;
        #ifdef LIT_SOFT_SHADOWS
            // Four filtered taps a texel and a half apart cover about the same five texels as a 5×5 box.
            float o = 1.5 * shadowTexel;
            return 0.25 * (shadowTap(p.xy + vec2(-o, -o), depth) + shadowTap(p.xy + vec2(o, -o), depth)
                + shadowTap(p.xy + vec2(-o, o), depth) + shadowTap(p.xy + vec2(o, o), depth));
        #else
            return shadowTap(p.xy, depth);
        #endif
        }
        #endif

        #ifdef LIT_SPECULAR
        // x^n for a highlight, 0 ≤ x ≤ 1: x^n = e^(n·ln x), and (1 − a/16)^16 is e^−a to within a few hundredths,
        // with −ln x ≈ (1 − x) + (1 − x)²/2 near the highlight's peak. Four squarings in place of pow's logarithm
        // and exponential.
        float highlight(float x, float n)
        {
            float y = 1.0 - x;
            float t = max(1.0 - n * (y + 0.5 * y * y) * 0.0625, 0.0);
            t *= t; t *= t; t *= t;
            return t * t;
        }
        #endif

        void main()
        {
            vec4 base = albedo * fragColor;
        #ifdef LIT_UNLIT
            finalColor = vec4((base.rgb + emission) * outputScale, base.a);
        #else
            vec3 n = normalize(fragNormal);
            // Clockwise front faces count as OpenGL's back faces (see the renderer), so the flip is reversed.
            if (doubleSided == 1 && gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPos;
            float eyeDistance2 = dot(toEye, toEye);
            // One reciprocal square root gives both the distance and the direction.
            float eyeInverse = inversesqrt(max(eyeDistance2, 1e-8));
            float eyeDistance = eyeDistance2 * eyeInverse;
            vec3 v = toEye * eyeInverse;
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float ndl = max(dot(n, -sunDir), 0.0);
        #ifdef LIT_SHADOWS
            float sh = ndl > 0.0 ? shadowFactor() : 1.0;
        #else
            float sh = 1.0;
        #endif
            light += sunColor * ndl * sh;
        #ifdef LIT_SPECULAR
            float shininess = mix(64.0, 4.0, roughness);
            float specStrength = (1.0 - roughness) * 0.6;
            // The highlights' strength is applied once to their sum, after the loop.
            vec3 specular = sunColor * highlight(max(dot(n, normalize(-sunDir + v)), 0.0), shininess) * sh;
        #else
            // A fully rough surface (the ground's mortar among them) has no highlight at all.
            vec3 specular = vec3(0.0);
        #endif
            // Only the lights that reach this object, chosen on the CPU: no loop over every light for every pixel.
            // The indices are read off the packed words four bits at a time, the next word taken after each sixth.
            // PERF: the lights are about a tenth of this pass on a software rasteriser. Measured slower here: lighting
            // small, dull objects at their vertices (the vertex stage runs on the drawing thread), and a second loop
            // without the highlight for the weak lights (or a branch around it).
            int word = lightList.y;
            for (int i = 0; i < lightList.x; i++)
            {
                int k = word & 15;
                word = i == 5 ? lightList.z : (i == 11 ? lightList.w : word >> 4);
                vec3 d = pointPos[k] - fragPos;
                float dist2 = dot(d, d);
                float inverse = inversesqrt(max(dist2, 1e-8));
                vec3 l = d * inverse;
                // Out of the light's reach the fall-off is zero and the light adds nothing. No branch to skip it: the
                // software rasteriser's pixels mostly take both sides of it anyway (measured a little slower with it).
                float att = max(1.0 - dist2 * inverse * pointInverseRange[k], 0.0);
                float falloff = att * att;
                // Wrapped diffuse: torchlight reaches a little around corners, as it does on rough stone. n and l are
                // unit vectors, so it never passes 1 and only its lower bound needs a clamp. The fall-off is applied
                // to the scalar terms, the light's colour once to each sum.
                light += pointColor[k] * (falloff * max(dot(n, l) * 0.8 + 0.2, 0.0));
        #ifdef LIT_SPECULAR
                specular += pointColor[k] * (falloff * highlight(max(dot(n, normalize(l + v)), 0.0), shininess));
        #endif
            }
        #ifdef LIT_SPECULAR
            specular *= specStrength;
        #endif
            vec3 c = base.rgb * light + specular + emission;
            float fd = eyeDistance * fogDensity;
            c = mix(c, fogColor, 1.0 - exp(-fd * fd));
            finalColor = vec4(c * outputScale, base.a);
        #endif
        }
        """;

    /// <summary>The full-screen passes' vertex program (raylib's default for 2D drawing).</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        // A fixed location above raylib's mesh attributes: the instance buffer is attached to the mesh's own
        // vertex array, so a location the linker picked could overwrite the mesh's normals or colours.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        // Depth only: the map has no colour buffer, and a program with no output lets the rasteriser skip shading.
        void main() { }
        """;

    /// <summary>Keeps what is brighter than the threshold, blurred a little, at the bloom's size.</summary>
    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        uniform float inputScale;
        uniform vec4 inside;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = vec3(0.0);
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    vec3 c = texture(texture0, clamp(fragTexCoord + vec2(x, y) * texel, inside.xy, inside.zw)).rgb * inputScale;
                    float b = max(max(c.r, c.g), c.b);
                    sum += c * clamp((b - threshold) / max(b, 0.0001), 0.0, 1.0);
                }
            finalColor = vec4(sum / 9.0, 1.0);
        }
        """;

    /// <summary>The bloom's soft spread, a 5×5 Gaussian worked out at the bloom's own small size.</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec4 inside;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = vec3(0.0);
            float w = 0.0;
            for (int x = -2; x <= 2; x++)
                for (int y = -2; y <= 2; y++)
                {
                    float k = exp(-float(x * x + y * y) / 4.0);
                    sum += texture(texture0, clamp(fragTexCoord + vec2(x, y) * texel * 1.6, inside.xy, inside.zw)).rgb * k;
                    w += k;
                }
            finalColor = vec4(sum / w, 1.0);
        }
        """;

    /// <summary>Bloom (already spread, one filtered tap), exposure, filmic tone mapping, contrast, saturation, tint and
    /// vignette. Compiled once for every set of <see cref="PostFeatures"/> (see <see cref="PostPrograms"/>), the
    /// version line and defines put before it.</summary>
    // PERF: the arithmetic is a small share of this pass on a software rasteriser (a plain textured quad over the
    // same pixels costs within about a millisecond of it); folding exposure into the curve and contrast, saturation
    // and tint into one matrix measured no faster, so the grading reads as it is meant.
    public const string PostFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTex;
        uniform float inputScale;
        uniform float bloomIntensity;
        uniform float exposure;
        uniform float contrast;
        uniform float saturation;
        uniform vec3 tint;
        uniform float vignette;
        uniform vec2 viewScale;
        uniform vec2 bloomShift;
        out vec4 finalColor;
        vec3 aces(vec3 x)
        {
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }
        void main()
        {
            vec2 uv = fragTexCoord;
            // Kept to the view's texels in its taller target: a bilinear tap at the view's edge must not take in the strip
            // above it (or, wrapping, below it).
            vec2 halfTexel = 0.5 / vec2(textureSize(texture0, 0));
            vec3 c = texture(texture0, clamp(uv, halfTexel, 1.0 / viewScale - halfTexel)).rgb * inputScale;
        #ifdef POST_BLOOM
            c += texture(bloomTex, clamp(uv * viewScale + bloomShift, 0.0, 1.0)).rgb * bloomIntensity;
        #endif
            c = aces(c * exposure);
            c = (c - 0.5) * contrast + 0.5;
        #ifdef POST_GRADE
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, saturation) * tint;
        #endif
        #ifdef POST_VIGNETTE
            vec2 d = uv * viewScale - 0.5;
            c *= 1.0 - vignette * smoothstep(0.25, 0.85, length(d) * 1.35);
        #endif
            // The colour target is fixed-point: it clamps to 0..1 on write.
            finalColor = vec4(c, 1.0);
        }
        """;
}
