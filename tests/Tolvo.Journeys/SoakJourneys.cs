/*
 * Runs the soak checks with fixed seeds and small counts, so a failure can be tried again with the
 * same arguments. A run returns its findings, and a test passes only on an empty list; otherwise
 * they become the failure message, one per line.
 */
using Tolvo.Driver;

namespace Tolvo.Journeys;

/// <summary>Short seeded runs of <c>./dev soak</c>: the same checks, few enough steps for every build.</summary>
public sealed class SoakJourneys
{
    /// <summary>
    /// An interval of `int.MaxValue` lies far beyond the 300 steps, so this run leaves the way home
    /// to the next test.
    /// </summary>
    [Fact]
    public void Random_input_from_a_seed_meets_no_unhandled_failure_and_never_stops_the_app()
    {
        var findings = Soak.RandomInput(seed: 1, steps: 300, TextWriter.Null, homeCheckEvery: int.MaxValue);
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Fact]
    public void Random_input_from_a_seed_always_leaves_a_way_home()
    {
        var findings = Soak.RandomInput(seed: 1, steps: 500, TextWriter.Null);
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Fact]
    public void Kills_of_the_app_and_its_backend_lose_no_confirmed_coins_and_the_app_starts_again()
    {
        var findings = Soak.Kills(seed: 1, kills: 3, TextWriter.Null);
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    /// <summary>
    /// The focus activity and its achievement dispatch are disturbed one at a time, so a finding
    /// points to one request.
    /// </summary>
    [Theory]
    [InlineData("/activity/add/Focus", "down")]
    [InlineData("/activity/add/Focus", "lost")]
    [InlineData("/achievement/dispatch-focus", "lost")]
    public void A_failing_request_of_the_daily_road_neither_hangs_nor_shows_a_reward_the_server_did_not_pay(string path, string kind)
    {
        var findings = Soak.RoadUnderFault(seed: 1, path, kind, TextWriter.Null);
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }
}
