/*
 * Compiles each overload of a member to a thunk up front and chooses among them on each call. The
 * constructor turns the methods into candidates; Invoke has Score rate each against the Lua stack,
 * then runs the winner's thunk, which reads the arguments from that same stack. Candidates do not
 * change afterwards, and their order decides ties.
 */
using System.Reflection;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>Picks, per call, the overload whose parameters fit the arguments best (first one on a tie).</summary>
sealed class OverloadSet
{
    sealed record Candidate(MethodBase Method, LuaCallback Invoke, Type? Self, Type[] Parameters, int Required, bool Rest);

    readonly Candidate[] candidates;

    public OverloadSet(IEnumerable<MethodBase> methods)
    {
        candidates = methods.Select(m =>
        {
            var ps = m.GetParameters();
            var rest = ps.Length > 0 && ps[^1].IsDefined(typeof(ParamArrayAttribute));
            var self = m.IsStatic || m is ConstructorInfo ? null : m.DeclaringType;
            return new Candidate(m, ThunkCompiler.Method(m), self, ps.Select(p => p.ParameterType).ToArray(),
                ps.Count(p => !p.IsOptional && !p.IsDefined(typeof(ParamArrayAttribute))), rest);
        }).ToArray();
    }

    public int Invoke(LuaState s, IntPtr L)
    {
        var top = lua_gettop(L);
        Candidate? best = null;
        // Score rejects with -1, so a call without arguments, which can score as low as 0, still
        // finds its overload.
        var bestScore = -1;
        foreach (var c in candidates)
        {
            var score = Score(c, s, L, top);
            if (score > bestScore) (best, bestScore) = (c, score);
        }
        if (best == null)
            throw new LuaException($"no overload takes ({string.Join(", ", Enumerable.Range(1, top).Select(i => LuaMarshal.Describe(s, L, i)))})");
        return best.Invoke(s, L);
    }

    static int Score(Candidate c, LuaState s, IntPtr L, int top)
    {
        var first = 1;
        var score = 0;
        if (c.Self != null)
        {
            // Self must fit with at least 2 and adds nothing to the score; the arguments then
            // start at index 2.
            if (LuaMarshal.Fit(c.Self, s, L, 1) < 2) return -1;
            first = 2;
        }
        var count = top - first + 1;
        if (count < c.Required || (!c.Rest && count > c.Parameters.Length)) return -1;
        for (var i = 0; i < count; i++)
        {
            // With (string, params int[]) and three arguments, the first is scored as string, the
            // other two as int.
            var t = i < c.Parameters.Length - (c.Rest ? 1 : 0) ? c.Parameters[i] : c.Parameters[^1].GetElementType()!;
            var fit = LuaMarshal.Fit(t, s, L, first + i);
            if (fit < 0) return -1;
            score += fit;
        }
        // Fewer unused optional parameters is a closer match.
        return score * 4 + (count == c.Parameters.Length ? 1 : 0);
    }
}
