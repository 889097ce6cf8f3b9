/*
 * Builds the page's element tree and fills the fields through which the rest of the class drives
 * it. Two panels lie over each other in one container: the entry panel with the book, and the
 * answers panel with the turning sigils, the answer text and its button. Each has its own alpha
 * controller, so switching between them is a matter of fading and not of rebuilding. Layout has to
 * run before Start, which attaches click handlers to the buttons created here.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.AnswerBook;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AnswerBook;

public sealed partial class AnswersBookPageView
{
    public const string SigilAtlas = "AnswerBook/Sigils/SpriteAtlas.spriteatlasv2";
    /// <summary>
    /// Side of the square that holds the sigils; the largest, at 800, leaves 10 free on each side.
    /// </summary>
    public const float MagicSize = 820;

    public RoundButton closeButton = null!;
    public PillButton chooseGroupButton = null!, showAnswerButton = null!;
    public Label showAnswerButtonText = null!, answersText = null!;
    public AnswersBookMagicAnimation answersBookMagicAnimation = null!;
    public AlphaController baseBackgroundAlphaController = null!, chooseGroupPanelAlphaController = null!,
        getAnswersPanelAlphaController = null!, answersTextCanvasGroup = null!;

    public UIElement Layout()
    {
        closeButton = BackButton();
        var panels = new UIElement(ChooseGroupPanel(), GetAnswersPanel()) { Name = "Panels", Flex = 1 };
        // The page itself moves with the page stack; its contents fade on their own.
        baseBackgroundAlphaController = panels.AddComponent<AlphaController>();
        return Page(Theme.Sleep, Header("答案之书", left: closeButton), panels);
    }

    /// <summary>
    /// IgnoreLayout with a Fill anchor makes the panel cover the whole container, the same area as
    /// the answers panel. The button stretches across the width although the column centres its
    /// other children.
    /// </summary>
    UIElement ChooseGroupPanel()
    {
        var book = Sigil("core", 420);
        var halo = Sigil("ring", 640);
        halo.Alpha = 0.55f;
        var art = new UIElement(halo, book) { Name = "BookArt", Width = 640, Height = 640 };
        halo.Anchor = Anchors.Center;
        book.Anchor = Anchors.Center;
        chooseGroupButton = PrimaryButton("翻开答案之书", colour: Theme.Sleep);
        var panel = new Column(
            Spacer(),
            art,
            Text("在心里默念一个问题", Style.Heading),
            Text("想好了，就翻开它", Style.Body.WithColor(Theme.TextSecondary)),
            Spacer(),
            chooseGroupButton,
            Spacer(Theme.GapLarge * 2))
        { Name = "ChooseGroupPanel", IgnoreLayout = true, Anchor = Anchors.Fill, CrossAlign = Align.Center, Gap = Theme.Gap, Padding = new Thickness(Theme.Margin, 0) };
        chooseGroupButton.AlignSelf = Align.Stretch;
        chooseGroupPanelAlphaController = panel.AddComponent<AlphaController>();
        return panel;
    }

    UIElement GetAnswersPanel()
    {
        var magic = new UIElement { Name = "Magic", Width = MagicSize, Height = MagicSize };
        answersBookMagicAnimation = magic.AddComponent<AnswersBookMagicAnimation>();
        // Places one sigil and enters it in the animation's lists according to its numbers: an osp
        // other than 0 makes it turn, a ta other than 0 makes it flash. With ta at 0 the alpha is
        // fixed to oa here; otherwise the alpha is left to the animation. So "ring" (0.25, ta 0)
        // only turns, "square" (-0.4, ta 0.75) does both, and the sparks (osp 0) only flash.
        void Add(string sprite, float size, float osp, float oa, float ta, float t, bool endFlash, Vector2 at = default)
        {
            var e = Sigil(sprite, size);
            e.Anchor = Anchors.Center;
            e.AnchoredPosition = at;
            magic.Add(e);
            if (osp != 0) answersBookMagicAnimation.rotateItems.Add(new AnswersBookMagicAnimation.RotateData { tr = e, osp = osp });
            // The outer ring only turns: it stays, faint, under the answer.
            if (ta == 0) e.Alpha = oa;
            else answersBookMagicAnimation.flashItems.Add(new AnswersBookMagicAnimation.FlashData { sr = e, oa = oa, ta = ta, t = t, endFlash = endFlash });
        }
        Add("ring", 800, 0.25f, 0.5f, 0, 0, false);
        Add("square", 600, -0.4f, 0.35f, 0.75f, 0.8f, true);
        Add("squareTurned", 600, 0.55f, 0.35f, 0.75f, 0.9f, true);
        // The sparks sit off centre but inside the square: x = -300 with half a width of 45
        // reaches -345, and the edge is at -410.
        Add("spark", 90, 0, 0.2f, 1, 1.6f, false, new Vector2(-300, 250));
        Add("sparkBlue", 70, 0, 0.2f, 0.9f, 1.2f, false, new Vector2(310, 180));
        Add("spark", 60, 0, 0.1f, 0.9f, 2.1f, false, new Vector2(260, -300));
        Add("sparkBlue", 80, 0, 0.2f, 1, 1.4f, false, new Vector2(-250, -280));
        // Added without the helper, so the core is in neither list and stays still in the middle.
        var core = Sigil("core", 280);
        core.Anchor = Anchors.Center;
        magic.Add(core);

        answersText = Text(" ", Style.Title);
        answersText.Name = "AnswerText";
        answersText.MaxWidth = 900;
        answersText.Literal = true;
        // The fixed height keeps the sigils and the button in place whatever the length of the
        // answer. The box has its own alpha controller, so the answer can fade while the panel
        // stays visible.
        var answerBox = new Column(answersText) { Name = "AnswerBox", Height = 260, CrossAlign = Align.Center, Justify = Justify.Center };
        answersTextCanvasGroup = answerBox.AddComponent<AlphaController>();
        showAnswerButton = PrimaryButton("答案", colour: Theme.Sleep);
        showAnswerButton.Name = "ShowAnswer";
        // Keeps hold of the label inside the button, because the page changes its wording later;
        // First throws if the button holds no Label.
        showAnswerButtonText = showAnswerButton.Descendants().OfType<Label>().First();
        showAnswerButtonText.Name = "ShowAnswerText";
        var panel = new Column(Spacer(Theme.Gap), magic, answerBox, Spacer(), showAnswerButton, Spacer(Theme.GapLarge * 2))
        { Name = "GetAnswersPanel", IgnoreLayout = true, Anchor = Anchors.Fill, CrossAlign = Align.Center, Gap = Theme.Gap, Padding = new Thickness(Theme.Margin, 0) };
        showAnswerButton.AlignSelf = Align.Stretch;
        getAnswersPanelAlphaController = panel.AddComponent<AlphaController>();
        // The page opens on the entry panel, so this one starts inactive.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Without an asset package the whole chain yields null and the image is built with a null
    /// sprite. Sigils do not block hits, so they take no taps from what lies under them. Their
    /// names are not unique: "Sigil_core" exists in both panels.
    /// </summary>
    static Image Sigil(string id, float size) =>
        new(AppAssets.Package?.LoadAtlas(SigilAtlas).GetSprite(id)!) { Name = "Sigil_" + id, Width = size, Height = size, BlocksHits = false };
}
