namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

/// <summary>
/// Failure codes: the server's, and the client's own for transport failures (3000 + the HTTP status,
/// 3900 for an answer that is no envelope). A code may hold a number that is no member.
/// </summary>
public enum TolvoErrorCode
{
    UserNotFound = 1001,
    AccountAlreadyBoundByOthers = 1003,
    UserNotLogined = 1004,
    UserDelete = 1005,
    UserInvalid = 1006,
    ResourceNotFound = 1404,
    IllegalInput = 1501,
    UnknownSystemError = 2000,
    BadParam = 2001,
    UnsupportedVersion = 2002,
    FrequencyLimit = 2011,
    SystemMaintenance = 2100,
    NotImplemented = 2999,
    WebNotConnected = 3000,
    RequestFailed = 3400,
    RequestTimeOut = 3408,
    UnknownWebError = 3900,
}
