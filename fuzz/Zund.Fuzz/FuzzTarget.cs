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

    /// <summary>What any input may allocate beside its proportion: the parser's fixed setup cost.</summary>
    public long AllocationAllowance { get; init; } = FuzzRunner.AllocationAllowance;

    /// <summary>Mends each mutated input before it is fed (checksums the parser checks first), so mutations reach past them.</summary>
    public Func<byte[], byte[]> Mend { get; init; } = static input => input;

    public bool IsRefusal(Exception e) => Refusals.Any(t => t.IsInstanceOfType(e));
}
