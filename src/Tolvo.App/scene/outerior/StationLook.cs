/*
 * Fills a LightController with the home scene's look: gradients, curves and fixed numbers for sky,
 * sun, moon, stars, clouds and fog. Apply is the entry point; it only assigns members of the
 * controller it is given and keeps no state, so calling it again sets the same look. C turns hex
 * text into a colour vector, and G builds a gradient from such colours at full scale.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.DayNight;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Outerior;

/// <summary>
/// The home sky through the day: the colour ramps of the main scene's light controller, keyed by the sun's height
/// as a percentage (0 midnight, 0.5 sunrise and sunset, 1 noon).
/// </summary>
public static class StationLook
{
    /// <summary>
    /// Scale multiplies the first three components only, so C("#8C8CF0", 0.6f) dims the colour to
    /// 60% and leaves W as Hex gave it.
    /// </summary>
    static Vector4 C(string hex, float scale = 1) { var c = Colors.Hex(hex); return new Vector4(c.X * scale, c.Y * scale, c.Z * scale, c.W); }

    static Gradient G(params (float t, string hex)[] keys) => new(keys.Select(k => (k.t, C(k.hex))).ToArray());

    public static void Apply(LightController l)
    {
        // Keys crowd between 0.43 and 0.62, so the colour turns fastest around sunrise and sunset
        // and drifts slowly near midnight and noon.
        l.ZenithColor = G((0, "#0B0930"), (0.3f, "#15124A"), (0.43f, "#2E2A7E"), (0.5f, "#4C4AA8"), (0.62f, "#5F86E4"), (1, "#6E9CF2"));
        l.HorizonColor = G((0, "#2A2472"), (0.3f, "#3A2F86"), (0.43f, "#D78CC4"), (0.5f, "#F4A9C0"), (0.62f, "#CFDBFF"), (1, "#E4E9FF"));
        // This curve is keyed from -1 to 1, unlike the 0 to 1 gradients, so key positions can't be
        // copied between them.
        l.HorizonFalloff = new Curve((-1, 1.4f), (0, 1.0f), (1, 0.9f));
        l.HorizonTilt = 0.1f;
        l.HorizonOffset = -1;
        l.FogColor = G((0, "#1A1650"), (0.43f, "#7C5FB0"), (0.5f, "#C898C8"), (1, "#C9D6FF"));
        l.FogFalloff = new Curve((0, 0.6f), (1, 0.6f));
        l.LightColor = new Gradient((0, C("#8C8CF0", 0.6f)), (0.42f, C("#E0B4EC", 0.85f)), (0.5f, C("#FFB8A8", 0.85f)), (0.62f, C("#FFE6D2", 0.9f)), (1, C("#FFF4EA", 0.92f)));
        l.SunColor = G((0.45f, "#FFB38A"), (0.6f, "#FFE4C2"), (1, "#FFF0D8"));
        l.SunIntensity = new Curve((-1, 0.5f), (1, 0.55f));
        l.SunRadius = 0.22f;
        l.SunBloom = 3;
        l.SunScattering = 0.35f;
        l.MoonColor = G((0, "#FFF2D6"), (0.45f, "#FFE6D6"), (1, "#FFF2E0"));
        l.MoonIntensity = new Curve((-1, 0.52f), (1, 0.45f));
        l.MoonSize = 0.55f;
        l.MoonBloom = 6;
        l.MoonScattering = 0.5f;
        // W falls from 1 at key 0 to 0.55 at 0.42, then is 0 at both 0.5 and 1.
        l.StarsColor = new Gradient((0, new Vector4(1, 0.95f, 1, 1)), (0.42f, new Vector4(1, 0.9f, 1, 0.55f)), (0.5f, new Vector4(1, 1, 1, 0)), (1, new Vector4(1, 1, 1, 0)));
        l.CloudsBackgroundColor = G((0, "#1C1850"), (0.43f, "#8C6CC0"), (0.5f, "#E8B4D8"), (1, "#EEF0FF"));
        l.CloudsBackgroundBrightness = new Curve((-1, 0.15f), (0, 0.35f), (1, 0.45f));
        l.CloudsBrightColor = G((0, "#4A4396"), (0.43f, "#F0B6D8"), (0.5f, "#FFD2E0"), (1, "#FFFFFF"));
        l.CloudsDarkColor = G((0, "#241F66"), (0.43f, "#8A6CC8"), (0.5f, "#C79AD8"), (1, "#C8D2FF"));
        l.shTopColor = new Gradient((0, C("#7A70E4", 0.8f)), (0.43f, C("#C4A4F0", 0.9f)), (0.5f, C("#E0A8D0", 0.8f)), (1, C("#C8D8FF", 0.95f)));
        l.shMiddleColor = new Gradient((0, C("#6656C4", 0.75f)), (0.43f, C("#D8A4CC", 0.85f)), (0.5f, C("#E8A8B8", 0.75f)), (1, C("#D8D6F8", 0.85f)));
        l.shBottomColor = new Gradient((0, C("#2C2478", 0.7f)), (0.43f, C("#4A3A98", 0.7f)), (1, C("#6A64C0", 0.8f)));
    }
}
