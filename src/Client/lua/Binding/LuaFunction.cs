namespace Client.Library.LuaBinding;

/// <summary>A handle on a Lua function that C# code can call; after the environment is disposed calls are dropped with a warning.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(ObjectTranslator translator, int reference) : base(translator, reference) { }

    /// <summary>Calls with each argument as its own Lua value and returns every result.</summary>
    public object?[] Call(params object?[] args) => Translator.CallFunction(this, args);

    /// <summary>Calls with the whole array as one Lua argument and returns the first result.</summary>
    public object? CallWithArray(object?[] args) => Translator.CallFunctionWithArray(this, args);

    /// <summary>A delegate of type T that calls this function (the same delegate each time for the same T).</summary>
    public T ToDelegate<T>() where T : Delegate => (T)Translator.DelegateFor(this, typeof(T));

    internal int BeginCall(int nargs, out IntPtr L) => Translator.BeginCall(this, nargs, out L);

    internal void EndCall(IntPtr L, int baseTop, int nargs, int nresults) => Translator.EndCall(L, baseTop, nargs, nresults);

    public override string ToString() => "LuaFunction";
}
