/*
 * Turns reflected members into delegates that work on plain objects, by building and compiling
 * expression trees. Compilation happens on every request and nothing is cached here, so a delegate
 * pays off when the caller keeps it.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Tablemate.Engine;

/// <summary>Compiled access to the public writable properties and fields of components (templates and copies set them).</summary>
static class MemberAccess
{
    /// <summary>
    /// Indexers are refused since the accessors supply no index; readonly and const fields cannot
    /// be assigned.
    /// </summary>
    public static bool IsWritable(MemberInfo m) => m switch
    {
        PropertyInfo p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0,
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        _ => false,
    };

    public static Type TypeOf(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;

    public static Func<object, object?> Getter(Type type, MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object));
        var read = Expression.Convert(Expression.MakeMemberAccess(Expression.Convert(target, type), member), typeof(object));
        return Expression.Lambda<Func<object, object?>>(read, target).Compile();
    }

    public static Action<object, object?> Setter(Type type, MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        // The value is unboxed, not converted numerically: a boxed int given to a float member
        // throws InvalidCastException, so callers must pass the member's exact value type.
        var assign = Expression.Assign(
            Expression.MakeMemberAccess(Expression.Convert(target, type), member),
            Expression.Convert(value, TypeOf(member)));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }
}
