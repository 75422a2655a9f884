using System.Collections.Concurrent;
using System.Reflection;

namespace Zund.Engine;

/// <summary>
/// Messages from outside the engine (the mobile bridge, SDK callbacks) to a scene object named by the sender. They may
/// be sent from any thread and are delivered on the main thread at the start of the next frame: every component of
/// the first active object of that name that has a public method of that name taking one string receives it.
/// </summary>
public static class EngineMessages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_Methods = new();

    public static void Send(World world, string objectName, string methodName, string message) =>
        world.Post(() => Deliver(world, objectName, methodName, message));

    /// <summary>Delivers at once; main thread only. Returns how many components received the message.</summary>
    public static int Deliver(World world, string objectName, string methodName, string message)
    {
        var target = world.Find(objectName);
        if (target == null)
        {
            Log.Warning($"Message '{methodName}' was not delivered: no active scene object named '{objectName}'.");
            return 0;
        }
        var received = 0;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var method = s_Methods.GetOrAdd((component.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
            if (method == null) continue;
            received++;
            try
            {
                method.Invoke(component, [message]);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"Message '{methodName}' to '{objectName}' failed in {component.GetType().Name}: {e.InnerException}");
            }
        }
        if (received == 0) Log.Warning($"Message '{methodName}' was not delivered: no component of '{objectName}' has such a method.");
        return received;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Only the public one-text methods: the sender is outside the game and must not reach anything else.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
        return method != null && method.DeclaringType != typeof(Component) && method.ReturnType == typeof(void) ? method : null;
    }
}
