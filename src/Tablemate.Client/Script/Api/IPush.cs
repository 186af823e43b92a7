using Tablemate.Client.Services.Online;

namespace Tablemate.Client.Script.Api;

/// <summary>
/// The push bridge addressed by alias and tags. On the desktop the alias is the id the push service polls for
/// (instead of the signed-in user id); tags are user properties of the analytics collector.
/// </summary>
[LuaClass("Corvane.IPush.IPush")]
public sealed class IPush
{
    public static void SetAlias(string alias) => OnlineServices.Running("IPush.SetAlias")?.Push.SetAlias(alias);

    public static void SetTags(string tags)
    {
        if (OnlineServices.Running("IPush.SetTags") is { } online) online.GameAnalytics.PushTag("tags", tags);
    }

    public static void DeleteTag(string tag)
    {
        if (OnlineServices.Running("IPush.DeleteTag") is { } online) online.GameAnalytics.PushTag(tag, "");
    }
}
