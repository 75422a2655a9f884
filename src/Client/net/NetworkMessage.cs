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

        /// <summary>Empties the message for reuse, keeping the body's storage.</summary>
        public void Reset(int length, int type)
        {
            Length = length;
            Type = type;
            Body.Clear();
        }

        public void AddBodyBytes(ReadOnlySpan<byte> bytes) => Body.AddRange(bytes);

        public byte[] GetBodyBytes() => Body.ToArray();

        /// <summary>The body without a copy; valid until the body changes.</summary>
        public ReadOnlySpan<byte> BodySpan => CollectionsMarshal.AsSpan(Body);
    }
}
