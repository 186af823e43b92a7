/*
 * Builds expression trees that call LuaMarshal's generic methods closed over the member's own
 * types, and compiles them to callbacks taking the state and its Lua handle. Method,
 * DefaultStruct, Getter and Setter each build the access from Self, Read and Argument. Result, or
 * Setter's own block, ends the tree with the number of values pushed. Reflection is spent while
 * compiling, not on each call. Method does not check CanBind, so callers must pass only members
 * that can cross.
 */
using System.Linq.Expressions;
using System.Reflection;
using static System.Linq.Expressions.Expression;

namespace Tablemate.Lua;

/// <summary>Compiles one member into a LuaCallback with typed stack reads and pushes.</summary>
static class ThunkCompiler
{
    /// <summary>
    /// Lookup is by name alone, so each of these names must stay a single public method: adding an
    /// overload makes GetMethod throw and the type initializer fail.
    /// </summary>
    static readonly MethodInfo ReadMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.Read))!;
    static readonly MethodInfo PushMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.Push))!;
    static readonly MethodInfo SelfMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.Self))!;
    static readonly MethodInfo RestMethod = typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.Rest))!;
    static readonly MethodInfo TopMethod = typeof(LuaNative).GetMethod(nameof(LuaNative.lua_gettop))!;

    /// <summary>Whether every parameter and the result can cross the boundary.</summary>
    public static bool CanBind(MethodBase m) =>
        !m.ContainsGenericParameters &&
        m.GetParameters().All(p => Crosses(p.ParameterType)) &&
        (m is not MethodInfo mi || mi.ReturnType == typeof(void) || Crosses(mi.ReturnType));

    /// <summary>
    /// Read and Push are closed over the type, and by-ref, pointer, ref struct and open generic
    /// types cannot be type arguments.
    /// </summary>
    public static bool Crosses(Type t) => !t.IsByRef && !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters;

    public static LuaCallback Method(MethodBase m)
    {
        var (s, L) = (Parameter(typeof(LuaState), "s"), Parameter(typeof(IntPtr), "L"));
        var isStatic = m.IsStatic || m is ConstructorInfo;
        // An instance method has self at index 1, so its arguments start at 2; a constructor is
        // not static by reflection but has no self either.
        var first = isStatic ? 1 : 2;
        var args = m.GetParameters().Select((p, i) => Argument(p, s, L, first + i)).ToArray();
        Expression call = m switch
        {
            ConstructorInfo c => New(c, args),
            MethodInfo { IsStatic: true } mi => Call(mi, args),
            MethodInfo mi => Call(Self(mi.DeclaringType!, s, L), mi, args),
            _ => throw new NotSupportedException(m.ToString()),
        };
        return Lambda<LuaCallback>(Result(call, s, L), s, L).Compile();
    }

    /// <summary>new T() for a struct without a declared parameterless constructor.</summary>
    public static LuaCallback DefaultStruct(Type t)
    {
        var (s, L) = (Parameter(typeof(LuaState), "s"), Parameter(typeof(IntPtr), "L"));
        return Lambda<LuaCallback>(Result(New(t), s, L), s, L).Compile();
    }

    /// <summary>
    /// A const field's value is fetched here and embedded in the thunk; other members are read on
    /// each call.
    /// </summary>
    public static LuaCallback Getter(MemberInfo member, bool isStatic)
    {
        var (s, L) = (Parameter(typeof(LuaState), "s"), Parameter(typeof(IntPtr), "L"));
        Expression value = member switch
        {
            FieldInfo { IsLiteral: true } f => Constant(f.GetValue(null), f.FieldType),
            FieldInfo f => Field(isStatic ? null : Self(f.DeclaringType!, s, L), f),
            PropertyInfo p => Property(isStatic ? null : Self(p.DeclaringType!, s, L), p),
            _ => throw new NotSupportedException(member.ToString()),
        };
        return Lambda<LuaCallback>(Result(value, s, L), s, L).Compile();
    }

    public static LuaCallback Setter(MemberInfo member, bool isStatic)
    {
        var (s, L) = (Parameter(typeof(LuaState), "s"), Parameter(typeof(IntPtr), "L"));
        var valueIndex = isStatic ? 1 : 2;
        Expression target = member switch
        {
            FieldInfo f => Field(isStatic ? null : Self(f.DeclaringType!, s, L), f),
            PropertyInfo p => Property(isStatic ? null : Self(p.DeclaringType!, s, L), p),
            _ => throw new NotSupportedException(member.ToString()),
        };
        // Assign throws while compiling if the member cannot be written, so read-only members must
        // not come here. The thunk returns 0 because an assignment leaves no result.
        var body = Block(Assign(target, Read(target.Type, s, L, valueIndex)), Constant(0));
        return Lambda<LuaCallback>(body, s, L).Compile();
    }

    static Expression Self(Type t, ParameterExpression s, ParameterExpression L) =>
        Call(SelfMethod.MakeGenericMethod(t), s, L);

    static Expression Read(Type t, ParameterExpression s, ParameterExpression L, int idx) =>
        Call(ReadMethod.MakeGenericMethod(t), s, L, Constant(idx));

    static Expression Argument(ParameterInfo p, ParameterExpression s, ParameterExpression L, int idx)
    {
        var t = p.ParameterType;
        // A params array gathers everything from idx to the top, so it is empty when no arguments
        // are left.
        if (t.IsArray && p.IsDefined(typeof(ParamArrayAttribute)))
            return Call(RestMethod.MakeGenericMethod(t.GetElementType()!), s, L, Constant(idx));
        var read = Read(t, s, L, idx);
        if (!p.IsOptional) return read;
        // Presence is judged by stack height, not by value: with idx 3 and a top of 2 the default
        // is used, while an explicit nil at 3 goes through Read.
        var present = GreaterThanOrEqual(Call(TopMethod, L), Constant(idx));
        return Condition(present, read, Constant(DefaultOf(p), t));
    }

    static object? DefaultOf(ParameterInfo p)
    {
        var t = p.ParameterType;
        var value = p.HasDefaultValue ? p.DefaultValue : null;
        // An optional parameter without a default, or with a null one, gets null, or a zeroed
        // instance if it is a non-nullable value type, since Constant rejects null for those.
        if (value == null) return t.IsValueType && Nullable.GetUnderlyingType(t) == null ? Activator.CreateInstance(t) : null;
        var plain = Nullable.GetUnderlyingType(t) ?? t;
        // Constant needs a value that matches the parameter type, so an enum default held as a
        // plain number is turned into the enum first.
        return plain.IsEnum ? Enum.ToObject(plain, value) : value;
    }

    /// <summary>
    /// The constant is the callback's return value, the count of results: 0 for void, otherwise 1
    /// for the pushed value.
    /// </summary>
    static Expression Result(Expression value, ParameterExpression s, ParameterExpression L) =>
        value.Type == typeof(void)
            ? Block(value, Constant(0))
            : Block(Call(PushMethod.MakeGenericMethod(value.Type), s, L, value), Constant(1));
}
