using System.Collections.Concurrent;
using System.Reflection;

namespace Tablemate.Engine.Assets;

/// <summary>The settable members templates name, looked up and compiled once per type and name.</summary>
static class MemberSetters
{
    static readonly ConcurrentDictionary<(Type, string), (Type MemberType, Action<object, object?> Set)?> Cache = new();

    /// <summary>The member's type and setter, by exact name first, then ignoring case; null when there is none.</summary>
    public static (Type MemberType, Action<object, object?> Set)? Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), key => Build(key.Item1, key.Item2));

    static (Type, Action<object, object?>)? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var member = type.GetMember(name, flags).FirstOrDefault(MemberAccess.IsWritable)
                     ?? type.GetMember(name, flags | BindingFlags.IgnoreCase).FirstOrDefault(MemberAccess.IsWritable);
        return member == null ? null : (MemberAccess.TypeOf(member), MemberAccess.Setter(type, member));
    }
}
