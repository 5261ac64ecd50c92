using System.Text;

namespace Client.Library.LuaBinding;

/// <summary>The overloads of one member name; picks the overload from the Lua arguments' types and count.</summary>
internal sealed class MethodGroup
{
    public MethodGroup(string owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public string Owner { get; }
    public string Name { get; }
    public List<Overload> Overloads { get; } = new();
    public int Id { get; set; } = -1;

    public int ResultCount => Overloads.Count == 0 ? 0 : Overloads.Max(o => o.ResultCount);

    public string QualifiedName => Owner + "." + Name;

    /// <summary>The Lua argument count (receiver included) every call takes: one overload without optional or params arguments; else -1.</summary>
    public int FixedArgCount => Overloads.Count == 1 && Overloads[0].MinArgs == Overloads[0].MaxArgs ? Overloads[0].MaxArgs : -1;

    private const int MaxFixedArgs = 6, MaxPaddedResults = 4;

    // The call's shape, fixed once the group is first called (its overloads are complete by then).
    private bool _shaped;
    private int _fixedArgs, _padResults;

    /// <summary>
    /// Calls the overload the arguments pick; returns the result count. With fixedArity, a group of one overload
    /// taking n arguments (n up to 6, up to 4 results) sees exactly n: missing ones are nil, and of the extra ones
    /// only a non-nil first one is kept (so the call is refused as one with too many arguments). Groups of up to 4
    /// results always return that many, nil-padded.
    /// </summary>
    public int Invoke(ObjectTranslator tr, IntPtr L, bool fixedArity)
    {
        if (!_shaped) Shape();
        int top = LuaApi.lua_gettop(L);
        if (fixedArity && _fixedArgs >= 0 && top != _fixedArgs)
        {
            if (top < _fixedArgs) LuaApi.lua_settop(L, _fixedArgs);
            else LuaApi.lua_settop(L, LuaApi.lua_type(L, _fixedArgs + 1) == LuaApi.TNil ? _fixedArgs : _fixedArgs + 1);
            top = LuaApi.lua_gettop(L);
        }
        Overload? o;
        if (Overloads.Count == 1)
        {
            o = Overloads[0];
            if (top < o.MinArgs || top > o.MaxArgs) throw new LuaArgumentException(NoMatch(tr, L, top));
        }
        else o = Resolve(tr, L, top) ?? throw new LuaArgumentException(NoMatch(tr, L, top));
        int n;
        try
        {
            n = o.Invoke(tr, L, top);
        }
        catch (LuaArgumentException e)
        {
            throw new LuaArgumentException($"{e.Message} in call to '{QualifiedName}'; it has: {Signatures()}");
        }
        for (; n < _padResults; n++) LuaApi.lua_pushnil(L);
        return n;
    }

    private void Shape()
    {
        int results = ResultCount;
        _padResults = results <= MaxPaddedResults ? results : 0;
        int args = FixedArgCount;
        _fixedArgs = args <= MaxFixedArgs && results <= MaxPaddedResults ? args : -1;
        _shaped = true;
    }

    private Overload? Resolve(ObjectTranslator tr, IntPtr L, int top)
    {
        Overload? best = null;
        int bestScore = -1;
        foreach (var o in Overloads)
        {
            if (top < o.MinArgs || top > o.MaxArgs) continue;
            int score = Score(tr, L, top, o);
            if (score > bestScore)
            {
                best = o;
                bestScore = score;
            }
        }
        return best;
    }

    private static int Score(ObjectTranslator tr, IntPtr L, int top, Overload o)
    {
        int idx = 1, total = 1;
        if (o.SelfFromLua)
        {
            if (!tr.TryGetObject(L, 1, out var self) || self is null || !o.SelfType!.IsInstanceOfType(self)) return -1;
            idx = 2;
        }
        foreach (var p in o.Params)
        {
            if (p.IsParams)
            {
                for (; idx <= top; idx++)
                {
                    int s = tr.ScoreArg(L, idx, p.Kind, p.Type.GetElementType()!);
                    if (s < 0) return -1;
                    total += s;
                }
                break;
            }
            if (idx > top) break; // remaining are optional (count already checked)
            int sc = tr.ScoreArg(L, idx, p.Kind, p.Type);
            if (sc < 0) return -1;
            total += sc;
            idx++;
        }
        return total;
    }

    private string NoMatch(ObjectTranslator tr, IntPtr L, int top)
    {
        var sb = new StringBuilder();
        sb.Append("no overload of '").Append(QualifiedName).Append("' takes (");
        for (int i = 1; i <= top; i++)
        {
            if (i > 1) sb.Append(", ");
            sb.Append(tr.DescribeLuaValue(L, i));
        }
        sb.Append("); it has: ").Append(Signatures());
        return sb.ToString();
    }

    public string Signatures() => string.Join(" | ", Overloads.Select(o => o.Signature));
}
