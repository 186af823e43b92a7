using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using Tablemate.Engine;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>A struct type that scripts see as a table of number fields ({x=, y=, z=}).</summary>
public abstract class StructCodec
{
    public abstract Type Type { get; }
    internal abstract void PushBoxed(IntPtr L, object value);
}

/// <summary>Converts T to and from a table with the given number fields, in order.</summary>
public sealed unsafe class StructCodec<T>(string[] fields, Func<T, int, double> get, Func<double[], T> make) : StructCodec
{
    readonly byte[][] keys = fields.Select(Encoding.UTF8.GetBytes).ToArray();

    public override Type Type => typeof(T);
    internal override void PushBoxed(IntPtr L, object value) => Push(L, (T)value);

    public void Push(IntPtr L, T value)
    {
        lua_createtable(L, 0, keys.Length);
        for (var i = 0; i < keys.Length; i++)
        {
            lua_pushnumber(L, get(value, i));
            RawSetField(L, -2, keys[i]);
        }
    }

    /// <summary>A table (missing fields are 0) or a userdata holding a boxed T.</summary>
    public T Read(LuaState s, IntPtr L, int idx)
    {
        if (lua_type(L, idx) == LUA_TUSERDATA && s.ToObject(L, idx) is T boxed) return boxed;
        if (lua_type(L, idx) != LUA_TTABLE) throw LuaGlue.Mismatch(L, idx, typeof(T).Name);
        var abs = AbsIndex(L, idx);
        var values = new double[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            RawGetField(L, abs, keys[i]);
            values[i] = lua_tonumber(L, -1);
            lua_pop(L, 1);
        }
        return make(values);
    }
}

/// <summary>
/// The registered struct codecs. System.Numerics vectors and quaternions and the engine's Color
/// are built in; other assemblies add theirs at start-up, before the first state binds them.
/// </summary>
public static class LuaStructs
{
    static readonly ConcurrentDictionary<Type, StructCodec> Codecs = new();

    static LuaStructs()
    {
        Register(new StructCodec<Vector2>(["x", "y"], (v, i) => v[i], a => new Vector2((float)a[0], (float)a[1])));
        Register(new StructCodec<Vector3>(["x", "y", "z"], (v, i) => v[i], a => new Vector3((float)a[0], (float)a[1], (float)a[2])));
        Register(new StructCodec<Vector4>(["x", "y", "z", "w"], (v, i) => v[i], a => new Vector4((float)a[0], (float)a[1], (float)a[2], (float)a[3])));
        Register(new StructCodec<Quaternion>(["x", "y", "z", "w"], (q, i) => i switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W },
            a => new Quaternion((float)a[0], (float)a[1], (float)a[2], (float)a[3])));
        Register(new StructCodec<Color>(["r", "g", "b", "a"], (c, i) => i switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A },
            a => new Color((float)a[0], (float)a[1], (float)a[2], (float)a[3])));
        Register(new StructCodec<Rect>(["x", "y", "width", "height"], (r, i) => i switch { 0 => r.X, 1 => r.Y, 2 => r.Width, _ => r.Height },
            a => new Rect((float)a[0], (float)a[1], (float)a[2], (float)a[3])));
    }

    public static void Register(StructCodec codec) => Codecs[codec.Type] = codec;

    public static StructCodec? Find(Type type) => Codecs.TryGetValue(type, out var c) ? c : null;
}
