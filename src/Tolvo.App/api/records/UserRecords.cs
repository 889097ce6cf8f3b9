namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.User;

public sealed class LoginResponse<TUser>
{
    public string? token;
    public TUser? user;
    public bool newCreated;
}

public sealed class PlatformLoginRequest
{
    public string? platform;
    public string? payload;
}

public sealed class TestLoginRequest
{
    public string? platform;
    public string? uid;
}

public sealed class UserUnbindRequest
{
    public string? platform;
}

public sealed class CreateUserRequest<TBinding>
{
    public string? platform;
    public TBinding? data;
}

public sealed class CreateUserResponse
{
    public string? token;
    public string? id;
    public string? mobile;
}

public sealed class UserBindRequest<TBinding>
{
    public string? platform;
    public TBinding? data;
}

public sealed class GetMobileRequest
{
    public string? token;
    public string? os;
}

public sealed class GetMobileResponse
{
    public string? mobile;
}

public sealed class CheckInviteCodeRequest
{
    public string? mobile;
    public string? code;
}
