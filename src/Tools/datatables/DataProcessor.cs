namespace GameEditor
{
    /// <summary>
    /// The processor of one column type: which type cells select it, the keyword of generated code, whether
    /// generated code parses it with the standard parse, and how one cell is written to the binary form.
    /// </summary>
    public abstract class DataProcessor
    {
        /// <summary>The value type of the column; none for a comment column.</summary>
        public abstract Type? Type { get; }

        public abstract bool IsId { get; }

        public abstract bool IsComment { get; }

        /// <summary>True when generated code reads the column with the standard parse of its type.</summary>
        public abstract bool IsSystem { get; }

        /// <summary>The type name in generated code and in messages; none for a comment column.</summary>
        public abstract string? LanguageKeyword { get; }

        /// <summary>The type cells (lower case) that select this processor.</summary>
        public abstract string[] GetTypeStrings();

        /// <summary>Converts the whole cell first, then writes it; a cell that does not convert writes no byte.</summary>
        public abstract void WriteToStream(DataTableProcessor dataTableProcessor, BinaryWriter binaryWriter, string value);
    }

    /// <summary>A processor whose cells convert to <typeparamref name="T"/>.</summary>
    public abstract class GenericDataProcessor<T> : DataProcessor
    {
        public override Type Type => typeof(T);

        public override bool IsId => false;

        public override bool IsComment => false;

        public abstract T Parse(string value);

        public override void WriteToStream(DataTableProcessor dataTableProcessor, BinaryWriter binaryWriter, string value) =>
            Write(binaryWriter, Parse(value));

        protected abstract void Write(BinaryWriter binaryWriter, T value);
    }
}
