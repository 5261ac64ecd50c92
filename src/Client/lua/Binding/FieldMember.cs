using System.Reflection;

namespace Client.Library.LuaBinding;

/// <summary>A field or property seen from Lua; its accessors are made on first use, interpreted and then compiled.</summary>
internal sealed class FieldMember
{
    private TieredInvoker<Action<ObjectTranslator, IntPtr, object?>> _getter;
    private TieredInvoker<Action<ObjectTranslator, IntPtr, object?, int>> _setter;

    public FieldMember(Type owner, MemberInfo member, bool canRead, bool canWrite)
    {
        Owner = owner;
        Member = member;
        CanRead = canRead;
        CanWrite = canWrite;
        ValueType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        IsStatic = member is FieldInfo fi ? fi.IsStatic : ((PropertyInfo)member).GetAccessors(false)[0].IsStatic;
    }

    public Type Owner { get; }
    public string OwnerName => TypeBinding.LuaNameOf(Owner);

    /// <summary>Index of this member in its translator's member slots (what __index and __newindex find by name); -1 until its type's tables are made.</summary>
    public int Slot { get; set; } = -1;
    public MemberInfo Member { get; }
    public string Name => Member.Name;
    public Type ValueType { get; }
    public bool IsStatic { get; }
    public bool CanRead { get; }
    public bool CanWrite { get; }
    public bool IsProperty => Member is PropertyInfo;

    /// <summary>Pushes the value of the member of target (null for static members).</summary>
    public void Get(ObjectTranslator tr, IntPtr L, object? target) => (_getter.Compiled ?? _getter.Next(InvokerCompiler.GetterTree, this))(tr, L, target);

    /// <summary>Writes the Lua value at stack index idx into the member of target.</summary>
    public void Set(ObjectTranslator tr, IntPtr L, object? target, int idx) => (_setter.Compiled ?? _setter.Next(InvokerCompiler.SetterTree, this))(tr, L, target, idx);
}
