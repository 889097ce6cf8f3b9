using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;

/// <summary>How both mail pages write a mail's date.</summary>
public static class MailTexts
{
    /// <summary>The local date of an instant in the device's zone, like 2024/03/05.</summary>
    public static string Date(Instant sendTime)
    {
        var d = DateTimeUtil.LocalDay(sendTime);
        return string.Format(CultureInfo.InvariantCulture, "{0:0000}/", d.Year) +
               string.Format(CultureInfo.InvariantCulture, "{0:00}/", d.Month) +
               string.Format(CultureInfo.InvariantCulture, "{0:00}", d.Day);
    }
}
