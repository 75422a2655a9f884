namespace Zund.Fuzz;

/// <summary>
/// One parser under fuzzing: its seeds (good input), how an input is fed to it, and the exceptions that are its
/// documented way of refusing an input. Any other exception is a crash. <see cref="Hostile"/> inputs once broke the
/// parser: they are fed after the seeds and mutated like them (a crash, a hang or an allocation out of proportion on them
/// fails the run as on any input).
/// </summary>
public sealed record FuzzTarget(string Name, string Description, Func<IReadOnlyList<byte[]>> Seeds, Action<byte[]> Run, params Type[] Refusals)
{
    public Func<IReadOnlyList<byte[]>> Hostile { get; init; } = static () => [];

    public bool IsRefusal(Exception e) => Refusals.Any(t => t.IsInstanceOfType(e));
}
