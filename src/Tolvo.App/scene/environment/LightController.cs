using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.DayNight;

/// <summary>
/// Turns an hour of the day into a sun and a moon, and from the sun's height drives the sky material, the main
/// light, fog, ambient colours, the lantern and the night lights. With <see cref="UseSystemTime"/> the hour is read
/// from the local clock once, when the scene starts; otherwise it advances by <see cref="TimelineSpeed"/>.
/// Gradients are sampled at the height as a 0..1 "percentage", curves at the raw height (-1..1).
/// </summary>
public sealed class LightController : Component
{
    /// <summary>The percentage of the last evaluation in the main scene; the cabins light themselves by it.</summary>
    public static float G_TimeCurve;

    public Material? SkyboxMaterial;
    public Node? SunTransform;
    public Node? MoonTransform;
    public DirectionalLight? DirectionalLight;
    public bool UseTimeline = true;
    public bool UseSystemTime;
    /// <summary>Hour of the day, 0..24.</summary>
    public float Timeline = 12;
    /// <summary>Hours per second in animated mode.</summary>
    public float TimelineSpeed = 1;
    public float Latitude;
    public float Longitude;

    public float m_sunElevation, m_sunElevationPrecent, m_moonElevation;
    public Vector3 m_sunLocalDirection, m_moonLocalDirection, m_lightLocalDirection;

    public Gradient HorizonColor = new(), ZenithColor = new();
    public Curve HorizonFalloff = new((-1, 1), (1, 1));
    public float HorizonTilt = 0.2f;
    public float HorizonOffset = -1;
    public Gradient FogColor = new();
    public Curve FogFalloff = new((-1, 1), (1, 1));
    public Gradient LightColor = new();
    public Gradient SunColor = new();
    public Curve SunIntensity = new((-1, 0.5f), (1, 0.5f));
    public float SunRadius = 0.2f;
    public float SunBloom = 4;
    public float SunScattering = 0.3f;
    public Gradient MoonColor = new();
    public Curve MoonIntensity = new((-1, 0.5f), (1, 0.5f));
    public float MoonSize = 0.5f;
    public float MoonBloom = 10;
    public float MoonScattering = 0.5f;
    public Gradient StarsColor = new();
    public Gradient CloudsBackgroundColor = new();
    public Curve CloudsBackgroundBrightness = new((-1, 0.5f), (1, 0.5f));
    public Gradient CloudsBrightColor = new();
    public Gradient CloudsDarkColor = new();
    public Gradient shTopColor = new(), shMiddleColor = new(), shBottomColor = new();
    public Texture? snowNoiseMaskTexture;
    public float snowNoiseSize = 10;
    public Vector4 snowColor = Vector4.One;
    public float snowAmount = 2;
    /// <summary>The lantern's material; it glows at night.</summary>
    public Material? Lenttern;
    /// <summary>Parent of the night lights, active at night only.</summary>
    public Node? PointLights;
    /// <summary>Windows that glow brighter at night: their day and night emission.</summary>
    public readonly List<(Material material, Vector3 day, Vector3 night)> NightWindows = [];

    public static readonly Vector4 LanternOn = new(2, 2, 2, 1);
    public static readonly Vector4 LanternOff = new(0, 0, 0, 1);

    bool Ready => DirectionalLight != null && SkyboxMaterial != null;

    /// <summary>Whether the lantern and the night lights are on: the sun is below the horizon (0.5 itself is day).</summary>
    public bool IsNight => m_sunElevationPrecent < 0.5f;

    protected override void Start()
    {
        if (!Ready) return;
        EnsureCarriers();
        if (UseSystemTime && UseTimeline)
        {
            Timeline = HourOf(DateTimeUtil.Local(DateTimeUtil.now));
            ComputeSunMoonLocation();
            EvaluateSunMoonElevation();
            SetLightColor();
            DayNightTransition();
            SetDirectionalLightRotation();
            SetSkyboxMaterial();
        }
    }

    protected override void Update()
    {
        if (!Ready) return;
        if (UseSystemTime || !UseTimeline) return;
        EnsureCarriers();
        Timeline = Advance(Timeline, TimelineSpeed * Frame.DeltaTime);
        EvaluateSunMoonElevation();
        SetLightColor();
        DayNightTransition();
        SetSkyboxMaterial();
    }

    protected override void FixedUpdate()
    {
        if (!Ready) return;
        EnsureCarriers();
        ComputeSunMoonLocation();
        SetDirectionalLightRotation();
    }

    /// <summary>Hour and minute as hours; seconds are ignored and a value above 24 becomes 0.</summary>
    public static float HourOf(NodaTime.LocalDateTime local)
    {
        var t = (float)(local.Hour + local.Minute / 60.0);
        return t > 24 ? 0 : t;
    }

    /// <summary>The animated hour: past 24 it becomes exactly 0, the overshoot dropped.</summary>
    public static float Advance(float timeline, float hours)
    {
        var t = timeline + hours;
        return t > 24 ? 0 : t;
    }

    /// <summary>A light pitched at most 10 degrees down is raised to 10; one tilted upwards (x near 360) is left alone.</summary>
    public static float ClampLightPitch(float x) => x <= 10 ? 10 : x;

    void EnsureCarriers()
    {
        if (SunTransform == null) Node.Add(SunTransform = new Node("SunTransform"));
        if (MoonTransform == null) Node.Add(MoonTransform = new Node("MoonTransform"));
    }

    public void ComputeSunMoonLocation()
    {
        EnsureCarriers();
        Quaternion sun;
        if (UseTimeline)
            sun = MathUtil.FromEuler(new Vector3(0, Longitude, -Latitude)) * MathUtil.FromEuler(new Vector3(Timeline * 15 - 90, 180, 0));
        else
            sun = DirectionalLight!.Node.LocalRotation;
        SunTransform!.LocalRotation = sun;
        MoonTransform!.LocalRotation = sun * MathUtil.FromEuler(new Vector3(0, -180, 0));
    }

    public void EvaluateSunMoonElevation()
    {
        m_sunLocalDirection = Vector3.Transform(Vector3.UnitZ, SunTransform!.LocalRotation);
        m_moonLocalDirection = Vector3.Transform(Vector3.UnitZ, MoonTransform!.LocalRotation);
        m_sunElevation = -m_sunLocalDirection.Y;
        // Rotations carry rounding: a sun exactly on the horizon (6:00, 18:00) must read as 0, which counts as day.
        if (MathF.Abs(m_sunElevation) < 1e-5f) m_sunElevation = 0;
        m_sunElevationPrecent = MathF.Max(0, 0.5f * m_sunElevation + 0.5f);
        m_moonElevation = -m_moonLocalDirection.Y;
    }

    void SetLightColor()
    {
        var p = m_sunElevationPrecent;
        var c = LightColor.Evaluate(p);
        DirectionalLight!.Color = new Vector3(c.X, c.Y, c.Z);
        Lighting.FogColor = Colors.Rgb(FogColor.Evaluate(p));
        Lighting.FogStart = 35 - 15 * FogFalloff.Evaluate(p);
    }

    void DayNightTransition()
    {
        var p = m_sunElevationPrecent;
        G_TimeCurve = p;
        var top = shTopColor.Evaluate(p);
        var middle = shMiddleColor.Evaluate(p);
        var bottom = shBottomColor.Evaluate(p);
        ShaderGlobals.SetFloat("_G_TimeCurve", p);
        ShaderGlobals.SetVector("_G_SHTopColor", top);
        ShaderGlobals.SetVector("_G_SHMiddleColor", middle);
        ShaderGlobals.SetVector("_G_SHBottomColor", bottom);
        ShaderGlobals.SetTexture("_SnowNoiseMask", snowNoiseMaskTexture);
        ShaderGlobals.SetFloat("_SnowScale", snowNoiseSize);
        ShaderGlobals.SetVector("_SnowColor", snowColor);
        ShaderGlobals.SetFloat("_SnowAmount", snowAmount);
        // The engine's lit shader reads its ambient from the scene lighting.
        Lighting.AmbientSky = Colors.Rgb(top);
        Lighting.AmbientEquator = Colors.Rgb(middle);
        Lighting.AmbientGround = Colors.Rgb(bottom);
        var night = IsNight;
        if (Lenttern != null)
        {
            var e = night ? LanternOn : LanternOff;
            Lenttern.SetVector("_EmissionColor", e);
            Lenttern.Emission = new Vector3(e.X, e.Y, e.Z) * LanternGlow;
        }
        PointLights?.SetActive(night);
        foreach (var (material, day, nightGlow) in NightWindows) material.Emission = night ? nightGlow : day;
    }

    /// <summary>The lantern's lit colour, multiplied by its "_EmissionColor".</summary>
    public Vector3 LanternGlow = new(1, 0.85f, 0.55f);

    void SetDirectionalLightRotation()
    {
        if (!UseTimeline) return;
        var along = m_sunElevation >= 0 ? m_sunLocalDirection : m_moonLocalDirection;
        var euler = LookEuler(along);
        euler.X = ClampLightPitch(euler.X);
        m_lightLocalDirection = euler;
        DirectionalLight!.Node.LocalEuler = euler;
    }

    /// <summary>Euler angles (x in 0..360) of a rotation that looks along <paramref name="dir"/> with y up.</summary>
    public static Vector3 LookEuler(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        var pitch = MathF.Asin(Math.Clamp(-dir.Y, -1, 1)) * MathUtil.Rad2Deg;
        var yaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        return new Vector3((pitch + 360) % 360, (yaw + 360) % 360, 0);
    }

    void SetSkyboxMaterial()
    {
        var m = SkyboxMaterial!;
        var p = m_sunElevationPrecent;
        var e = m_sunElevation;
        m.SetVector("_SunDirection", new Vector4(m_sunLocalDirection, 0));
        m.SetVector("_MoonDirection", new Vector4(m_moonLocalDirection, 0));
        m.SetVector("_HorizonColor", HorizonColor.Evaluate(p));
        m.SetVector("_ZenithColor", ZenithColor.Evaluate(p));
        m.SetFloat("_HorizonFalloff", HorizonFalloff.Evaluate(e));
        m.SetFloat("_HorizonTilt", HorizonTilt);
        m.SetFloat("_HorizonOffset", HorizonOffset);
        m.SetVector("_SunColor", SunColor.Evaluate(p));
        m.SetFloat("_SunIntensity", SunIntensity.Evaluate(e));
        m.SetFloat("_SunRadius", SunRadius);
        m.SetFloat("_SunBloom", SunBloom);
        m.SetFloat("_SunScattering", SunScattering);
        m.SetVector("_MoonColor", MoonColor.Evaluate(p));
        m.SetFloat("_MoonIntensity", MoonIntensity.Evaluate(e));
        m.SetFloat("_MoonSize", MoonSize);
        m.SetFloat("_MoonBloom", MoonBloom);
        m.SetFloat("_MoonScattering", MoonScattering);
        var stars = StarsColor.Evaluate(p);
        m.SetVector("_StarsColor", stars);
        m.SetKeyword("SKY_STARS", stars.W > 0);
        var sun = SkyShaders.Display(-m_sunLocalDirection);
        var moon = SkyShaders.Display(-m_moonLocalDirection);
        moon.W *= 1 - sun.W * 0.9f;
        m.SetVector("_SunDisplay", sun);
        m.SetVector("_MoonDisplay", moon);
        // A disc's colour, with its halo at the centre laid over it.
        var sunColor = SunColor.Evaluate(p);
        var moonColor = MoonColor.Evaluate(p);
        m.SetVector("_SunDiscColor", sunColor * (SunIntensity.Evaluate(e) * 2 + 0.35f * sun.W * SunBloom * 0.12f));
        m.SetVector("_MoonDiscColor", moonColor * (MoonIntensity.Evaluate(e) * 2 + 0.18f * moon.W * MoonBloom * 0.1f));
        m.SetVector("_CloudsBackgroundColor", CloudsBackgroundColor.Evaluate(p));
        m.SetFloat("_CloudsBackgroundBrightness", CloudsBackgroundBrightness.Evaluate(e));
        m.SetVector("_CloudDarkColor", CloudsDarkColor.Evaluate(p));
        m.SetVector("_CloudBrightColor", CloudsBrightColor.Evaluate(p));
    }
}

/// <summary>
/// A cabin's light: it takes the last time value of the main scene and applies the cabin's own gradients with it,
/// so a cabin entered at night looks like night.
/// </summary>
public sealed class LightController_Interior : Component
{
    public Gradient shTopColor = new(), shMiddleColor = new(), shBottomColor = new(), godRaysColor = new(), backGroundColor = new();
    public Material? BackgroundMaterial;
    public ParticleRenderer? GodRays, Dust;
    public PointLight? FillLight;
    public float tempTime;

    protected override void Start()
    {
        InteriorDayNightTransition();
        tempTime = LightController.G_TimeCurve;
    }

    protected override void Update() => InteriorDayNightTransition();

    public void InteriorDayNightTransition()
    {
        var t = tempTime;
        var top = shTopColor.Evaluate(t);
        ShaderGlobals.SetFloat("_G_TimeCurve", t);
        ShaderGlobals.SetVector("_G_SHTopColor", top);
        ShaderGlobals.SetVector("_G_SHMiddleColor", shMiddleColor.Evaluate(t));
        ShaderGlobals.SetVector("_G_SHBottomColor", shBottomColor.Evaluate(t));
        Lighting.AmbientSky = Colors.Rgb(top);
        Lighting.AmbientEquator = Colors.Rgb(shMiddleColor.Evaluate(t));
        Lighting.AmbientGround = Colors.Rgb(shBottomColor.Evaluate(t));
        if (FillLight != null) FillLight.Color = Colors.Rgb(top);
        var rays = godRaysColor.Evaluate(t);
        Recolour(GodRays, rays);
        Recolour(Dust, rays);
        BackgroundMaterial?.SetVector("_MainColor", backGroundColor.Evaluate(t));
    }

    // The particles already in the air take the colour too, not only those born from now on.
    static void Recolour(ParticleRenderer? system, Vector4 colour)
    {
        if (system == null) return;
        system.Settings.StartColor = colour;
        foreach (ref var particle in system.Simulation.Live) particle.StartColor = colour;
    }
}
