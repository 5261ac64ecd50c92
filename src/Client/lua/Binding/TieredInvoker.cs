using System.Linq.Expressions;

namespace Client.Library.LuaBinding;

/// <summary>
/// The delegate behind one bound member, made in two tiers. The first calls run the member's expression tree
/// through the expression interpreter, which is cheap to prepare; the call that reaches
/// <see cref="TieredInvoker.CompileAfterCalls"/> compiles the tree to IL, and the compiled delegate serves every
/// call from then on. Most members a script touches only a few times (start-up, a screen's set-up) never pay for
/// a compile.
/// </summary>
/// <remarks>
/// A field of the member it serves (a mutable struct: never copy it). Used from the thread that runs the Lua
/// state; a race between two threads only repeats idempotent work.
/// </remarks>
internal struct TieredInvoker<T> where T : Delegate
{
    private Expression<T>? _tree;
    private T? _interpreted;
    private int _calls;

    /// <summary>The compiled delegate, once the member has been called often enough; null before.</summary>
    public T? Compiled;

    /// <summary>The delegate for this call: interpreted for the first calls, compiled from the last of them on.</summary>
    /// <param name="build">Makes the member's expression tree from <paramref name="member"/>, on the first call.</param>
    public T Next<TMember>(Func<TMember, Expression<T>> build, TMember member)
    {
        if (Compiled is { } compiled) return compiled;
        var tree = _tree ??= build(member);
        if (++_calls >= TieredInvoker.CompileAfterCalls) return Compile(tree);
        if (_interpreted is { } interpreted) return interpreted;
        try
        {
            return _interpreted = tree.Compile(preferInterpretation: true);
        }
        catch (NotSupportedException)
        {
            // A tree the interpreter cannot run is compiled at once.
            return Compile(tree);
        }
    }

    private T Compile(Expression<T> tree)
    {
        var compiled = tree.Compile();
        Compiled = compiled;
        _tree = null;
        _interpreted = null;
        return compiled;
    }
}

/// <summary>The settings shared by every <see cref="TieredInvoker{T}"/>.</summary>
internal static class TieredInvoker
{
    /// <summary>The number of calls of a member after which its tree is compiled.</summary>
    internal const int CompileAfterCalls = 8;
}
