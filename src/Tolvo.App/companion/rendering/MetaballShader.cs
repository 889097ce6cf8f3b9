using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;

/// <summary>
/// The creature's surface: up to twenty shaped balls melted together and ray-marched inside a tight box, glossy,
/// lit from within by focus, with a painted face and eyes that blink and grow heavy-lidded when sleep runs short.
/// Patterns that a look names (body, eye backdrop, face shape and paint) are drawn here, by number.
/// </summary>
public static class MetaballShader
{
    public const int MaxBalls = 20;

    /// <summary>
    /// One shader for every creature: each compiled variant is a large program, and a shader made per creature
    /// would compile it anew, and keep it, each time home is entered.
    /// </summary>
    public static Shader Shared { get; } = Shader.BoundingBox("TolvoMetaballs", Fragment);

    const string Fragment = """
        uniform vec4 _Spheres[20];
        uniform vec4 _Colors[20];
        uniform vec4 _ShapeandBlend[20];
        uniform int _BallCount;
        uniform float _CreatureScale;
        uniform vec4 _BodyCenter;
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
        uniform int _BodyPattern;
        uniform int _EyePattern;
        uniform int _FaceShape;
        uniform int _FacePaint;

        #if defined(_PERFORMANCE_HIGH)
        const int kSteps = 96;
        #elif defined(_PERFORMANCE_LOW)
        const int kSteps = 40;
        #else
        const int kSteps = 64;
        #endif

        // The balls are laid out in runs of one shape each, in the order sphere, cube, cylinder, olive, four times
        // over; _ShapeRuns[c] holds where each run of round c ends. Each run has a loop of its own, so a step pays
        // only for the shapes the creature has (the rasteriser runs every side of a branch that any pixel of a block
        // takes), and the balls still melt together in their own order.
        uniform vec4 _ShapeRuns[4];
        int count;
        mat3 frame;
        float blendScale;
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
            int i = 0;
            for (int c = 0; c < 4 && i < count; c++) {
                ivec4 e = ivec4(min(_ShapeRuns[c], vec4(float(count))));
                for (; i < e.x; i++) melt(d, sdSphere(toBall(p, i), radius(i)), i);
                for (; i < e.y; i++) melt(d, sdBox(toBall(p, i), radius(i)), i);
                for (; i < e.z; i++) melt(d, sdCylinder(toBall(p, i), radius(i)), i);
                for (; i < e.w; i++) melt(d, sdOlive(toBall(p, i), radius(i)), i);
            }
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
            int i = 0;
            for (int c = 0; c < 4 && i < count; c++) {
                ivec4 e = ivec4(min(_ShapeRuns[c], vec4(float(count))));
                for (; i < e.x; i++) take(gdSphere(toBall(p, i), radius(i)), i, d, g, col);
                for (; i < e.y; i++) take(gdBox(toBall(p, i), radius(i)), i, d, g, col);
                for (; i < e.z; i++) take(gdCylinder(toBall(p, i), radius(i)), i, d, g, col);
                for (; i < e.w; i++) take(gdOlive(toBall(p, i), radius(i)), i, d, g, col);
            }
            n = normalize(frame * g + 1e-7);
        }

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float hash3(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }

        // What shows through the body when a pattern is chosen, seen along the refracted ray.
        vec3 bodyPattern(vec3 dir, vec3 base) {
            if (_BodyPattern == 1) { // galaxy: a violet haze with pin stars
                vec3 g = floor(dir * 40.0);
                float star = step(0.985, hash3(g));
                float haze = 0.5 + 0.5 * sin(dir.x * 6.0 + dir.y * 4.0 + uTime * 0.2);
                return mix(base * 0.6, vec3(0.35, 0.2, 0.7), 0.5 * haze) + star * vec3(1.2);
            }
            if (_BodyPattern == 2) { // facets: flat cells like cut crystal
                vec3 g = floor(dir * 5.0 + 0.5);
                return base * (0.8 + 0.4 * hash3(g));
            }
            if (_BodyPattern == 3) { // sky: blue above, a warm horizon, soft clouds
                float y = dir.y * 0.5 + 0.5;
                vec3 sky = mix(vec3(1.0, 0.8, 0.7), vec3(0.45, 0.7, 1.0), smoothstep(0.3, 0.8, y));
                float cloud = smoothstep(0.55, 0.8, hash(floor(dir.xz * 6.0)) * 0.6 + 0.5 * sin(dir.x * 9.0 + uTime * 0.3));
                return mix(mix(base, sky, 0.6), vec3(1.0), cloud * 0.4);
            }
            if (_BodyPattern == 4) { // flowing colour bands
                float t = dir.y * 3.0 + sin(dir.x * 4.0 + uTime * 0.5) + uTime * 0.15;
                vec3 band = 0.5 + 0.5 * cos(6.2831 * (vec3(0.0, 0.33, 0.67) + t * 0.3));
                return mix(base, band, 0.45);
            }
            return base;
        }

        float eyePattern(vec2 e) {
            if (_EyePattern == 1) { vec2 c = fract(e * 3.5) - 0.5; float a = abs(c.x) + abs(c.y); return smoothstep(0.22, 0.12, a) * step(0.5, hash(floor(e * 3.5))); }
            if (_EyePattern == 2) { vec2 c = fract(e * 3.0) - 0.5; return smoothstep(0.06, 0.0, max(abs(c.x) * 0.866 + c.y * 0.5, -c.y) - 0.18); }
            if (_EyePattern == 3) { vec2 c = fract(vec2(e.x * 3.0, e.y * 3.46 + 0.5 * step(0.5, fract(e.x * 1.5)))) - 0.5; vec2 a = abs(c); return smoothstep(0.44, 0.40, max(a.x * 0.866 + a.y * 0.5, a.y)) * 0.0 + smoothstep(0.40, 0.44, max(a.x * 0.866 + a.y * 0.5, a.y)); }
            if (_EyePattern == 4) { return step(0.6, hash(floor(e * 4.0))) * 0.7; }
            if (_EyePattern == 5) { vec2 c = fract(e * 2.6 + vec2(0.0, uTime * 0.05)) - 0.5; float r = length(c); return smoothstep(0.1, 0.04, r) * step(0.55, hash(floor(e * 2.6 + vec2(0.0, uTime * 0.05)))); }
            return 0.0;
        }

        // One eye at face point f: x colour, y how much of the eye covers f.
        vec4 eye(vec2 f, vec4 tr, float open, float side) {
            float a = max(_EyesSize, 0.0) * 0.34 * max(tr.x, 0.0);
            vec2 c = vec2(side * (0.3 * _EyesDistance + abs(tr.z)), 0.02 + tr.w);
            float rot = radians(tr.y) * side;
            vec2 q = mat2(cos(rot), -sin(rot), sin(rot), cos(rot)) * (f - c);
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
            col += eyePattern(q / max(a, 1e-4)) * 0.18;
            // Catch-lights: a large one high up and a small one low down, which make the eyes look wet.
            float hl = smoothstep(0.36, 0.28, length(s - vec2(-0.32, 0.38))) + 0.7 * smoothstep(0.17, 0.11, length(s - vec2(0.34, -0.4)));
            col = mix(col, vec3(1.0), clamp(hl, 0.0, 1.0) * step(s.y, 1.0 - lid * 1.6 - 0.1));
            return vec4(col, cover);
        }

        float faceShapeMask(vec2 f) {
            if (_FaceShape == 1) return smoothstep(0.62, 0.58, length(f * vec2(0.8, 1.0)));
            if (_FaceShape == 2) { vec2 a = abs(f) - vec2(0.5, 0.36); return smoothstep(0.06, 0.0, length(max(a, 0.0)) - 0.08); }
            if (_FaceShape == 3) return smoothstep(0.03, 0.0, max(abs(f.x) * 0.9 + f.y * 0.5, -f.y) - 0.32 - 0.0 * f.y);
            if (_FaceShape == 4) { vec2 p = f + vec2(0.0, 0.12); return smoothstep(0.02, 0.0, length(p) - 0.42 + 0.35 * max(p.y, 0.0)); }
            return 0.0;
        }

        vec4 facePaint(vec2 f) {
            vec2 cheek = vec2(abs(f.x) - 0.5, f.y + 0.2);
            int k = _FacePaint;
            if (k == 1) return vec4(1.0, 0.45, 0.6, 0.55 * smoothstep(0.16, 0.04, length(cheek * vec2(1.0, 1.5))));
            if (k == 2) { float l = step(abs(fract((cheek.x + cheek.y) * 14.0) - 0.5), 0.2) * step(length(cheek * vec2(1.0, 1.8)), 0.13); return vec4(1.0, 0.35, 0.5, 0.7 * l); }
            if (k == 3) { vec2 c = fract(cheek * 16.0) - 0.5; float d = step(length(c), 0.22) * step(length(cheek), 0.12) * step(0.4, hash(floor(cheek * 16.0))); return vec4(0.55, 0.3, 0.25, 0.7 * d); }
            if (k == 4) { vec2 p = cheek * 7.0; p.y -= sqrt(abs(p.x)) * 0.5; return vec4(1.0, 0.3, 0.45, 0.8 * smoothstep(0.62, 0.55, length(p))); }
            if (k == 5) { vec2 p = cheek * 6.0; float a = atan(p.y, p.x); float r = length(p) / (0.6 + 0.25 * cos(5.0 * a)); return vec4(1.0, 0.85, 0.3, 0.8 * smoothstep(1.0, 0.9, r)); }
            if (k == 6) { float l = 0.0; for (int i = -1; i <= 1; i++) l += smoothstep(0.012, 0.0, abs(cheek.y - float(i) * 0.06 - cheek.x * 0.2 * float(i))) * step(abs(cheek.x), 0.14); return vec4(0.2, 0.2, 0.35, 0.7 * clamp(l, 0.0, 1.0)); }
            if (k == 7) return vec4(0.45, 0.3, 0.7, 0.8 * smoothstep(0.05, 0.035, length(vec2(abs(f.x) - 0.3, f.y - 0.4))));
            if (k == 8) return vec4(1.0, 0.55, 0.35, 0.55 * smoothstep(0.05, 0.03, abs(f.y + 0.12)) * step(abs(f.x), 0.62));
            if (k == 9) { float a = atan(cheek.y, cheek.x); float r = length(cheek); float s = smoothstep(0.015, 0.0, abs(fract(r * 18.0 - a / 6.2831) - 0.5) - 0.3) * step(r, 0.13); return vec4(0.5, 0.75, 1.0, 0.7 * s); }
            if (k == 10) { vec2 p = vec2(abs(f.x) - 0.55, f.y + 0.05); return vec4(0.3, 0.8, 0.75, 0.8 * smoothstep(0.02, 0.0, max(abs(p.x) * 1.7 + p.y, -p.y - 0.12) - 0.1)); }
            if (k == 11) { vec2 p = cheek * 8.0; float a = atan(p.y, p.x); float r = length(p); float petal = smoothstep(0.05, 0.0, r - (0.5 + 0.4 * abs(cos(2.5 * a)))); return vec4(mix(vec3(1.0, 0.6, 0.8), vec3(1.0, 0.9, 0.4), step(r, 0.25)), 0.8 * petal); }
            return vec4(0.0);
        }

        void main() {
            frame = mat3(normalize(uModel[0].xyz), normalize(uModel[1].xyz), normalize(uModel[2].xyz));
            vec3 ro = tolvoRayOrigin();
            vec3 rd = tolvoRayDir();
            // Start at the box: the march then only spans the creature.
            vec3 lo = (uInvModel * vec4(ro, 1.0)).xyz;
            vec3 ld = (uInvModel * vec4(rd, 0.0)).xyz;
            vec3 t0 = (vec3(-0.5) - lo) / ld, t1 = (vec3(0.5) - lo) / ld;
            vec3 tmin = min(t0, t1), tmax = max(t0, t1);
            float enter = max(max(tmin.x, tmin.y), max(tmin.z, 0.0));
            float leave = min(min(tmax.x, tmax.y), tmax.z);
            if (leave <= enter) discard;
            float scaleAlong = length((uModel * vec4(ld, 0.0)).xyz);
            float t = enter * scaleAlong, tEnd = leave * scaleAlong;
            count = clamp(_BallCount, 0, 20);
            blendScale = 3.0 * _CreatureScale;
            // The angle one pixel spans: a ray that passes the surface closer than a pixel gives a soft edge.
            float pixelAngle = length(fwidth(rd));
            // No surface lies beyond a ball's reach (its shape's extent plus its blend), so the march runs only
            // between where the ray first enters a reach and where it last leaves one. With none met, nothing is
            // drawn here.
            float first = 1e9, last = -1e9;
            for (int i = 0; i < count; i++) {
                float k = max(_ShapeandBlend[i].y * blendScale, 1e-4);
                float reach = _Spheres[i].w * 1.5 + k * 1.5 + pixelAngle * tEnd * 1.5 + 0.01 * _CreatureScale;
                vec3 c = _Spheres[i].xyz - ro;
                float tc = dot(c, rd);
                float gap = reach * reach - (dot(c, c) - tc * tc);
                float chord = sqrt(max(gap, 0.0));
                first = gap > 0.0 ? min(first, tc - chord) : first;
                last = gap > 0.0 ? max(last, tc + chord) : last;
            }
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
            vec3 surface = bodyPattern(refract(rd, n, 0.8), base);
            if (front > 0.0) {
                float fs = faceShapeMask(f) * _FaceShapeIntensity * 2.5 * front;
                surface = mix(surface, surface + vec3(0.25), fs);
                vec4 paint = facePaint(f);
                surface = mix(surface, toLinear(paint.rgb), paint.a * front);
            }
            float rough = 0.18;
            vec4 eyeColor = vec4(0.0);
            if (front > 0.0) {
                vec4 l = eye(f, _LeftEyeTransform, _EyesType.x, -1.0);
                vec4 r = eye(f, _RightEyeTransform, _EyesType.y, 1.0);
                eyeColor = l.w > r.w ? l : r;
                eyeColor.w *= front;
            }

            vec3 c = shade(surface, rough, n, p, tolvoShadowPos(p, n));
            // Lit from within: the centre glows with the body's own colour, more as focus grows.
            float facing = max(dot(n, v), 0.0);
            c += base * (0.04 + 0.4 * clamp(_InnerPower, 0.0, 1.0)) * (0.3 + 0.7 * facing * facing);
            // A soft coloured rim, as light scattered through a jelly.
            c += base * pow(1.0 - facing, 2.5) * 0.3;
            // In the portraits a studio light from the upper left adds a crisp window of gloss.
            vec3 key = frame * normalize(vec3(-0.45, 0.75, -0.5));
            float kr = max(dot(reflect(-v, n), key), 0.0);
            float gloss = pow(kr, 30.0) * 0.9 + pow(kr, 5.0) * 0.1;
            c += vec3(1.0) * gloss * mix(0.55, 1.0, _ISVITURALIGHT);
            // The portraits' soft front fill: the jelly reads pale and bright against its backdrop.
            c += base * (0.22 + 0.18 * facing) * _ISVITURALIGHT;
            c = mix(c, eyeColor.rgb + gloss * 0.6, eyeColor.w);
            fragColor = vec4(applyFog(c, p), coverage);
            gl_FragDepth = tolvoDepth(p);
        }
        """;
}
