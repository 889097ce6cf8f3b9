/*
 * Checks the small model both as a rendered picture and through the arrays it fills for its blobs.
 * Model builds the scene and ticks once, after which a test either reads pixels from a 96 by 96
 * render or moves, stops and resumes the model between ticks. Stopping is partly a static flag on
 * MetaBall that outlives any one model, so the clean-up must switch it back.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo.two_d;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.Tests.Rendering;

namespace Tolvo.App.Tests.Companion;

/// <summary>The small model: its face painted each frame from the emotion sheet, its blobs in its root's space, its stop.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class TolvoModelTests : IDisposable
{
    public TolvoModelTests()
    {
        // Starts with the same clean-up that ends a test, since tests of other classes may have
        // left passes, nodes or a stopped flag behind.
        Dispose();
        RenderPasses.SceneCovered = false;
        // Matches the size passed to Render in the tests.
        Screen.SetPixelSize(96, 96);
        ShaderGlobals.Reset();
    }

    public void Dispose()
    {
        foreach (var p in RenderPasses.All.ToList()) RenderPasses.Remove(p);
        Runtime.Reset();
        Lighting.Reset();
        MetaBall.stopped = false;
    }

    /// <summary>
    /// The sheet may be null, in which case the model is built without a painted face. The single
    /// tick gives the face its first painting before the caller looks.
    /// </summary>
    static TolvoModelController Model(Texture? sheet)
    {
        SceneRenderer.Install();
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        root.Add(new Node("MainCamera") { LocalPosition = new Vector3(0, 0, -8) }.With(new Camera { FieldOfView = 30 }));
        var model = TolvoModels.Build(root, sheet);
        Runtime.Tick(0.02);
        return model;
    }

    [Fact]
    public void The_face_of_the_moment_is_painted_from_the_sheet_in_the_frame_that_shows_it()
    {
        // A sheet all red: the first frame drawn already wears it on the front of the body.
        var red = Enumerable.Range(0, 8 * 8).SelectMany(_ => new byte[] { 255, 0, 0, 255 }).ToArray();
        var model = Model(new Texture2D(8, 8, red));
        var pixels = GlFixture.Shared.Render(96, 96);
        // Byte index of the centre pixel: (48 * 96 + 48) * 4 = 18624, with red there, green at the
        // next byte and blue after it.
        var at = (48 * 96 + 48) * 4;
        Assert.True(pixels[at] > 200 && pixels[at + 1] < 80 && pixels[at + 2] < 80, $"the face is red, not {pixels[at]},{pixels[at + 1]},{pixels[at + 2]}");
        Assert.Equal(model.texResolution, model.result!.Result!.Width);

        // Clears the first scene, so the second model is not drawn together with the red one.
        Runtime.Reset();
        Model(null);
        pixels = GlFixture.Shared.Render(96, 96);
        Assert.True(pixels[at + 2] > pixels[at], "without a sheet the body's own blue shows");
    }

    [Fact]
    public void Stopping_freezes_the_animator_every_blob_and_the_face_and_the_blobs_are_given_in_the_roots_space()
    {
        var model = Model(null);
        model.Node.LocalPosition = new Vector3(2, 0, 0);
        Runtime.Tick(0.02);
        Runtime.Tick(0.02);
        var body = model.metaBalls[0];
        // newPosition is in world space and VectorArray relative to the root. Subtracting the
        // position alone is enough while the root is neither turned nor scaled; with the root at X
        // = 2, a world X of 2.1 must appear as 0.1.
        var local = body.newPosition - model.TolvoRotationRoot!.Position;
        Assert.Equal(new Vector3(2, 0, 0), model.TolvoRotationRoot.Position);
        Assert.True(Vector3.Distance(local, new Vector3(model.VectorArray[0].X, model.VectorArray[0].Y, model.VectorArray[0].Z)) < 1e-4f);
        Assert.Equal((0f, 0.78f), (model.VectorArray[0].W, model.ColorArray[0].W));
        Assert.Equal(1f, model.VectorArray[5].W); // a cheek is colour only
        Assert.Equal(model.ColorArray[0], model.emissionColor);

        // Stopping acts in three places, the static blob flag, the animator and the face shader's
        // PlayAnimation, and ResumeAnim must undo each of them.
        model.StopAnim();
        Assert.True(MetaBall.stopped);
        Assert.False(model.animator!.Enabled);
        Assert.Equal(0, model.emotionShader.GetInt("PlayAnimation"));
        var hand = model.metaBalls[2];
        // Taken after the stop, so half a second of ticking must leave the hand exactly here, and
        // the same half second after resuming must move it.
        var still = hand.newPosition;
        Runtime.Tick(0.5f);
        Assert.Equal(still, hand.newPosition);

        model.ResumeAnim();
        Assert.False(MetaBall.stopped);
        Assert.True(model.animator.Enabled);
        Assert.Equal(1, model.emotionShader.GetInt("PlayAnimation"));
        Runtime.Tick(0.5f);
        Assert.NotEqual(still, hand.newPosition);

        model.metaBalls.Clear();
        Runtime.Tick(0.02);
        Assert.Equal(Vector4.Zero, model.emissionColor); // no blobs: a transparent black glow
    }
}
