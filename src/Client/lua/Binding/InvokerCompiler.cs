/*
 * Turns reflection data about fields, properties, methods, constructors and events into expression
 * trees that work directly on the Lua stack. Read and Push are the shared building blocks: one
 * makes the expression that takes a stack value as a C# type, the other the expression that puts a
 * C# value on the stack. The tree builders combine them with the member access and return an
 * uncompiled lambda; call-shaped lambdas receive the argument count as top and return how many
 * results they pushed. Delegate factories go the opposite way, pushing C# arguments, calling a Lua
 * function and reading its result back.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Client.Library.LuaBinding;

/// <summary>Builds the expression trees that read Lua arguments, call a member and push its results (no reflection per
/// call): a member's tree is run by a <see cref="TieredInvoker{T}"/>; struct readers and delegate factories are compiled at once.</summary>
internal static class InvokerCompiler
{
    /// <summary>
    /// Must stay above the method fields below: static initialisers run in textual order, and M
    /// reads Tr while they are being filled.
    /// </summary>
    private static readonly Type Tr = typeof(ObjectTranslator);
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    /// <summary>
    /// Looks up by name alone, so a translator method used here must not gain an overload:
    /// GetMethod would throw for an ambiguous match. A renamed or missing method fails when this
    /// class is first used, not at a later script call.
    /// </summary>
    private static MethodInfo M(string name) => Tr.GetMethod(name, Any) ?? throw new MissingMethodException(Tr.Name, name);

    private static readonly MethodInfo ReadInteger = M(nameof(ObjectTranslator.ReadInteger));
    private static readonly MethodInfo ReadNumber = M(nameof(ObjectTranslator.ReadNumber));
    private static readonly MethodInfo ReadBool = M(nameof(ObjectTranslator.ReadBool));
    private static readonly MethodInfo ReadString = M(nameof(ObjectTranslator.ReadString));
    private static readonly MethodInfo ReadBytes = M(nameof(ObjectTranslator.ReadBytes));
    private static readonly MethodInfo ReadEnum = M(nameof(ObjectTranslator.ReadEnum));
    private static readonly MethodInfo ReadAs = M(nameof(ObjectTranslator.ReadAs));
    private static readonly MethodInfo ReadResult = M(nameof(ObjectTranslator.ReadResult));
    private static readonly MethodInfo ReadParams = M(nameof(ObjectTranslator.ReadParams));
    private static readonly MethodInfo GetSelf = M(nameof(ObjectTranslator.GetSelf));
    private static readonly MethodInfo PushBool = M(nameof(ObjectTranslator.PushBool));
    private static readonly MethodInfo PushString = M(nameof(ObjectTranslator.PushString));
    private static readonly MethodInfo PushBytes = M(nameof(ObjectTranslator.PushBytes));
    private static readonly MethodInfo PushObject = M(nameof(ObjectTranslator.PushObject));
    private static readonly MethodInfo IsAddOp = M(nameof(ObjectTranslator.IsAddOperation));
    private static readonly MethodInfo PushInteger = typeof(LuaApi).GetMethod(nameof(LuaApi.lua_pushinteger))!;
    private static readonly MethodInfo PushNumber = typeof(LuaApi).GetMethod(nameof(LuaApi.lua_pushnumber))!;
    private static readonly MethodInfo SetTop = typeof(LuaApi).GetMethod(nameof(LuaApi.lua_settop))!;

    /// <summary>An expression reading the Lua value at idx as type t (throws LuaArgumentException when it does not fit).</summary>
    public static Expression Read(Type t, ArgKind kind, Expression tr, Expression L, Expression idx)
    {
        // The kind must be the one ArgKinds.Of gives for t, since the branches rely on it to
        // choose a conversion that exists.
        switch (kind)
        {
            case ArgKind.Integer:
                // ulong and char convert unchecked, so -1 becomes the largest ulong, matching what
                // Push does in the other direction. The narrower types convert checked: 300 for a
                // byte parameter throws OverflowException instead of silently arriving as 44.
                return t == typeof(long) ? Expression.Call(ReadInteger, L, idx)
                    : t == typeof(ulong) || t == typeof(char) ? Expression.Convert(Expression.Call(ReadInteger, L, idx), t)
                    : Expression.ConvertChecked(Expression.Call(ReadInteger, L, idx), t);
            case ArgKind.Float:
                // Narrowing to float loses precision without an error, and a double beyond its
                // range becomes infinity; decimal goes through its own conversion operator, which
                // throws when out of range.
                return t == typeof(double) ? Expression.Call(ReadNumber, L, idx) : Expression.Convert(Expression.Call(ReadNumber, L, idx), t);
            case ArgKind.Bool:
                return Expression.Call(ReadBool, L, idx);
            case ArgKind.String:
                return Expression.Call(ReadString, L, idx);
            case ArgKind.Bytes:
                return Expression.Call(tr, ReadBytes, L, idx);
            case ArgKind.Enum:
                var under = Enum.GetUnderlyingType(t);
                return Expression.Convert(Expression.Convert(Expression.Call(tr, ReadEnum, L, idx, Expression.Constant(t)), under), t);
            default:
                // The remaining kinds are resolved at run time: ReadAs receives the wanted type
                // and its result is cast, or unboxed for a struct.
                return Expression.Convert(Expression.Call(tr, ReadAs, L, idx, Expression.Constant(t, typeof(Type))), t);
        }
    }

    /// <summary>An expression pushing value (of static type t) onto the Lua stack.</summary>
    public static Expression Push(Type t, Expression tr, Expression L, Expression value)
    {
        // Each branch places value in the tree exactly once. CallTree depends on this, because it
        // passes the method call itself as value and a second mention would run the method twice.
        if (t == typeof(bool)) return Expression.Call(PushBool, L, value);
        if (t.IsEnum) return Expression.Call(PushInteger, L, Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(t)), typeof(long)));
        // Values above long.MaxValue wrap: ulong.MaxValue reaches Lua as -1, and Read turns -1
        // back into the same ulong.
        if (t == typeof(ulong)) return Expression.Call(PushInteger, L, Expression.Convert(value, typeof(long)));
        if (ArgKinds.IsInteger(t)) return Expression.Call(PushInteger, L, Expression.Convert(value, typeof(long)));
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return Expression.Call(PushNumber, L, Expression.Convert(value, typeof(double)));
        if (t == typeof(string)) return Expression.Call(tr, PushString, L, value);
        if (t == typeof(byte[])) return Expression.Call(tr, PushBytes, L, value);
        // The declared type decides, not the runtime one: a member declared as IReadOnlyList of
        // int hands over a fresh array, while one declared as List of int hands over the list
        // itself.
        if (ReadOnlyElement(t) is { } elem)
            return Expression.Call(tr, PushObject, L, Expression.Convert(Expression.Call(Snapshot.MakeGenericMethod(elem), value), typeof(object)));
        return Expression.Call(tr, PushObject, L, Expression.Convert(value, typeof(object)));
    }

    /// <summary>
    /// The open generic method; Push closes it over the element type. The copy is shallow, so
    /// scripts cannot change the collection through it but still share its element objects, and a
    /// null view stays null.
    /// </summary>
    private static readonly MethodInfo Snapshot = typeof(InvokerCompiler).GetMethod(nameof(SnapshotOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>A copy of a read-only view: scripts get an array, never the collection behind it.</summary>
    private static T[]? SnapshotOf<T>(IEnumerable<T>? items) => items?.ToArray();

    /// <summary>The element type when t is a read-only collection interface (IReadOnlyList, IReadOnlyCollection, IEnumerable).</summary>
    private static Type? ReadOnlyElement(Type t)
    {
        // The match is on the exact interface definition, so IList or a concrete collection class
        // gives null and is pushed uncopied.
        if (!t.IsInterface || !t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>)
            ? t.GetGenericArguments()[0]
            : null;
    }

    public static Expression<Action<ObjectTranslator, IntPtr, object?>> GetterTree(FieldMember f)
    {
        var tr = Expression.Parameter(Tr, "tr");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var target = Expression.Parameter(typeof(object), "target");
        // Expression trees want a null instance for static members. For a struct owner the
        // conversion unboxes a copy, which is enough for reading; SetterTree needs another way.
        Expression? inst = f.IsStatic ? null : Expression.Convert(target, f.Owner);
        Expression value = f.Member is FieldInfo fi ? Expression.Field(inst, fi) : Expression.Property(inst, (PropertyInfo)f.Member);
        var body = Push(f.ValueType, tr, L, value);
        return Expression.Lambda<Action<ObjectTranslator, IntPtr, object?>>(body, tr, L, target);
    }

    public static Expression<Action<ObjectTranslator, IntPtr, object?, int>> SetterTree(FieldMember f)
    {
        var tr = Expression.Parameter(Tr, "tr");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var target = Expression.Parameter(typeof(object), "target");
        var idx = Expression.Parameter(typeof(int), "idx");
        var read = Read(f.ValueType, ArgKinds.Of(f.ValueType), tr, L, idx);
        Expression body;
        // Casting target to a struct would unbox a temporary copy and the assignment would be lost
        // with it. The writer is created once, while the tree is built, so reflection costs
        // nothing on later writes. Static members of a struct have no box and take the ordinary
        // branch.
        if (!f.IsStatic && f.Owner.IsValueType)
        {
            // Writes go into the boxed value the userdata holds, so the script sees its own write.
            var writer = typeof(BoxedStructWriter<,>).MakeGenericType(f.Owner, f.ValueType)
                .GetMethod(nameof(BoxedStructWriter<int, int>.Create))!.Invoke(null, new object[] { f.Member })!;
            body = Expression.Invoke(Expression.Constant(writer), target, read);
        }
        else
        {
            Expression? inst = f.IsStatic ? null : Expression.Convert(target, f.Owner);
            Expression member = f.Member is FieldInfo fi ? Expression.Field(inst, fi) : Expression.Property(inst, (PropertyInfo)f.Member);
            body = Expression.Assign(member, read);
        }
        return Expression.Lambda<Action<ObjectTranslator, IntPtr, object?, int>>(body, tr, L, target, idx);
    }

    /// <summary>The call of a method, extension method or constructor overload.</summary>
    public static Expression<Func<ObjectTranslator, IntPtr, int, int>> CallTree(Overload o)
    {
        // Take bool TryGet(string key, out int n) as an instance method: self is read at index 1
        // and key at 2, n uses no Lua argument, and the script receives the bool followed by n.
        var tr = Expression.Parameter(Tr, "tr");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var top = Expression.Parameter(typeof(int), "top");
        var vars = new List<ParameterExpression>();
        var body = new List<Expression>();
        var outs = new List<ParameterExpression>();
        var args = new List<Expression>();
        Expression? instance = null;
        int idx = 1;
        var method = o.Method!;
        // Without a separate receiver, the first declared parameter is read from index 1, which is
        // how an extension method gets its self as an ordinary argument.
        if (o.SelfFromLua)
        {
            var declaring = method.DeclaringType!;
            instance = Expression.Convert(Expression.Call(tr, GetSelf, L, Expression.Constant(1), Expression.Constant(o.SelfType, typeof(Type))), declaring);
            idx = 2;
        }
        // k walks o.Params, which has no entry for out parameters, and idx walks the Lua
        // arguments. They advance together and both stand still on an out parameter; moving just
        // one would pair later parameters with the wrong values.
        int k = 0;
        // Filled as the loop proceeds, so a format parameter is found only when it is declared
        // before the params array that refers to it.
        var luaIndexOf = new Dictionary<string, int>();
        foreach (var p in method.GetParameters())
        {
            var pt = p.ParameterType;
            if (pt.IsByRef && p.IsOut)
            {
                // The block starts this variable at its default and the call receives it by
                // reference, so the pushes after the call see what the method stored.
                var v = Expression.Variable(pt.GetElementType()!, p.Name);
                vars.Add(v);
                outs.Add(v);
                args.Add(v);
                continue;
            }
            var spec = o.Params[k++];
            luaIndexOf[p.Name ?? ""] = idx;
            var valueType = pt.IsByRef ? pt.GetElementType()! : pt;
            Expression read;
            // Collects the arguments from idx up to top into one array. The last two values are
            // the trailing enum type and the stack index of its format parameter; they are null
            // and 0 when the method is not marked. The explicit Type on the constant is needed
            // because a bare null would be typed as object.
            if (spec.IsParams)
                read = Expression.Convert(Expression.Call(tr, ReadParams, L, Expression.Constant(idx), top, Expression.Constant(valueType.GetElementType()!, typeof(Type)),
                    Expression.Constant(spec.TrailingEnum?.Enum, typeof(Type)),
                    Expression.Constant(spec.TrailingEnum is { } te && luaIndexOf.TryGetValue(te.Format, out var fi) ? fi : 0)), valueType);
            else
            {
                read = Read(valueType, spec.Kind, tr, L, Expression.Constant(idx));
                // The default applies when the argument is absent, not when it is nil. For a
                // static f(a, b = 5), calling f(1) gives top 1, below b's index 2, so b is 5;
                // calling f(1, nil) gives top 2 and the nil goes through the normal read.
                if (spec.Optional)
                    read = Expression.Condition(Expression.GreaterThanOrEqual(top, Expression.Constant(idx)), read, DefaultOf(valueType, spec.Default));
            }
            if (pt.IsByRef)
            {
                // The value needs a variable because the method may overwrite it; it is pushed
                // back as an extra result. These reads run as statements before the call
                // expression, thus ahead of the plain arguments, but a failed read of either sort
                // still stops the member from running.
                var v = Expression.Variable(valueType, p.Name);
                vars.Add(v);
                outs.Add(v);
                body.Add(Expression.Assign(v, read));
                args.Add(v);
            }
            else args.Add(read);
            idx++;
        }
        Expression call;
        Type result;
        if (method is ConstructorInfo ctor)
        {
            call = Expression.New(ctor, args);
            result = ctor.DeclaringType!;
        }
        else
        {
            var mi = (MethodInfo)method;
            call = Expression.Call(instance, mi, args);
            result = mi.ReturnType;
        }
        // The return value goes first and the by-reference values follow in parameter order, after
        // the call has filled them.
        body.Add(result == typeof(void) ? call : Push(result, tr, L, call));
        foreach (var v in outs) body.Add(Push(v.Type, tr, L, v));
        // The count is taken from the overload, not from the pushes made here, so the two must
        // agree: a bool return with one out parameter needs 2.
        body.Add(Expression.Constant(o.ResultCount));
        return Expression.Lambda<Func<ObjectTranslator, IntPtr, int, int>>(Expression.Block(vars, body), tr, L, top);
    }

    private static readonly MethodInfo RawGetField = M(nameof(ObjectTranslator.RawGetField));
    private static readonly MethodInfo StructFieldMismatch = M(nameof(ObjectTranslator.StructFieldMismatch));

    /// <summary>Reads a struct from the table at an absolute index: each public field from the table entry of its name.</summary>
    public static Func<ObjectTranslator, IntPtr, int, object> CompileStructReader(Type t)
    {
        var tr = Expression.Parameter(Tr, "tr");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        // The index has to be absolute because a field's value is pushed while the table is still
        // being read, which would shift a negative index.
        var idx = Expression.Parameter(typeof(int), "idx");
        var v = Expression.Variable(t, "v");
        var body = new List<Expression> { Expression.Assign(v, Expression.Default(t)) };
        // Minus one is the stack top, where RawGetField has just left the field's value.
        var top = Expression.Constant(-1);
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Readonly fields cannot be assigned from a tree, so they keep their default whatever
            // the table holds.
            if (f.IsInitOnly) continue;
            var name = Expression.Constant(System.Text.Encoding.UTF8.GetBytes(f.Name));
            var e = Expression.Parameter(typeof(LuaArgumentException), "e");
            // Replaces a plain conversion error with one that names the struct and the field. The
            // block is typed void so that its type matches the throwing catch, as TryCatch
            // requires.
            var assign = Expression.TryCatch(
                Expression.Block(typeof(void), Expression.Assign(Expression.Field(v, f), Read(f.FieldType, ArgKinds.Of(f.FieldType), tr, L, top))),
                Expression.Catch(e, Expression.Throw(Expression.Call(StructFieldMismatch, e, Expression.Constant(ArgKinds.Describe(t)), Expression.Constant(f.Name)))));
            // A nil entry leaves the field at its default, so a table may give just some fields.
            // Setting the top to -2 pops the one pushed value, and doing it in a finally keeps the
            // stack balanced when the conversion throws.
            body.Add(Expression.TryFinally(
                Expression.IfThen(Expression.NotEqual(Expression.Call(RawGetField, L, idx, name), Expression.Constant(LuaApi.TNil)), assign),
                Expression.Call(SetTop, L, Expression.Constant(-2))));
        }
        body.Add(Expression.Convert(v, typeof(object)));
        return Expression.Lambda<Func<ObjectTranslator, IntPtr, int, object>>(Expression.Block(new[] { v }, body), tr, L, idx).Compile();
    }

    /// <summary>The parameterless constructor every value type has.</summary>
    public static Expression<Func<ObjectTranslator, IntPtr, int, int>> DefaultStructTree(Type t)
    {
        // Reflection lists no constructor for a struct that declares none, so CallTree would have
        // nothing to call. The tree ignores its arguments, pushes the zeroed value without running
        // any constructor and reports one result.
        var tr = Expression.Parameter(Tr, "tr");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var top = Expression.Parameter(typeof(int), "top");
        var body = Expression.Block(Push(t, tr, L, Expression.Default(t)), Expression.Constant(1));
        return Expression.Lambda<Func<ObjectTranslator, IntPtr, int, int>>(body, tr, L, top);
    }

    /// <summary>Event access from Lua: (self,) "+" or "-", handler.</summary>
    public static Expression<Func<ObjectTranslator, IntPtr, int, int>> EventTree(EventInfo e, bool isStatic, Type owner)
    {
        var tr = Expression.Parameter(Tr, "tr");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var top = Expression.Parameter(typeof(int), "top");
        // For an instance event the stack is self, operation, handler at 1, 2, 3; for a static
        // event the operation is at 1 and the handler at 2.
        int idx = 1;
        Expression? instance = null;
        if (!isStatic)
        {
            instance = Expression.Convert(Expression.Call(tr, GetSelf, L, Expression.Constant(1), Expression.Constant(owner, typeof(Type))), e.DeclaringType!);
            idx = 2;
        }
        var handlerType = e.EventHandlerType!;
        var op = Expression.Call(tr, IsAddOp, L, Expression.Constant(idx));
        var handler = Read(handlerType, ArgKind.Delegate, tr, L, Expression.Constant(idx + 1));
        // The handler expression appears in both branches but just one runs, so the function is
        // converted once. With an ordinary event, removal compares delegates for equality: "-" has
        // an effect only if the conversion yields a delegate equal to the one added.
        var body = Expression.Block(
            Expression.IfThenElse(op, Expression.Call(instance, e.AddMethod!, handler), Expression.Call(instance, e.RemoveMethod!, handler)),
            Expression.Constant(0));
        return Expression.Lambda<Func<ObjectTranslator, IntPtr, int, int>>(body, tr, L, top);
    }

    /// <summary>A factory turning a Lua function into a delegate of type d that calls it.</summary>
    public static Func<LuaFunction, Delegate> CompileDelegateFactory(Type d)
    {
        var invoke = d.GetMethod("Invoke")!;
        // Arguments are pushed by value and nothing is written back afterwards, so ref, out and in
        // parameters are refused while the factory is built instead of being lost at call time.
        if (invoke.GetParameters().Any(p => p.ParameterType.IsByRef) || invoke.ReturnType.IsByRef)
            throw new NotSupportedException($"delegate {d} has by-reference parameters");
        var fn = Expression.Parameter(typeof(LuaFunction), "fn");
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var tr = Expression.Variable(Tr, "tr");
        var L = Expression.Variable(typeof(IntPtr), "L");
        var baseTop = Expression.Variable(typeof(int), "baseTop");
        var ret = invoke.ReturnType;
        var exit = Expression.Label(ret, "exit");
        var beginCall = typeof(LuaFunction).GetMethod(nameof(LuaFunction.BeginCall), Any)!;
        var endCall = typeof(LuaFunction).GetMethod(nameof(LuaFunction.EndCall), Any)!;
        var owner = typeof(LuaRef).GetProperty(nameof(LuaRef.Owner), Any)!;

        // These steps run after BeginCall has prepared the stack: push the arguments in order,
        // then let EndCall make the call with that many arguments and zero or one result.
        var inner = new List<Expression>();
        foreach (var p in ps) inner.Add(Push(p.Type, tr, L, p));
        int nres = ret == typeof(void) ? 0 : 1;
        inner.Add(Expression.Call(fn, endCall, L, baseTop, Expression.Constant(ps.Length), Expression.Constant(nres)));
        // The result is read at baseTop + 2, so this depends on the stack layout BeginCall and
        // EndCall leave and must change with it. It becomes a C# value before the jump to exit,
        // because the finally then cuts the stack.
        if (ret == typeof(void)) inner.Add(Expression.Return(exit, Expression.Default(ret)));
        else inner.Add(Expression.Return(exit, Expression.Convert(Expression.Call(tr, ReadResult, L, Expression.Add(baseTop, Expression.Constant(2)), Expression.Constant(ret, typeof(Type))), ret)));

        // BeginCall fills L and returns the stack height to restore. A negative height means no
        // call is made: the delegate returns its default, and the early exit lies outside the try
        // so that the stack is not touched. Once past it, the finally resets the stack on a normal
        // return and on an exception alike.
        var body = Expression.Block(ret, new[] { tr, L, baseTop },
            Expression.Assign(tr, Expression.Property(fn, owner)),
            Expression.Assign(baseTop, Expression.Call(fn, beginCall, Expression.Constant(ps.Length), L)),
            Expression.IfThen(Expression.LessThan(baseTop, Expression.Constant(0)), Expression.Return(exit, Expression.Default(ret))),
            Expression.TryFinally(Expression.Block(inner), Expression.Call(SetTop, L, baseTop)),
            Expression.Label(exit, Expression.Default(ret)));
        // The inner lambda captures fn, so compilation happens once per delegate type while each
        // factory call yields a delegate bound to its own Lua function, which it keeps referenced.
        var lambda = Expression.Lambda(d, body, ps);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(Expression.Convert(lambda, typeof(Delegate)), fn).Compile();
    }

    private static Expression DefaultOf(Type t, object? value)
    {
        // Reflection gives null for a default such as default(SomeStruct), and DBNull or Missing
        // when there is no recorded value; these become the type's zero value.
        if (value is null || value is DBNull || value is System.Reflection.Missing) return Expression.Default(t);
        // A constant must match its type, so the value is fitted to the type beneath any nullable
        // first: a boxed int 5 becomes 5L for a long or long? parameter, and a number becomes the
        // enum member.
        var under = Nullable.GetUnderlyingType(t) ?? t;
        if (under.IsEnum) value = Enum.ToObject(under, value);
        else if (value.GetType() != under) value = Convert.ChangeType(value, under, System.Globalization.CultureInfo.InvariantCulture);
        // Typed as t, nullable included, because the conditional in CallTree needs both branches
        // to have the same type.
        return Expression.Constant(value, t);
    }
}

/// <summary>Writes a member of a boxed struct in place.</summary>
internal static class BoxedStructWriter<T, F> where T : struct
{
    /// <summary>
    /// Action cannot take a by-reference parameter, hence a delegate type of its own.
    /// </summary>
    private delegate void RefSetter(ref T target, F value);

    public static Action<object, F> Create(MemberInfo member)
    {
        // By reference, so that the assignment or property setter acts on the caller's storage and
        // not on a copy of the struct.
        var target = Expression.Parameter(typeof(T).MakeByRefType(), "target");
        var value = Expression.Parameter(typeof(F), "value");
        Expression m = member is FieldInfo fi ? Expression.Field(target, fi) : Expression.Property(target, (PropertyInfo)member);
        var setter = Expression.Lambda<RefSetter>(Expression.Assign(m, value), target, value).Compile();
        // Unbox yields a reference into the box itself, so whoever holds the same box sees the new
        // value. The box must contain exactly a T; a different type throws InvalidCastException.
        return (box, v) => setter(ref Unsafe.Unbox<T>(box), v);
    }
}
