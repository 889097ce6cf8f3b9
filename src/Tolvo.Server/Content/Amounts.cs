using System.Text.Json;

namespace Tolvo.Server.Content;

/// <summary>Every amount the rules pay, charge or limit, read from the service's amounts file.</summary>
internal sealed class Amounts
{
    public required NewAccountAmounts NewAccount { get; init; }
    public required Dictionary<string, ActivityAmounts> Activity { get; init; }
    public required PersonalityAmounts Personality { get; init; }
    public required DrawAmounts Draw { get; init; }
    public required ChallengeAmounts Challenge { get; init; }
    public required CheckInAmounts CheckIn { get; init; }
    public required SmsAmounts Sms { get; init; }
    /// <summary>How long after its end an activity still pays: the longest the app keeps an unsent activity.</summary>
    public required int ReportHoldDays { get; init; }
    public required ActionAmounts Actions { get; init; }
    public required int DeletionDays { get; init; }
    public required int MailListDays { get; init; }
    public required int PagingMaxLimit { get; init; }
    public required int PurchaseMaxNum { get; init; }
    public required string ResetCodeItem { get; init; }
    public required string BlindBoxItem { get; init; }
    public required List<string> BlindBoxRewards { get; init; }

    public static Amounts Load(string path) =>
        JsonSerializer.Deserialize<Amounts>(File.ReadAllText(path), new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
        ?? throw new InvalidDataException("empty amounts file");
}

internal sealed class NewAccountAmounts
{
    public required double Coin { get; init; }
    public required double CabinLoad { get; init; }
    public required List<string> Cabins { get; init; }
    public required List<string> Avatars { get; init; }
    public required List<string> Accessories { get; init; }
    public required string Birthday { get; init; }
    public required string NickName { get; init; }
}

internal sealed class ActivityAmounts
{
    /// <summary>Coins for each whole unit (minute or hour) of net length.</summary>
    public required int CoinsPerUnit { get; init; }
    public required int UnitMinutes { get; init; }
    /// <summary>Shorter activities pay nothing; one this long pays at least a coin.</summary>
    public required int MinMinutes { get; init; }
    public required int DailyCap { get; init; }
    /// <summary>Personality points a whole hour adds to the activity's dimension.</summary>
    public required double PersonalityPerHour { get; init; }
    /// <summary>The longest an activity of this kind can run, from its start to its end, pauses included.</summary>
    public required double MaxHours { get; init; }
}

/// <summary>How much of one kind of user action counts: the app reports each action on its own.</summary>
internal sealed class ActionAmounts
{
    public required int PerCall { get; init; }
    public required int PerDay { get; init; }
}

internal sealed class PersonalityAmounts
{
    public required double Start { get; init; }
    public required double PlayStart { get; init; }
    public required double PlayAction { get; init; }
    public required double DailyFall { get; init; }
    public required double Floor { get; init; }
    public required double Max { get; init; }
}

internal sealed class DrawAmounts
{
    public required Dictionary<string, double> Odds { get; init; }
    public required Dictionary<string, int> DuplicateShards { get; init; }
    public required string TicketItem { get; init; }
    public required int MaxCount { get; init; }
}

internal sealed class ChallengeAmounts
{
    public required int DailyCount { get; init; }
    public required int DailyRerolls { get; init; }
    public required int CoinsFactor { get; init; }
    public required string DefaultSuite { get; init; }
    public required Dictionary<string, List<string>> Suites { get; init; }
}

internal sealed class CheckInAmounts
{
    public required int CoinsFactor { get; init; }
    public required string MakeUpItem { get; init; }
}

internal sealed class SmsAmounts
{
    public required int TtlSeconds { get; init; }
    public required int Tries { get; init; }
    public required int ResendSeconds { get; init; }
    /// <summary>How recent a validation of the old number must be to bind a new one.</summary>
    public required int ValidationSeconds { get; init; }
}
