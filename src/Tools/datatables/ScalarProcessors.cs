/*
 * Defines a column processor for each built-in scalar type a table can hold. In each, Parse turns
 * cell text into a value, Write sets the binary layout, and the remaining members give the type
 * names and the C# keyword. Bad text is reported by exception, which GetRowBytes answers with the
 * column's default or by failing the row. The int, uint, long and ulong forms are variable in
 * length, so the reading side must use the matching read for each type.
 */
using System.Globalization;

namespace GameEditor
{
    // Every number and date is read with the invariant culture, so a table converts the same on every workstation.

    public sealed class BooleanProcessor : GenericDataProcessor<bool>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "bool";
        public override string[] GetTypeStrings() => new[] { "bool", "boolean", "system.boolean" };
        /// <summary>
        /// Accepts "true" and "false" in any letter case; "1" or "yes" throws FormatException.
        /// </summary>
        public override bool Parse(string value) => bool.Parse(value);
        /// <summary>
        /// One byte, 1 for true and 0 for false.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, bool value) => binaryWriter.Write(value);
    }

    public sealed class ByteProcessor : GenericDataProcessor<byte>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "byte";
        public override string[] GetTypeStrings() => new[] { "byte", "system.byte" };
        /// <summary>
        /// The range is 0 to 255; "256" and "-1" both throw OverflowException.
        /// </summary>
        public override byte Parse(string value) => byte.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        protected override void Write(BinaryWriter binaryWriter, byte value) => binaryWriter.Write(value);
    }

    public sealed class CharProcessor : GenericDataProcessor<char>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "char";
        public override string[] GetTypeStrings() => new[] { "char", "system.char" };

        public override char Parse(string value)
        {
            var c = char.Parse(value);
            // char.Parse already refuses anything but exactly one UTF-16 unit, which rules out
            // most emoji. A single surrogate would pass it, yet BinaryWriter cannot encode one, so
            // it is refused here with the cell's text in the message.
            if (char.IsSurrogate(c)) throw new FormatException($"The char cell '{value}' is a lone surrogate half.");
            return c;
        }

        /// <summary>
        /// Written in the writer's encoding, UTF-8 in GetRowBytes, so the size varies: "A" takes
        /// one byte and "中" three.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, char value) => binaryWriter.Write(value);
    }

    public sealed class DateTimeProcessor : GenericDataProcessor<DateTime>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "DateTime";
        public override string[] GetTypeStrings() => new[] { "datetime", "system.datetime" };
        /// <summary>
        /// The invariant culture reads slash dates with the month before the day.
        /// </summary>
        public override DateTime Parse(string value) => DateTime.Parse(value, CultureInfo.InvariantCulture);
        /// <summary>
        /// Eight bytes counting units of 100 nanoseconds; the value's Kind is not stored.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, DateTime value) => binaryWriter.Write(value.Ticks);
    }

    public sealed class DecimalProcessor : GenericDataProcessor<decimal>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "decimal";
        public override string[] GetTypeStrings() => new[] { "decimal", "system.decimal" };
        /// <summary>
        /// Allows a sign, a decimal point and thousands commas but no exponent: "1,234.5" is read,
        /// "1e3" throws FormatException.
        /// </summary>
        public override decimal Parse(string value) => decimal.Parse(value, NumberStyles.Number, CultureInfo.InvariantCulture);
        /// <summary>
        /// Sixteen bytes that keep the scale, so "1.50" retains its trailing zero.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, decimal value) => binaryWriter.Write(value);
    }

    public sealed class DoubleProcessor : GenericDataProcessor<double>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "double";
        public override string[] GetTypeStrings() => new[] { "double", "system.double" };
        /// <summary>
        /// Unlike decimal, this also takes exponents, so "1e3" is 1000. The comma is a group
        /// separator and is dropped, which makes "1,5" read as 15, not one and a half.
        /// </summary>
        public override double Parse(string value) => double.Parse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        protected override void Write(BinaryWriter binaryWriter, double value) => binaryWriter.Write(value);
    }

    public sealed class Int16Processor : GenericDataProcessor<short>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "short";
        public override string[] GetTypeStrings() => new[] { "short", "int16", "system.int16" };
        /// <summary>
        /// Allows a sign and surrounding spaces but no separators or decimal point: "1.0" throws
        /// FormatException and "32768" OverflowException.
        /// </summary>
        public override short Parse(string value) => short.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        /// <summary>
        /// Always two bytes, low byte first, unlike the variable-length int.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, short value) => binaryWriter.Write(value);
    }

    public sealed class Int32Processor : GenericDataProcessor<int>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "int";
        public override string[] GetTypeStrings() => new[] { "int", "int32", "system.int32" };
        public override int Parse(string value) => int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        /// <summary>
        /// Seven bits per byte, so 0 to 127 take one byte, while any negative value takes five
        /// because its top bits are set.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, int value) => binaryWriter.Write7BitEncodedInt(value);
    }

    public sealed class Int64Processor : GenericDataProcessor<long>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "long";
        public override string[] GetTypeStrings() => new[] { "long", "int64", "system.int64" };
        public override long Parse(string value) => long.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        /// <summary>
        /// The 64-bit form of the same encoding; a negative value takes ten bytes.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, long value) => binaryWriter.Write7BitEncodedInt64(value);
    }

    public sealed class SByteProcessor : GenericDataProcessor<sbyte>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "sbyte";
        public override string[] GetTypeStrings() => new[] { "sbyte", "system.sbyte" };
        public override sbyte Parse(string value) => sbyte.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        /// <summary>
        /// One byte in two's complement, so -1 is stored as FF.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, sbyte value) => binaryWriter.Write(value);
    }

    public sealed class SingleProcessor : GenericDataProcessor<float>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "float";
        public override string[] GetTypeStrings() => new[] { "float", "single", "system.single" };
        /// <summary>
        /// Rounds to the nearest float, so whole numbers above 16777216 may shift: "16777217"
        /// becomes 16777216.
        /// </summary>
        public override float Parse(string value) => float.Parse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        protected override void Write(BinaryWriter binaryWriter, float value) => binaryWriter.Write(value);
    }

    public sealed class StringProcessor : GenericDataProcessor<string>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "string";
        public override string[] GetTypeStrings() => new[] { "string", "system.string" };
        /// <summary>
        /// No text is rejected here, so an empty cell is a valid value. Outer quotes are already
        /// gone, trimmed when the table was loaded.
        /// </summary>
        public override string Parse(string value) => value;
        /// <summary>
        /// Stores the text in the row itself, not its index in the table's string list. The length
        /// comes first and counts encoded bytes, not characters: in UTF-8, "中" is a 3 followed by
        /// three bytes.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, string value) => binaryWriter.Write(value);
    }

    public sealed class UInt16Processor : GenericDataProcessor<ushort>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "ushort";
        public override string[] GetTypeStrings() => new[] { "ushort", "uint16", "system.uint16" };
        /// <summary>
        /// The range is 0 to 65535; anything outside it throws OverflowException.
        /// </summary>
        public override ushort Parse(string value) => ushort.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        protected override void Write(BinaryWriter binaryWriter, ushort value) => binaryWriter.Write(value);
    }

    public sealed class UInt32Processor : GenericDataProcessor<uint>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "uint";
        public override string[] GetTypeStrings() => new[] { "uint", "uint32", "system.uint32" };
        public override uint Parse(string value) => uint.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        /// <summary>
        /// The cast keeps the bits and changes only their reading: 4294967295 becomes -1 and is
        /// written in five bytes. The reader gets the value back by casting to uint; a checked cast
        /// would throw above 2147483647.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, uint value) => binaryWriter.Write7BitEncodedInt(unchecked((int)value));
    }

    public sealed class UInt64Processor : GenericDataProcessor<ulong>
    {
        public override bool IsSystem => true;
        public override string LanguageKeyword => "ulong";
        public override string[] GetTypeStrings() => new[] { "ulong", "uint64", "system.uint64" };
        public override ulong Parse(string value) => ulong.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        /// <summary>
        /// Same bit-preserving cast in 64 bits: the largest ulong becomes -1 and takes ten bytes,
        /// and a cast back to ulong restores it.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, ulong value) => binaryWriter.Write7BitEncodedInt64(unchecked((long)value));
    }
}
