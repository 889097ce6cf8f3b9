using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo.two_d;

/// <summary>The small model's shaders: its melted blobs with a face, the emotion kernel, and a plain copy.</summary>
public static class TolvoModelShaders
{
    /// <summary>
    /// The emotion kernel: each pixel of the result (its place read from the fragment, as a kernel reads its thread's
    /// id) shows the sheet's face of the moment, easing into the next over the last fifth of its turn and breathing a
    /// little while it plays. Sequence: faces in the sheet (1 to 4), seconds each shows, the face held while stopped.
    /// The sheet's rows run top down; the result's run bottom up, as the model reads it.
    /// </summary>
    public static Shader Emotion { get; } = Shader.FullScreen("TolvoEmotion", """
        uniform int TexResolution;
        uniform vec4 Sequence;
        uniform sampler2D EmotionTex;
        uniform float Time;
        uniform int PlayAnimation;

        vec4 face(float index, vec2 q) {
            vec2 cell = vec2(mod(index, 2.0), floor(index / 2.0));
            vec2 uv = (cell + clamp(vec2(q.x, 1.0 - q.y), 0.002, 0.998)) * 0.5;
            return texture(EmotionTex, uv);
        }

        void main() {
            vec2 q = gl_FragCoord.xy / float(max(TexResolution, 1));
            float count = clamp(floor(Sequence.x), 1.0, 4.0);
            float hold = max(Sequence.y, 0.05);
            float t = Time / hold;
            bool play = PlayAnimation == 1;
            float now = play ? mod(floor(t), count) : clamp(floor(Sequence.z), 0.0, count - 1.0);
            float next = mod(now + 1.0, count);
            float ease = play ? smoothstep(0.8, 1.0, fract(t)) : 0.0;
            if (play) {
                float b = sin(Time * 3.1) * 0.025;
                q = (q - 0.5) * vec2(1.0 + b, 1.0 - b) + 0.5;
            }
            fragColor = mix(face(now, q), face(next, q), ease);
        }
        """);

    public static Shader Copy { get; } = Shader.FullScreen("TolvoEmotionCopy", """
        void main() { fragColor = texture(_MainTex, vUv); }
        """);

    /// <summary>
    /// Up to ten blobs in the root's space, melted where they meet; a blob flagged as colour only is no part of the
    /// surface and paints its colour where it lies on it (a cheek, a highlight). The first blob wears the face.
    /// </summary>
    public static Shader Model { get; } = Shader.BoundingBox("TolvoModel", """
        uniform vec4 VectorArray[10];
        uniform vec4 ColorArray[10];
        uniform int _BallCount;
        uniform mat4 _Root;
        uniform mat4 _RootInverse;
        uniform sampler2D _EmotionTex;

        vec3 centre(int i) { return (_Root * vec4(VectorArray[i].xyz, 1.0)).xyz; }
        float rootScale() { return length(_Root[0].xyz); }

        float field(vec3 p, out vec3 col) {
            float d = 1e5;
            col = vec3(0.0);
            float k = 0.18 * rootScale();
            for (int i = 0; i < 10; i++) {
                if (i >= _BallCount) break;
                if (VectorArray[i].w > 0.5) continue;
                float di = length(p - centre(i)) - ColorArray[i].w * rootScale();
                float h = clamp(0.5 + 0.5 * (di - d) / k, 0.0, 1.0);
                d = mix(di, d, h) - k * h * (1.0 - h);
                col = mix(ColorArray[i].rgb, col, h);
            }
            return d;
        }

        void main() {
            vec3 eye = uCameraPos.xyz;
            vec3 rd = normalize(vWorldPos - eye);
            vec3 lo = (uInvModel * vec4(eye, 1.0)).xyz, ld = (uInvModel * vec4(rd, 0.0)).xyz;
            vec3 t0 = (vec3(-0.5) - lo) / ld, t1 = (vec3(0.5) - lo) / ld;
            vec3 tmin = min(t0, t1), tmax = max(t0, t1);
            float scaleAlong = length((uModel * vec4(ld, 0.0)).xyz);
            float t = max(max(max(tmin.x, tmin.y), tmin.z), 0.0) * scaleAlong;
            float tEnd = min(min(tmax.x, tmax.y), tmax.z) * scaleAlong;
            vec3 col;
            bool hit = false;
            for (int i = 0; i < 64; i++) {
                float d = field(eye + rd * t, col);
                if (d < 0.001 * (1.0 + t * 0.05)) { hit = true; break; }
                t += d * 0.9;
                if (t > tEnd) break;
            }
            if (!hit) discard;
            vec3 p = eye + rd * t;
            vec2 e = vec2(0.002, -0.002) * rootScale();
            vec3 c0;
            vec3 n = normalize(e.xyy * field(p + e.xyy, c0) + e.yyx * field(p + e.yyx, c0) + e.yxy * field(p + e.yxy, c0) + e.xxx * field(p + e.xxx, c0));
            field(p, col);
            vec3 surface = pow(max(col, 0.0), vec3(2.2));
            for (int i = 0; i < 10; i++) {
                if (i >= _BallCount) break;
                if (VectorArray[i].w < 0.5) continue;
                float r = ColorArray[i].w * rootScale();
                float inside = smoothstep(r, r * 0.8, length(p - centre(i)));
                surface = mix(surface, pow(ColorArray[i].rgb, vec3(2.2)), inside);
            }
            // The face: the emotion picture spans the first blob's radius each way, on its side towards -z of the root.
            vec3 local = (_RootInverse * vec4(p, 1.0)).xyz - VectorArray[0].xyz;
            float r0 = max(ColorArray[0].w, 1e-4);
            vec2 fuv = local.xy / r0 * 0.5 + 0.5;
            float front = smoothstep(0.1, 0.4, -local.z / r0) * step(0.0, min(fuv.x, fuv.y)) * step(max(fuv.x, fuv.y), 1.0);
            vec4 faceColor = texture(_EmotionTex, fuv);
            vec3 faceLinear = pow(faceColor.rgb / max(faceColor.a, 1e-4), vec3(2.2));
            surface = mix(surface, faceLinear, faceColor.a * front);
            vec3 c = shade(surface, 0.35, n, p, tolvoShadowPos(p, n));
            float facing = max(dot(n, -rd), 0.0);
            // A soft rim, as light scattered through a jelly.
            c += surface * pow(1.0 - facing, 2.5) * 0.3;
            fragColor = vec4(applyFog(c, p), 1.0);
            gl_FragDepth = tolvoDepth(p);
        }
        """);
}
