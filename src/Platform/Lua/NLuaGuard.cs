using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using KeraLua;
using NLua;
using LuaState = KeraLua.Lua;

namespace Zund.Lua;

/// <summary>
/// Makes every host call that NLua cannot make a Lua error the script can catch. NLua lets some exceptions out of
/// the functions Lua calls (a generic method whose type arguments cannot be inferred, a wrong argument to a method
/// whose last overload is cached), and an exception crossing back into Lua ends the process. NLua also converts a
/// property or field write of the wrong type silently (a number written to a string stores nil, a string written
/// to a number stores 0). NLua offers no hook for either, so the functions it puts in its metatables are replaced,
/// once per process and before any state exists, by guarded ones that check writes first and turn an escaping
/// exception into a Lua error naming the member. This reaches into NLua's internals by name: NLua is pinned to the
/// version these names were checked against (Directory.Packages.props), and <see cref="Install"/> fails loudly
/// when a name is missing.
/// </summary>
internal static class NLuaGuard
{
    private const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly Lock Gate = new();
    private static readonly List<KeraLua.LuaFunction> Installed = new();
    private static Func<LuaState, ObjectTranslator?>? s_findTranslator;
    private static Func<ObjectTranslator, LuaState, int, object?>? s_rawObject;
    private static FieldInfo? s_wrapperMethodName;
    private static FieldInfo? s_wrapperMembers;
    private static FieldInfo? s_wrapperMethod;

    /// <summary>Replaces NLua's metatable functions by guarded ones; repeated calls do nothing.</summary>
    internal static void Install()
    {
        lock (Gate)
        {
            if (Installed.Count > 0)
            {
                return;
            }

            var nlua = typeof(MetaFunctions).Assembly;
            var pool = Required(nlua.GetType("NLua.ObjectTranslatorPool"), "NLua.ObjectTranslatorPool");
            var instance = Required(pool.GetProperty("Instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic), "ObjectTranslatorPool.Instance").GetValue(null);
            var find = Required(pool.GetMethod("Find", Internal | BindingFlags.Public), "ObjectTranslatorPool.Find");
            s_findTranslator = state => (ObjectTranslator?)find.Invoke(instance, [state]);
            s_rawObject = Required(typeof(ObjectTranslator).GetMethod("GetRawNetObject", Internal), "ObjectTranslator.GetRawNetObject")
                .CreateDelegate<Func<ObjectTranslator, LuaState, int, object?>>();
            var wrapper = Required(nlua.GetType("NLua.Method.LuaMethodWrapper"), "NLua.Method.LuaMethodWrapper");
            s_wrapperMethodName = Required(wrapper.GetField("_methodName", Internal), "LuaMethodWrapper._methodName");
            s_wrapperMembers = Required(wrapper.GetField("_members", Internal), "LuaMethodWrapper._members");
            s_wrapperMethod = Required(wrapper.GetField("_method", Internal), "LuaMethodWrapper._method");

            foreach (var field in typeof(MetaFunctions).GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
            {
                if (field.FieldType != typeof(KeraLua.LuaFunction))
                {
                    continue;
                }

                var original = (KeraLua.LuaFunction)field.GetValue(null)!;
                KeraLua.LuaFunction guarded = field.Name switch
                {
                    "ExecuteDelegateFunction" => state => CallMethod(original, state),
                    "NewIndexFunction" => state => WriteMember(original, state, isStatic: false),
                    "ClassNewIndexFunction" => state => WriteMember(original, state, isStatic: true),
                    "ToStringFunction" => state => ToText(original, state),
                    _ => state => Call(original, state, field.Name),
                };
                Installed.Add(guarded);
                SetStaticField(field, guarded);
            }

            if (Installed.Count == 0)
            {
                throw new InvalidOperationException("NLua's metatable functions were not found: the guard against host calls ending the process cannot be installed.");
            }
        }
    }

    private static T Required<T>(T? value, string name) where T : class =>
        value ?? throw new InvalidOperationException(
            $"NLua {typeof(MetaFunctions).Assembly.GetName().Version} has no {name}: the guard against host calls ending the process cannot be installed.");

    // The fields are static readonly: reflection refuses to write them, IL does not.
    private static void SetStaticField(FieldInfo field, KeraLua.LuaFunction value)
    {
        var setter = new DynamicMethod("Set" + field.Name, null, [typeof(KeraLua.LuaFunction)], typeof(MetaFunctions), true);
        var il = setter.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Stsfld, field);
        il.Emit(OpCodes.Ret);
        setter.CreateDelegate<Action<KeraLua.LuaFunction>>()(value);
    }

    private static int Call(KeraLua.LuaFunction original, IntPtr statePointer, string what)
    {
        string failure;
        try
        {
            return original(statePointer);
        }
        catch (Exception exception)
        {
            failure = $"host call ({what}) failed: {Describe(exception)}";
        }

        return RaiseError(statePointer, failure);
    }

    // Lua calls a host method as __call(method, arguments...): the method object says which member failed.
    private static int CallMethod(KeraLua.LuaFunction original, IntPtr statePointer)
    {
        object? method = RawObject(statePointer, 1);
        string failure;
        try
        {
            var state = LuaState.FromIntPtr(statePointer);
            if (s_findTranslator!(state.MainThread) is { } translator)
            {
                CallbackArguments.Convert(state, MembersOf(method), translator);
            }

            return original(statePointer);
        }
        catch (Exception exception)
        {
            failure = DescribeMethodFailure(method, exception);
        }

        return RaiseError(statePointer, failure);
    }

    // NLua raises a host method's exception as an object whose text hides the message ("A .NET exception occured
    // in user-code"): a script that catches it sees where and what instead, as the host's own log does.
    private static int ToText(KeraLua.LuaFunction original, IntPtr statePointer)
    {
        if (RawObject(statePointer, 1) is NLua.Exceptions.LuaScriptException { IsNetException: true, InnerException: { } inner } wrapper)
        {
            LuaState.FromIntPtr(statePointer).PushBuffer(Encoding.UTF8.GetBytes((wrapper.Source ?? string.Empty) + Describe(inner)));
            return 1;
        }

        return Call(original, statePointer, "tostring");
    }

    // __newindex(target, key, value): a value of the wrong Lua type for a string, number or bool member is refused
    // before NLua converts it.
    private static int WriteMember(KeraLua.LuaFunction original, IntPtr statePointer, bool isStatic)
    {
        string? failure = null;
        try
        {
            failure = CheckWrite(statePointer, isStatic);
            if (failure is null)
            {
                return original(statePointer);
            }
        }
        catch (Exception exception)
        {
            failure = "host member write failed: " + Describe(exception);
        }

        return RaiseError(statePointer, failure);
    }

    private static string? CheckWrite(IntPtr statePointer, bool isStatic)
    {
        var state = LuaState.FromIntPtr(statePointer);
        if (state.Type(2) != LuaType.String)
        {
            return null;
        }

        var type = RawObject(statePointer, 1) switch
        {
            ProxyType proxy when isStatic => proxy.UnderlyingSystemType,
            { } target when !isStatic => target.GetType(),
            _ => null,
        };
        if (type is null)
        {
            return null;
        }

        string name = state.ToString(2, false)!;
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        var memberType = type.GetProperty(name, flags)?.PropertyType ?? type.GetField(name, flags)?.FieldType;
        if (memberType is null)
        {
            return null;
        }

        var given = state.Type(3);
        bool fits = Type.GetTypeCode(Nullable.GetUnderlyingType(memberType) ?? memberType) switch
        {
            TypeCode.String => given is LuaType.String or LuaType.Nil,
            TypeCode.Boolean => given == LuaType.Boolean,
            TypeCode.Char or TypeCode.Object or TypeCode.DateTime or TypeCode.DBNull or TypeCode.Empty => true,
            _ when memberType.IsEnum => given is LuaType.Number or LuaType.UserData,
            _ => given == LuaType.Number,
        };
        return fits
            ? null
            : $"{type.Name}.{name} expects {TypeName(memberType)}, got a {state.TypeName(given)} value";
    }

    private static object? RawObject(IntPtr statePointer, int index)
    {
        var state = LuaState.FromIntPtr(statePointer);
        if (state.Type(index) != LuaType.UserData || s_findTranslator!(state.MainThread) is not { } translator)
        {
            return null;
        }

        return s_rawObject!(translator, state, index);
    }

    private static string DescribeMethodFailure(object? method, Exception exception)
    {
        var wrapper = (method as Delegate)?.Target;
        if (wrapper is null || s_wrapperMethodName!.DeclaringType != wrapper.GetType())
        {
            return "host call failed: " + Describe(exception);
        }

        var members = MembersOf(method);
        string name = (string?)s_wrapperMethodName.GetValue(wrapper) ?? "?";
        string owner = members.FirstOrDefault()?.DeclaringType?.Name is { } declaring ? declaring + "." : string.Empty;
        string problem = exception switch
        {
            ArgumentException when members.Any(member => member.ContainsGenericParameters) =>
                "its generic type arguments cannot be inferred from the arguments given",
            NLua.Exceptions.LuaException => exception.Message.Replace("Argument number", "argument", StringComparison.Ordinal),
            _ => Describe(exception),
        };
        string expected = string.Join(" or ", members.Select(member =>
            "(" + string.Join(", ", member.GetParameters().Select(parameter => TypeName(parameter.ParameterType))) + ")"));
        return $"{owner}{name}: {problem}; expected {expected}";
    }

    /// <summary>The overloads a method object of NLua stands for; none for anything else.</summary>
    private static MethodBase[] MembersOf(object? method)
    {
        var wrapper = (method as Delegate)?.Target;
        if (wrapper is null || s_wrapperMethodName!.DeclaringType != wrapper.GetType())
        {
            return [];
        }

        var members = (s_wrapperMembers!.GetValue(wrapper) as MethodBase[]) ?? [];
        return members.Length == 0 && s_wrapperMethod!.GetValue(wrapper) is MethodBase single ? [single] : members;
    }

    private static string Describe(Exception exception) =>
        (exception is TargetInvocationException { InnerException: { } inner } ? inner : exception).Message;

    private static string TypeName(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return TypeName(underlying) + "?";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        string stem = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
        return stem + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
    }

    // Raised after the catch has finished: the Lua error unwinds past this frame.
    private static int RaiseError(IntPtr statePointer, string message)
    {
        var state = LuaState.FromIntPtr(statePointer);
        state.Where(1);
        state.PushBuffer(Encoding.UTF8.GetBytes(message));
        state.Concat(2);
        return state.Error();
    }
}
