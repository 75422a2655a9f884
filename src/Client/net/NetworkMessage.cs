using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace ZUND
{
    /// <summary>An application message as reassembled from blocks: total length (header included), type and body.</summary>
    public sealed class NetworkMessage
    {
        public const int HeaderLength = 8;

        public int Length { get; private set; }

        public int Type { get; private set; }

        public List<byte> Body { get; } = new();

        public void SetLength(int length) => Length = length;

        /// <summary>Empties the message for reuse, keeping the body's storage.</summary>
        public void Reset(int length, int type)
        {
            Length = length;
            Type = type;
            Body.Clear();
        }

        public void SetType(int type) => Type = type;

        public void SetBody(ReadOnlySpan<byte> bytes) => AddBodyBytes(bytes);

        public void AddBodyBytes(ReadOnlySpan<byte> bytes) => Body.AddRange(bytes);

        public byte[] GetBodyBytes() => Body.ToArray();

        /// <summary>The body without a copy; valid until the body changes.</summary>
        public ReadOnlySpan<byte> BodySpan => CollectionsMarshal.AsSpan(Body);

        /// <summary>The message byte string: length, type, body.</summary>
        public byte[] Pack()
        {
            var bytes = new byte[HeaderLength + Body.Count];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, Length);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), Type);
            BodySpan.CopyTo(bytes.AsSpan(HeaderLength));
            return bytes;
        }

        public void PrintBytes() => Logger.Debug("NetworkMessage.bytes=" + BitConverter.ToString(Pack()));
    }
}
