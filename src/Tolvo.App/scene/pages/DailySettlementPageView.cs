/*
 * Fills and shows a popup that compares two days of personality scores. Opening the page leads to
 * Initialize, which prepares the bars once and starts Init without waiting for it. Init holds
 * until the user data exists, has UpdateData write each dimension's row, and then hands the page
 * to the UI manager.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

/// <summary>
/// The popup of a new app day: yesterday's and today's score of each personality dimension side by side, with the
/// change between them. A record without values counts as 50 everywhere.
/// </summary>
public sealed partial class DailySettlementPageView : Component, IPageLayout, IScreenPage
{
    public const string IncreaseText = "增加", DecreaseText = "减少";

    public bool initialized;
    public PersonalityScores? yesterdayData, todayData;
    public UIManager uiManager = null!;

    /// <summary>Yesterday's and today's personality, where known.</summary>
    public static Func<(PersonalityScores? yesterday, PersonalityScores? today)> personalities = StoredPersonalities;

    /// <summary>
    /// Default for the personalities delegate; a null on either side is replaced with the neutral
    /// scores in UpdateData.
    /// </summary>
    public static (PersonalityScores?, PersonalityScores?) StoredPersonalities() =>
        (PersonalityScores.Of(Personality.yesterday), PersonalityScores.Of(Personality.current));

    protected override void Start() =>
        outsideArea.Clicked += _ => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);

    void IScreenPage.Open(UserStateEvent how) => Initialize();

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    public void Initialize()
    {
        if (!initialized)
        {
            initialized = true;
            foreach (var d in dimensions) { d.yesterday.Initialize(); d.today.Initialize(); }
        }
        Init().Forget("[DailySettlement] opening failed");
    }

    /// <summary>
    /// Looks again each frame until user data is there, so the popup stays away until then. The
    /// rows are filled before Popup, which keeps an earlier day's figures from showing.
    /// </summary>
    public async Task Init()
    {
        while (UserManager.userData == null) await Frame.NextFrame();
        await UpdateData();
        uiManager.Popup(this);
    }

    public Task UpdateData()
    {
        (yesterdayData, todayData) = personalities();
        var y = (yesterdayData ?? PersonalityScores.Neutral).Ordered;
        var t = (todayData ?? PersonalityScores.Neutral).Ordered;
        for (var i = 0; i < dimensions.Length; i++)
        {
            // Truncating before subtracting keeps the change equal to the difference of the whole
            // scores: 62.9 and 63.1 become 62 and 63, a change of 1.
            var (before, after) = ((int)Math.Truncate(y[i]), (int)Math.Truncate(t[i]));
            var d = dimensions[i];
            var diff = after - before;
            // An unchanged score takes the upward branch and reads "增加" with "0分".
            d.icon.Icon = diff < 0 ? UI.Themes.Icon.ChevronDown : UI.Themes.Icon.ChevronUp;
            d.change.Text = diff < 0 ? DecreaseText : IncreaseText;
            d.value.Text = string.Format(CultureInfo.InvariantCulture, "{0}分", Math.Abs(diff));
            d.yesterday.Progress = before / 100f;
            d.today.Progress = after / 100f;
        }
        return Task.CompletedTask;
    }

    public void OnClosePage() => uiManager.CloseAllPages();
}
