using System.Diagnostics;

namespace Zund.Fuzz;

/// <summary>What went wrong with one input.</summary>
public sealed record FuzzFinding(string Target, int Index, string Kind, string Detail, byte[] Input);

/// <summary>The outcome of a run: its findings, and how many inputs the parser took or refused.</summary>
public sealed record FuzzReport(List<FuzzFinding> Findings, int Accepted, int Refused);

/// <summary>
/// Feeds a target its seeds and then mutated inputs on a worker thread. An input fails when it throws anything but a
/// refusal, runs longer than <see cref="TimeLimit"/>, or allocates more than <see cref="AllocationFactor"/> times its
/// size plus <see cref="AllocationAllowance"/> (a parser's fixed setup cost).
/// </summary>
public sealed class FuzzRunner
{
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(1);
    public const long AllocationFactor = 64;
    public const long AllocationAllowance = 1 << 20;

    /// <summary>Runs the seeds and <paramref name="count"/> mutated inputs; stops at the first hang (its thread is lost).</summary>
    public static FuzzReport Run(FuzzTarget target, int count, int seed)
    {
        IReadOnlyList<byte[]> seeds = [.. target.Seeds(), .. target.Hostile()];
        if (seeds.Count == 0) throw new InvalidOperationException($"Fuzz target '{target.Name}' has no seeds.");
        var findings = new List<FuzzFinding>();
        var (accepted, refused) = (0, 0);
        using var worker = new Worker(target);
        // The first input also pays for loading and compiling the parser: it is not timed.
        worker.Feed(seeds[0], Timeout.InfiniteTimeSpan);
        var mutator = new Mutator(seeds, seed);
        for (var i = 0; i < seeds.Count + count; i++)
        {
            var input = i < seeds.Count ? seeds[i] : target.Mend(mutator.Next());
            var outcome = worker.Feed(input, TimeLimit);
            if (outcome == null)
            {
                findings.Add(new FuzzFinding(target.Name, i, "hang", $"still running after {TimeLimit.TotalSeconds} s", input));
                break;
            }
            var (error, allocated, elapsed) = outcome.Value;
            if (error == null) accepted++;
            else if (target.IsRefusal(error)) refused++;
            if (error != null && !target.IsRefusal(error))
                findings.Add(new FuzzFinding(target.Name, i, "crash", error.ToString(), input));
            else if (allocated > AllocationFactor * input.Length + target.AllocationAllowance)
                findings.Add(new FuzzFinding(target.Name, i, "allocation", $"{allocated} bytes allocated for {input.Length} bytes of input", input));
            else if (elapsed > TimeLimit)
                findings.Add(new FuzzFinding(target.Name, i, "hang", $"took {elapsed.TotalSeconds:F2} s", input));
        }
        return new FuzzReport(findings, accepted, refused);
    }

    /// <summary>A thread that runs one input at a time and measures what that input allocated on it.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly FuzzTarget _target;
        private readonly Thread _thread;
        private readonly SemaphoreSlim _start = new(0);
        private readonly SemaphoreSlim _done = new(0);
        private byte[]? _input;
        private (Exception? Error, long Allocated, TimeSpan Elapsed) _outcome;
        private volatile bool _stopping;

        public Worker(FuzzTarget target)
        {
            _target = target;
            _thread = new Thread(Loop) { IsBackground = true, Name = "Fuzz " + target.Name };
            _thread.Start();
        }

        /// <summary>The outcome, or null when the input did not finish in time.</summary>
        public (Exception? Error, long Allocated, TimeSpan Elapsed)? Feed(byte[] input, TimeSpan limit)
        {
            _input = input;
            _start.Release();
            return _done.Wait(limit) ? _outcome : null;
        }

        public void Dispose()
        {
            _stopping = true;
            _start.Release();
        }

        private void Loop()
        {
            while (true)
            {
                _start.Wait();
                if (_stopping) return;
                var input = _input!;
                Exception? error = null;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                try
                {
                    _target.Run(input);
                }
                catch (Exception e)
                {
                    error = e;
                }
                _outcome = (error, GC.GetAllocatedBytesForCurrentThread() - before, watch.Elapsed);
                _done.Release();
            }
        }
    }
}
