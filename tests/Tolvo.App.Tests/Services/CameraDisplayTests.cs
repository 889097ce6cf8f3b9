/*
 * Checks that a camera display hands its texture to an image and switches that image on, or logs
 * one error and leaves the image alone when a field is missing. Each case puts the display in a
 * fresh scene, ticks the engine once and then reads the log and the image.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine;
using Tolvo.Engine.Rendering;
using Image = Tolvo.Engine.UI.Image;

namespace Tolvo.App.Tests.Services;

/// <summary>The display of a camera's texture: what it needs from the scene, and what it does with it.</summary>
[Collection(AppStatics.Name)]
public sealed class CameraDisplayTests : IDisposable
{
    public CameraDisplayTests() => AppStatics.FreshLoop("2026-05-01T12:00:00Z");

    /// <summary>
    /// Drops the scene so that its nodes are not ticked in the next test.
    /// </summary>
    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// The row with both fields missing expects only the image's message, which fixes the order in
    /// which the fields are checked.
    /// </summary>
    [Theory]
    [InlineData(false, true, "[CameraDisplay] RawImage target is not assigned")]
    [InlineData(true, false, "[CameraDisplay] RenderTexture is not assigned")]
    [InlineData(false, false, "[CameraDisplay] RawImage target is not assigned")]
    [InlineData(true, true, null)]
    public void It_shows_the_texture_in_the_image_once_both_are_set_and_says_which_is_missing_otherwise(bool image, bool texture, string? error)
    {
        using var log = new AppStatics.LogCapture();
        var picture = new Image { Name = "View" };
        // Starts hidden, so that being active at the end can only be the display's doing.
        picture.SetActive(false);
        using var target = new CameraTexture(16, 16);
        var display = new CameraDisplay { rawImage = image ? picture : null, renderTexture = texture ? target : null };
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        root.Add(new Node("Display").With(display));
        Runtime.Tick(1 / 60.0);

        // Filters by level, so log lines below an error do not disturb the count.
        var errors = log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
        if (error == null)
        {
            Assert.Empty(errors);
            Assert.Same(target, picture.Texture);
            Assert.True(picture.ActiveSelf);
        }
        else
        {
            // One line for the first field missing, and the image is left as it was.
            Assert.Equal([error], errors);
            Assert.Null(picture.Texture);
            Assert.False(picture.ActiveSelf);
        }
    }
}
