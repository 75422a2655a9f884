/*
 * Turns .NET members into functions that Lua can call, converting the arguments on the Lua stack
 * and pushing the results back. A call reaches a HostMember through its Call; for methods and
 * constructors, MethodGroup scores its Overloads against the arguments and runs the best one's
 * invoker. That invoker either came with generated bindings or is built by InvokerCompiler as an
 * expression tree on first use and then kept. Property, field, indexer and array access run as
 * HostAccessor delegates with fixed stack positions: object 1, then key 2 for a read, or value 2
 * and key 3 for a write. Failures are thrown as exceptions, which the native entry turns into Lua
 * errors.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Zund.Lua;

/// <summary>
/// One member (or overload set) a script can call: invoked by the native entry with the Lua arguments on the
/// stack; returns how many results it pushed, or throws (the entry turns the exception into a failure marker).
/// </summary>
internal abstract class HostMember(string qualifiedName)
{
    /// <summary>"Type.Member", the prefix of every error this member reports.</summary>
    internal string QualifiedName { get; } = qualifiedName;

    /// <summary>A generated native entry of its own (its fast path, then <see cref="Call"/>); zero for the shared entry.</summary>
    internal IntPtr Entry { get; init; }

    /// <summary>True when the member returns at most one value (its guard can be the cheaper one).</summary>
    internal virtual bool SingleResult => true;

    /// <summary>
    /// The count returned must match what was pushed, since Lua takes that many values from the top
    /// of the stack as the results. Throwing is allowed here because the native entry catches the
    /// exception before it can reach Lua's own frames.
    /// </summary>
    internal abstract int Call(IntPtr state, LuaEnvironment environment);
}

/// <summary>Reads an overload's arguments from <paramref name="first"/> (<paramref name="given"/> of them), calls it and pushes its results; returns their count.</summary>
public delegate int HostInvoker(IntPtr state, LuaEnvironment environment, int first, int given);

/// <summary>A property or field read (object or type table 1) or write (value 2); returns the count of results pushed.</summary>
public delegate int HostAccessor(IntPtr state, LuaEnvironment environment);

/// <summary>
/// What overload choice and the invoker compiler need to know of one parameter, taken once from
/// reflection or from generated bindings, so that scoring a call needs no reflection on the
/// parameter.
/// </summary>
internal sealed class ParameterSpec
{
    /// <summary>
    /// By-ref is stripped, so Type is what gets read and pushed. IsOut also needs by-ref: a plain
    /// array parameter marked [Out] reports IsOut too, yet the caller still passes it. A params
    /// parameter counts as optional, since it may receive no arguments.
    /// </summary>
    internal ParameterSpec(ParameterInfo parameter, bool isParams)
        : this(parameter.ParameterType.IsByRef ? parameter.ParameterType.GetElementType()! : parameter.ParameterType,
            parameter.ParameterType.IsByRef, parameter.IsOut && parameter.ParameterType.IsByRef, isParams, parameter.IsOptional || isParams)
    {
        // A null Default is ambiguous: there may be no default, or the declared default may itself
        // be null. HasDefault tells the two apart.
        Default = parameter.HasDefaultValue ? parameter.DefaultValue : null;
        HasDefault = parameter.HasDefaultValue;
    }

    /// <summary>A parameter as generated bindings describe it (<paramref name="type"/> without its by-ref).</summary>
    internal ParameterSpec(Type type, bool isByRef, bool isOut, bool isParams, bool optional)
    {
        IsByRef = isByRef;
        IsOut = isOut;
        // Type and IsParams must be set before the lines below, because Kind and ElementType are
        // worked out from them.
        Type = type;
        IsParams = isParams;
        // For params the kind is that of one element, since each trailing argument is matched
        // alone: params int[] gets the kind of int.
        Kind = LuaValues.KindOf(isParams ? Type.GetElementType()! : Type);
        Optional = optional;
        (Minimum, Maximum) = IntegerRange(ElementType);
    }

    /// <summary>The Lua integers an integer type takes (a UInt64 only those Lua integers that are not negative).</summary>
    internal static (long Minimum, long Maximum) IntegerRange(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 or TypeCode.Char => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.UInt64 => (0, long.MaxValue),
        _ => (long.MinValue, long.MaxValue),
    };

    /// <summary>The range of an integer parameter, for the quick fit of a Lua integer.</summary>
    internal long Minimum { get; }

    internal long Maximum { get; }

    internal Type Type { get; }
    internal ValueKind Kind { get; }
    internal bool IsByRef { get; }
    internal bool IsOut { get; }
    internal bool IsParams { get; }
    internal bool Optional { get; }
    internal bool HasDefault { get; }
    internal object? Default { get; }

    /// <summary>
    /// The type that a single Lua argument has to fit: int for params int[], but int[] for an
    /// ordinary int[] parameter.
    /// </summary>
    internal Type ElementType => IsParams ? Type.GetElementType()! : Type;

    /// <summary>
    /// Text for error messages, with .NET type names: a by-ref int gives "ref Int32", a params
    /// int[] gives "params Int32[]".
    /// </summary>
    public override string ToString() =>
        (IsOut ? "out " : IsByRef ? "ref " : IsParams ? "params " : "") + TypeNames.Of(Type);
}

/// <summary>One overload: a method, constructor or extension method with its parameters, compiled on first call.</summary>
internal sealed class Overload
{
    /// <summary>
    /// Null until the first call of an overload found by reflection; generated bindings set it in
    /// their constructor, so those are not compiled at run time.
    /// </summary>
    private HostInvoker? _invoker;

    /// <summary>
    /// The method may be null when valueTypeToCreate is given: the overload then has no parameters,
    /// and its invoker creates the struct without a constructor.
    /// </summary>
    internal Overload(MethodBase method, bool isExtension, Type? valueTypeToCreate = null)
    {
        Method = method;
        IsExtension = isExtension;
        CreatesValue = valueTypeToCreate;
        var parameters = method?.GetParameters() ?? [];
        // The params attribute is looked for on the last parameter alone, so Score can treat
        // Inputs[^1] as the one that absorbs extra arguments.
        Parameters = parameters.Select((p, i) => new ParameterSpec(p,
            i == parameters.Length - 1 && p.IsDefined(typeof(ParamArrayAttribute), false))).ToArray();
        // Out parameters take no Lua argument; they come back as extra results. For bool
        // TryGet(int key, out string value) a script passes one argument and Inputs has length 1.
        Inputs = Parameters.Where(p => !p.IsOut).ToArray();
        Required = Inputs.Count(p => !p.Optional);
        // Reflection reports constructors as not static, so they are excluded by name; otherwise a
        // constructor would demand an object to be called on.
        ThisType = method is { IsStatic: false, IsConstructor: false } ? method.DeclaringType : null;
        // True while type arguments are still open. Such a method can be scored but not compiled,
        // so MethodGroup refuses it once it is chosen.
        IsGenericDefinition = method is MethodInfo { ContainsGenericParameters: true };
        // Must agree with the number of values the compiled invoker pushes: the return value or
        // created object, then one for each ref or out parameter. bool TryGet(int key, out string
        // value) gives 1 + 0 + 1 = 2.
        ResultCount = (method is MethodInfo info && info.ReturnType != typeof(void) ? 1 : 0) +
                      (method is ConstructorInfo || CreatesValue is not null ? 1 : 0) +
                      Parameters.Count(p => p.IsByRef);
    }

    /// <summary>An overload of generated bindings: described by its parameters, called by its generated invoker.</summary>
    internal Overload(Type? thisType, ParameterSpec[] parameters, int resultCount, bool isExtension, HostInvoker invoker)
    {
        // Method stays null here, so this overload relies on the invoker passed in:
        // InvokerCompiler needs Method or CreatesValue to build a call.
        ThisType = thisType;
        Parameters = parameters;
        Inputs = Parameters.Where(p => !p.IsOut).ToArray();
        Required = Inputs.Count(p => !p.Optional);
        ResultCount = resultCount;
        IsExtension = isExtension;
        _invoker = invoker;
    }

    internal MethodBase? Method { get; }
    internal Type? CreatesValue { get; }
    internal bool IsExtension { get; }

    /// <summary>The type of the object an instance method is called on; null for static methods and constructors.</summary>
    internal Type? ThisType { get; }

    internal bool HasThis => ThisType is not null;
    internal bool IsGenericDefinition { get; }
    internal ParameterSpec[] Parameters { get; }
    internal ParameterSpec[] Inputs { get; }
    internal int Required { get; }
    internal int ResultCount { get; }

    /// <summary>
    /// Compiling an expression tree is slow, so it waits until the overload is really called; most
    /// of a bound type's overloads may not be.
    /// </summary>
    internal HostInvoker Invoker => _invoker ??= InvokerCompiler.Compile(this);

    /// <summary>The fit of the arguments from <paramref name="first"/> (<paramref name="given"/> of them); -1 when they do not fit.</summary>
    internal int Score(IntPtr state, LuaEnvironment environment, int first, int given)
    {
        // With the inputs (string, params int[]) Required is 1: no arguments is too few, while
        // one, two or five pass this test. Without a trailing params, more arguments than inputs
        // is a refusal.
        if (given < Required || (given > Inputs.Length && !(Inputs.Length > 0 && Inputs[^1].IsParams)))
        {
            return -1;
        }

        // Starting at 1 gives a fitting overload a positive score even with no arguments, well
        // apart from the -1 of a refusal.
        int total = 1;
        for (int i = 0; i < given; i++)
        {
            // Arguments past the last input all belong to the params parameter and are each
            // matched against its element type.
            var parameter = i < Inputs.Length ? Inputs[i] : Inputs[^1];
            // A null from QuickFit means undecided, and the general rule then answers; a -1 from
            // it is final for the plain element match.
            int fit = QuickFit(state, first + i, parameter) ?? LuaValues.Fit(state, environment, first + i, parameter.ElementType, parameter.Kind);
            // A params parameter may also be given its whole array as one value. That is tried
            // when exactly one argument stands in its place, so M(string, params int[]) called
            // with two arguments may take the second as the array itself.
            if (fit < 0 && parameter.IsParams && i == Inputs.Length - 1 && given == Inputs.Length)
            {
                fit = LuaValues.Fit(state, environment, first + i, parameter.Type, ValueKind.Array);
            }

            // One argument that does not fit refuses the whole overload, however well the others
            // match.
            if (fit < 0)
            {
                return -1;
            }

            total += fit;
        }

        return total;
    }

    // The common cases without the general rule: a Lua integer for an integer parameter, a number for a float one.
    private static unsafe int? QuickFit(IntPtr state, int index, ParameterSpec parameter)
    {
        // Null hands the decision to LuaValues.Fit: the parameter is of another kind, or the Lua
        // value is not a number (a numeric string, for instance).
        if (parameter.Kind is not (ValueKind.Integer or ValueKind.Float) || LuaNative.Type(state, index) != LuaNative.TypeNumber)
        {
            return null;
        }

        int isInteger;
        // The native call also converts a float with an integral value and sets the flag, so 3.0
        // is handled like 3 from here on.
        long value = LuaNative.ToIntegerX(state, index, &isInteger);
        if (parameter.Kind == ValueKind.Float)
        {
            // An integral number scores 2 here against 3 for an integer parameter. Given M(int)
            // and M(double), 5 therefore picks int (3 over 2), while 5.5 scores 3 for double.
            return isInteger != 0 ? 2 : 3;
        }

        // The range check steers a call between integer widths: 300 gives -1 for a byte (0 to 255)
        // and 3 for an int. A number with a fraction is left to the general rule.
        return isInteger == 0 ? null : value >= parameter.Minimum && value <= parameter.Maximum ? 3 : -1;
    }

    /// <summary>
    /// Lists Inputs, so out parameters do not appear: the script is shown what it has to pass.
    /// </summary>
    internal string Signature() => "(" + string.Join(", ", Inputs.Select(p => p.ToString())) + ")";
}

/// <summary>Methods of one name (with the extension methods of that name), or a type's constructors.</summary>
internal sealed class MethodGroup : HostMember
{
    /// <summary>
    /// Stack index of the first value that belongs to the call. For an instance method that is the
    /// object, and its arguments start one higher.
    /// </summary>
    private readonly int _firstArgument;

    /// <param name="firstArgument">Where the arguments start: 1 for methods (the object first), 2 for constructors called through the type table.</param>
    internal MethodGroup(string qualifiedName, Overload[] overloads, int firstArgument = 1) : base(qualifiedName)
    {
        Overloads = overloads;
        _firstArgument = firstArgument;
    }

    internal Overload[] Overloads { get; }

    /// <summary>
    /// Which overload will run is not known before the call, so one overload with two results makes
    /// this false for the whole group.
    /// </summary>
    internal override bool SingleResult => Overloads.All(o => o.ResultCount <= 1);

    /// <summary>
    /// Picks the overload with the highest score and runs its invoker. A group of one takes a short
    /// path first; when that path declines, the general search repeats the checks and ends in the
    /// proper error message.
    /// </summary>
    internal override int Call(IntPtr state, LuaEnvironment environment)
    {
        int top = LuaNative.GetTop(state);
        if (Overloads.Length == 1)
        {
            var only = Overloads[0];
            // Gives 2 for an instance method (object at 1), 1 for a static or extension method,
            // and 2 for a constructor, whose type table sits at 1.
            int start = _firstArgument + (only.HasThis ? 1 : 0);
            // Open generics, large result counts, a wrong object and misfitting arguments all fall
            // through, so their errors are raised in one place below.
            if (!only.IsGenericDefinition && only.ResultCount <= 16 &&
                (!only.HasThis || environment.IsInstanceAt(state, _firstArgument, only.ThisType!)) &&
                only.Score(state, environment, start, top - start + 1) >= 0)
            {
                return only.Invoker(state, environment, start, top - start + 1);
            }
        }

        Overload? best = null;
        int bestScore = -1;
        // The start is kept with the winner because it differs between overloads of one group. For
        // obj:M(5) an instance overload starts at 2 with one argument, while an extension method
        // starts at 1 with two, the object being its first parameter.
        int bestFirst = 0;
        foreach (var overload in Overloads)
        {
            int first = _firstArgument;
            if (overload.HasThis)
            {
                // A wrong or missing object rules out this overload alone; a static or extension
                // method of the same name may still accept the call.
                if (!environment.IsInstanceAt(state, first, overload.ThisType!))
                {
                    continue;
                }

                first++;
            }

            int score = overload.Score(state, environment, first, top - first + 1);
            // The comparison is strict, so on equal scores the overload listed first wins. M(byte)
            // and M(int) both score 4 for the argument 5 (1 + 3), and the order of Overloads
            // decides.
            if (score > bestScore)
            {
                (best, bestScore, bestFirst) = (overload, score, first);
            }
        }

        // A fitting overload scores at least 1, so null here means that every one was refused.
        if (best is null)
        {
            throw new LuaBindingException(NoFit(state, environment, top));
        }

        if (best.IsGenericDefinition)
        {
            throw new LuaBindingException("its generic type arguments cannot be inferred");
        }

        // Lua leaves a C function 20 free slots; only a member with more results needs more.
        if (best.ResultCount > 16 && LuaNative.CheckStack(state, best.ResultCount + 4) == 0)
        {
            // This happens before the invoker runs, so the host method has had no effect when the
            // error is raised.
            throw new LuaBindingException("Lua stack overflow");
        }

        return best.Invoker(state, environment, bestFirst, top - bestFirst + 1);
    }

    /// <summary>
    /// Explains a refused call with the most specific message that applies: a missing object, then
    /// a wrong argument count, then the first bad argument, then the combination as a whole. It
    /// runs after a failed search, so its repeated fitting costs successful calls nothing.
    /// </summary>
    private string NoFit(IntPtr state, LuaEnvironment environment, int top)
    {
        // A group that mixes instance and static overloads gets no advice about the object, and
        // the value at the first position is then counted as an argument.
        bool needsObject = Overloads.All(o => o.HasThis);
        if (needsObject && !Overloads.Any(o => environment.IsInstanceAt(state, _firstArgument, o.ThisType!)))
        {
            return $"needs its object first (call it with ':'), got {(top < _firstArgument ? "no value" : "a " + LuaValues.Describe(state, _firstArgument) + " value")}";
        }

        int first = _firstArgument + (needsObject ? 1 : 0);
        var given = new StringBuilder();
        for (int i = first; i <= top; i++)
        {
            given.Append(i == first ? "" : ", ").Append(LuaValues.Describe(state, i));
        }

        // Overloads that differ in their out parameters alone have the same signature text, so
        // duplicates are dropped: M(int) and M(int, out int) both read "(Int32)".
        string expected = string.Join(" or ", Overloads.Select(o => o.Signature()).Distinct());
        // The overloads whose inputs could take this many arguments. The upper bound also keeps
        // the index into Inputs below within range.
        var byCount = Overloads.Where(o => top - first + 1 >= o.Required && top - first + 1 <= o.Inputs.Length).ToArray();
        // The count is blamed when no overload accepts it and none ends in params, since params
        // has no upper limit.
        if (byCount.Length == 0 && !Overloads.Any(o => o.Inputs.Length > 0 && o.Inputs[^1].IsParams))
        {
            return $"{top - first + 1} argument(s) given ({given}); expected {expected}";
        }

        // Name the first argument that no overload of that count takes.
        for (int i = 0; i <= top - first; i++)
        {
            bool anyFits = byCount.Any(o => LuaValues.Fit(state, environment, first + i, o.Inputs[i].ElementType, o.Inputs[i].Kind) >= 0);
            if (!anyFits)
            {
                // Positions are counted from 1 without the object, as the script's author sees
                // them: in obj:M(a, b) the value b is argument 2, though it sits at stack index 3.
                return $"argument {i + 1} is invalid; expected {expected}, got ({given})";
            }
        }

        // Each argument fits some overload, but no single overload takes them all: M(A, B) and
        // M(B, A) called with two values that are A and not B.
        return $"the arguments ({given}) fit no overload; expected {expected}";
    }
}

/// <summary>A property or field read; the object (or the type table) is argument 1.</summary>
internal sealed class FieldGetter(string qualifiedName, HostAccessor read, MemberInfo? source = null)
    : HostMember(qualifiedName)
{
    /// <summary>The property or field read (for the bindings writer); null for reads of another kind.</summary>
    internal MemberInfo? Source { get; } = source;

    internal override int Call(IntPtr state, LuaEnvironment environment) => read(state, environment);
}

/// <summary>A property or field write: object (or type table) 1, value 2; the value's Lua type is checked first.</summary>
internal sealed class FieldSetter(string qualifiedName, Type valueType, HostAccessor write, MemberInfo? source = null)
    : HostMember(qualifiedName)
{
    /// <summary>
    /// Worked out once per setter, so that a write does not classify the type again.
    /// </summary>
    private readonly ValueKind _kind = LuaValues.KindOf(valueType);

    /// <summary>The property or field written (for the bindings writer); null for writes of another kind.</summary>
    internal MemberInfo? Source { get; } = source;

    internal Type ValueType => valueType;

    internal override int Call(IntPtr state, LuaEnvironment environment)
    {
        // Checking before the write gives an error that names the expected type, and the object is
        // left unchanged. The space as separator lets the message read on from the member's name,
        // as in "Type.Member expects Int32".
        if (LuaValues.Fit(state, environment, 2, valueType, _kind) < 0)
        {
            throw new LuaBindingException($"expects {TypeNames.Of(valueType)}, got a {LuaValues.Describe(state, 2)} value", separator: " ");
        }

        return write(state, environment);
    }
}

/// <summary>A member a script cannot use the way it tried (a read-only property written, an unknown name).</summary>
internal sealed class RefusedMember(string qualifiedName, string message) : HostMember(qualifiedName)
{
    internal string Message => message;

    /// <summary>
    /// The refusal is raised when a script calls the member, not when the type is bound. A type
    /// without a constructor uses this as its __call, so its other members still work.
    /// </summary>
    internal override int Call(IntPtr state, LuaEnvironment environment) => throw new LuaBindingException(message, " ");
}

/// <summary>Type names as scripts read them in errors: short names, generic arguments spelled out.</summary>
internal static class TypeNames
{
    internal static string Of(Type type)
    {
        // By-ref and array types are unwrapped first and the rest is named by recursion, so
        // int[][] becomes "Int32[][]".
        if (type.IsByRef) return Of(type.GetElementType()!);
        if (type.IsArray) return Of(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        string name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        // Dictionary<string, int> has the name "Dictionary`2" and becomes "Dictionary<String,
        // Int32>". A type nested in a generic one can be generic without a tick in its own name,
        // which is why a missing tick keeps the whole name.
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", type.GetGenericArguments().Select(Of)) + ">";
    }
}

/// <summary>Compiles the expression that reads an overload's arguments, calls it and pushes its results.</summary>
internal static class InvokerCompiler
{
    /// <summary>
    /// Expression trees match parameters by object identity, not by name, so the bodies and the
    /// lambdas below must share these instances.
    /// </summary>
    private static readonly ParameterExpression State = Expression.Parameter(typeof(IntPtr), "state");
    private static readonly ParameterExpression Environment = Expression.Parameter(typeof(LuaEnvironment), "environment");
    private static readonly ParameterExpression First = Expression.Parameter(typeof(int), "first");
    private static readonly ParameterExpression Given = Expression.Parameter(typeof(int), "given");

    /// <summary>
    /// The tree built here runs in this order: read the object, prepare the arguments, call, store
    /// a struct back, push the results, return their count. Stack positions are computed at run
    /// time from first and given, so one compiled delegate serves every call.
    /// </summary>
    internal static HostInvoker Compile(Overload overload)
    {
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        var method = overload.Method;
        ParameterExpression? self = null;
        if (overload.HasThis)
        {
            self = Expression.Variable(method!.DeclaringType!, "self");
            variables.Add(self);
            // MethodGroup passes the index of the first argument after the object, so the object
            // itself lies one below it.
            body.Add(Expression.Assign(self, ReadSelf(method.DeclaringType!, Expression.Subtract(First, Expression.Constant(1)))));
        }

        var arguments = new List<Expression>();
        var byRef = new List<ParameterExpression>();
        int input = 0;
        foreach (var parameter in overload.Parameters)
        {
            Expression argument;
            if (parameter.IsOut)
            {
                // The variable starts at its type's default and is passed by reference, so the
                // call fills it. Input is not advanced, because no Lua argument belongs to it.
                var slot = Expression.Variable(parameter.Type, "out");
                variables.Add(slot);
                byRef.Add(slot);
                arguments.Add(slot);
                continue;
            }

            // Input counts the parameters that take a Lua value. For M(int a, out int b, int c), a
            // is read at first and c at first + 1.
            var index = Expression.Add(First, Expression.Constant(input));
            argument = parameter.IsParams
                ? Expression.Call(typeof(HostCall).GetMethod(nameof(HostCall.ReadParams), BindingFlags.Static | BindingFlags.Public)!
                    .MakeGenericMethod(parameter.ElementType), State, Environment, index, Expression.Subtract(Given, Expression.Constant(input)))
                : Read(parameter.Type, index);
            // How many arguments were given is known at call time, so the test is part of the
            // tree, and just one branch is evaluated: a missing argument is not read. A params
            // parameter needs no test, as it is told how many values remain.
            if (parameter.Optional && !parameter.IsParams)
            {
                argument = Expression.Condition(Expression.GreaterThan(Given, Expression.Constant(input)), argument,
                    DefaultOf(parameter));
            }

            input++;
            if (parameter.IsByRef)
            {
                // Lua has no references, so the value is read into a variable, passed by
                // reference, and pushed as an extra result after the call.
                var slot = Expression.Variable(parameter.Type, "ref");
                variables.Add(slot);
                byRef.Add(slot);
                body.Add(Expression.Assign(slot, argument));
                arguments.Add(slot);
            }
            else
            {
                arguments.Add(argument);
            }
        }

        // For a static or extension method self is null, which is what Expression.Call expects
        // there; the object of an extension method is simply the first argument.
        Expression call = overload.CreatesValue is { } created ? Expression.New(created)
            : method is ConstructorInfo constructor ? Expression.New(constructor, arguments)
            : Expression.Call(self, (MethodInfo)method!, arguments);
        int results = 0;
        ParameterExpression? result = null;
        if (call.Type != typeof(void))
        {
            // The result waits in a variable because a struct's changes are stored back between
            // the call and the push.
            result = Expression.Variable(call.Type, "result");
            variables.Add(result);
            body.Add(Expression.Assign(result, call));
        }
        else
        {
            body.Add(call);
        }

        // A struct was copied into self, so what the method changed would be lost without storing
        // it back. If the method throws, this step is skipped and the script's value stays as it
        // was.
        if (self is not null && self.Type.IsValueType)
        {
            body.Add(WriteSelf(self, Expression.Subtract(First, Expression.Constant(1))));
        }

        if (result is not null)
        {
            body.Add(Push(result));
            results++;
        }

        // Ref and out values follow the return value in declaration order, so a script reads bool
        // TryGet(int key, out string value) as found, value.
        foreach (var slot in byRef)
        {
            body.Add(Push(slot));
            results++;
        }

        // The last expression of a block is its value, so this constant is the count the delegate
        // returns.
        body.Add(Expression.Constant(results));
        return Expression.Lambda<HostInvoker>(Expression.Block(variables, body), State, Environment, First, Given).Compile();
    }

    /// <summary>A property or field read as (state, environment) → result count; static when <paramref name="member"/> is.</summary>
    internal static HostAccessor CompileGetter(MemberInfo member)
    {
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression? target = null;
        if (!IsStatic(member))
        {
            var self = Expression.Variable(member.DeclaringType!, "self");
            variables.Add(self);
            body.Add(Expression.Assign(self, ReadSelf(member.DeclaringType!, Expression.Constant(1))));
            target = self;
        }

        // A const field has no storage to load from, so its value is built into the tree.
        Expression value = member switch
        {
            FieldInfo { IsLiteral: true } literal => Expression.Constant(literal.GetRawConstantValue(), literal.FieldType),
            FieldInfo field => Expression.Field(target, field),
            _ => Expression.Property(target, (PropertyInfo)member),
        };
        body.Add(Push(value));
        body.Add(Expression.Constant(1));
        return Expression.Lambda<HostAccessor>(Expression.Block(variables, body), State, Environment).Compile();
    }

    /// <summary>
    /// Builds a write with the object at 1 and the value at 2, returning no results. The member has
    /// to be writable: Expression.Assign throws for a property without a setter, while the tree is
    /// being built.
    /// </summary>
    internal static HostAccessor CompileSetter(MemberInfo member)
    {
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression? target = null;
        ParameterExpression? self = null;
        if (!IsStatic(member))
        {
            self = Expression.Variable(member.DeclaringType!, "self");
            variables.Add(self);
            body.Add(Expression.Assign(self, ReadSelf(member.DeclaringType!, Expression.Constant(1))));
            target = self;
        }

        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        Expression access = member is FieldInfo field ? Expression.Field(target, field) : Expression.Property(target, (PropertyInfo)member);
        body.Add(Expression.Assign(access, Read(type, Expression.Constant(2))));
        if (self is not null && self.Type.IsValueType)
        {
            // The assignment changed the local copy of the struct; this puts the changed copy back
            // into the script's value.
            body.Add(WriteSelf(self, Expression.Constant(1)));
        }

        body.Add(Expression.Constant(0));
        return Expression.Lambda<HostAccessor>(Expression.Block(variables, body), State, Environment).Compile();
    }

    /// <summary>An indexer read (object 1, key 2) or write (object 1, value 2, key 3).</summary>
    internal static HostAccessor CompileIndexer(PropertyInfo indexer, bool write)
    {
        var self = Expression.Variable(indexer.DeclaringType!, "self");
        // The first index parameter alone is used, so the indexer must have exactly one; with
        // more, building the access throws.
        var keyType = indexer.GetIndexParameters()[0].ParameterType;
        var body = new List<Expression> { Expression.Assign(self, ReadSelf(indexer.DeclaringType!, Expression.Constant(1))) };
        // The key moves to 3 in a write because the __newindex guard calls with (object, value,
        // key), which keeps the value at 2 as for ordinary setters.
        var key = Read(keyType, Expression.Constant(write ? 3 : 2));
        var access = Expression.Property(self, indexer, key);
        if (write)
        {
            body.Add(Expression.Assign(access, Read(indexer.PropertyType, Expression.Constant(2))));
            body.Add(Expression.Constant(0));
        }
        else
        {
            body.Add(Push(access));
            body.Add(Expression.Constant(1));
        }

        return Expression.Lambda<HostAccessor>(Expression.Block([self], body), State, Environment).Compile();
    }

    /// <summary>
    /// Uses the stack layout of CompileIndexer. The index is passed to .NET unchanged, so a script
    /// counts array elements from 0, and an index out of range throws and becomes a Lua error.
    /// </summary>
    internal static HostAccessor CompileArrayAccess(Type arrayType, bool write)
    {
        var self = Expression.Variable(arrayType, "self");
        var body = new List<Expression> { Expression.Assign(self, ReadSelf(arrayType, Expression.Constant(1))) };
        var access = Expression.ArrayAccess(self, Read(typeof(int), Expression.Constant(write ? 3 : 2)));
        if (write)
        {
            body.Add(Expression.Assign(access, Read(arrayType.GetElementType()!, Expression.Constant(2))));
            body.Add(Expression.Constant(0));
        }
        else
        {
            body.Add(Push(access));
            body.Add(Expression.Constant(1));
        }

        return Expression.Lambda<HostAccessor>(Expression.Block([self], body), State, Environment).Compile();
    }

    /// <summary>
    /// PropertyInfo has no static flag of its own, so an accessor is asked; a write-only property
    /// has no getter, hence the fallback to its setter.
    /// </summary>
    private static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo field => field.IsStatic,
        PropertyInfo property => (property.GetMethod ?? property.SetMethod)!.IsStatic,
        _ => false,
    };

    /// <summary>
    /// The value for an argument the script left out. It must have exactly the parameter's type,
    /// since both branches of the condition in Compile have to match.
    /// </summary>
    private static Expression DefaultOf(ParameterSpec parameter)
    {
        if (parameter.HasDefault && parameter.Default is not null)
        {
            // A boxed default has the underlying type, so Nullable is taken off here and put back
            // by Convert: int? x = 5 becomes the constant 5 converted to int?. Enum.ToObject
            // accepts a default stored as a plain number.
            var target = Nullable.GetUnderlyingType(parameter.Type) ?? parameter.Type;
            object value = target.IsEnum ? Enum.ToObject(target, parameter.Default) : parameter.Default;
            return Expression.Convert(Expression.Constant(value), parameter.Type);
        }

        // Covers a missing default and a null one; reflection also reports null for a struct
        // parameter declared with "= default".
        return Expression.Default(parameter.Type);
    }

    // Numbers, booleans and strings are read and pushed by direct calls; other types through their cached reader/pusher.
    private static Expression Read(Type type, Expression index)
    {
        // Type.GetTypeCode gives an enum the code of its underlying integer, so without this test
        // an enum would be read as a plain number.
        if (!type.IsEnum)
        {
            switch (Type.GetTypeCode(type))
            {
                case TypeCode.Boolean:
                    return Expression.Call(LuaValuesMethod(nameof(LuaValues.ReadBoolean)), State, index);
                case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Char:
                    // The conversion is checked: 300 for a byte throws instead of wrapping to 44.
                    return Expression.ConvertChecked(Expression.Call(LuaValuesMethod(nameof(LuaValues.ReadInteger)), State, index), type);
                case TypeCode.Int64:
                    return Expression.Call(LuaValuesMethod(nameof(LuaValues.ReadInteger)), State, index);
                case TypeCode.Single:
                    return Expression.Convert(Expression.Call(LuaValuesMethod(nameof(LuaValues.ReadNumber)), State, index), type);
                case TypeCode.Double:
                    return Expression.Call(LuaValuesMethod(nameof(LuaValues.ReadNumber)), State, index);
                case TypeCode.String:
                    return Expression.Call(Environment, typeof(LuaEnvironment).GetMethod(nameof(LuaEnvironment.ReadString), BindingFlags.Instance | BindingFlags.NonPublic)!, State, index);
            }

            // Structs held inline; numbers of other widths (UInt64, Decimal) go through their readers and pushers.
            if (LuaValues.KindOf(type) == ValueKind.Struct && !IsReferenceOrContainsReferences(type))
            {
                // Restricted to structs without references, because their bytes lie in Lua's
                // memory, where the garbage collector would not see a reference.
                return Expression.Call(Environment, typeof(LuaEnvironment).GetMethod(nameof(LuaEnvironment.ReadInline), BindingFlags.Instance | BindingFlags.NonPublic)!
                    .MakeGenericMethod(type), State, index);
            }
        }

        // The delegate is fetched from the static field on each call of the compiled tree, not
        // built into it.
        return Expression.Invoke(Expression.Field(null, typeof(ValueReader<>).MakeGenericType(type).GetField("Read", BindingFlags.Static | BindingFlags.NonPublic)!),
            State, Environment, index);
    }

    /// <summary>
    /// Mirrors Read: a type held inline there must be pushed inline here, or a value would not
    /// survive the round trip. Each case places the value in the tree once, so a property getter
    /// passed in runs once per read.
    /// </summary>
    private static Expression Push(Expression value)
    {
        var type = value.Type;
        if (!type.IsEnum)
        {
            switch (Type.GetTypeCode(type))
            {
                case TypeCode.Boolean:
                    // The native function takes an int, so the boolean is mapped to 1 or 0.
                    return Expression.Call(typeof(LuaNative).GetMethod(nameof(LuaNative.PushBoolean), BindingFlags.Static | BindingFlags.NonPublic)!, State,
                        Expression.Condition(value, Expression.Constant(1), Expression.Constant(0)));
                case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Char or TypeCode.Int64:
                    return Expression.Call(typeof(LuaNative).GetMethod(nameof(LuaNative.PushInteger), BindingFlags.Static | BindingFlags.NonPublic)!, State,
                        Expression.Convert(value, typeof(long)));
                case TypeCode.Single or TypeCode.Double:
                    return Expression.Call(typeof(LuaNative).GetMethod(nameof(LuaNative.PushNumber), BindingFlags.Static | BindingFlags.NonPublic)!, State,
                        Expression.Convert(value, typeof(double)));
                case TypeCode.String:
                    return Expression.Call(Environment, typeof(LuaEnvironment).GetMethod(nameof(LuaEnvironment.PushString), BindingFlags.Instance | BindingFlags.NonPublic)!, State, value);
            }

            // Structs held inline; numbers of other widths (UInt64, Decimal) go through their readers and pushers.
            if (LuaValues.KindOf(type) == ValueKind.Struct && !IsReferenceOrContainsReferences(type))
            {
                return Expression.Call(Environment, typeof(LuaEnvironment).GetMethod(nameof(LuaEnvironment.PushInline), BindingFlags.Instance | BindingFlags.NonPublic)!
                    .MakeGenericMethod(type), State, value);
            }
        }

        return Expression.Invoke(Expression.Field(null, typeof(ValuePusher<>).MakeGenericType(type).GetField("Push", BindingFlags.Static | BindingFlags.NonPublic)!),
            State, Environment, value);
    }

    /// <summary>
    /// The lookup is by name among methods that are not public. Making such a helper public would
    /// give null here, and adding an overload of the same name would make the lookup ambiguous.
    /// </summary>
    private static MethodInfo LuaValuesMethod(string name) =>
        typeof(LuaValues).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// RuntimeHelpers offers this test in generic form, so a type known at run time needs
    /// reflection. That cost falls on compiling, not on calls.
    /// </summary>
    private static bool IsReferenceOrContainsReferences(Type type) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(type).Invoke(null, null)!;

    private static Expression ReadSelf(Type type, Expression index) =>
        Expression.Call(typeof(SelfAccess).GetMethod(nameof(SelfAccess.Read), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(type), State, Environment, index);

    private static Expression WriteSelf(ParameterExpression self, Expression index) =>
        Expression.Call(typeof(SelfAccess).GetMethod(nameof(SelfAccess.Write), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(self.Type), State, Environment, index, self);
}

/// <summary>The object a member is called on: a struct held inline, or a host object from its handle.</summary>
internal static class SelfAccess
{
    internal static T Read<T>(IntPtr state, LuaEnvironment environment, int index)
    {
        // Must agree with the test in Write, so that a struct is stored back in the same form it
        // was read from.
        if (typeof(T).IsValueType && !RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            return environment.ReadInline<T>(state, index);
        }

        // A null, as for a released object, fails this test too. A boxed struct is copied out by
        // the pattern, which is why the compiler stores changes back.
        if (environment.ObjectAt(state, index) is not T value)
        {
            throw new LuaBindingException($"needs a {TypeNames.Of(typeof(T))} object first (call it with ':')");
        }

        // An optional check supplied by the catalog: a description instead of null means the
        // object may no longer be used, and the call is refused before the host member runs.
        if (environment.Catalog.DeadObject is { } dead && dead(value) is { } description)
        {
            throw new LuaBindingException("called on " + description);
        }

        return value;
    }

    /// <summary>
    /// InvokerCompiler uses this for structs alone; objects of reference types change in place. A
    /// struct that contains references lives boxed behind a handle, so the whole box is replaced by
    /// the new value.
    /// </summary>
    internal static void Write<T>(IntPtr state, LuaEnvironment environment, int index, T value)
    {
        if (!RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            environment.WriteInline(state, index, value);
        }
        else
        {
            environment.ReplaceBoxed(state, index, value!);
        }
    }
}
