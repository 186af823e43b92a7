using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tablemate.Engine.Assets;

/// <summary>Compiled setters for the public writable properties and fields templates may set, one per member.</summary>
static class MemberSetters
{
    static readonly ConcurrentDictionary<(Type, string), (Type MemberType, Action<object, object?> Set)?> Cache = new();

    /// <summary>The member's type and setter, by exact name first, then ignoring case; null when there is none.</summary>
    public static (Type MemberType, Action<object, object?> Set)? Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), key => Build(key.Item1, key.Item2));

    static (Type, Action<object, object?>)? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        MemberInfo? member = Writable(type.GetMember(name, flags)) ?? Writable(type.GetMember(name, flags | BindingFlags.IgnoreCase));
        if (member == null) return null;
        var memberType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var assign = Expression.Assign(
            Expression.MakeMemberAccess(Expression.Convert(target, type), member),
            Expression.Convert(value, memberType));
        return (memberType, Expression.Lambda<Action<object, object?>>(assign, target, value).Compile());
    }

    static MemberInfo? Writable(MemberInfo[] candidates) => candidates.FirstOrDefault(m => m switch
    {
        PropertyInfo p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0,
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        _ => false,
    });
}
