using Zund.Lua;

// Catches host errors from Lua in a pcall loop while another thread allocates, so collections run while Lua is
// inside host calls. A Lua error unwinding across managed frames would end this process; it must exit 0.
int count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
using var environment = new LuaEnvironment(Console.WriteLine);
// The whole run is one long call by design: the time limit of a call into Lua must not end it.
environment.CallTimeLimit = TimeSpan.FromMinutes(10);
new ExportRegistry().AddType(typeof(StressTarget)).Bind(environment);
using var stop = new CancellationTokenSource();
var allocator = new Thread(() =>
{
    var keep = new List<byte[]>();
    while (!stop.IsCancellationRequested)
    {
        keep.Add(new byte[1024]);
        if (keep.Count > 4096) keep.Clear();
    }
}) { IsBackground = true };
allocator.Start();
var results = environment.Run($$"""
    local T = Host.StressTarget
    local target = T(1)
    local kinds = {
      function() target:Fail() end,
      function() T(-1) end,
      function() target.Capacity = -1 end,
      function() target[1] = -1 end,
      function() target:Take('not a number') end,
      function() target.Missing = 1 end,
    }
    local caught = 0
    for i = 1, {{count}} do
      if not pcall(kinds[i % #kinds + 1]) then caught = caught + 1 end
    end
    return caught
    """, "=stress");
stop.Cancel();
allocator.Join();
Console.WriteLine($"caught {results[0]} of {count}");
return Equals(results[0], (long)count) ? 0 : 1;

public sealed class StressTarget
{
    private int _capacity;

    public StressTarget(int size)
    {
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(size), "must not be negative");
    }

    public int Capacity
    {
        get => _capacity;
        set => _capacity = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
    }

    public int this[int index]
    {
        get => index;
        set => _ = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
    }

    public int Take(int value) => value;

    public void Fail() => throw new InvalidOperationException("failed on purpose");
}
