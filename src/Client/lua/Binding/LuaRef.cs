namespace Client.Library.LuaBinding;

/// <summary>A C# handle on a Lua value kept in the registry; released on Dispose or, when dropped, on the main thread later.</summary>
public abstract class LuaRef : IDisposable
{
    private protected readonly ObjectTranslator Translator;
    private int _ref;

    private protected LuaRef(ObjectTranslator translator, int reference)
    {
        Translator = translator;
        _ref = reference;
    }

    internal int Reference => _ref;

    internal ObjectTranslator Owner => Translator;

    /// <summary>True when the handle was disposed or its Lua environment is gone.</summary>
    public bool IsDisposed => _ref == 0 || Translator.IsDisposed;

    /// <summary>Pushes the value; false (nothing pushed) when the handle or its environment is gone.</summary>
    internal bool Push(IntPtr L)
    {
        if (IsDisposed) return false;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _ref);
        return true;
    }

    public void Dispose()
    {
        var r = Interlocked.Exchange(ref _ref, 0);
        if (r != 0) Translator.ReleaseRef(r, onMainThread: true);
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        var r = Interlocked.Exchange(ref _ref, 0);
        if (r != 0) Translator.ReleaseRef(r, onMainThread: false);
    }

    public override bool Equals(object? obj) => obj is LuaRef o && ReferenceEquals(o.Translator, Translator) && Translator.RawEquals(this, o);

    public override int GetHashCode() => GetType().GetHashCode();
}
