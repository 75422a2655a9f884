/*
 * Decodes the values of a binary row body by reading them from the reader's current position, each
 * call leaving the position just after what it consumed. Nothing in the stream marks types or
 * columns, so callers must read in exactly the order the row was written. The engine structs are
 * built from fixed-size fields, while integers use a variable-length form whose signed readers
 * cast the result of the unsigned ones.
 */
using System.Numerics;
using Zund.Engine;

namespace ZUND
{
    /// <summary>The binary reads that the row-class template calls for the binary row body.</summary>
    public static class BinaryReaderExtension
    {
        /// <summary>
        /// C# evaluates arguments left to right, so the four stream bytes fill the constructor
        /// parameters in order; reordering the calls changes the format.
        /// </summary>
        public static Color32 ReadColor32(this BinaryReader binaryReader) =>
            new(binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte(), binaryReader.ReadByte());

        public static Color ReadColor(this BinaryReader binaryReader) =>
            new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

        public static Rect ReadRect(this BinaryReader binaryReader) =>
            new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

        public static Quaternion ReadQuaternion(this BinaryReader binaryReader) =>
            new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

        public static Vector2 ReadVector2(this BinaryReader binaryReader) =>
            new(binaryReader.ReadSingle(), binaryReader.ReadSingle());

        public static Vector3 ReadVector3(this BinaryReader binaryReader) =>
            new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

        public static Vector4 ReadVector4(this BinaryReader binaryReader) =>
            new(binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle(), binaryReader.ReadSingle());

        /// <summary>Ticks since 0001-01-01, of unspecified kind.</summary>
        public static DateTime ReadDateTime(this BinaryReader binaryReader) => new(binaryReader.ReadInt64());

        /// <summary>At most 5 bytes, low group first; a longer run or bits beyond 32 are an error.</summary>
        public static int Read7BitEncodedInt32(this BinaryReader binaryReader) => (int)Read7BitEncodedUInt32(binaryReader);

        /// <summary>
        /// Each byte gives seven value bits, and its top bit says another follows. For example, AC
        /// 02 gives 0x2C + (2 &lt;&lt; 7) = 300. A stream ending mid-value throws
        /// EndOfStreamException from ReadByte.
        /// </summary>
        public static uint Read7BitEncodedUInt32(this BinaryReader binaryReader)
        {
            var value = 0u;
            // Shifts 0, 7, 14 and 21 cover the first four bytes, 28 bits in all.
            for (var shift = 0; shift < 28; shift += 7)
            {
                var b = binaryReader.ReadByte();
                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return value;
            }
            var last = binaryReader.ReadByte();
            // Only four bits remain, so a fifth byte above 0x0F has either excess value bits or
            // the continuation bit set.
            if (last > 0x0F) throw new FormatException("A 7-bit encoded 32-bit integer is longer than 5 bytes or too large.");
            return value | (uint)last << 28;
        }

        /// <summary>At most 10 bytes, low group first; a longer run or bits beyond 64 are an error.</summary>
        public static long Read7BitEncodedInt64(this BinaryReader binaryReader) => (long)Read7BitEncodedUInt64(binaryReader);

        public static ulong Read7BitEncodedUInt64(this BinaryReader binaryReader)
        {
            var value = 0ul;
            // Nine bytes, at shifts 0 to 56, fill bits 0 to 62.
            for (var shift = 0; shift < 63; shift += 7)
            {
                var b = binaryReader.ReadByte();
                value |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return value;
            }
            var last = binaryReader.ReadByte();
            // Only bit 63 is left, so the tenth byte can be just 0 or 1.
            if (last > 0x01) throw new FormatException("A 7-bit encoded 64-bit integer is longer than 10 bytes or too large.");
            return value | (ulong)last << 63;
        }
    }
}
