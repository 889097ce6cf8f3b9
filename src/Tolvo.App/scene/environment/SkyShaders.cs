using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.DayNight;

/// <summary>The home sky and the cabins' scan-line dome, written for this app's look.</summary>
public static class SkyShaders
{
    /// <summary>
    /// The procedural sky: a gradient from horizon to zenith, a sun and a moon disc with soft bloom, stars that come
    /// out as the light goes, and drifting clouds low in the sky. The view is "lifted" by _SkyLift radians so that a
    /// camera looking down on the island still sees a whole sky above it; bodies are placed in that lifted space.
    /// </summary>
    public static Shader Sky { get; } = Shader.FullScreen("HomeSky", """
        uniform mat4 uInvViewProj;
        uniform vec4 _SunDirection;
        uniform vec4 _MoonDirection;
        uniform vec3 _HorizonColor;
        uniform vec3 _ZenithColor;
        uniform float _HorizonFalloff;
        uniform float _HorizonTilt;
        uniform float _HorizonOffset;
        uniform vec3 _SunColor;
        uniform float _SunIntensity;
        uniform float _SunRadius;
        uniform float _SunBloom;
        uniform float _SunScattering;
        uniform vec3 _MoonColor;
        uniform float _MoonIntensity;
        uniform float _MoonSize;
        uniform float _MoonBloom;
        uniform float _MoonScattering;
        uniform vec4 _StarsColor;
        uniform vec3 _CloudsBackgroundColor;
        uniform float _CloudsBackgroundBrightness;
        uniform vec3 _CloudDarkColor;
        uniform vec3 _CloudBrightColor;
        uniform float _SkyLift;
        uniform float _SkyTime;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p) {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }
        float fbm(vec2 p) {
            float s = 0.0, a = 0.5;
            for (int i = 0; i < 4; i++) { s += a * noise(p); p = p * 2.03 + 17.1; a *= 0.5; }
            return s;
        }

        // A body's direction in the lifted sky: its real height above the horizon becomes a height on screen.
        vec3 displayDir(vec3 towards, float side) {
            float h = clamp(towards.y, -0.2, 1.0);
            float el = radians(36.0) + radians(4.0) * smoothstep(-0.2, 0.8, h);
            float az = radians(5.5 * side) + towards.z * radians(-1.0);
            return vec3(sin(az) * cos(el), sin(el), cos(az) * cos(el));
        }

        void main() {
            vec2 ndc = vUv * 2.0 - 1.0;
            vec4 a = uInvViewProj * vec4(ndc, -1.0, 1.0);
            vec4 b = uInvViewProj * vec4(ndc, 1.0, 1.0);
            vec3 d = normalize(b.xyz / b.w - a.xyz / a.w);
            float el = asin(clamp(d.y, -1.0, 1.0)) + _SkyLift;
            float az = atan(d.x, d.z);
            vec3 s = vec3(sin(az) * cos(el), sin(el), cos(az) * cos(el));

            // Gradient: the horizon colour hugs the bottom, tilted and shifted by the horizon settings.
            float h = clamp(s.y * (1.0 + _HorizonTilt) - _HorizonOffset * 0.05, 0.0, 1.0);
            float k = pow(h, max(0.25, 0.55 * _HorizonFalloff));
            vec3 col = mix(_HorizonColor, _ZenithColor, smoothstep(0.0, 0.85, k));

            // Stars: a jittered grid in the lifted sky, twinkling slowly, fading towards the horizon.
            // By day, and near the horizon, there are none to draw.
            if (_StarsColor.a > 0.0 && s.y > 0.05) {
                vec2 sp = vec2(az * 40.0, s.y * 70.0);
                vec2 cell = floor(sp);
                float r = hash(cell);
                vec2 c = cell + vec2(hash(cell + 3.1), hash(cell + 7.7));
                float star = smoothstep(0.09, 0.0, length(sp - c)) * step(0.55, r);
                star *= 0.6 + 0.4 * sin(_SkyTime * (1.0 + r * 2.0) + r * 40.0);
                col += _StarsColor.rgb * _StarsColor.a * star * smoothstep(0.05, 0.35, s.y) * (0.6 + r);
            }

            // Sun and moon: a round disc with a soft halo; a body below the horizon fades out.
            vec3 sunTo = -_SunDirection.xyz;
            vec3 sd = displayDir(sunTo, 1.0);
            float sunVis = smoothstep(-0.12, 0.05, sunTo.y);
            float ds = acos(clamp(dot(s, sd), -1.0, 1.0));
            float sr = _SunRadius * 0.115;
            float disc = smoothstep(sr, sr * 0.92, ds);
            float halo = exp(-ds / max(0.01, _SunScattering * 0.25)) * 0.35;
            col = mix(col, _SunColor * _SunIntensity * 2.0, disc * sunVis);
            col += _SunColor * halo * sunVis * _SunBloom * 0.12;

            vec3 moonTo = -_MoonDirection.xyz;
            vec3 md = displayDir(moonTo, 1.0);
            float moonVis = smoothstep(-0.12, 0.05, moonTo.y) * (1.0 - sunVis * 0.9);
            float dm = acos(clamp(dot(s, md), -1.0, 1.0));
            float mr = _MoonSize * 0.045;
            float mdisc = smoothstep(mr, mr * 0.9, dm);
            // A gentle shading across the disc, rosier at its lower rim.
            float shadeM = 0.85 + 0.15 * clamp((s.y - md.y) / mr, -1.0, 1.0);
            vec3 moonCol = mix(_MoonColor * vec3(1.0, 0.78, 0.9), _MoonColor, shadeM);
            col = mix(col, moonCol * _MoonIntensity * 2.0, mdisc * moonVis);
            col += _MoonColor * exp(-dm / max(0.01, _MoonScattering * 0.2)) * 0.18 * moonVis * _MoonBloom * 0.1;

            // Clouds: soft banks low in the sky, drifting; bright tops, darker undersides.
            // The noise is worked out only where a bank can be: high up the band is empty.
            float band = smoothstep(0.42, 0.0, s.y) * 0.9 + smoothstep(0.3, 0.18, abs(s.y - 0.36)) * 0.35;
            if (band > 0.0) {
                vec2 cp = vec2(az * 3.0 + _SkyTime * 0.01, s.y * 9.0);
                float cloud = smoothstep(0.45, 0.75, fbm(cp)) * band;
                if (cloud > 0.0) {
                    vec3 cloudCol = mix(_CloudDarkColor, _CloudBrightColor, smoothstep(0.45, 0.8, fbm(cp + vec2(0.0, 0.35))));
                    col = mix(col, cloudCol * (0.6 + _CloudsBackgroundBrightness), cloud * 0.85);
                }
            }
            col = mix(col, _CloudsBackgroundColor, smoothstep(0.12, -0.05, s.y) * 0.6);
            fragColor = vec4(col, 1.0);
        }
        """);

    /// <summary>
    /// The cabins' dome: the lit surface, plus bright bands rising through it while "_ScanlineSwitch" is 1.
    /// </summary>
    public static Shader ScanlineSurface { get; } = Shader.LitSurface("CabinScanline", """
        uniform float _ScanlineSwitch;
        uniform vec4 _ScanlineColor;
        uniform float _G_Time;
        void main() {
            vec3 color = litColor();
            float y = vWorldPos.y * 9.0 - _G_Time * 2.2;
            float line = 1.0 - smoothstep(0.0, 0.09, abs(fract(y) - 0.5));
            float sweep = smoothstep(0.0, 0.6, fract(vWorldPos.y * 0.6 - _G_Time * 0.3));
            color += _ScanlineColor.rgb * line * sweep * 0.7 * _ScanlineSwitch;
            fragColor = vec4(applyFog(color, vWorldPos), _BaseColor.a);
        }
        """);
}
