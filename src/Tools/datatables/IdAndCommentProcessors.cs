/*
 * Provides the two column processors with a special role: one encodes the row id, the other marks
 * columns that GetRowBytes leaves out.
 */
using System.Globalization;

namespace GameEditor
{
    /// <summary>The id column: a 32-bit signed integer, whatever its type cell says.</summary>
    public sealed class IdProcessor : DataProcessor
    {
        public override Type Type => typeof(int);
        public override bool IsId => true;
        public override bool IsComment => false;
        public override bool IsSystem => false;
        public override string LanguageKeyword => "int";
        public override string[] GetTypeStrings() => new[] { "id" };

        /// <summary>
        /// Small ids take one byte, 300 takes two and a negative id five. Text that is not a
        /// number, or does not fit an int, throws, and GetRowBytes then gives up the row.
        /// </summary>
        public override void WriteToStream(DataTableProcessor dataTableProcessor, BinaryWriter binaryWriter, string value) =>
            binaryWriter.Write7BitEncodedInt(int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    /// <summary>A designers' note column: never parsed, never written.</summary>
    public sealed class CommentProcessor : DataProcessor
    {
        public override Type? Type => null;
        public override bool IsId => false;
        public override bool IsComment => true;
        public override bool IsSystem => false;
        public override string? LanguageKeyword => null;
        public override string[] GetTypeStrings() => new[] { string.Empty, "#", "comment" };

        /// <summary>
        /// Empty because GetRowBytes skips comment columns before it would call this.
        /// </summary>
        public override void WriteToStream(DataTableProcessor dataTableProcessor, BinaryWriter binaryWriter, string value) { }
    }
}
