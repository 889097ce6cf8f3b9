using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.User;

/// <summary>The gender of the profile as it is stored.</summary>
public enum GenderType { female = 0, male = 1, other = 2 }

/// <summary>The two genders offered by name; the profile itself keeps a <see cref="GenderType"/>.</summary>
public sealed class Gender : SmartEnum<Gender, int>
{
    public static readonly Gender female = new("女", 0);
    public static readonly Gender male = new("男", 1);

    Gender(string name, int value) : base(name, value) { }
}

/// <summary>An account on another sign-in platform, bound to this user.</summary>
public sealed class AccountBinding
{
    public string? userId;
    public string? name;
    public string? gender;
    public string? iconUrl;
}

/// <summary>The signed-in account, as the backend sends it; kept under the local setting "user".</summary>
public sealed class User
{
    public string id = "100000001";
    public string mobile = "01234567890";
    public Dictionary<string, AccountBinding> bindings = [];
    public UserState userType = UserState.New;
    public bool isTestUser;

    /// <summary>The platform of the current sign-in; set by the client after every sign-in.</summary>
    public LoginPlatform loginPlatform = LoginPlatform.qq;

    public Instant? mobileValidatedAt;
}

/// <summary>The user's own profile inside the game data.</summary>
public sealed class UserProfile
{
    public string? avatar;
    public string? nickName;

    /// <summary>Unset is the zero date.</summary>
    public LocalDate birthday = LocalDate.MinIsoValue;

    public GenderType gender = GenderType.female;
    public string? introduction;
    public string? luckyColor;
    public string? mbti;
    public string? lifeStage;
    public List<string>? target;
}

/// <summary>The user's balances; only the server changes them.</summary>
public sealed class CurrencySet
{
    public double coin;
    public double shard;
    public double challengePoint;
}

/// <summary>Lasting effects the server holds for the user.</summary>
public sealed class UserEffects
{
    public bool maintainTolvoScores;
}

/// <summary>The server-held document of one user, read and replaced whole.</summary>
public sealed class UserGameData
{
    public UserProfile? profile;
    public Dictionary<Cabin, string>? cabinName;
    public float cabinLoad;
    public UserEffects? effects;
    public CurrencySet? currency;

    /// <summary>How complete the profile is, in eighths: birthday and gender always count.</summary>
    public float PersonalInformationProgress()
    {
        var p = profile;
        var count = 2;
        if (p != null)
        {
            foreach (var text in new[] { p.nickName, p.introduction, p.luckyColor, p.mbti, p.lifeStage })
                if (!string.IsNullOrEmpty(text)) count++;
            if (p.target is { Count: > 0 }) count++;
        }
        return count * 0.125f;
    }
}

/// <summary>The first-run answers, "key:value" pairs joined by ",".</summary>
public sealed class UserPortrait
{
    public string QA = "";
}
