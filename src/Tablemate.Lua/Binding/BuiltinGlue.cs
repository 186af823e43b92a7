/*
 * Serves lists and delegates to Lua through raw C entry points that work on any such type. Each
 * entry finds its LuaState from the Lua pointer, reads its operands from the stack, pushes one
 * result and returns 1. Exceptions are caught in every entry and turned into LuaGlue.Fail's return
 * value, because a managed exception must not leave an UnmanagedCallersOnly method.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>
/// Glue shared by whole families of types: lists and arrays (list[i] and list:GetValue(i) zero-based,
/// #list, list.Length, list.Count) and
/// delegates (d + f, d - f, as callback lists grow and shrink).
/// </summary>
public static unsafe class BuiltinGlue
{
    public static readonly ClassGlue List = new(typeof(IList), "list", null,
    [
        new("__item", GlueKind.Getter, 2, &ListItem),
        new("GetValue", GlueKind.Method, 2, &ListItem),
        new("__len", GlueKind.Operator, GlueMember.Variadic, &ListLength),
        new("Length", GlueKind.Getter, 1, &ListLength),
        new("Count", GlueKind.Getter, 1, &ListLength),
    ]);

    public static readonly ClassGlue Delegate = new(typeof(Delegate), "delegate", null,
    [
        new("__add", GlueKind.Operator, GlueMember.Variadic, &DelegateAdd),
        new("__sub", GlueKind.Operator, GlueMember.Variadic, &DelegateSub),
    ]);

    /// <summary>An object of a type no one bound: no members, its type's name in errors.</summary>
    public static ClassGlue Opaque(Type type) => new(type, type.FullName ?? type.Name, null, []);

    /// <summary>list[i]: an element, nil outside the list.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ListItem(IntPtr L)
    {
        try
        {
            var s = LuaGlue.State(L);
            var list = LuaGlue.Self<IList>(s, L);
            var i = lua_tonumber(L, 2);
            // The checks run on the double before the cast: with three elements, 2 passes, while
            // 3, -1, 1.5 and NaN all give nil.
            s.PushValue(L, i >= 0 && i < list.Count && i == Math.Floor(i) ? list[(int)i] : null);
            return 1;
        }
        catch (Exception e)
        {
            return LuaGlue.Fail(L, e, "list[]");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ListLength(IntPtr L)
    {
        try
        {
            // Count is declared on ICollection, which IList extends, so this is enough for arrays
            // and lists alike.
            lua_pushnumber(L, LuaGlue.Self<ICollection>(LuaGlue.State(L), L).Count);
            return 1;
        }
        catch (Exception e)
        {
            return LuaGlue.Fail(L, e, "#list");
        }
    }

    /// <summary>
    /// Qualified with System because the simple name Delegate means the glue field here.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int DelegateAdd(IntPtr L) => Combine(L, System.Delegate.Combine, "+");

    /// <summary>
    /// Remove drops the last matching entry and gives null when none is left.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int DelegateSub(IntPtr L) => Combine(L, System.Delegate.Remove, "-");

    static int Combine(IntPtr L, Func<Delegate?, Delegate?, Delegate?> op, string name)
    {
        try
        {
            var s = LuaGlue.State(L);
            var left = s.ToObject(L, 1) as Delegate ?? throw new LuaException($"the left side of {name} must be a callback list");
            // The right side is converted to the left's exact type, as Delegate.Combine throws on
            // mismatched types. Delegates are immutable, so left stays unchanged and the script
            // must store the result.
            s.PushValue(L, op(left, s.Delegates.FromLua(left.GetType(), L, 2)));
            return 1;
        }
        catch (Exception e)
        {
            return LuaGlue.Fail(L, e, "callback " + name);
        }
    }
}
