namespace GameEditor
{
    /// <summary>A comma-separated text read by <see cref="CSVReader"/>: one entry per logical line, cells joined by the marker.</summary>
    public sealed class CSV
    {
        public string[] header = Array.Empty<string>();

        public List<string> lines = new();
    }
}
