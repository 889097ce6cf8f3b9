/*
 * Holds the renderer's GLSL as string constants, which become complete shaders only when pieces
 * are joined in dependency order. Lit surfaces need LightingLibrary ahead of LitPreamble, since
 * litColor calls shade; DepthVertex fills the shadow map that shadowFactor later compares against,
 * so both sides must get the same uLightViewProj. Screen passes pair FullScreenVertex with a body
 * that follows FullScreenPrelude, which declares vUv, _MainTex and fragColor. Bloom goes from
 * BloomPrefilter through BloomDown and BloomUp, and Composite then adds it to the image. Uniform,
 * varying and attribute names inside the strings are a contract the C# compiler can't check.
 */
namespace Tolvo.Engine.Rendering;

/// <summary>GLSL of the built-in passes. Sources omit the version line; keywords arrive as #defines before them.</summary>
static class ShaderSources
{
    /// <summary>
    /// The mat4 at location 2 takes four consecutive locations, 2 to 5, so no other attribute may
    /// use them. Multiplying the cofactors by sign(det) keeps normals right on mirrored objects:
    /// scale (-1, 1, 1) gives cofactors (1, -1, -1) and determinant -1, so the product is (-1, 1,
    /// 1) and only x flips. For scale (2, 1, 1) the cofactors are (1, 2, 2), which turns a normal
    /// along (1, 1, 0) towards (1, 2, 0), still perpendicular to the stretched face. The shadow
    /// position is pushed out along that unit normal before projection, so uShadowNormalBias is a
    /// distance in world units.
    /// </summary>
    public const string LitVertex = """
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in mat4 aModel;
        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;
        uniform float uShadowNormalBias;
        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec4 vShadowPos;
        void main() {
            vec4 wp = aModel * vec4(aPos, 1.0);
            mat3 m3 = mat3(aModel);
            // The cofactor matrix is the inverse transpose times the determinant: the same directions once
            // normalised, at the cost of three cross products. A flattened scale has none; its normals then follow
            // the plain matrix.
            float det = determinant(m3);
            mat3 cof = mat3(cross(m3[1], m3[2]), cross(m3[2], m3[0]), cross(m3[0], m3[1]));
            mat3 nm = abs(det) > 1e-12 ? cof * sign(det) : m3;
            vNormal = normalize(nm * aNormal);
            vWorldPos = wp.xyz;
            vShadowPos = uLightViewProj * vec4(wp.xyz + vNormal * uShadowNormalBias, 1.0);
            gl_Position = uViewProj * wp;
        }
        """;

    /// <summary>Shared lighting: ambient of three colours, one shadowed directional light, point lights, fog.</summary>
    public const string LightingLibrary = """
        uniform vec3 uCameraPos;
        uniform vec3 uLightDir;       // the way the light travels
        uniform vec3 uLightColor;     // colour times intensity
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientEquator;
        uniform vec3 uAmbientGround;
        uniform vec3 uShadowTint;
        uniform float uShadowStrength;
        uniform float uShadowSoftness; // filter radius in shadow-map texels
        uniform vec2 uShadowTexel;
        #ifdef SHADOW_WIDE_FILTER
        const int kShadowTaps = 8;
        #else
        const int kShadowTaps = 4;
        #endif
        uniform sampler2DShadow uShadowMap;
        uniform int uPointCount;
        uniform vec4 uPointPos[8];    // xyz, range
        uniform vec4 uPointColor[8];  // colour times intensity
        uniform vec3 uFogColor;
        uniform vec3 uFog;            // start, end, on
        // Eight taps of a Poisson disk: the first four spread round the rim, the rest fill the gaps between them.
        const vec2 kDisk[8] = vec2[](
            vec2(-0.942, -0.399), vec2(0.946, -0.769), vec2(-0.094, -0.929), vec2(0.345, 0.294),
            vec2(-0.916, 0.458), vec2(-0.242, 0.997), vec2(0.975, 0.756), vec2(-0.265, -0.419));

        vec3 ambientLight(vec3 n) {
            float y = n.y;
            return y >= 0.0 ? mix(uAmbientEquator, uAmbientSky, y) : mix(uAmbientEquator, uAmbientGround, -y);
        }

        // Shadows and point lights are switched when the program is built (SHADOWS, POINT_LIGHTS): a branch on a
        // uniform still costs a software rasteriser the work of both sides.
        float shadowFactor(vec4 shadowPos) {
            #ifndef SHADOWS
            return 1.0;
            #else
            vec3 p = shadowPos.xyz / shadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Turn the disk per pixel so the filter's steps become fine noise instead of bands: a unit vector from
            // a hash of the pixel, which costs one square root where an angle would cost a sine and a cosine.
            float c = 2.0 * fract(52.9829 * fract(dot(gl_FragCoord.xy, vec2(0.06711, 0.00583)))) - 1.0;
            float sn = sqrt(max(0.0, 1.0 - c * c));
            mat2 rot = mat2(c, sn, -sn, c);
            // Each tap is a filtered comparison of four texels; the first four of the disk spread round its rim. The
            // count is fixed when the shader is built, so the loop unrolls.
            float sum = 0.0;
            for (int i = 0; i < kShadowTaps; i++) {
                vec2 o = rot * kDisk[i] * uShadowSoftness * uShadowTexel;
                sum += texture(uShadowMap, vec3(p.xy + o, p.z - 0.0015));
            }
            return sum / float(kShadowTaps);
            #endif
        }

        vec3 applyFog(vec3 color, vec3 worldPos) {
            if (uFog.z < 0.5) return color;
            float d = distance(worldPos, uCameraPos);
            float f = clamp((d - uFog.x) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0);
            return mix(color, uFogColor, f);
        }

        // Soft toy shading: wrapped diffuse, a gloss highlight, a rim of sky light, and shadows that only tint.
        vec3 shade(vec3 base, float roughness, vec3 n, vec3 worldPos, vec4 shadowPos) {
            vec3 v = normalize(uCameraPos - worldPos);
            vec3 l = -uLightDir;
            float gloss = 1.0 - clamp(roughness, 0.0, 1.0);
            float ndl = max(0.0, (dot(n, l) + 0.35) / 1.35);
            float s = shadowFactor(shadowPos);
            float lit = min(s, smoothstep(0.0, 0.25, dot(n, l) + 0.2));
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), exp2(10.0 * gloss + 1.0)) * gloss * gloss * 0.9;
            vec3 amb = ambientLight(n);
            vec3 color = base * (amb + uLightColor * ndl * mix(0.0, 1.0, s)) + uLightColor * spec * lit;
            float rimBase = 1.0 - max(dot(n, v), 0.0);
            float rim = rimBase * rimBase * rimBase;
            color += uAmbientSky * rim * 0.45;
            #ifdef POINT_LIGHTS
            for (int i = 0; i < uPointCount; i++) {
                vec3 d = uPointPos[i].xyz - worldPos;
                float dist = length(d);
                float att = clamp(1.0 - (dist * dist) / (uPointPos[i].w * uPointPos[i].w), 0.0, 1.0);
                att *= att;
                vec3 pl = d / max(dist, 1e-4);
                color += base * uPointColor[i].rgb * att * max(0.0, (dot(n, pl) + 0.3) / 1.3);
            }
            #endif
            // In shadow the surface keeps its ambient light, tinted violet: never black.
            color *= mix(vec3(1.0), uShadowTint, (1.0 - s) * uShadowStrength);
            return color;
        }
        """;

    /// <summary>The inputs and material values of the lit shader, and its surface colour before fog.</summary>
    public const string LitPreamble = """
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vShadowPos;
        uniform vec4 _BaseColor;
        uniform float _Roughness;
        uniform vec3 _Emission;
        out vec4 fragColor;
        // Both faces are lit from the side the eye sees.
        vec3 litColor() {
            vec3 n = normalize(vNormal);
            if (!gl_FrontFacing) n = -n;
            return shade(_BaseColor.rgb, _Roughness, n, vWorldPos, vShadowPos) + _Emission;
        }
        """;

    /// <summary>
    /// LitPreamble has no main, so another main can be put after it and still call litColor. Here
    /// fog goes on last, after emission, so glowing surfaces fade into the distance like the rest,
    /// while alpha comes straight from _BaseColor and ignores fog. With uFog at start 10, end 50
    /// and the third value 1, a point 30 units from the camera is an even mix of its own colour and
    /// the fog's. If end is not beyond start, the divisor is held at 0.001, so fog becomes a
    /// near-hard edge at start rather than a division by zero.
    /// </summary>
    public const string LitFragment = LitPreamble + """

        void main() { fragColor = vec4(applyFog(litColor(), vWorldPos), _BaseColor.a); }
        """;

    /// <summary>
    /// Draws geometry as the light sees it. Position and model matrix sit at the same locations as
    /// in LitVertex, so one vertex layout can feed both passes; the normal at location 1 is simply
    /// not read. No bias is applied here: the stored depth is that of the true surface, and the
    /// offsets come at lookup, where LitVertex shifts the point along its normal and shadowFactor
    /// subtracts 0.0015 from its depth. Changing how the position is transformed here without doing
    /// the same in LitVertex would make the shadows slide away from their casters.
    /// </summary>
    public const string DepthVertex = """
        layout(location = 0) in vec3 aPos;
        layout(location = 2) in mat4 aModel;
        uniform mat4 uLightViewProj;
        void main() { gl_Position = uLightViewProj * (aModel * vec4(aPos, 1.0)); }
        """;

    /// <summary>
    /// Nothing has to be written: without an assignment to gl_FragDepth the rasteriser stores the
    /// interpolated depth itself, and that is the value sampler2DShadow compares against in
    /// shadowFactor. It declares no colour output, so a colour attachment would get undefined
    /// values from it.
    /// </summary>
    public const string DepthFragment = "void main() { }";


    /// <summary>A triangle that covers the screen, with uv 0..1.</summary>
    public const string FullScreenVertex = """
        out vec2 vUv;
        void main() {
            vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            vUv = p;
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>What a custom fragment pass can use: the source image, its texel size and the screen uv.</summary>
    public const string FullScreenPrelude = """
        in vec2 vUv;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize; // 1/w, 1/h, w, h
        out vec4 fragColor;
        """;

    /// <summary>Draws a unit cube (-0.5..0.5) placed by uModel; the fragment shader ray-marches inside it.</summary>
    public const string BoundingBoxVertex = """
        layout(location = 0) in vec3 aPos;
        uniform mat4 uModel;
        uniform mat4 uViewProj;
        out vec3 vWorldPos;
        void main() {
            vec4 wp = uModel * vec4(aPos, 1.0);
            vWorldPos = wp.xyz;
            gl_Position = uViewProj * wp;
        }
        """;

    /// <summary>
    /// Goes before a ray-marching fragment body, which supplies main and writes fragColor.
    /// tolvoUnproject turns a pixel into normalised coordinates: with a viewport at 0 and 800 wide,
    /// x = 600 gives 600 / 800 * 2 - 1 = 0.5. The ray starts on the near plane (z = -1), not at the
    /// eye, because an orthographic camera has no single eye point. uInvViewProj must be the
    /// inverse of uViewProj, or rays and tolvoDepth disagree about where a point lies. tolvoDepth
    /// assumes the default depth range of 0 to 1. The normal given to tolvoShadowPos should have
    /// unit length, so that 0.02 is a world distance.
    /// </summary>
    public const string BoundingBoxPrelude = """
        in vec3 vWorldPos;
        uniform mat4 uModel;
        uniform mat4 uInvModel;
        uniform mat4 uViewProj;
        uniform mat4 uInvViewProj;
        uniform vec4 uViewport;
        uniform float uTime;
        out vec4 fragColor;
        vec3 tolvoUnproject(float ndcZ) {
            vec2 ndc = (gl_FragCoord.xy - uViewport.xy) / uViewport.zw * 2.0 - 1.0;
            vec4 p = uInvViewProj * vec4(ndc, ndcZ, 1.0);
            return p.xyz / p.w;
        }
        // The eye ray through this pixel; works for perspective and orthographic cameras alike.
        vec3 tolvoRayOrigin() { return tolvoUnproject(-1.0); }
        vec3 tolvoRayDir() { return normalize(tolvoUnproject(1.0) - tolvoUnproject(-1.0)); }
        uniform mat4 uLightViewProj;
        // Where a world point falls in the shadow map, for shade(); nudged along its normal against acne.
        vec4 tolvoShadowPos(vec3 worldPos, vec3 normal) { return uLightViewProj * vec4(worldPos + normal * 0.02, 1.0); }
        // Depth-buffer value of a world point, for gl_FragDepth.
        float tolvoDepth(vec3 worldPos) {
            vec4 c = uViewProj * vec4(worldPos, 1.0);
            return clamp(c.z / c.w * 0.5 + 0.5, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Declares its own vUv and fragColor, so FullScreenPrelude must not be put in front of it: the
    /// names would be declared twice. The height comes from the screen's uv and not from a view
    /// direction, so turning the camera leaves the gradient where it is. Both branches reach
    /// _Horizon at _HorizonHeight, which keeps the seam invisible. With a height of 0.4, y = 0.7 is
    /// halfway up the upper part and gives an even mix of _Horizon and _Top, while y = 0.2 gives an
    /// even mix of _Bottom and _Horizon.
    /// </summary>
    public const string SkyGradientFragment = """
        in vec2 vUv;
        uniform vec3 _Top;
        uniform vec3 _Horizon;
        uniform vec3 _Bottom;
        uniform float _HorizonHeight;
        out vec4 fragColor;
        void main() {
            float y = vUv.y;
            vec3 c = y > _HorizonHeight
                ? mix(_Horizon, _Top, smoothstep(_HorizonHeight, 1.0, y))
                : mix(_Bottom, _Horizon, smoothstep(0.0, _HorizonHeight, y));
            fragColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Builds a quad that faces the camera by stepping from the particle's centre along the
    /// camera's right and up axes, so no per-particle rotation is involved. The xyz of aPosSize is
    /// the centre and w scales the corner: corner (0.5, 0.5) with w = 2 lands one unit right and
    /// one unit up. That makes w the full width for corners of -0.5 to 0.5, the range
    /// ParticleFragment's distance is scaled for, and it holds in world units only if both axes
    /// have unit length. Locations 1 and 2 carry other data than in LitVertex, so particles need
    /// their own vertex layout.
    /// </summary>
    public const string ParticleVertex = """
        layout(location = 0) in vec2 aCorner;
        layout(location = 1) in vec4 aPosSize;
        layout(location = 2) in vec4 aColor;
        uniform mat4 uViewProj;
        uniform vec3 uCamRight;
        uniform vec3 uCamUp;
        out vec2 vCorner;
        out vec4 vColor;
        void main() {
            vec3 p = aPosSize.xyz + (uCamRight * aCorner.x + uCamUp * aCorner.y) * aPosSize.w;
            vCorner = aCorner;
            vColor = aColor;
            gl_Position = uViewProj * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Doubling the corner's length makes d equal 1 at the middle of each side for corners of -0.5
    /// to 0.5, and about 1.41 at the quad's corners. Squaring the fade narrows the bright core: a
    /// factor of 0.5 becomes 0.25. Colour is already multiplied by the particle's alpha and by the
    /// fade, while the output alpha is 0. Under a premultiplied blend (one, one minus source alpha)
    /// the destination is therefore kept whole and light is only added, which also makes the
    /// drawing order of particles irrelevant. Writing the fade into alpha would make particles
    /// cover what lies behind them.
    /// </summary>
    public const string ParticleFragment = """
        in vec2 vCorner;
        in vec4 vColor;
        out vec4 fragColor;
        void main() {
            float d = length(vCorner) * 2.0;
            float a = smoothstep(1.0, 0.0, d);
            a *= a;
            fragColor = vec4(vColor.rgb * vColor.a * a, 0.0);
        }
        """;

    /// <summary>
    /// The bloom's levels are 10-bit targets holding a quarter of the linear value, so up to 4 is kept; every pass is
    /// linear, so the scale carries through and the final pass takes it out. Each write is dithered by a step's
    /// worth, so the wide, faint tails do not show bands.
    /// </summary>
    const string BloomStore = """
        vec4 store(vec3 c) {
            float n = fract(52.9829 * fract(dot(gl_FragCoord.xy, vec2(0.06711, 0.00583)))) - 0.5;
            // Where there is no glow at all, none is made up.
            n *= step(0.5 / 1023.0, max(c.r, max(c.g, c.b)));
            return vec4(c + n / 1023.0, 1.0);
        }
        """;

    /// <summary>
    /// The bloom's first level, a quarter of the image's size each way: four bilinear taps average the sixteen texels
    /// under a target texel, each square of four taken past the threshold on its own.
    /// </summary>
    public const string BloomPrefilter = BloomStore + """
        uniform vec4 _BloomData; // threshold, threshold - knee, 2 knee, 1 / (4 knee)
        vec3 bright(vec2 uv) {
            vec3 c = texture(_MainTex, uv).rgb;
            float br = max(c.r, max(c.g, c.b));
            float soft = clamp(br - _BloomData.y, 0.0, _BloomData.z);
            soft = soft * soft * _BloomData.w;
            float contrib = max(soft, br - _BloomData.x) / max(br, 1e-4);
            return c * contrib;
        }
        void main() {
            vec2 t = _MainTex_TexelSize.xy;
            vec3 c = bright(vUv + vec2(-t.x, -t.y)) + bright(vUv + vec2(t.x, -t.y))
                   + bright(vUv + vec2(-t.x, t.y)) + bright(vUv + vec2(t.x, t.y));
            fragColor = store(c * 0.0625);
        }
        """;

    /// <summary>A level a quarter of the one above each way: four bilinear taps average its sixteen texels.</summary>
    public const string BloomDown = BloomStore + """
        void main() {
            vec2 t = _MainTex_TexelSize.xy;
            vec3 c = texture(_MainTex, vUv + vec2(-t.x, -t.y)).rgb + texture(_MainTex, vUv + vec2(t.x, -t.y)).rgb
                   + texture(_MainTex, vUv + vec2(-t.x, t.y)).rgb + texture(_MainTex, vUv + vec2(t.x, t.y)).rgb;
            fragColor = store(c * 0.25);
        }
        """;

    /// <summary>
    /// Needs FullScreenPrelude ahead of it for vUv, _MainTex and fragColor, and the lower level
    /// finished before it runs. _BlurAmount weighs the two levels: 0 keeps this level, 1 takes only
    /// the blurred lower one, and with 0.7 a texel of 0.2 over a lower value of 0.1 gives 0.13. As
    /// the weights add up to 1, brightness doesn't grow from level to level. The 0.25 is just the
    /// mean of four taps; the storage scale went in once, in BloomPrefilter, whose 0.0625 is a
    /// quarter for the mean times a quarter for storage. The target must be a different texture
    /// from both sources, since reading the texture being drawn to is undefined.
    /// </summary>
    public const string BloomUp = BloomStore + """
        uniform sampler2D _BloomLower;
        uniform vec4 _BloomLower_TexelSize;
        uniform float _BlurAmount;
        void main() {
            // A tent over the lower level from four bilinear taps, each averaging a square of texels; at 0.7 of a
            // texel out they spread as far as a nine-tap tent.
            vec2 t = _BloomLower_TexelSize.xy * 0.7;
            vec3 low = texture(_BloomLower, vUv + t).rgb + texture(_BloomLower, vUv - t).rgb
                     + texture(_BloomLower, vUv + vec2(t.x, -t.y)).rgb + texture(_BloomLower, vUv + vec2(-t.x, t.y)).rgb;
            low *= 0.25;
            // This level has the target's size: its texel here is read as it stands.
            vec3 here = texelFetch(_MainTex, ivec2(gl_FragCoord.xy), 0).rgb;
            fragColor = store(mix(here, low, _BlurAmount));
        }
        """;

    /// <summary>
    /// Smooths the edges where the camera asks for it, adds the bloom, maps high values softly into range and
    /// encodes for the screen (sRGB), in one pass over the image. Its options are keywords, so each variant does only
    /// its own work: EDGE_SMOOTHING, BLOOM (with BLOOM_LOWER and, for a glow kept in 8 bits, BLOOM_RGBM), and
    /// SAME_SIZE where the image has the viewport's size.
    /// </summary>
    public const string Composite = """
        uniform sampler2D _BloomTex;
        uniform vec4 _BloomColor;
        #ifdef BLOOM_LOWER
        uniform sampler2D _BloomLower;
        uniform float _BloomLowerBlend;
        #endif
        uniform vec4 _Origin;

        #ifdef SAME_SIZE
        // The image has the viewport's size: its texels are read as they stand, with no filtering.
        ivec2 home() { return ivec2(gl_FragCoord.xy - _Origin.xy); }
        vec3 texel(ivec2 p, ivec2 offset) { return texelFetch(_MainTex, clamp(p + offset, ivec2(0), ivec2(_MainTex_TexelSize.zw) - 1), 0).rgb; }
        #else
        ivec2 home() { return ivec2(0); }
        vec3 texel(ivec2 p, ivec2 offset) { return texture(_MainTex, vUv + vec2(offset) * _MainTex_TexelSize.xy).rgb; }
        #endif

        #ifdef EDGE_SMOOTHING
        // Edge smoothing from luma alone: the four diagonal neighbours give the edge's direction, and two bilinear
        // taps along it are blended in as far as the local contrast is high. Flat areas and faint edges keep their
        // own texel, so gradients and fine detail stay crisp. The taps are read only where an edge is blended in: a
        // block of pixels with none among them skips them, and most of a picture is flat.
        float lumaOf(vec3 c) { return dot(min(c, vec3(1.0)), vec3(0.299, 0.587, 0.114)); }
        vec3 smoothEdges(ivec2 p, vec3 centre) {
            float lM = lumaOf(centre);
            float lNW = lumaOf(texel(p, ivec2(-1, -1)));
            float lNE = lumaOf(texel(p, ivec2(1, -1)));
            float lSW = lumaOf(texel(p, ivec2(-1, 1)));
            float lSE = lumaOf(texel(p, ivec2(1, 1)));
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * _MainTex_TexelSize.xy;
            float edge = smoothstep(1.0, 2.0, (lMax - lMin) / max(0.0312, lMax * 0.125));
            if (edge <= 0.0) return centre;
            // At the image's one level, named: within a branch neighbours' coordinates may be missing.
            vec3 along = 0.5 * (textureLod(_MainTex, vUv - dir / 6.0, 0.0).rgb + textureLod(_MainTex, vUv + dir / 6.0, 0.0).rgb);
            return mix(centre, along, edge);
        }
        #endif

        vec3 softClip(vec3 c) {
            // Below the knee the curve is the value itself; a block of pixels all below it skips the exponentials.
            if (max(c.r, max(c.g, c.b)) <= 0.8) return c;
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + 0.2 * (1.0 - exp2(over * -7.2135));
        }
        // The curve's power part from three square roots, within a level of 8 bits of the exact power, which costs a
        // logarithm and an exponential per channel: this pass runs over every pixel drawn.
        vec3 toSrgb(vec3 c) {
            vec3 s1 = sqrt(c);
            vec3 s2 = sqrt(s1);
            vec3 s3 = sqrt(s2);
            return mix(c * 12.92, 0.585122381 * s1 + 0.783140355 * s2 - 0.368262736 * s3, step(0.0031308, c));
        }
        void main() {
            ivec2 p = home();
            vec3 c = texel(p, ivec2(0));
        #ifdef EDGE_SMOOTHING
            c = smoothEdges(p, c);
        #endif
        #ifdef BLOOM
        #ifdef BLOOM_RGBM
            vec4 stored = texture(_BloomTex, vUv);
            vec3 glow = stored.rgb * stored.a;
        #ifdef BLOOM_LOWER
            vec4 storedLower = texture(_BloomLower, vUv);
            glow = mix(glow, storedLower.rgb * storedLower.a, _BloomLowerBlend);
        #endif
        #else
            vec3 glow = texture(_BloomTex, vUv).rgb;
        #ifdef BLOOM_LOWER
            glow = mix(glow, texture(_BloomLower, vUv).rgb, _BloomLowerBlend);
        #endif
        #endif
            c += glow * _BloomColor.rgb;
        #endif
            c = toSrgb(softClip(max(c, 0.0)));
            // A little noise keeps the smooth sky gradients free of 8-bit bands.
            float n = fract(52.9829 * fract(dot(gl_FragCoord.xy, vec2(0.06711, 0.00583)))) - 0.5;
            fragColor = vec4(c + n / 255.0, 1.0);
        }
        """;

    /// <summary>
    /// Relies on FullScreenPrelude for its declarations, like the bloom passes. It reads by uv and
    /// not by texel, so source and target may differ in size, and the sampler's filter then decides
    /// how the image is scaled. All four channels go through as they are, with no soft clip, sRGB
    /// curve or noise. An image already encoded by Composite therefore isn't encoded a second time,
    /// and alpha survives, where Composite would set it to 1.
    /// </summary>
    public const string Copy = """
        void main() { fragColor = texture(_MainTex, vUv); }
        """;

}
