namespace Tablemate.Client.Core;

[LuaClass("DateUtils")]
public class DateUtils
{
    /// <summary>The local date-time of a Unix time in whole seconds.</summary>
    public static DateTime GetDateTime(long timeStamp) => DateTimeOffset.FromUnixTimeSeconds(timeStamp).LocalDateTime;
}
