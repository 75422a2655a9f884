namespace Zund.Fuzz;

/// <summary>
/// One parser under fuzzing: its seeds, how an input is fed to it, and the exceptions that are its documented way of
/// refusing an input. Any other exception is a crash.
/// </summary>
public sealed record FuzzTarget(string Name, string Description, Func<IReadOnlyList<byte[]>> Seeds, Action<byte[]> Run, params Type[] Refusals)
{
    public bool IsRefusal(Exception e) => Refusals.Any(t => t.IsInstanceOfType(e));
}
