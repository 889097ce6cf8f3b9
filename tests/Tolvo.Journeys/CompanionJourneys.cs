using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;
using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>The companion as a user meets it: its daily question, its editor and its dressing page, across restarts.</summary>
public sealed class CompanionJourneys
{
    static AppDriver SignedIn(string phone)
    {
        var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T09:00:00 Asia/Shanghai");
        driver.Run("account " + phone);
        return driver;
    }

    /// <summary>The first start of a driven account: its announcement and agreements count as already seen.</summary>
    static void FirstLaunch(AppDriver driver)
    {
        driver.Run("launch");
    }

    [Fact]
    public void A_question_answered_no_is_not_asked_again_within_two_hours_also_after_a_restart()
    {
        using var driver = SignedIn("13800000021");
        FirstLaunch(driver);
        driver.Run("jump 25h");
        driver.Run("see \"托沃想问问你\"");
        driver.Run("wait 4s");
        driver.Run("tap \"否\"");
        driver.Run("gone \"托沃想问问你\"");
        driver.Run("quit");
        driver.Run("launch");
        driver.Run("jump 110m");
        driver.Run("wait 3s");
        driver.Run("gone \"托沃想问问你\"");
    }

    [Fact]
    public void The_small_model_stops_and_resumes_on_its_developer_stage()
    {
        using var driver = new AppDriver(new DriverOptions { Dev = true, Scene = "TolvoModelTest" }) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T09:00:00 Asia/Shanghai");
        driver.Run("account 13800000023");
        driver.Run("launch");
        driver.Run("see \"动画播放中\"");
        driver.Run("tap \"StopAnim\"");
        driver.Run("see \"动画已停止\"");
        driver.Run("tap \"ResumeAnim\"");
        driver.Run("see \"动画播放中\"");
    }

    [Fact]
    public void A_saved_look_survives_a_restart_and_leaving_the_editor_unsaved_keeps_it()
    {
        using var driver = SignedIn("13800000022");
        FirstLaunch(driver);
        driver.Run("tap \"托沃\"");
        driver.Run("tap \"形象\"");
        driver.Run("see \"道具购买\"");
        driver.Run("tap \"确定\"");
        driver.Run("see \"选择模板\"");
        foreach (var line in TourScript.EditorTour) driver.Run(line);
        driver.Run("tap \"蜜桃\"");
        // A save the backend refuses keeps the editor open with the edit.
        driver.Run("fault /customization/set down");
        driver.Run("tap #saveButton");
        driver.Run("see \"网络错误\"");
        driver.Run("see \"选择模板\"");
        driver.Run("fault clear");
        driver.Run("tap #saveButton");
        // The saved look opens its share card; closing the card leaves the editor.
        driver.Run("see \"QQ空间\"");
        driver.Run("tap #closeButton");
        driver.Run("gone \"QQ空间\"");
        driver.Run("gone \"选择模板\"");
        Assert.Contains("\"bodyColor\"", driver.Run("api GET /customization/get"));
        var saved = driver.Run("api GET /customization/get");
        driver.Run("quit");
        driver.Run("launch");
        Assert.Equal(saved, driver.Run("api GET /customization/get"));
        Assert.Contains("\"body_color\":\"peach\"", saved);
    }

    [Fact]
    public void The_creature_at_home_is_light_at_noon_and_still_itself_at_the_lowest_play_score()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        driver.Run("clock 2026-12-18T12:00:00 Asia/Shanghai");
        driver.Run("account 13800000024");
        driver.Run("launch");
        driver.Run("wait 3s");
        var (noon, noonColour) = Body(driver);
        Assert.True(noon >= 0.63, $"the creature's body at noon has a mean grey of {noon:0.00}");

        // Three days unkept bring every score down to the backend's floor, play 30 among them.
        driver.Run("quit");
        driver.Run("clock 2026-12-21T12:00:00 Asia/Shanghai");
        driver.Run("launch");
        // The new day's sign-in page and yesterday's settlement come first.
        driver.Run("see \"每月签到\"");
        driver.Run("key Escape");
        driver.Run("see \"昨日结算\"");
        driver.Run("key Escape");
        driver.Run("gone \"昨日结算\"");
        driver.Run("wait 2s");
        Assert.Contains("[-0.4,-0.4,-0.4,-0.4]", driver.Run("api GET /personality/get?dayOffset=0"));
        var (low, lowColour) = Body(driver);
        // Duller than at play 80, yet light and still the sky blue it was.
        Assert.True(low >= 0.5 && low < noon, $"at play 30 the body's mean grey is {low:0.00}, at 80 {noon:0.00}");
        Assert.True(lowColour.Blue > lowColour.Red + 40 && lowColour.Blue > 200, $"at play 30 the body's mean colour is {lowColour}, at 80 {noonColour}");
    }

    [Fact]
    public void In_the_creature_menu_a_drag_across_the_creature_turns_it_and_one_on_the_cards_scrolls_them()
    {
        using var driver = SignedIn("13800000025");
        FirstLaunch(driver);
        driver.Run("tap \"托沃\"");
        driver.Run("see \"装扮\"");
        driver.Run("wait 2s");
        var rest = Menu(driver);
        Assert.Equal(0.0, rest.Turned);

        // Across the creature, a little downwards too: it turns, and the list under the finger stays.
        driver.Run(FormattableString.Invariant($"press {rest.Creature.X:0},{rest.Creature.Y:0}"));
        driver.Run("move 300 -60");
        var turned = Menu(driver);
        driver.Run("release");
        Assert.True(Math.Abs(turned.Turned) > 30, $"the creature turned {turned.Turned}°");
        Assert.Equal(rest.Cards, turned.Cards);

        // On the cards the same finger scrolls the list and leaves the creature's turn alone.
        driver.Run("press \"商店\"");
        driver.Run("move 0 300");
        var scrolled = Menu(driver);
        driver.Run("release");
        Assert.True(scrolled.Cards > rest.Cards + 100, $"the cards stood at {rest.Cards} and went to {scrolled.Cards}");
        Assert.Equal(turned.Turned, scrolled.Turned);

        // Over the menu's own popup the creature behind it stays as it is.
        driver.Run("tap #openIntroductionPageButton");
        driver.Run("see \"知道了\"");
        driver.Run("wait 4s");
        var still = Menu(driver);
        driver.Run(FormattableString.Invariant($"press {rest.Creature.X:0},{rest.Creature.Y:0}"));
        driver.Run("move -300 0");
        var covered = Menu(driver);
        driver.Run("release");
        Assert.Equal(still.Turned, covered.Turned);
    }

    /// <summary>Where the creature's body stands and how far it is turned, and the height of the first card's title.</summary>
    static (System.Numerics.Vector2 Creature, double Turned, double Cards) Menu(AppDriver driver)
    {
        var texts = driver.Run("texts");
        var creature = Regex.Match(texts, @"^creature (-?\d+),(-?\d+) (\d+)x\d+ turned (-?\d+)", RegexOptions.Multiline);
        var card = Regex.Match(texts, "^\"装扮\" -?\\d+,(-?\\d+)", RegexOptions.Multiline);
        Assert.True(creature.Success && card.Success, texts);
        double Number(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        var half = Number(creature, 3) / 2;
        return (new((float)(Number(creature, 1) + half), (float)(Number(creature, 2) + half)), Number(creature, 4), Number(card, 1));
    }

    /// <summary>
    /// The mean grey (0..1) and the mean colour of the picture over the creature's body: a disc inside its main ball,
    /// where the driver's <c>texts</c> places it.
    /// </summary>
    static (double Grey, SKColor Colour) Body(AppDriver driver)
    {
        var place = Regex.Match(driver.Run("texts"), @"^creature (-?\d+),(-?\d+) (\d+)x\d+", RegexOptions.Multiline);
        Assert.True(place.Success, "the driver does not place the creature");
        double Number(int group) => double.Parse(place.Groups[group].Value, CultureInfo.InvariantCulture);
        var (x, y, size) = (Number(1), Number(2), Number(3));
        var file = Path.Combine(Path.GetTempPath(), $"tolvo-creature-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            driver.Run("shot " + file);
            using var shot = SKBitmap.Decode(file);
            // Virtual units, y up, to the picture's pixels, drawn top-down.
            var scale = shot.Width / 1080.0;
            var (cx, cy, r) = ((x + size / 2) * scale, (2340 - y - size / 2) * scale, size / 2 * scale * 0.8);
            double grey = 0, red = 0, green = 0, blue = 0;
            var count = 0;
            for (var py = (int)(cy - r); py <= (int)(cy + r); py++)
                for (var px = (int)(cx - r); px <= (int)(cx + r); px++)
                {
                    if ((px - cx) * (px - cx) + (py - cy) * (py - cy) > r * r) continue;
                    var c = shot.GetPixel(px, py);
                    grey += (0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue) / 255;
                    (red, green, blue) = (red + c.Red, green + c.Green, blue + c.Blue);
                    count++;
                }
            Assert.True(count > 50, $"the creature's body covers only {count} pixels");
            return (grey / count, new SKColor((byte)(red / count), (byte)(green / count), (byte)(blue / count)));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
