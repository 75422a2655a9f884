/*
 * Generates the IL that lets a delegate of a given type call a Lua function. Bind fetches or emits
 * the invoker for the type and closes it over a CallbackHandle, which becomes argument 0. The
 * emitted body calls the static helpers of CallbackHandle, with EmitPush choosing the one for each
 * parameter and EmitRead the one for the result. Since the handle is an argument and not part of
 * the IL, one invoker serves all functions and environments that use the type.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Zund.Lua;

/// <summary>
/// Builds, once per delegate type, a method (CallbackHandle, parameters...) that pushes each parameter by its type,
/// calls the Lua function in protected mode and reads the first result; callbacks are that method closed over
/// their handle.
/// </summary>
internal static class CallbackInvokerEmitter
{
    /// <summary>
    /// GetOrAdd may run Emit twice when two threads ask at once, but keeps one method. A rejected
    /// type is not stored, so it throws again on each request.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, DynamicMethod> Invokers = new();

    internal static Delegate Bind(Type delegateType, CallbackHandle handle) =>
        GetInvoker(delegateType).CreateDelegate(delegateType, handle);

    /// <summary>Checks that the type can be a callback; throws naming the type otherwise.</summary>
    internal static DynamicMethod GetInvoker(Type delegateType) => Invokers.GetOrAdd(delegateType, Emit);

    /// <summary>
    /// The emitted body amounts to: top = Begin(handle, n + 2); try { push the arguments;
    /// Call(handle, top, n, 0 or 1); result = Read(handle); } finally { End(handle, top); } return
    /// result.
    /// </summary>
    private static DynamicMethod Emit(Type delegateType)
    {
        // The abstract test refuses Delegate and MulticastDelegate themselves, which have no
        // Invoke method to take a signature from.
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || delegateType.IsAbstract)
        {
            throw new ArgumentException($"{delegateType} is not a delegate type.", nameof(delegateType));
        }

        if (delegateType.ContainsGenericParameters)
        {
            throw new ArgumentException($"{delegateType} is an open generic delegate type.", nameof(delegateType));
        }

        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters();
        foreach (var parameter in parameters)
        {
            if (parameter.ParameterType.IsByRef || parameter.ParameterType.IsPointer)
            {
                throw new NotSupportedException(
                    $"Delegate {delegateType.Name}: parameter '{parameter.Name}' is passed by reference or pointer, which Lua callbacks cannot take.");
            }
        }

        var returnType = invoke.ReturnType;
        if (returnType.IsByRef || returnType.IsPointer)
        {
            throw new NotSupportedException($"Delegate {delegateType.Name} returns by reference or pointer.");
        }

        // Parameters move up by one to make room for the handle: for Action<int, string> the list
        // is CallbackHandle, int, string.
        var parameterTypes = new Type[parameters.Length + 1];
        parameterTypes[0] = typeof(CallbackHandle);
        for (int i = 0; i < parameters.Length; i++)
        {
            parameterTypes[i + 1] = parameters[i].ParameterType;
        }

        // Owner type and skipVisibility let the IL call the internal helpers and use delegate
        // signatures with non-public types.
        var method = new DynamicMethod("LuaCallback_" + delegateType.Name, returnType, parameterTypes,
            typeof(CallbackHandle), skipVisibility: true);
        var il = method.GetILGenerator();
        var top = il.DeclareLocal(typeof(int));
        var result = returnType == typeof(void) ? null : il.DeclareLocal(returnType);

        il.Emit(OpCodes.Ldarg_0);
        // Two slots beyond the arguments, for the message handler and the function: a delegate
        // with 3 parameters asks for 5.
        il.Emit(OpCodes.Ldc_I4, parameters.Length + 2);
        // Stays outside the exception block: if Begin throws, End must not run, because EnterCall
        // has not happened and top is not set.
        il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.Begin)));
        il.Emit(OpCodes.Stloc, top);
        var done = il.BeginExceptionBlock();
        for (int i = 0; i < parameters.Length; i++)
        {
            il.Emit(OpCodes.Ldarg_0);
            // The cast to short matters: ldarg takes a two-byte operand, and an int would select
            // the overload that writes four bytes and corrupt the IL.
            il.Emit(OpCodes.Ldarg, (short)(i + 1));
            EmitPush(il, parameters[i].ParameterType);
        }

        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloc, top);
        il.Emit(OpCodes.Ldc_I4, parameters.Length);
        // Asking for 0 results makes Lua drop anything returned; asking for 1 drops extra values
        // and supplies nil when the function returns nothing.
        il.Emit(OpCodes.Ldc_I4, result is null ? 0 : 1);
        il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.Call)));
        if (result is not null)
        {
            il.Emit(OpCodes.Ldarg_0);
            EmitRead(il, returnType);
            // Leaving a protected block empties the evaluation stack, so the result has to wait in
            // a local until after the finally block.
            il.Emit(OpCodes.Stloc, result);
        }

        il.Emit(OpCodes.Leave, done);
        il.BeginFinallyBlock();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloc, top);
        il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.End)));
        il.EndExceptionBlock();
        if (result is not null)
        {
            il.Emit(OpCodes.Ldloc, result);
        }

        il.Emit(OpCodes.Ret);
        return method;
    }

    /// <summary>
    /// Expects the handle and the argument on the evaluation stack and consumes both. GetTypeCode
    /// reports an enum as its underlying integer type, so the IsEnum guards are what send enums to
    /// PushStruct rather than PushInteger.
    /// </summary>
    private static void EmitPush(ILGenerator il, Type type)
    {
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean when !type.IsEnum:
                il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.PushBoolean)));
                return;
            case TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 when !type.IsEnum:
                // Sign extension keeps negative values: an sbyte of -1 arrives as -1.
                il.Emit(OpCodes.Conv_I8);
                il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.PushInteger)));
                return;
            case TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.Char when !type.IsEnum:
                // Zero extension keeps large unsigned values positive: a uint of 4294967295 stays
                // that number. A char goes over as its code, 'A' as 65.
                il.Emit(OpCodes.Conv_U8);
                il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.PushInteger)));
                return;
            case TypeCode.Int64 or TypeCode.UInt64 when !type.IsEnum:
                // Already 64 bits wide, so no conversion; a ulong above long.MaxValue shows up in
                // Lua as a negative integer.
                il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.PushInteger)));
                return;
            case TypeCode.Single or TypeCode.Double:
                il.Emit(OpCodes.Conv_R8);
                il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.PushNumber)));
                return;
            case TypeCode.String:
                il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.PushString)));
                return;
        }

        // Takes enums, structs, decimals and nullables as their own type T, so the IL needs no box
        // instruction; reference types go as object.
        il.Emit(OpCodes.Call, type.IsValueType
            ? Helper(nameof(CallbackHandle.PushStruct)).MakeGenericMethod(type)
            : Helper(nameof(CallbackHandle.PushObject)));
    }

    /// <summary>
    /// Expects the handle on the evaluation stack and leaves a value of exactly the given type.
    /// Enums are tested first, as their type code would otherwise lead to the integer path.
    /// </summary>
    private static void EmitRead(ILGenerator il, Type type)
    {
        if (type.IsEnum)
        {
            il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.ReadValue)).MakeGenericMethod(type));
            return;
        }

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                // Follows Lua truth, so a function that returns nothing gives false here, whereas
                // a numeric return type throws.
                il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.ReadBoolean)));
                return;
            case TypeCode.Single:
                il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.ReadNumber)));
                il.Emit(OpCodes.Conv_R4);
                return;
            case TypeCode.Double:
                il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.ReadNumber)));
                return;
            case TypeCode.String:
                il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.ReadString)));
                return;
        }

        // Null marks a type that is not an integer and falls through to ReadValue.
        var narrowing = Type.GetTypeCode(type) switch
        {
            TypeCode.SByte => OpCodes.Conv_I1,
            TypeCode.Byte => OpCodes.Conv_U1,
            TypeCode.Int16 => OpCodes.Conv_I2,
            TypeCode.UInt16 or TypeCode.Char => OpCodes.Conv_U2,
            TypeCode.Int32 => OpCodes.Conv_I4,
            TypeCode.UInt32 => OpCodes.Conv_U4,
            TypeCode.Int64 or TypeCode.UInt64 => OpCodes.Nop,
            _ => (OpCode?)null,
        };
        if (narrowing is { } conversion)
        {
            il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.ReadInteger)));
            // These conversions do not check for overflow: 300 returned for a byte wraps to 44.
            il.Emit(conversion);
            return;
        }

        il.Emit(OpCodes.Call, Helper(nameof(CallbackHandle.ReadValue)).MakeGenericMethod(type));
    }

    /// <summary>
    /// Finds a helper by name among the non-public static methods, so a helper made public or an
    /// instance method is no longer found, and an overload makes the lookup ambiguous. Either shows
    /// up when an invoker is emitted, not at build time.
    /// </summary>
    private static MethodInfo Helper(string name) =>
        typeof(CallbackHandle).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)
        ?? throw new MissingMethodException(nameof(CallbackHandle), name);
}
