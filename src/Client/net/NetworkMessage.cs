using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace ZUND
{
    /// <summary>
    /// An application message: total length (header included), type and body, and its packed form (header, then body).
    /// The lists keep their storage across messages, so a reused message allocates nothing once grown.
    /// </summary>
    public sealed class NetworkMessage
    {
        public const int HeaderLength = 8;

        public int Length { get; private set; }

        public int Type { get; private set; }

        /// <summary>The body bytes.</summary>
        public List<byte> Body { get; } = new();

        /// <summary>The packed message, as <see cref="Pack"/> made it.</summary>
        public List<byte> bytes { get; } = new();

        /// <summary>The body without a copy; valid until the body changes.</summary>
        public ReadOnlySpan<byte> BodySpan => CollectionsMarshal.AsSpan(Body);

        /// <summary>The packed bytes without a copy; valid until they change.</summary>
        public ReadOnlySpan<byte> BytesSpan => CollectionsMarshal.AsSpan(bytes);

        public void SetLength(int length) => Length = length;

        public void SetType(int type) => Type = type;

        /// <summary>Appends to the body.</summary>
        public void SetBody(ReadOnlySpan<byte> body) => Body.AddRange(body);

        /// <summary>Appends to the body.</summary>
        public void AddBodyBytes(ReadOnlySpan<byte> body) => Body.AddRange(body);

        public byte[] GetBodyBytes() => Body.ToArray();

        /// <summary>Empties the message for the next one of this length and type, keeping the storage.</summary>
        public void Reset(int length, int type)
        {
            Length = length;
            Type = type;
            Body.Clear();
            bytes.Clear();
        }

        /// <summary>Replaces the packed bytes by the length and the type (4 bytes little-endian each), then the body.</summary>
        public void Pack()
        {
            bytes.Clear();
            Span<byte> header = stackalloc byte[HeaderLength];
            BinaryPrimitives.WriteInt32LittleEndian(header, Length);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], Type);
            bytes.AddRange(header);
            bytes.AddRange(BodySpan);
        }

        /// <summary>Appends to the packed bytes.</summary>
        public void AddBytes(ReadOnlySpan<byte> packed) => bytes.AddRange(packed);

        public byte[] GetBytes() => bytes.ToArray();

        public void PrintBytes() => Logger.Debug("NetworkMessage.bytes=" + BitConverter.ToString(GetBytes()));
    }
}
