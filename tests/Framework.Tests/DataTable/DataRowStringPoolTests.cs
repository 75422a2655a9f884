/*
 * Checks that DataRowStringPool hands out one string object for equal cell texts, and that a large
 * table load leaves the garbage collector's latency mode as it found it. The pool tests compare
 * references, not just contents, over calls to Get with and without a column number. The load
 * tests build tab-separated text with Lines, parse it into a table of NoteRow and put the previous
 * mode back in a finally block, so a failed assertion does not leak the mode into other tests.
 */
using System.Runtime;
using Zund.Framework;

namespace Framework.Tests.DataTable;

public class DataRowStringPoolTests
{
    [Fact]
    public void Equal_cells_give_one_string_whether_found_by_column_or_by_lookup()
    {
        var pool = new DataRowStringPool();
        var first = pool.Get("normal".AsSpan(), 3);
        Assert.Same(first, pool.Get("normal".AsSpan(), 3)); // the column's text of the row before
        Assert.Equal("boss", pool.Get("boss".AsSpan(), 3)); // a new text in the same column is not the remembered one
        Assert.Same(first, pool.Get("normal".AsSpan(), 3)); // back again: found in the pool
        Assert.Same(first, pool.Get("normal".AsSpan(), 7)); // another column shares it
        Assert.Same(first, pool.Get("normal".AsSpan(), 1000)); // columns past the remembered ones still pool
        Assert.Same(first, pool.Get("normal".AsSpan()));
        Assert.Same(string.Empty, pool.Get(ReadOnlySpan<char>.Empty, 3));
    }

    [Fact]
    public void A_column_of_new_texts_stops_pooling_and_still_gives_its_texts_while_a_repeating_column_keeps_sharing()
    {
        var pool = new DataRowStringPool();
        var shared = new List<string>();
        // Column 0 gets 3000 different texts and column 1 only two in turn. For column 0 just the
        // contents are checked, as sharing is not expected there; for column 1 each text must
        // remain the same object throughout.
        for (var i = 0; i < 3000; i++)
        {
            Assert.Equal("stage_" + i, pool.Get(("stage_" + i).AsSpan(), 0));
            shared.Add(pool.Get((i % 2 == 0 ? "even" : "odd").AsSpan(), 1));
        }
        Assert.Equal("stage_5", pool.Get("stage_5".AsSpan(), 0));
        Assert.Same(string.Empty, pool.Get(ReadOnlySpan<char>.Empty, 0));
        Assert.All(shared.Where((_, i) => i % 2 == 0), s => Assert.Same(shared[0], s));
        Assert.All(shared.Where((_, i) => i % 2 == 1), s => Assert.Same(shared[1], s));
    }
}

/// <summary>The collector's mode around large loads; alone, since the mode belongs to the whole process.</summary>
[Collection(nameof(FrameworkRegistryCollection))]
public class LargeLoadCollectorModeTests
{
    /// <summary>
    /// Each line starts with a TAB because NoteRow reads its Id from the second cell. The optional
    /// last line repeats Id 1, so the load fails only after all the other rows were read.
    /// </summary>
    private static string Lines(int rows, bool duplicateAtEnd) =>
        string.Concat(Enumerable.Range(1, rows).Select(i => $"\t{i}\tnote {i}\n")) + (duplicateAtEnd ? "\t1\tagain\n" : "");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_large_load_leaves_an_interactive_collector_interactive_whether_it_succeeds_or_fails(bool fails)
    {
        var previous = GCSettings.LatencyMode;
        try
        {
            GCSettings.LatencyMode = GCLatencyMode.Interactive;
            var table = new DataTableService().CreateDataTable<NoteRow>();
            var load = () => table.ParseText("Note.txt", Lines(12_000, fails), null);
            if (fails) Assert.Throws<FrameworkException>(load); else load();
            Assert.Equal(GCLatencyMode.Interactive, GCSettings.LatencyMode);
            // Holds in the failing case too: the row with the repeated Id is not added, and the
            // 12,000 before it stay.
            Assert.Equal(12_000, table.Count);
        }
        finally { GCSettings.LatencyMode = previous; }
    }

    [Fact]
    public void A_mode_the_application_chose_is_kept()
    {
        var previous = GCSettings.LatencyMode;
        try
        {
            // Starts from a mode other than Interactive, so a load that simply set Interactive at
            // its end would be caught.
            GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            new DataTableService().CreateDataTable<NoteRow>().ParseText("Note.txt", Lines(12_000, false), null);
            Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);
        }
        finally { GCSettings.LatencyMode = previous; }
    }
}
