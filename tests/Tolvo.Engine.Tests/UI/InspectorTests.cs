/*
 * Checks the questions UIInspector answers about the live screen: which texts show, which node a
 * field holds, and what can be reached. SamplePage supplies the named fields, and each test stacks
 * two copies so that the upper one must win over the lower.
 */
using SkiaSharp;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests.UI;

public sealed class InspectorTests : UITestBase
{
    /// <summary>
    /// The field names are part of the tests, since nodes are looked up by them. Being opaque is
    /// what lets one page hide another beneath it.
    /// </summary>
    sealed class SamplePage : Box
    {
        public Label title = null!;
        public Box okButton = null!;
        public ScrollView list = null!;

        public SamplePage()
        {
            Opaque = true;
            Fill = SKColors.Navy;
            Add(new Column(
                title = new Label("专注中"),
                list = new ScrollView(new Column(Enumerable.Range(0, 40).Select(i => new Label($"第{i}行") { Height = 100 }).ToArray()))
                { Height = 500 },
                okButton = new Box(new Label("确定")) { Height = 132, Fill = SKColors.SkyBlue, OnClick = () => { } }));
        }
    }

    [Fact]
    public void Visible_texts_skip_hidden_and_covered_pages_but_keep_rows_scrolled_away()
    {
        var below = new SamplePage();
        var page = new SamplePage();
        var faded = new Label("看不见") { Alpha = 0 };
        var off = new Label("关闭的");
        off.SetActive(false);
        UILayers.Pages.Add(below, page);
        UILayers.Toasts.Add(faded, off, new Label("已保存"));

        var texts = UIInspector.VisibleTexts().Select(t => t.Text).ToList();
        // Both pages hold this title, so a count of one shows that the covered page is left out.
        Assert.Equal(1, texts.Count(t => t == "专注中"));
        // Row 39 begins 3900 down a list 500 high, so it is far out of view and still listed.
        Assert.Contains("第39行", texts);
        Assert.Contains("已保存", texts);
        Assert.DoesNotContain("看不见", texts);
        Assert.DoesNotContain("关闭的", texts);
    }

    [Fact]
    public void Nodes_are_found_by_the_field_that_holds_them_and_the_visible_one_wins()
    {
        var below = new SamplePage();
        var page = new SamplePage();
        UILayers.Pages.Add(below, page);

        Assert.Same(page.okButton, UIInspector.FindByField("okButton"));
        Assert.Null(UIInspector.FindByField("nothing"));
        Assert.Contains(UIInspector.NamedNodes(), n => n.Name == "list" && n.Node == page.list);
        Assert.True(UIInspector.IsReachable(page.okButton));
        var okText = page.okButton.Children.OfType<Label>().Single();
        Assert.True(UIInspector.IsReachable(okText));
        // The box fills the dialog layer by default and so cuts off the button's text.
        var dialog = new Box { Fill = SKColors.Black };
        UILayers.Dialogs.Add(dialog);
        Assert.False(UIInspector.IsReachable(okText));
        dialog.Destroy();
        Assert.Contains("#okButton", UIInspector.Describe());

        var far = page.list.Content.Children.OfType<Label>().Last();
        // Y is the lower edge and y grows upwards, so the last row starts out beneath the list.
        Assert.True(far.WorldRect.Center.Y < page.list.WorldRect.Y);
        UIInspector.BringIntoView(far);
        Assert.InRange(far.WorldRect.Center.Y, page.list.WorldRect.Y, page.list.WorldRect.Top);
    }
}
