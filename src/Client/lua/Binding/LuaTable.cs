namespace Client.Library.LuaBinding;

/// <summary>A handle on a Lua table: entries read and written from C#, metamethods honoured unless the call says raw.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(ObjectTranslator translator, int reference) : base(translator, reference) { }

    public object? this[string key] { get => Get(key); set => Set(key, value); }

    public object? this[long key] { get => Get(key); set => Set(key, value); }

    /// <summary>t[key] with __index honoured; null when the handle or environment is gone.</summary>
    public object? Get(object key) => Translator.TableGet(this, key, raw: false);

    /// <summary>t[key] converted to T (default when nil or not convertible).</summary>
    public T? Get<T>(object key) => Translator.ConvertTo<T>(Get(key));

    /// <summary>t[key] = value with __newindex honoured.</summary>
    public void Set(object key, object? value) => Translator.TableSet(this, key, value, raw: false);

    public object? RawGet(object key) => Translator.TableGet(this, key, raw: true);

    public void RawSet(object key, object? value) => Translator.TableSet(this, key, value, raw: true);

    /// <summary>Sets the table's metatable (null removes it).</summary>
    public void SetMetaTable(LuaTable? meta) => Translator.TableSetMetaTable(this, meta);

    /// <summary>The raw length (#t without __len).</summary>
    public long Length => Translator.TableLength(this);

    /// <summary>The table's raw entries at the time of the call.</summary>
    public List<KeyValuePair<object, object?>> Pairs() => Translator.TablePairs(this);

    public override string ToString() => "LuaTable";
}
