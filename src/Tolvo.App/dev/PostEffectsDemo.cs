using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Effects;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>
/// The scenes' bloom on a small stage of glowing balls and a lit ring: its 8-bit path, which a device without 10-bit
/// targets takes, can be switched on here, and its debug modes show one stage of the chain in place of the picture.
/// </summary>
public sealed class TestPostEffects : DevTool
{
    /// <summary>Room at the top of the panel through which the stage shows.</summary>
    const float StageRoom = 720;

    public FastBloomPass pass = null!;
    public FastBlurVolume volume = null!;

    public override void Describe(DevInspector panel)
    {
        BuildStage();
        panel.sceneRoom = StageRoom;
        panel.Toggle("8 位泛光 (RGBM)", () => pass.EightBitOnly, on =>
        {
            pass.EightBitOnly = on;
            Print(on ? "泛光改用 8 位目标 (RGBM 编码)" : "泛光回到 10 位目标");
        });
        panel.Choice("调试画面", () => volume.debugMode, mode =>
        {
            volume.debugMode = mode;
            Print("调试画面：" + Describe(mode));
        });
        panel.Show("泛光目标", () => pass.rgbm ? "8 位 RGBM" : "10 位");
        panel.Number("阈值", () => volume.BloomThreshold, v => volume.BloomThreshold = Math.Clamp(v, 0, 20));
        panel.Number("强度", () => volume.BloomAmount, v => volume.BloomAmount = Math.Clamp(v, 0, 1));
    }

    static string Describe(FastBloomSettings.DebugMode mode) => mode switch
    {
        FastBloomSettings.DebugMode.ExtractLuminance => "只看提取出的亮部",
        FastBloomSettings.DebugMode.DownsampleBlur => "只看向下模糊的最小一级",
        FastBloomSettings.DebugMode.Upsample => "只看向上合成的结果",
        FastBloomSettings.DebugMode.FinalOutput => "最终画面",
        _ => "画面与泛光",
    };

    void BuildStage()
    {
        SceneRenderer.Install();
        var camera = new Camera { FieldOfView = 30, Near = 0.5f, Far = 40, Sky = Sky.Gradient("#3B3490", "#2B2670", "#120F33", 0.5f) };
        volume = new FastBlurVolume { BloomThreshold = 0.9f, BloomAmount = 0.8f, BloomDiffusion = 0.7f, BloomSoftness = 0.5f, SetBloomIterations = true, BloomIterations = 4 };
        pass = FastBloomFeature.Attach(camera, volume);
        // The stage stands in the top of the screen, above the panel's fields.
        Node.Add(new Node("MainCamera") { LocalPosition = new Vector3(0, -1.55f, -14f) }.With(camera),
            new Node("Sun") { LocalEuler = new Vector3(40, 25, 0) }.With(new DirectionalLight { Intensity = 0.9f }));
        static Material Glowing(string name, string colour, float glow)
        {
            var c = Colors.Hex(colour);
            return new Material(name, Shader.Lit) { BaseColor = c, Roughness = 0.4f, Emission = Colors.Rgb(c) * glow };
        }
        // A ring glowing hard and three balls from bright to barely lit, so the threshold's knee shows.
        var stage = new Node("Stage");
        stage.Add(
            new Node("Ring") { LocalEuler = new Vector3(70, 0, 0) }.With(new MeshRenderer(Primitives.Torus(1.05f, 0.045f), Glowing("Ring", "#B7C1FF", 2.4f))),
            new Node("Focus") { LocalPosition = new Vector3(-0.62f, 0, 0) }.With(new MeshRenderer(Primitives.Sphere(0.24f), Glowing("Focus", "#89CBFF", 3))),
            new Node("Exercise").With(new MeshRenderer(Primitives.Sphere(0.24f), Glowing("Exercise", "#FFBE5C", 1.2f))),
            new Node("Play") { LocalPosition = new Vector3(0.62f, 0, 0) }.With(new MeshRenderer(Primitives.Sphere(0.24f), Glowing("Play", "#FFA8CE", 0.4f))));
        Node.Add(stage);
    }
}
