/*
 * Builds a to-do page from Kit functions and keeps the parts that tests reach for in public
 * fields. The fields are null until Layout has run, which OnScreen takes care of. Their names
 * matter, because UIInspector looks nodes up by them in VocabularyTests.
 */
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Theme;

using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>A to-do list written in the vocabulary, with made-up entries: the look's reference page.</summary>
sealed class SampleListPage : Component
{
    public RoundButton backButton = null!;
    public SegmentedTabs tabs = null!;
    public ScrollView list = null!;
    public RoundButton addButton = null!;

    /// <summary>
    /// The assignments sit inside the arguments, so each field holds the very view that is in the
    /// tree. A second call would build another tree and move the fields to it.
    /// </summary>
    public PageView Layout() => Page(Theme.Accent,
        Header(tabs = Tabs("待办", "习惯"),
            left: backButton = BackButton()),
        list = Scroll(
            SectionTitle("历史未完成"),
            ListRow("整理书桌", leading: Check(Theme.Accent)),
            SectionTitle("今天"),
            ListRow("学习高等数学", "12月18日 20:30", leading: Check(Theme.Focus), accent: Theme.Focus),
            ListRow("跑步半小时", leading: Check(Theme.Exercise)),
            ListRow("买牛奶", leading: Check(Theme.Accent)),
            Finished(ListRow("给妈妈打电话", leading: Check(Theme.Accent, isChecked: true))),
            SectionTitle("明天"),
            ListRow("写周报", "12月19日 09:30", leading: Check(Theme.Focus), accent: Theme.Focus)),
        addButton = FloatingButton(Icon.Plus));

    /// <summary>
    /// Hands back the same row, so that it can be marked in the middle of the list.
    /// </summary>
    static ListRowView Finished(ListRowView row)
    {
        row.Finished = true;
        return row;
    }

    /// <summary>The page on a screen-sized root, laid out.</summary>
    public static (Box screen, SampleListPage page) OnScreen()
    {
        var page = new SampleListPage();
        var screen = SampleScreens.OnScreen(page.Layout());
        // Attached after Layout, when the fields are already filled.
        screen.AddComponent(page);
        return (screen, page);
    }
}
