using System.Collections.Concurrent;
using System.Reflection;
using KeraLua;
using NLua;
using LuaState = KeraLua.Lua;

namespace Zund.Lua;

/// <summary>
/// Before NLua calls a host method, a Lua function given where every overload that fits the call takes one and the
/// same delegate type becomes the environment's cached callback of that function (pushed as a host object). NLua
/// would make a new delegate for each call; this way the same function always gives an equal delegate, so a handler
/// added from Lua (<c>AddListener(fn)</c>) can be removed from Lua (<c>RemoveListener(fn)</c>).
/// </summary>
internal static class CallbackArguments
{
    // Per overload set and argument count: the delegate type of each argument position, or null to leave it to NLua.
    private static readonly ConcurrentDictionary<(MethodBase First, int Members, int Arguments), Type?[]> Plans = new();
    private static readonly Action<ObjectTranslator, LuaState, object> Push =
        (typeof(ObjectTranslator).GetMethod("Push", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(LuaState), typeof(object)])
         ?? throw new InvalidOperationException($"NLua {typeof(ObjectTranslator).Assembly.GetName().Version} has no ObjectTranslator.Push: Lua functions cannot be passed as cached callbacks."))
        .CreateDelegate<Action<ObjectTranslator, LuaState, object>>();

    /// <summary>Replaces the function arguments of a call (stack: the method, then its arguments) as described above.</summary>
    internal static void Convert(LuaState state, MethodBase[] members, ObjectTranslator translator)
    {
        int arguments = state.GetTop() - 1;
        if (members.Length == 0 || arguments <= 0 || !HasFunction(state, arguments))
        {
            return;
        }

        var plan = Plans.GetOrAdd((members[0], members.Length, arguments), key => MakePlan(members, key.Arguments));
        LuaEnvironment? environment = null;
        for (int a = 0; a < arguments; a++)
        {
            int index = a + 2;
            if (plan[a] is not { } delegateType || state.Type(index) != LuaType.Function)
            {
                continue;
            }

            if (environment is null && !LuaEnvironment.TryFind(translator.Interpreter, out environment))
            {
                return;
            }

            Push(translator, state, environment.CallbackAt(state, index, delegateType));
            state.Replace(index);
        }
    }

    private static bool HasFunction(LuaState state, int arguments)
    {
        for (int index = 2; index <= arguments + 1; index++)
        {
            if (state.Type(index) == LuaType.Function)
            {
                return true;
            }
        }

        return false;
    }

    private static Type?[] MakePlan(MethodBase[] members, int arguments)
    {
        var seen = new HashSet<Type>?[arguments];
        foreach (var member in members)
        {
            var parameters = member.GetParameters();
            // An instance method may be called with its object first (obj:Method(...)) or without it.
            foreach (int offset in member.IsStatic ? [0] : new[] { 0, 1 })
            {
                int given = arguments - offset;
                if (given > parameters.Length || given < parameters.Count(p => !p.IsOptional))
                {
                    continue;
                }

                for (int j = 0; j < given; j++)
                {
                    (seen[j + offset] ??= new HashSet<Type>()).Add(parameters[j].ParameterType);
                }
            }
        }

        var plan = new Type?[arguments];
        for (int a = 0; a < arguments; a++)
        {
            if (seen[a] is { Count: 1 } types && types.First() is var type && IsCallbackType(type))
            {
                plan[a] = type;
            }
        }

        return plan;
    }

    private static bool IsCallbackType(Type type) =>
        typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate) &&
        !type.ContainsGenericParameters && type.IsVisible &&
        type.GetMethod("Invoke")!.GetParameters().All(parameter => !parameter.ParameterType.IsByRef);
}
