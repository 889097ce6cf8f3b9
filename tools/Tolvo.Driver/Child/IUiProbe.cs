using Tolvo.Driver.Script;

namespace Tolvo.Driver.Child;

/// <summary>What the driver reads from the app's UI tree: where a target is, and what is visible.</summary>
public interface IUiProbe
{
    /// <summary>The centre of the topmost reachable match in virtual units (y up), or null with the reason.</summary>
    (Vector2? Point, string Why) Find(Target target);

    /// <summary>True while a mask (spinner, transition) is up.</summary>
    bool Masked { get; }

    /// <summary>True once a page past the startup screen, or a dialog, takes input, which ends <c>launch</c>.</summary>
    bool TakesInput { get; }

    /// <summary>Called after every frame: notes the toasts on screen, which <c>see</c> finds after they are gone.</summary>
    void NoteToasts();

    /// <summary>Forgets the toasts noted so far; at each input and at launch.</summary>
    void ForgetToasts();

    /// <summary>Toasts shown since the last <see cref="ForgetToasts"/>.</summary>
    IReadOnlyCollection<string> ToastsSeen { get; }

    /// <summary>The texts a user sees, without markup.</summary>
    IReadOnlyList<string> VisibleTexts();

    /// <summary>Visible texts and named nodes with their places, one a line.</summary>
    string Describe();
}
