/*
 * Drives one focused TextField through UIInput events, as a keyboard and an input method would,
 * and checks its text, composition, selection and calls to the platform. The constructor swaps in
 * a recording platform, adds the field and taps it, so each test starts with the caret in an empty
 * field limited to six characters.
 */
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests.UI;

public sealed class TextFieldTests : UITestBase
{
    /// <summary>
    /// Keeps the clipboard in memory and the area of the last text input request; a null area means
    /// that input is closed.
    /// </summary>
    sealed class RecordingPlatform : IHostPlatform
    {
        public string Clipboard = "";
        public RectF? InputArea;
        public void StartTextInput(RectF area, float caretX) => InputArea = area;
        public void StopTextInput() => InputArea = null;
        public string GetClipboardText() => Clipboard;
        public void SetClipboardText(string text) => Clipboard = text;
        public void SetCursor(CursorShape shape) { }
        public bool OpenUrl(string url) => false;
        public void RequestAttention(bool raise) { }
        public int TargetFrameRate { get; set; } = 60;
    }

    readonly RecordingPlatform platform = new();
    readonly TextField field;

    public TextFieldTests()
    {
        // The base constructor has already installed a headless platform. It is replaced before
        // the tap, so that the tap's input request is recorded.
        Host.Platform = platform;
        field = new TextField { Anchor = Anchors.Center, Size = new(800, 132), Padding = new Thickness(40, 0), MaxLength = 6 };
        UILayers.Pages.Add(field);
        Tap(CenterOf(field));
    }

    static void Key(KeyCode k, KeyMods mods = KeyMods.None) => UIInput.Handle(new KeyDown(k, mods, false));
    static void Commit(string s) => UIInput.Handle(new TextCommitted(s));
    static void Compose(string s) => UIInput.Handle(new TextComposing(s, s.Length, 0));

    [Fact]
    public void A_tap_focuses_the_field_and_opens_input_over_it()
    {
        Assert.True(field.IsFocused);
        Assert.Equal(field.WorldRect, platform.InputArea);
        // A point near the screen's corner, outside the centred field, takes the focus away and
        // closes input.
        Tap(new Vector2(10, 10));
        Assert.False(field.IsFocused);
        Assert.Null(platform.InputArea);
    }

    [Fact]
    public void Composition_shows_in_place_and_only_committed_text_counts_against_the_limit()
    {
        Commit("你好");
        // Six letters on top of two characters would exceed the limit of six, yet the composition
        // is kept whole.
        Compose("shijie");
        Assert.Equal("你好", field.Text);
        Assert.Equal("shijie", field.Composition);
        Assert.Contains(UIInspector.VisibleTexts(), t => t.Text == "你好");
        // While composing, Backspace belongs to the input method.
        Key(KeyCode.Backspace);
        Assert.Equal("你好", field.Text);

        Commit("世界👍🏽");
        Assert.Equal("", field.Composition);
        Assert.Equal("你好世界👍🏽", field.Text);
        // The thumb and its skin tone count as one character, giving 2 + 2 + 1 = 5. One place is
        // left, so only the first of the next two characters gets in.
        Assert.Equal(5, field.Length);

        Commit("再见");
        Assert.Equal("你好世界👍🏽再", field.Text);
    }

    [Fact]
    public void Caret_selection_clipboard_and_deletion_work_by_whole_characters()
    {
        Commit("a👨‍👩‍👧中文");
        Key(KeyCode.Left);
        // The caret stands before the last character; two steps with Shift select one ideograph
        // and the whole joined family emoji.
        Key(KeyCode.Left, KeyMods.Shift);
        Key(KeyCode.Left, KeyMods.Shift);
        Assert.Equal("👨‍👩‍👧中", field.SelectedText);
        Key(KeyCode.X, KeyMods.Ctrl);
        Assert.Equal("👨‍👩‍👧中", platform.Clipboard);
        Assert.Equal("a文", field.Text);

        Key(KeyCode.V, KeyMods.Ctrl);
        // Pasting leaves the caret behind the pasted text, so Backspace removes its last ideograph
        // and spares the emoji.
        Key(KeyCode.Backspace);
        Assert.Equal("a👨‍👩‍👧文", field.Text);
        Key(KeyCode.Home);
        Key(KeyCode.Delete);
        Assert.Equal("👨‍👩‍👧文", field.Text);
        Key(KeyCode.Delete);
        Assert.Equal("文", field.Text);
    }

    [Fact]
    public void Filters_see_committed_text_and_user_text_is_drawn_literally()
    {
        field.Filter = s => new string(s.Where(char.IsAsciiDigit).ToArray());
        Compose("abc");
        Assert.Equal("abc", field.Composition);
        Commit("1a2b3");
        Assert.Equal("123", field.Text);

        field.Filter = null;
        field.Text = "";
        Commit("<b>x</b>");
        // Eight typed characters are cut to six, and the tags count and show like other text.
        Assert.Equal("<b>x</", UIInspector.VisibleTexts().Single(t => t.Element == field).Text);
        var label = Label.Plain("<color=#FF0000>名字</color>");
        Assert.Equal("<color=#FF0000>名字</color>", label.PlainText);
    }
}
