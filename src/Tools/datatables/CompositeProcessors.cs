/*
 * Converts comma-separated table cells into colours, rectangles, quaternions and vectors, and
 * writes them to the binary form. WriteToStream, inherited from GenericDataProcessor, runs Parse
 * on the whole cell before Write, so a bad cell throws before a byte goes out. The processors
 * share the splitting and number parsing of CompositeCell and hold no state. Parse and Write in
 * each must keep the same component order, because the binary form carries no names or counts.
 * IsSystem is false in these types, so generated row code calls a Parse method named after the
 * value type instead of the standard parse.
 */
using System.Globalization;
using System.Numerics;
using Zund.Engine;

namespace GameEditor
{
    /// <summary>Splits a compound cell at every ',' (empty parts kept, nothing trimmed) and reads its parts.</summary>
    internal static class CompositeCell
    {
        /// <summary>
        /// Reads the first count parts as whole numbers from 0 to 255. The cell "255,128,0,255"
        /// gives four bytes, while a part of "256" throws OverflowException and an empty or
        /// fractional part throws FormatException. Spaces around a number are accepted.
        /// </summary>
        public static byte[] ParseBytes(string value, int count)
        {
            var parts = Split(value, count);
            var result = new byte[count];
            for (var i = 0; i < count; i++)
                result[i] = byte.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            return result;
        }

        /// <summary>
        /// Parses with the invariant culture, so the decimal mark is '.' on every machine. A ','
        /// has already ended a part by then: "1,5" is the two values 1 and 5, not one and a half.
        /// </summary>
        public static float[] ParseFloats(string value, int count)
        {
            var parts = Split(value, count);
            var result = new float[count];
            for (var i = 0; i < count; i++)
                result[i] = float.Parse(parts[i], NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
            return result;
        }

        /// <summary>
        /// Writes 4 bytes for each float with no count in front, so a reader must know from the
        /// column type how many to take.
        /// </summary>
        public static void Write(BinaryWriter binaryWriter, ReadOnlySpan<float> values)
        {
            foreach (var v in values) binaryWriter.Write(v);
        }

        /// <summary>
        /// Too few parts is an error, but surplus parts are accepted and the callers ignore them:
        /// with count 3, "1,2" throws and "1,2,3,4" yields 1, 2 and 3.
        /// </summary>
        private static string[] Split(string value, int count)
        {
            var parts = value.Split(',');
            if (parts.Length < count)
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"The cell '{value}' needs {count} comma-separated parts but has {parts.Length}."));
            return parts;
        }
    }

    /// <summary>
    /// Takes whole-number components in the order R, G, B, A. All four are required; a cell without
    /// alpha is rejected.
    /// </summary>
    public sealed class Color32Processor : GenericDataProcessor<Color32>
    {
        public override bool IsSystem => false;
        public override string LanguageKeyword => "Color32";
        public override string[] GetTypeStrings() => new[] { "color32", "tranzelengine.color32" };

        public override Color32 Parse(string value)
        {
            var b = CompositeCell.ParseBytes(value, 4);
            return new Color32(b[0], b[1], b[2], b[3]);
        }

        /// <summary>
        /// The components go out as raw bytes without a length prefix, unlike the float-based types
        /// below.
        /// </summary>
        protected override void Write(BinaryWriter binaryWriter, Color32 value) => binaryWriter.Write([value.R, value.G, value.B, value.A]);
    }

    /// <summary>
    /// Takes four float components, R, G, B, A, and writes 16 bytes. No range is checked here, so
    /// values outside 0 to 1 pass through.
    /// </summary>
    public sealed class ColorProcessor : GenericDataProcessor<Color>
    {
        public override bool IsSystem => false;
        public override string LanguageKeyword => "Color";
        public override string[] GetTypeStrings() => new[] { "color", "tranzelengine.color" };

        public override Color Parse(string value)
        {
            var f = CompositeCell.ParseFloats(value, 4);
            return new Color(f[0], f[1], f[2], f[3]);
        }

        protected override void Write(BinaryWriter binaryWriter, Color value) => CompositeCell.Write(binaryWriter, [value.R, value.G, value.B, value.A]);
    }

    /// <summary>
    /// The last two numbers are width and height, not the opposite corner: "10,20,30,40" starts at
    /// (10, 20) and is 30 wide and 40 high.
    /// </summary>
    public sealed class RectProcessor : GenericDataProcessor<Rect>
    {
        public override bool IsSystem => false;
        public override string LanguageKeyword => "Rect";
        public override string[] GetTypeStrings() => new[] { "rect", "tranzelengine.rect" };

        public override Rect Parse(string value)
        {
            var f = CompositeCell.ParseFloats(value, 4);
            return new Rect(f[0], f[1], f[2], f[3]);
        }

        protected override void Write(BinaryWriter binaryWriter, Rect value) =>
            CompositeCell.Write(binaryWriter, [value.X, value.Y, value.Width, value.Height]);
    }

    /// <summary>
    /// The parts are the raw components with W last, not angles, so no rotation is "0,0,0,1". The
    /// value is not normalized here.
    /// </summary>
    public sealed class QuaternionProcessor : GenericDataProcessor<Quaternion>
    {
        public override bool IsSystem => false;
        public override string LanguageKeyword => "Quaternion";
        public override string[] GetTypeStrings() => new[] { "quaternion", "tranzelengine.quaternion" };

        public override Quaternion Parse(string value)
        {
            var f = CompositeCell.ParseFloats(value, 4);
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }

        protected override void Write(BinaryWriter binaryWriter, Quaternion value) =>
            CompositeCell.Write(binaryWriter, [value.X, value.Y, value.Z, value.W]);
    }

    public sealed class Vector2Processor : GenericDataProcessor<Vector2>
    {
        public override bool IsSystem => false;
        public override string LanguageKeyword => "Vector2";
        public override string[] GetTypeStrings() => new[] { "vector2", "tranzelengine.vector2" };

        public override Vector2 Parse(string value)
        {
            var f = CompositeCell.ParseFloats(value, 2);
            return new Vector2(f[0], f[1]);
        }

        protected override void Write(BinaryWriter binaryWriter, Vector2 value) => CompositeCell.Write(binaryWriter, [value.X, value.Y]);
    }

    /// <summary>
    /// Needs three parts and writes 12 bytes; a two-part cell throws instead of getting a zero Z.
    /// </summary>
    public sealed class Vector3Processor : GenericDataProcessor<Vector3>
    {
        public override bool IsSystem => false;
        public override string LanguageKeyword => "Vector3";
        public override string[] GetTypeStrings() => new[] { "vector3", "tranzelengine.vector3" };

        public override Vector3 Parse(string value)
        {
            var f = CompositeCell.ParseFloats(value, 3);
            return new Vector3(f[0], f[1], f[2]);
        }

        protected override void Write(BinaryWriter binaryWriter, Vector3 value) => CompositeCell.Write(binaryWriter, [value.X, value.Y, value.Z]);
    }

    public sealed class Vector4Processor : GenericDataProcessor<Vector4>
    {
        public override bool IsSystem => false;
        public override string LanguageKeyword => "Vector4";
        public override string[] GetTypeStrings() => new[] { "vector4", "tranzelengine.vector4" };

        public override Vector4 Parse(string value)
        {
            var f = CompositeCell.ParseFloats(value, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        protected override void Write(BinaryWriter binaryWriter, Vector4 value) =>
            CompositeCell.Write(binaryWriter, [value.X, value.Y, value.Z, value.W]);
    }
}
