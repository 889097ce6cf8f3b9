/*
 * Times the creature in milliseconds against a reference set of render passes, on a renderer the
 * caller supplies. Run builds a small scene in the engine's global state, lets it settle, then has
 * Interleaved time reference and creature frames in turn. The optional breakdown callback comes
 * next, while the scene still stands, and a last loop times editor choices. Each figure is the
 * median of the samples left after warm-up. Run resets the runtime before building and after
 * measuring, so a scene the caller had there does not carry over.
 */
using System.Diagnostics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using Tolvo.Engine;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Platform;
using Tolvo.Engine.Rendering;

namespace Tolvo.Driver;

/// <summary>
/// The creature's two figures: a frame of the portrait that the creature's pages show, and a frame in which an
/// editor choice is applied (the whole questionnaire answered again, the look rebuilt and drawn).
/// </summary>
static class CreatureBench
{
    /// <summary>
    /// Needs frames of at least 1, since a median is read from each list by index. The warmup
    /// rounds do the same work but leave no sample: with warmup 10 and frames 60, 70 rounds give 60
    /// samples.
    /// </summary>
    public static (double reference, double portrait, double preview) Run(DesktopHost host, int width, int height, int warmup, int frames,
        IReadOnlyList<IRenderPass> referencePasses, Action<Action, IReadOnlyList<IRenderPass>>? breakdown = null)
    {
        var folder = ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder for the bench");
        // A package that is already open is kept; the folder must exist either way.
        AppAssets.Package ??= AssetPackage.Open(folder);
        AppAssets.Init().GetAwaiter().GetResult();
        LuaScript.Init();
        TolvoCustomizationSystem.LoadDesignData();
        TolvoCustomizationController.qualitySource = () => QualityLevel.Middle;
        Runtime.Reset();
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        var cam = new Node("MainCamera") { LocalPosition = new Vector3(0, -0.5f, -9.5f), LocalEuler = new Vector3(8, 0, 0) }
            .With(new Camera { FieldOfView = 40, RenderScale = TolvoMainSceneBackgroundController.PorScale, Sky = Sky.Gradient("#FFFFFF", "#F6F4FF", "#E6E2FF", 0.35f) });
        var creature = new Node("Tolvo");
        root.Add(cam, new Node("Sun") { LocalEuler = new Vector3(40, 30, 0) }.With(new DirectionalLight { ShadowResolution = 1024, ShadowSoftness = 3 }), creature);
        SceneRenderer.Install();
        SceneCameraGetter.mainCamera = cam.GetComponent<Camera>();
        Personality.current = new Personality { dims = [0.2f, 0.2f, 0.4f, 0.6f] };
        var controller = TolvoModel.Build(creature);
        var questionnaire = TolvoCustomizationSystem.BeginQuestionnaire();
        controller.UpdateConf(TolvoCustomizationSystem.ApplyAnswer());
        // Ten fixed steps, about 0.17 s of app time, pass before anything is timed.
        for (var i = 0; i < 10; i++) Runtime.Tick(1 / 60.0);

        // Reference and creature frames alternate, so a busy machine weighs on both alike.
        var (reference, portrait) = Interleaved(host, width, height, warmup, frames, reference: referencePasses);
        breakdown?.Invoke(() => Runtime.Tick(1 / 60.0), RenderPasses.All);
        var colours = questionnaire.GetQuestion("body_color").choices;
        var n = 0;
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        for (var i = 0; i < warmup + frames; i++)
        {
            watch.Restart();
            // The index wraps round the choices, so with three colours the rounds take 0, 1, 2, 0.
            // With two or more, each round changes the answer given in the one before.
            questionnaire.SetAnswerForQuestion("body_color", colours[n++ % colours.Length].id);
            controller.UpdateConf(TolvoCustomizationSystem.ApplyAnswer());
            Runtime.Tick(1 / 60.0);
            watch.Stop();
            if (i >= warmup) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // The middle of the sorted times, so a few slow rounds hardly move it; an even count takes
        // the upper of the two middle ones, index 2 of 4.
        var preview = times[times.Count / 2];
        TolvoCustomizationSystem.CancelQuestionnaire();
        // Walks a copy of the list, because each step removes from the original.
        foreach (var p in RenderPasses.All.ToList()) RenderPasses.Remove(p);
        Runtime.Reset();
        return (reference, portrait, preview);
    }

    static (double reference, double creature) Interleaved(DesktopHost host, int width, int height, int warmup, int frames,
        IReadOnlyList<IRenderPass> reference)
    {
        var refs = new List<double>(frames);
        var creature = new List<double>(frames);
        var watch = new Stopwatch();
        for (var i = 0; i < warmup + frames; i++)
        {
            watch.Restart();
            host.Renderer.RenderFrame(width, height, reference);
            // Finish falls inside the timed span and the swap outside it, here and for the
            // creature below.
            host.Renderer.Finish();
            watch.Stop();
            if (i >= warmup) refs.Add(watch.Elapsed.TotalMilliseconds);
            host.Window.Swap();
            watch.Restart();
            // The tick counts towards the creature's figure; the reference has none.
            Runtime.Tick(1 / 60.0);
            host.Renderer.RenderFrame(width, height, RenderPasses.All);
            host.Renderer.Finish();
            watch.Stop();
            if (i >= warmup) creature.Add(watch.Elapsed.TotalMilliseconds);
            host.Window.Swap();
        }
        refs.Sort();
        creature.Sort();
        return (refs[refs.Count / 2], creature[creature.Count / 2]);
    }
}
