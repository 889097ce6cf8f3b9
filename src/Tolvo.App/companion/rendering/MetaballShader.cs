using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;

/// <summary>
/// The creature's surface: up to twenty shaped balls melted together and ray-marched inside a tight box, glossy,
/// lit from within by focus, with a painted face and eyes that blink and grow heavy-lidded when sleep runs short.
/// The look's pictures (what shows through the body, behind the eyes, and the face's plate and paint) are
/// textures; each is sampled only while its switch is on.
/// </summary>
public static class MetaballShader
{
    public const int MaxBalls = 20;

    /// <summary>The look's texture slots; a slot is read only while the switch of <see cref="TextureKeyword"/> is on.</summary>
    public static readonly string[] TextureSlots = ["_EyesBackgroundTex", "_FaceShapeTex", "_RefractTex", "_FacePaintTex"];

    /// <summary>The switch that says a texture slot holds a texture ("_RefractTex" has "_REFRACTTEX_ON").</summary>
    public static string TextureKeyword(string slot) => slot.ToUpperInvariant() + "_ON";

    /// <summary>
    /// One shader for every creature: each compiled variant is a large program, and a shader made per creature
    /// would compile it anew, and keep it, each time home is entered.
    /// </summary>
    public static Shader Shared { get; } = Shader.BoundingBox("TolvoMetaballs", Layout() + Fragment);

    /// <summary>The count switches of the balls that have no named count switch of their own.</summary>
    public static string CountKeyword(int count) =>
        count is >= 4 and <= 11 ? "_SPHERECOUNT_" + count : "_BALLCOUNT_" + count;

    /// <summary>The switch that gives ball <paramref name="index"/> a shape other than the sphere (1 cube, 2 cylinder, 3 olive).</summary>
    public static string ShapeKeyword(int index, int shape) => $"_BALLSHAPE_{index}_{shape}";

    /// <summary>
    /// The ball count and each ball's shape become constants: the program then reads every ball at a fixed place
    /// and works out only the shape it has, where a loop over the balls would load each one per pixel and step, and
    /// a shape chosen per pixel would pay for all four.
    /// </summary>
    static string Layout()
    {
        var b = new System.Text.StringBuilder("\n");
        for (var n = 1; n <= MaxBalls; n++)
            b.Append(n == 1 ? "#if" : "#elif").Append(" defined(").Append(CountKeyword(n)).Append(")\n#define COUNT ").Append(n).Append('\n');
        b.Append("#else\n#define COUNT 0\n#endif\n");
        for (var i = 0; i < MaxBalls; i++)
        {
            for (var s = 1; s <= 3; s++)
                b.Append(s == 1 ? "#if" : "#elif").Append(" defined(").Append(ShapeKeyword(i, s)).Append(")\n#define SHAPE").Append(i).Append(' ').Append(s).Append('\n');
            b.Append("#else\n#define SHAPE").Append(i).Append(" 0\n#endif\n");
        }
        // A sampler is declared only with its texture: one left unbound would read whatever the unit holds.
        foreach (var slot in TextureSlots)
            b.Append("#if defined(").Append(TextureKeyword(slot)).Append(")\nuniform sampler2D ").Append(slot).Append(";\nuniform vec4 ")
                .Append(slot).Append("_TexelSize;\n#endif\n");
        // Each step of the march and the surface pass name every ball in turn.
        // A ball that the pixel's ray never comes within reach of leaves the melted surface along that ray as it is:
        // the march and the surface pass skip it, and a block of pixels whose rays all miss it pays nothing for it.
        foreach (var (name, call) in new[] { ("FIELD_BALLS", "if (reaches({0})) melt(d, sdShape(toBall(p, {0}), radius({0}), SHAPE{0}), {0});"),
                     ("SURFACE_BALLS", "if (reaches({0})) take(gdShape(toBall(p, {0}), radius({0}), SHAPE{0}), {0}, d, g, col);"),
                     ("REACH_BALLS", "reachOf({0}, ro, rd, spread, first, last);") })
        {
            b.Append("#define ").Append(name).Append(' ');
            for (var i = 0; i < MaxBalls; i++)
                b.Append(i == 0 ? "" : " ").Append(System.Globalization.CultureInfo.InvariantCulture, $"if ({i} < COUNT) {{ {string.Format(System.Globalization.CultureInfo.InvariantCulture, call, i)} }}");
            b.Append('\n');
        }
        return b.ToString();
    }

    const string Fragment = """
        uniform vec4 _Spheres[20];
        uniform vec4 _Colors[20];
        uniform vec4 _ShapeandBlend[20];
        uniform int _BallCount;
        uniform float _CreatureScale;
        uniform vec4 _BodyCenter;
        // The creature's own axes (its box may be turned to face the camera).
        uniform vec4 _FrameRight;
        uniform vec4 _FrameUp;
        uniform vec4 _FrameForward;
        // Where the eye rays come from: the camera's place (w 0), or for a flat projection its viewing direction (w 1).
        uniform vec4 _Eye;
        uniform float _InnerPower;
        uniform float _SleepIndex;
        uniform vec4 _EyesType;
        uniform vec4 _LeftEyeTransform;
        uniform vec4 _RightEyeTransform;
        uniform vec4 _GradientColorTop;
        uniform vec4 _GradientColorBottom;
        uniform float _EyesSize;
        uniform float _EyesDistance;
        uniform float _EyesGradientDirection;
        uniform float _GradientOffset;
        uniform float _GradientPower;
        uniform float _FaceShapeIntensity;
        uniform float _ISVITURALIGHT;

        #if defined(_PERFORMANCE_HIGH)
        const int kSteps = 96;
        #elif defined(_PERFORMANCE_LOW)
        const int kSteps = 40;
        #else
        const int kSteps = 64;
        #endif

        mat3 frame;
        float blendScale;
        // The balls within whose reach this pixel's ray passes, a bit each.
        uint reached;
        bool reaches(int i) { return (reached & (1u << uint(i))) != 0u; }
        vec3 toLinear(vec3 c) { return pow(max(c, 0.0), vec3(2.2)); }

        vec3 toBall(vec3 p, int i) { return (p - _Spheres[i].xyz) * frame; }
        float radius(int i) { return max(_Spheres[i].w, 1e-4); }

        float sdSphere(vec3 q, float r) { return length(q) - r; }
        float sdBox(vec3 q, float r) { vec3 b = abs(q) - vec3(r * 0.62); return length(max(b, 0.0)) + min(max(b.x, max(b.y, b.z)), 0.0) - r * 0.28; }
        float sdCylinder(vec3 q, float r) { vec2 d = vec2(length(q.xz) - r * 0.62, abs(q.y) - r * 0.62); return min(max(d.x, d.y), 0.0) + length(max(d, 0.0)) - r * 0.28; }
        float sdOlive(vec3 q, float r) {
            vec3 e = vec3(r * 0.72, r * 1.12, r * 0.72);
            float k0 = length(q / e), k1 = length(q / (e * e));
            return k0 * (k0 - 1.0) / max(k1, 1e-5);
        }
        // s is a constant where this is called, so only its one shape is compiled there.
        float sdShape(vec3 q, float r, int s) {
            if (s == 1) return sdBox(q, r);
            if (s == 2) return sdCylinder(q, r);
            if (s == 3) return sdOlive(q, r);
            return sdSphere(q, r);
        }

        // The same shapes with their outward direction in the ball's space (xyz) beside the distance (w).
        vec4 gdSphere(vec3 q, float r) { float l = length(q); return vec4(q / max(l, 1e-6), l - r); }
        vec4 gdBox(vec3 q, float r) {
            vec3 b = abs(q) - vec3(r * 0.62), o = max(b, 0.0), s = sign(q);
            float lo = length(o), inner = max(b.x, max(b.y, b.z));
            vec3 axis = step(b.yzx, b) * step(b.zxy, b);
            vec3 g = inner > 0.0 ? o / max(lo, 1e-6) : axis;
            return vec4(s * g, lo + min(inner, 0.0) - r * 0.28);
        }
        vec4 gdCylinder(vec3 q, float r) {
            float lr = length(q.xz);
            vec2 d = vec2(lr - r * 0.62, abs(q.y) - r * 0.62), o = max(d, 0.0);
            float lo = length(o);
            vec2 g = max(d.x, d.y) > 0.0 ? o / max(lo, 1e-6) : (d.x > d.y ? vec2(1.0, 0.0) : vec2(0.0, 1.0));
            vec2 u = q.xz / max(lr, 1e-6);
            return vec4(g.x * u.x, g.y * sign(q.y), g.x * u.y, min(max(d.x, d.y), 0.0) + lo - r * 0.28);
        }
        // The olive's distance is a close estimate, not exact: its direction is taken by differences, as the eye
        // would see the estimate's surface.
        vec4 gdOlive(vec3 q, float r) {
            vec2 e = vec2(0.0015, -0.0015) * max(_CreatureScale, 0.05);
            vec3 g = e.xyy * sdOlive(q + e.xyy, r) + e.yyx * sdOlive(q + e.yyx, r) + e.yxy * sdOlive(q + e.yxy, r) + e.xxx * sdOlive(q + e.xxx, r);
            return vec4(normalize(g + 1e-9), sdOlive(q, r));
        }
        vec4 gdShape(vec3 q, float r, int s) {
            if (s == 1) return gdBox(q, r);
            if (s == 2) return gdCylinder(q, r);
            if (s == 3) return gdOlive(q, r);
            return gdSphere(q, r);
        }

        // Melts ball i's distance di into d; h is how little of the ball shows there.
        float melt(inout float d, float di, int i) {
            float k = max(_ShapeandBlend[i].y * blendScale, 1e-4);
            float h = clamp(0.5 + 0.5 * (di - d) / k, 0.0, 1.0);
            d = mix(di, d, h) - k * h * (1.0 - h);
            return h;
        }

        // Distance to the melted surface, for marching.
        float field(vec3 p) {
            float d = 1e5;
            FIELD_BALLS
            return d;
        }

        // The surface's colour and normal at p, in one pass. The melt's blend weights carry the balls' own directions
        // and colours: for this blend the weighted sum of the directions is the field's gradient.
        void take(vec4 gi, int i, inout float d, inout vec3 g, inout vec3 col) {
            float h = melt(d, gi.w, i);
            g = mix(gi.xyz, g, h);
            col = mix(_Colors[i].rgb, col, h);
        }

        void surfaceAt(vec3 p, out vec3 col, out vec3 n) {
            float d = 1e5;
            vec3 g = vec3(0.0, 1.0, 0.0);
            col = vec3(0.0);
            SURFACE_BALLS
            n = normalize(frame * g + 1e-7);
        }

        // Widens [first, last] to where the ray passes within ball i's reach: its shape's extent plus its blend.
        void reachOf(int i, vec3 ro, vec3 rd, float spread, inout float first, inout float last) {
            float k = max(_ShapeandBlend[i].y * blendScale, 1e-4);
            float reach = _Spheres[i].w * 1.5 + k * 1.5 + spread;
            vec3 c = _Spheres[i].xyz - ro;
            float tc = dot(c, rd);
            float gap = reach * reach - (dot(c, c) - tc * tc);
            float chord = sqrt(max(gap, 0.0));
            first = gap > 0.0 ? min(first, tc - chord) : first;
            last = gap > 0.0 ? max(last, tc + chord) : last;
            reached |= gap > 0.0 ? 1u << uint(i) : 0u;
        }

        // The look's pictures are stored premultiplied; blending wants the straight colour, made linear (by a
        // curve within half a percent of the exact one, and far cheaper than a power per channel).
        vec4 straight(vec4 t) {
            vec3 c = t.rgb / max(t.a, 1e-4);
            return vec4(c * (c * (c * 0.305306 + 0.682171) + 0.012523), t.a);
        }

        // One eye at face point f: its colour and how much of the eye covers f. pat gets where the eye's backdrop
        // is read there (xy), the level of detail its footprint asks for (z) and how much catch-light covers it (w):
        // the backdrop is read once, for the eye that wins. df is the change of f to the next pixel across and up.
        vec4 eye(vec2 f, vec4 tr, float open, float side, mat2 df, out vec4 pat) {
            pat = vec4(0.0);
            float a = max(_EyesSize, 0.0) * 0.34 * max(tr.x, 0.0);
            vec2 c = vec2(side * (0.3 * _EyesDistance + abs(tr.z)), 0.02 + tr.w);
            float rot = radians(tr.y) * side;
            mat2 turn = mat2(cos(rot), -sin(rot), sin(rot), cos(rot));
            vec2 q = turn * (f - c);
            // Lids: a blink squeezes the eye; short sleep lowers the upper lid.
            float o = clamp(open, 0.04, 1.0);
            vec2 s = q / vec2(max(a, 1e-4), max(a * 1.28 * o, 1e-4));
            float r = length(s);
            float lid = (1.0 - clamp(_SleepIndex, 0.0, 1.0)) * 0.75;
            float cover = smoothstep(1.0, 0.9, r) * smoothstep(1.0 - lid * 1.6 + 0.02, 1.0 - lid * 1.6 - 0.06, s.y);
            if (cover <= 0.0 || a <= 0.0) return vec4(0.0);
            float t = clamp(s.y * 0.5 + 0.5, 0.0, 1.0);
            if (_EyesGradientDirection > 0.5) t = 1.0 - t;
            float w = mix(0.6, 0.04, clamp(_GradientPower, 0.0, 1.0));
            float g = smoothstep(_GradientOffset - w, _GradientOffset + w, t);
            vec3 col = mix(toLinear(_GradientColorBottom.rgb), toLinear(_GradientColorTop.rgb), g);
            // Catch-lights: a large one high up and a small one low down, which make the eyes look wet.
            float hl = smoothstep(0.36, 0.28, length(s - vec2(-0.32, 0.38))) + 0.7 * smoothstep(0.17, 0.11, length(s - vec2(0.34, -0.4)));
            hl = clamp(hl, 0.0, 1.0) * step(s.y, 1.0 - lid * 1.6 - 0.1);
            col = mix(col, vec3(1.0), hl);
            #if defined(_EYESBACKGROUNDTEX_ON)
            // One picture spans the eye from edge to edge, top up.
            vec2 e = q / max(a, 1e-4);
            mat2 d = turn * df / max(a, 1e-4);
            float texels = max(length(d[0]), length(d[1])) * 0.5 * _EyesBackgroundTex_TexelSize.z;
            pat = vec4(vec2(e.x, -e.y) * 0.5, log2(max(texels, 1e-4)), hl);
            #endif
            return vec4(col, cover);
        }

        void main() {
            frame = mat3(_FrameRight.xyz, _FrameUp.xyz, _FrameForward.xyz);
            // The eye ray through this pixel meets the box's far side at vWorldPos.
            vec3 rd = normalize(mix(vWorldPos - _Eye.xyz, _Eye.xyz, _Eye.w));
            vec3 ro = _Eye.w > 0.5 ? vWorldPos - rd * (length(uModel[0].xyz) + length(uModel[1].xyz) + length(uModel[2].xyz)) : _Eye.xyz;
            // Start at the box: the march then only spans the creature.
            vec3 lo = (uInvModel * vec4(ro, 1.0)).xyz;
            vec3 ld = (uInvModel * vec4(rd, 0.0)).xyz;
            vec3 t0 = (vec3(-0.5) - lo) / ld, t1 = (vec3(0.5) - lo) / ld;
            vec3 tmin = min(t0, t1), tmax = max(t0, t1);
            float enter = max(max(tmin.x, tmin.y), max(tmin.z, 0.0));
            float leave = min(min(tmax.x, tmax.y), tmax.z);
            float scaleAlong = length((uModel * vec4(ld, 0.0)).xyz);
            float t = enter * scaleAlong, tEnd = leave * scaleAlong;
            blendScale = 3.0 * _CreatureScale;
            // The angle one pixel spans: a ray that passes the surface closer than a pixel gives a soft edge.
            float pixelAngle = length(fwidth(rd));
            // No surface lies beyond a ball's reach, so the march runs only between where the ray first enters a
            // reach and where it last leaves one. With none met, nothing is drawn here.
            float first = 1e9, last = -1e9;
            reached = 0u;
            float spread = pixelAngle * tEnd * 1.5 + 0.01 * _CreatureScale;
            REACH_BALLS
            t = max(t, first);
            tEnd = min(tEnd, last);
            if (tEnd <= t) discard;
            bool hit = false;
            float dmin = 1e5, tAtMin = t;
            for (int i = 0; i < kSteps; i++) {
                float d = field(ro + rd * t);
                if (d < dmin) { dmin = d; tAtMin = t; }
                // Half a pixel is close enough: nothing finer can show.
                if (d < max(0.0015 * (1.0 + t * 0.05), pixelAngle * t * 0.5)) { hit = true; break; }
                t += d * 0.9;
                if (t > tEnd) break;
            }
            float coverage = 1.0;
            if (!hit) {
                float edge = pixelAngle * tAtMin * 1.2;
                if (dmin > edge) discard;
                t = tAtMin;
                coverage = 1.0 - dmin / max(edge, 1e-6);
            }
            vec3 p = ro + rd * t;
            vec3 col, n;
            surfaceAt(p, col, n);
            vec3 v = -rd;
            vec3 base = toLinear(col);
            vec3 forward = -frame[2];

            // The face: eyes, shape and paint, on the side of the main body that looks ahead.
            vec3 dc = p - _BodyCenter.xyz;
            float R = max(_BodyCenter.w, 1e-4);
            vec2 f = vec2(dot(dc, frame[0]), dot(dc, frame[1])) / R;
            float front = smoothstep(0.15, 0.45, dot(normalize(dc + 1e-6), forward));
            // Taken here, where every pixel of a block runs: within a branch a neighbour's value may be missing.
            mat2 df = mat2(dFdx(f), dFdy(f));
            vec3 surface = base;
            #if defined(_REFRACTTEX_ON)
            {
                // The picture lines the inside of the jelly: the ray bends as it enters and meets the far wall, taken
                // as the body's round, and the wall's direction from the centre, in the creature's own axes, reads
                // the picture, twice round and from straight up to straight down, drifting slowly.
                vec3 bent = refract(rd, n, 0.8);
                vec3 wall = (dc + bent * max(-2.0 * dot(dc, bent), 0.0)) * frame;
                wall /= max(length(wall), 1e-6);
                vec2 uv = vec2(atan(wall.x, wall.z) * (2.0 / 6.2831853) + uTime * 0.01, 0.5 - 0.5 * wall.y);
                // Where the turn comes round, u jumps by a whole picture between neighbours: the smaller change,
                // with or without that jump, is the true one.
                vec2 ux = vec2(dFdx(uv.x), dFdx(fract(uv.x + 0.5))), uy = vec2(dFdy(uv.x), dFdy(fract(uv.x + 0.5)));
                vec2 gx = vec2(abs(ux.x) < abs(ux.y) ? ux.x : ux.y, dFdx(uv.y));
                vec2 gy = vec2(abs(uy.x) < abs(uy.y) ? uy.x : uy.y, dFdy(uv.y));
                vec4 seen = straight(textureGrad(_RefractTex, uv, gx, gy));
                surface = mix(surface, seen.rgb, seen.a);
            }
            #endif
            #if defined(_FACESHAPETEX_ON) || defined(_FACEPAINTTEX_ON)
            // The face's pictures span the body's radius each way from its centre, top up; nothing repeats past that.
            vec2 fuv = vec2(f.x, -f.y) * 0.5 + 0.5;
            float onFace = front * step(0.0, min(fuv.x, fuv.y)) * step(max(fuv.x, fuv.y), 1.0);
            #if defined(_FACESHAPETEX_ON)
            vec4 plate = straight(texture(_FaceShapeTex, fuv));
            surface = mix(surface, plate.rgb, plate.a * onFace * _FaceShapeIntensity * 4.0);
            #endif
            #if defined(_FACEPAINTTEX_ON)
            vec4 paint = straight(texture(_FacePaintTex, fuv));
            surface = mix(surface, paint.rgb, paint.a * onFace);
            #endif
            #endif
            float rough = 0.18;
            vec4 eyeColor = vec4(0.0);
            if (front > 0.0) {
                vec4 lp, rp;
                vec4 l = eye(f, _LeftEyeTransform, _EyesType.x, -1.0, df, lp);
                vec4 r = eye(f, _RightEyeTransform, _EyesType.y, 1.0, df, rp);
                bool left = l.w > r.w;
                eyeColor = left ? l : r;
                #if defined(_EYESBACKGROUNDTEX_ON)
                vec4 pat = left ? lp : rp;
                vec4 back = straight(textureLod(_EyesBackgroundTex, pat.xy, pat.z));
                eyeColor.rgb = mix(eyeColor.rgb, back.rgb, back.a * 0.6 * (1.0 - pat.w));
                #endif
                eyeColor.w *= front;
            }

            vec3 c = shade(surface, rough, n, p, tolvoShadowPos(p, n));
            // Lit from within: the centre glows with the body's own colour and pictures, more as focus grows.
            float facing = max(dot(n, v), 0.0);
            c += surface * (0.04 + 0.4 * clamp(_InnerPower, 0.0, 1.0)) * (0.3 + 0.7 * facing * facing);
            // A soft coloured rim, as light scattered through a jelly.
            c += surface * pow(1.0 - facing, 2.5) * 0.3;
            // A crisp window of gloss and a soft front fill, which make the jelly read pale and bright. In the
            // portraits both come from a white studio light at the upper left. In the scene they come from its own
            // lights: the gloss from its sun or moon, brought round towards the eye so the window stays on the side
            // that faces it, and the fill from its sky and sun, half their hue at a steady strength, so the creature
            // takes the colour of noon, dusk and night and glows as much at night as at noon.
            float studio = clamp(_ISVITURALIGHT, 0.0, 1.0);
            vec3 key = normalize(mix(normalize(v * 1.2 - uLightDir), frame * normalize(vec3(-0.45, 0.75, -0.5)), studio));
            float kr = max(dot(reflect(-v, n), key), 0.0);
            float gloss = pow(kr, 30.0) * 0.9 + pow(kr, 5.0) * 0.1;
            c += mix(uLightColor * 0.9, vec3(1.0), studio) * gloss;
            vec3 sceneLight = ambientLight(n) + uLightColor * 0.5;
            vec3 sceneFill = mix(sceneLight / max(dot(sceneLight, vec3(0.2126, 0.7152, 0.0722)), 0.05), vec3(1.0), 0.5);
            c += surface * (0.22 + 0.18 * facing) * mix(sceneFill, vec3(1.0), studio);
            c = mix(c, eyeColor.rgb + gloss * 0.6, eyeColor.w);
            fragColor = vec4(applyFog(c, p), coverage);
            gl_FragDepth = tolvoDepth(p);
        }
        """;
}
