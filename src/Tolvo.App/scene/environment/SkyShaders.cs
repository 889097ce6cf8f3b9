using System.Numerics;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.DayNight;

/// <summary>The home sky and the cabins' scan-line dome, written for this app's look.</summary>
public static class SkyShaders
{
    /// <summary>
    /// The procedural sky: a gradient from horizon to zenith, a sun and a moon disc with soft bloom, stars that come
    /// out as the light goes, and drifting clouds low in the sky. The view is "lifted" (_SkyLift holds the cosine and
    /// sine of the angle) so that a camera looking down on the island still sees a whole sky above it; bodies are
    /// placed in that lifted space.
    /// With the keyword "SKY_STARS" (at night) the stars are drawn. Drawn in two passes where the camera asks for it
    /// (SKY_BASE small, then SKY_DETAIL over the screen), only the discs and stars are worked out for every pixel.
    /// </summary>
    public static Shader Sky { get; } = Shader.FullScreen("HomeSky", """
        uniform mat4 uInvViewProj;
        uniform vec4 uCameraPos;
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
        uniform vec2 _SkyLift; // cosine and sine of the lift
        uniform float _SkyTime;

        // Where the sun and moon stand in the lifted sky and how much of each shows: the same for every pixel, so
        // worked out on the processor by SkyShaders.Display.
        uniform vec4 _SunDisplay;  // direction, visibility
        uniform vec4 _MoonDisplay;

        // An arithmetic hash: no sine, which is costly where there is no GPU.
        float hash(vec2 p) {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }
        float noise(vec2 p) {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }
        float fbm(vec2 p, int octaves) {
            float s = 0.0, a = 0.5;
            for (int i = 0; i < octaves; i++) { s += a * noise(p); p = p * 2.03 + 17.1; a *= 0.5; }
            return s;
        }

        // The view direction in the lifted sky, and its azimuth.
        vec3 skyDir(out float az) {
            // From the eye to the far plane: the home camera is a perspective one.
            vec4 far = uInvViewProj * vec4(vUv * 2.0 - 1.0, 1.0, 1.0);
            vec3 d = normalize(far.xyz / far.w - uCameraPos.xyz);
            // Lifting the elevation by _SkyLift, without going through the angle: s.y = sin(el + lift).
            float horiz = sqrt(max(0.0, 1.0 - d.y * d.y));
            az = atan(d.x, d.z);
            vec2 lift = _SkyLift;
            float across = horiz * lift.x - d.y * lift.y;
            vec3 s = vec3(d.x, 0.0, d.z) * (across / max(horiz, 1e-4));
            s.y = d.y * lift.x + horiz * lift.y;
            return s;
        }

        // Stars: a jittered grid in the lifted sky, twinkling slowly, fading towards the horizon.
        vec3 stars(vec3 s, float az) {
            vec2 sp = vec2(az * 40.0, s.y * 70.0);
            vec2 cell = floor(sp);
            float r = hash(cell);
            vec2 c = cell + vec2(hash(cell + 3.1), hash(cell + 7.7));
            float star = smoothstep(0.09, 0.0, length(sp - c)) * step(0.55, r);
            star *= 0.6 + 0.4 * sin(_SkyTime * (1.0 + r * 2.0) + r * 40.0);
            return _StarsColor.rgb * _StarsColor.a * star * smoothstep(0.05, 0.35, s.y) * (0.6 + r);
        }

        // The smooth part of the sky: gradient, the bodies' halos, clouds and haze; in alpha how much of what stands
        // behind the clouds and haze (the discs, the stars) shows through them.
        vec4 skyBase(vec3 s, float az) {
            // Gradient: the horizon colour hugs the bottom, tilted and shifted by the horizon settings.
            float h = clamp(s.y * (1.0 + _HorizonTilt) - _HorizonOffset * 0.05, 0.0, 1.0);
            float k = pow(h, max(0.25, 0.55 * _HorizonFalloff));
            vec3 col = mix(_HorizonColor, _ZenithColor, smoothstep(0.0, 0.85, k));

            // The soft halos of the sun and moon; a body below the horizon fades out. Angles this small are their
            // chords.
            float ds = length(s - _SunDisplay.xyz);
            col += _SunColor * exp(-ds / max(0.01, _SunScattering * 0.25)) * 0.35 * _SunDisplay.w * _SunBloom * 0.12;
            float dm = length(s - _MoonDisplay.xyz);
            col += _MoonColor * exp(-dm / max(0.01, _MoonScattering * 0.2)) * 0.18 * _MoonDisplay.w * _MoonBloom * 0.1;

            // Clouds: soft banks low in the sky, drifting; bright tops, darker undersides. Where the band is empty
            // the noise still runs (a pixel's neighbours take both ways), so it is simply weighted out.
            float band = smoothstep(0.42, 0.0, s.y) * 0.9 + smoothstep(0.3, 0.18, abs(s.y - 0.36)) * 0.35;
            vec2 cp = vec2(az * 3.0 + _SkyTime * 0.01, s.y * 9.0);
            float cloud = smoothstep(0.45, 0.75, fbm(cp, 4)) * band * 0.85;
            // The shading needs less detail than the outline.
            vec3 cloudCol = mix(_CloudDarkColor, _CloudBrightColor, smoothstep(0.45, 0.8, fbm(cp + vec2(0.0, 0.35), 2) * 1.25));
            col = mix(col, cloudCol * (0.6 + _CloudsBackgroundBrightness), cloud);
            float haze = smoothstep(0.12, -0.05, s.y) * 0.6;
            col = mix(col, _CloudsBackgroundColor, haze);
            return vec4(col, (1.0 - cloud) * (1.0 - haze));
        }

        // The sharp part laid into the smooth one: the sun's and moon's discs, seen through the clouds as far as they
        // let them, and at night the stars behind all of it. Over a disc its halo is about its value at the centre
        // (_SunDisplay and _MoonDisplay carry it beside their colours).
        uniform vec3 _SunDiscColor;
        uniform vec3 _MoonDiscColor;
        vec3 skyDetail(vec3 s, float az, vec4 base) {
            float sr = _SunRadius * 0.115;
            float disc = smoothstep(sr, sr * 0.92, length(s - _SunDisplay.xyz)) * _SunDisplay.w;
            vec3 col = mix(base.rgb, _SunDiscColor, disc * base.a);

            vec3 md = _MoonDisplay.xyz;
            float mr = _MoonSize * 0.045;
            float mdisc = smoothstep(mr, mr * 0.9, length(s - md)) * _MoonDisplay.w;
            // A gentle shading across the disc, rosier at its lower rim.
            float shadeM = 0.85 + 0.15 * clamp((s.y - md.y) / mr, -1.0, 1.0);
            vec3 moonCol = _MoonDiscColor * mix(vec3(1.0, 0.78, 0.9), vec3(1.0), shadeM);
            col = mix(col, moonCol, mdisc * base.a);
        #ifdef SKY_STARS
            col += stars(s, az) * base.a * (1.0 - disc) * (1.0 - mdisc);
        #endif
            return col;
        }

        #if defined(SKY_BASE)
        // Drawn small first: the smooth part of the sky.
        void main() {
            float az;
            fragColor = skyBase(skyDir(az), az);
        }
        #elif defined(SKY_DETAIL)
        // Then over the whole screen: the small picture stretched, the sharp part drawn into it.
        uniform sampler2D _SkyBase;
        void main() {
            float az;
            vec3 s = skyDir(az);
            fragColor = vec4(skyDetail(s, az, texture(_SkyBase, vUv)), 1.0);
        }
        #else
        void main() {
            float az;
            vec3 s = skyDir(az);
            fragColor = vec4(skyDetail(s, az, skyBase(s, az)), 1.0);
        }
        #endif
        """);

    /// <summary>
    /// Where a body heading <paramref name="towards"/> (its real direction, up is +y) stands in the lifted sky, and
    /// in w how much of it shows: its real height above the horizon becomes a height on screen.
    /// </summary>
    public static Vector4 Display(Vector3 towards)
    {
        var h = Math.Clamp(towards.Y, -0.2f, 1);
        var el = 36 * MathUtil.Deg2Rad + 4 * MathUtil.Deg2Rad * SmoothStep(-0.2f, 0.8f, h);
        var az = 5.5f * MathUtil.Deg2Rad - towards.Z * MathUtil.Deg2Rad;
        return new Vector4(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el), SmoothStep(-0.12f, 0.05f, towards.Y));
    }

    static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }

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
