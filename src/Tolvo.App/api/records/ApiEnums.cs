namespace com.TolvoTech.Tolvo3D.Scripts.Common;

// Enumerations of the backend's vocabulary; queries and bodies carry their member names.

public enum LoginPlatform { qq = 0, wechat = 1, mobile = 2, apple = 3 }

public enum MobileVerifyCodeUsage { login = 0, bind = 1, validate = 2 }

public enum UserState { New = 0, Normal = 1, Delete = 2 }

public enum CurrencyType { coin = 1, shard = 3, challengePoint = 4 }

public enum MonthlyChallengeSuite { Balanced = 0, Sleep = 1, Focus = 2, Exercise = 3 }

public enum PreferenceType { Sleep = 0 }
