using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>
/// How well a Lua value fits a parameter: -1 not at all, higher is closer. A whole number fits an
/// integer parameter best and a floating one next; strings, tables, functions and userdata fit by type.
/// </summary>
public static partial class LuaGlue
{
    static bool Missing(int type) => type is LUA_TNIL or LUA_TNONE;

    public static int FitNumber(IntPtr L, int idx, bool integer)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) return -1;
        var n = lua_tonumber(L, idx);
        var whole = n == Math.Floor(n) && !double.IsInfinity(n);
        return integer ? (whole ? 3 : 1) : (whole ? 2 : 3);
    }

    public static int FitBoolean(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TBOOLEAN => 3,
        LUA_TNIL or LUA_TNONE => 1,
        _ => -1,
    };

    public static int FitString(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING => 3,
        LUA_TNUMBER => 0,
        LUA_TNIL or LUA_TNONE => 1,
        _ => -1,
    };

    public static int FitBytes(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING => 2,
        LUA_TUSERDATA => s.ToObject(L, idx) is byte[] ? 3 : -1,
        LUA_TNIL or LUA_TNONE => 1,
        _ => -1,
    };

    public static int FitEnum<T>(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TNUMBER => 2,
        LUA_TSTRING => 1,
        LUA_TUSERDATA => s.ToObject(L, idx) is T ? 3 : -1,
        _ => -1,
    };

    public static int FitTable(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TTABLE => 3,
        LUA_TNIL or LUA_TNONE => 1,
        _ => -1,
    };

    public static int FitFunction(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TFUNCTION => 3,
        LUA_TNIL or LUA_TNONE => 1,
        _ => -1,
    };

    public static int FitDelegate<T>(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TFUNCTION => 2,
        LUA_TUSERDATA => s.ToObject(L, idx) is T ? 3 : -1,
        LUA_TNIL or LUA_TNONE => 1,
        _ => -1,
    };

    /// <summary>Arrays and struct values: a table, or a userdata holding one.</summary>
    public static int FitTableLike<T>(LuaState s, IntPtr L, int idx, bool nullable)
    {
        var type = lua_type(L, idx);
        if (type == LUA_TTABLE) return 2;
        if (type == LUA_TUSERDATA) return s.ToObject(L, idx) is T ? 3 : -1;
        return Missing(type) && nullable ? 1 : -1;
    }

    public static int FitObject<T>(LuaState s, IntPtr L, int idx)
    {
        var type = lua_type(L, idx);
        if (Missing(type)) return 1;
        if (type != LUA_TUSERDATA) return -1;
        var o = s.ToObject(L, idx);
        return o is T ? (o.GetType() == typeof(T) ? 3 : 2) : -1;
    }

    public static int FitAny(IntPtr L, int idx) => 1;

    /// <summary>Self of an instance overload: anything but one of the type's objects rules the overload out.</summary>
    public static int FitSelf<T>(LuaState s, IntPtr L) => s.ToObject(L, 1) is T ? 0 : -1;

    /// <summary>Nullable value types take nil as a close fit.</summary>
    public static int FitNullable(IntPtr L, int idx, int inner) => IsNil(L, idx) ? 2 : inner;

    /// <summary>Of the scored overloads, the best; no fit or a tie at the top is an error naming the candidates.</summary>
    public struct OverloadPick
    {
        int best;
        int score;
        ulong tied;

        public OverloadPick()
        {
            best = -1;
            score = -1;
        }

        public void Offer(int candidate, int fit)
        {
            if (fit < 0 || fit < score) return;
            if (fit > score)
            {
                (best, score, tied) = (candidate, fit, 0);
                return;
            }
            tied |= 1UL << candidate;
        }

        /// <summary>The chosen candidate; <paramref name="signatures"/> name each for the errors.</summary>
        public readonly int Chosen(LuaState s, IntPtr L, string[] signatures, int fewest, int self)
        {
            if (best >= 0 && tied == 0) return best;
            var top = lua_gettop(L);
            if (best < 0 && top < fewest) throw new LuaException($"too few arguments ({fewest - self} expected, got {Math.Max(0, top - self)})");
            var args = string.Join(", ", Enumerable.Range(1, top).Select(i => DescribeArgument(s, L, i)));
            if (best < 0) throw new LuaException($"no overload takes ({args})");
            var candidates = new List<string> { signatures[best] };
            for (var i = 0; i < signatures.Length; i++)
                if ((tied & (1UL << i)) != 0) candidates.Add(signatures[i]);
            throw new LuaException($"ambiguous call with ({args}): {string.Join(" or ", candidates)}");
        }
    }
}
