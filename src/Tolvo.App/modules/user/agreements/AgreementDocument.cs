using AngleSharp.Html.Parser;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.User;

/// <summary>An agreement page drawn as formatted text: its headings and paragraphs, as the page gives them.</summary>
public static class AgreementDocument
{
    /// <summary>The blocks of a page, in order: a heading flag and the block's text.</summary>
    public static List<(bool heading, string text)> Blocks(string html)
    {
        var document = new HtmlParser().ParseDocument(html);
        var blocks = new List<(bool, string)>();
        foreach (var element in document.Body?.QuerySelectorAll("h1, h2, h3, p, li") ?? Enumerable.Empty<AngleSharp.Dom.IElement>())
        {
            var text = string.Join(" ", element.TextContent.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            if (text.Length > 0) blocks.Add((element.LocalName.StartsWith('h'), text));
        }
        return blocks;
    }

    /// <summary>Loads a page into a column; while it loads a line says so, and a failure says it could not.</summary>
    public static async Task Fill(Column target, string url, string failedLine = "暂时无法打开协议内容，请稍后再试")
    {
        target.Add(Text("正在加载…", Style.Body.WithColor(Theme.TextSecondary)).Named("Loading"));
        List<(bool heading, string text)> blocks;
        try
        {
            blocks = Blocks(await HttpUtil.Get(url, 5));
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Agreements] the page could not be loaded");
            blocks = [(false, failedLine)];
        }
        if (target.IsDestroyed) return;
        foreach (var child in target.Children.ToArray()) child.Destroy();
        foreach (var (heading, text) in blocks)
            target.Add(UserText(text, heading ? Style.Heading : Style.Body.WithColor(heading ? Theme.Text : Theme.TextSecondary)));
    }
}
