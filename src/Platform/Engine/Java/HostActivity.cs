namespace Zund.Engine;

/// <summary>The Android activity the game runs in, read from the engine's Java player class.</summary>
public static class HostActivity
{
    public const string PlayerClassName = "com.zund.engine.GamePlayer";
    public const string FieldName = "currentActivity";

    /// <summary>Reads the current activity afresh (it changes when Android recreates it); the caller disposes it.</summary>
    public static JavaObject Read(IJavaRuntime runtime)
    {
        using var player = new JavaClass(runtime, PlayerClassName);
        return player.GetStaticObject(FieldName) ?? throw new JavaException($"{PlayerClassName}.{FieldName} is null: the game has no activity.");
    }
}
