using System.Reflection;
using System.Reflection.Emit;
using NLua.Method;
using LuaFunction = NLua.LuaFunction;

namespace Zund.Lua;

/// <summary>
/// Makes NLua's own conversion of a Lua function, passed to a host method that takes a delegate, go through our
/// typed callbacks (so results follow Lua truth and arguments are pushed directly). NLua only lets a delegate type
/// be mapped to a class derived from <see cref="LuaDelegate"/> with a matching <c>CallFunction</c> method, and it
/// creates one such object per conversion; the class emitted here forwards to our cached callback of the function.
/// NLua's registration is process-wide, so this is too.
/// </summary>
internal static class NLuaCallbackConversion
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<Type, Type> Adapters = new();
    private static ModuleBuilder? s_module;

    /// <summary>Registers <paramref name="delegateType"/> with NLua; repeated calls do nothing.</summary>
    internal static void Register(NLua.Lua lua, Type delegateType)
    {
        lock (Gate)
        {
            if (Adapters.ContainsKey(delegateType))
            {
                return;
            }

            CallbackInvokerEmitter.GetInvoker(delegateType);
            var adapter = EmitAdapter(delegateType);
            lua.RegisterLuaDelegateType(delegateType, adapter);
            Adapters.Add(delegateType, adapter);
        }
    }

    /// <summary>Called by the emitted adapters on their first call.</summary>
    internal static Delegate Resolve(LuaFunction function, Type delegateType)
    {
        if (LuaObjectOwner.Of(function) is not { } lua || !LuaEnvironment.TryFind(lua, out var environment))
        {
            throw new ObjectDisposedException(nameof(LuaEnvironment),
                $"Lua callback ({delegateType.Name}) cannot be called: its Lua environment has been disposed.");
        }

        return environment.CreateCallback(delegateType, function);
    }

    private static ModuleBuilder DefineModule()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Zund.Lua.CallbackAdapters"),
            AssemblyBuilderAccess.Run);
        var ignoreChecks = typeof(System.Runtime.CompilerServices.IgnoresAccessChecksToAttribute)
            .GetConstructor([typeof(string)])!;
        assembly.SetCustomAttribute(new CustomAttributeBuilder(ignoreChecks,
            [typeof(NLuaCallbackConversion).Assembly.GetName().Name!]));
        return assembly.DefineDynamicModule("Zund.Lua.CallbackAdapters");
    }

    private static Type EmitAdapter(Type delegateType)
    {
        if (!delegateType.IsVisible)
        {
            throw new NotSupportedException($"Delegate {delegateType} must be public to be converted from Lua functions.");
        }

        s_module ??= DefineModule();
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameterTypes = invoke.GetParameters().Select(parameter => parameter.ParameterType).ToArray();
        var type = s_module.DefineType("Adapter_" + Adapters.Count + "_" + delegateType.Name,
            TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(LuaDelegate));
        var typed = type.DefineField("_typed", delegateType, FieldAttributes.Private);
        type.DefineDefaultConstructor(MethodAttributes.Public);

        var method = type.DefineMethod("CallFunction", MethodAttributes.Public | MethodAttributes.HideBySig,
            invoke.ReturnType, parameterTypes);
        var il = method.GetILGenerator();
        var callback = il.DeclareLocal(delegateType);
        var ready = il.DefineLabel();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, typed);
        il.Emit(OpCodes.Stloc, callback);
        il.Emit(OpCodes.Ldloc, callback);
        il.Emit(OpCodes.Brtrue, ready);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, typeof(LuaDelegate).GetField(nameof(LuaDelegate.Function))!);
        il.Emit(OpCodes.Ldtoken, delegateType);
        il.Emit(OpCodes.Call, typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!);
        il.Emit(OpCodes.Call, typeof(NLuaCallbackConversion).GetMethod(nameof(Resolve), BindingFlags.Static | BindingFlags.NonPublic)!);
        il.Emit(OpCodes.Castclass, delegateType);
        il.Emit(OpCodes.Stloc, callback);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloc, callback);
        il.Emit(OpCodes.Stfld, typed);
        il.MarkLabel(ready);
        il.Emit(OpCodes.Ldloc, callback);
        for (int i = 0; i < parameterTypes.Length; i++)
        {
            il.Emit(OpCodes.Ldarg, (short)(i + 1));
        }

        il.Emit(OpCodes.Callvirt, invoke);
        il.Emit(OpCodes.Ret);
        return type.CreateType();
    }
}
