namespace Zund.Engine;

/// <summary>
/// Reads the three Vorbis headers of an Ogg stream (identification, comment, setup) before a decoder sees them, and
/// refuses a stream whose headers break the format or whose declared sizes (codebook entries and dimensions, lookup
/// tables, floor and residue partitions, channels, block sizes) would make a decoder allocate past a cap: the Vorbis
/// decoder builds its tables from these numbers without bounding them.
/// </summary>
public static class VorbisHeaderCheck
{
    /// <summary>More decoder memory than this for one stream is refused.</summary>
    public const long DefaultMaxDecoderBytes = 64L << 20;

    private const int SetupPacketType = 5;

    /// <summary>
    /// The memory, in bytes, a decoder would need for the stream's tables and buffers; throws
    /// <see cref="InvalidDataException"/> when the headers are malformed or the need is past <paramref name="maxDecoderBytes"/>.
    /// </summary>
    public static long Check(ReadOnlySpan<byte> ogg, long maxDecoderBytes = DefaultMaxDecoderBytes)
    {
        var packets = Packets(ogg);
        if (packets.Count < 3) throw new InvalidDataException("the stream ends before its three Vorbis headers");
        var (channels, blockSize0, blockSize1) = ReadIdentification(packets[0].Packet);
        CheckComments(packets[1].Packet);
        var setup = new SetupReader(packets[2].Packet, channels, blockSize1);
        var need = setup.Read();
        CheckPositions(packets, setup.LongModes, blockSize0, blockSize1);
        // Per channel: the decoded block, the overlap kept for the next one, floor and residue vectors; the windows and the transform tables; our own sample chunk.
        need += (long)channels * blockSize1 * 4 * 4 + blockSize1 * 4L * 6 + 4096L * channels * 4;
        if (need > maxDecoderBytes)
            throw new InvalidDataException($"its Vorbis headers would need {need} bytes of decoder memory, past the cap of {maxDecoderBytes}");
        return need;
    }

    /// <summary>The stream's packets, joined across pages by their lacing, each with the position of the page it ends on when it is that page's last.</summary>
    private static List<(byte[] Packet, long? Granule)> Packets(ReadOnlySpan<byte> ogg)
    {
        var packets = new List<(byte[], long?)>();
        var current = new List<byte>();
        var pos = 0;
        while (ogg.Length - pos >= 27 && ogg.Slice(pos, 4).SequenceEqual("OggS"u8))
        {
            int segments = ogg[pos + 26];
            var body = pos + 27 + segments;
            if (body > ogg.Length) break;
            var granule = BitConverter.ToInt64(ogg.Slice(pos + 6, 8));
            var first = packets.Count;
            foreach (var lace in ogg.Slice(pos + 27, segments))
            {
                if (body + lace > ogg.Length) throw new InvalidDataException("an Ogg page ends past the end of the file");
                current.AddRange(ogg.Slice(body, lace));
                body += lace;
                if (lace == 255) continue;
                packets.Add((current.ToArray(), null));
                current.Clear();
            }
            if (packets.Count > first && granule >= 0) packets[^1] = (packets[^1].Item1, granule);
            pos = body;
        }
        return packets;
    }

    /// <summary>
    /// Refuses a page whose position cuts more than its last packet's samples from the end: the decoder loops for ever
    /// on it. Each packet gives a quarter of its block and a quarter of the previous one.
    /// </summary>
    private static void CheckPositions(List<(byte[] Packet, long? Granule)> packets, bool[] longModes, int blockSize0, int blockSize1)
    {
        var modeBits = Ilog(longModes.Length - 1);
        long samples = 0;
        var previous = 0;
        for (var i = 3; i < packets.Count; i++)
        {
            var (packet, granule) = packets[i];
            var before = samples;
            if (packet.Length > 0 && (packet[0] & 1) == 0)
            {
                var mode = (packet[0] >> 1) & ((1 << modeBits) - 1);
                if (modeBits > 7 || mode >= longModes.Length) throw new InvalidDataException($"audio packet {i} names mode {mode} of {longModes.Length}");
                var block = longModes[mode] ? blockSize1 : blockSize0;
                if (previous != 0) samples += previous / 4 + block / 4;
                previous = block;
            }
            if (granule is { } position && position < before)
                throw new InvalidDataException($"an Ogg page ends at sample {position}, before the {before} samples of the packets ahead of its last");
        }
    }

    private static (int Channels, int BlockSize0, int BlockSize1) ReadIdentification(byte[] packet)
    {
        var bits = new VorbisBits(packet, "identification");
        bits.Expect(1);
        if (bits.Read(32) != 0) throw new InvalidDataException("the Vorbis identification header names a version other than 0");
        var channels = (int)bits.Read(8);
        var rate = (long)bits.Read(32);
        if (channels is 0 or > AudioLength.MaxChannels || rate is 0 or > AudioLength.MaxSampleRate)
            throw new InvalidDataException($"the Vorbis stream declares {channels} channels at {rate} Hz");
        bits.Read(32);
        bits.Read(32);
        bits.Read(32);
        var exponent0 = (int)bits.Read(4);
        var exponent1 = (int)bits.Read(4);
        if (exponent0 is < 6 or > 13 || exponent1 is < 6 or > 13 || exponent0 > exponent1)
            throw new InvalidDataException($"the Vorbis block sizes {1L << exponent0} and {1L << exponent1} are not of the format (64 to 8192, short before long)");
        bits.ExpectFraming();
        return (channels, 1 << exponent0, 1 << exponent1);
    }

    private static void CheckComments(byte[] packet)
    {
        var bits = new VorbisBits(packet, "comment");
        bits.Expect(3);
        bits.SkipBytes(bits.Read(32));
        var comments = bits.Read(32);
        for (long i = 0; i < comments; i++) bits.SkipBytes(bits.Read(32));
        bits.ExpectFraming();
    }

    /// <summary>Reads a setup header in order, adding up what a decoder would allocate for each part.</summary>
    private sealed class SetupReader(byte[] packet, int channels, int blockSize1)
    {
        private readonly VorbisBits _bits = new(packet, "setup");
        private int _codebooks;
        private int _floors;
        private int _residues;
        private int _mappings;

        /// <summary>Whether each mode uses the long block, once read.</summary>
        public bool[] LongModes { get; private set; } = [];

        public long Read()
        {
            _bits.Expect(SetupPacketType);
            long need = 0;
            _codebooks = (int)_bits.Read(8) + 1;
            for (var i = 0; i < _codebooks; i++) need += ReadCodebook(i);
            var times = _bits.Read(6) + 1;
            for (var i = 0; i < times; i++)
                if (_bits.Read(16) != 0) throw Bad($"time transform {i} is not of type 0");
            _floors = (int)_bits.Read(6) + 1;
            for (var i = 0; i < _floors; i++) need += ReadFloor(i);
            _residues = (int)_bits.Read(6) + 1;
            for (var i = 0; i < _residues; i++) need += ReadResidue(i);
            _mappings = (int)_bits.Read(6) + 1;
            for (var i = 0; i < _mappings; i++) need += ReadMapping(i);
            LongModes = new bool[_bits.Read(6) + 1];
            for (var i = 0; i < LongModes.Length; i++)
            {
                LongModes[i] = _bits.Read(1) == 1;
                if (_bits.Read(16) != 0 || _bits.Read(16) != 0) throw Bad($"mode {i} has a window or transform type other than 0");
                Index(_bits.Read(8), _mappings, $"mode {i}", "mapping");
            }
            _bits.ExpectFraming();
            return need;
        }

        private long ReadCodebook(int index)
        {
            var name = $"codebook {index}";
            if (_bits.Read(24) != 0x564342) throw Bad($"{name} does not start with its sync pattern");
            var dimensions = (long)_bits.Read(16);
            var entries = (long)_bits.Read(24);
            // Kraft sum of the code lengths, in units of 2^-32: more than 1 is a tree with more codes than it can hold.
            ulong kraft = 0;
            if (_bits.Read(1) == 1)
            {
                var length = (int)_bits.Read(5) + 1;
                for (long entry = 0; entry < entries; length++)
                {
                    var run = (long)_bits.Read(Ilog(entries - entry));
                    entry += run;
                    if (entry > entries || length > 32) throw Bad($"{name} lists more code lengths than its {entries} entries");
                    kraft += (ulong)run << (32 - length);
                }
            }
            else
            {
                var sparse = _bits.Read(1) == 1;
                for (long entry = 0; entry < entries; entry++)
                    if (!sparse || _bits.Read(1) == 1) kraft += 1UL << (32 - ((int)_bits.Read(5) + 1));
            }
            if (kraft > 1UL << 32) throw Bad($"{name} has more codes than its code lengths allow");
            // Code lengths, code words and the lookup tree.
            var need = entries * 16;
            var lookup = _bits.Read(4);
            if (lookup == 0) return need;
            if (lookup > 2) throw Bad($"{name} has lookup type {lookup}");
            if (dimensions == 0) throw Bad($"{name} has a lookup table of 0 dimensions");
            _bits.Read(32);
            _bits.Read(32);
            var valueBits = (int)_bits.Read(4) + 1;
            _bits.Read(1);
            var values = lookup == 1 ? Lookup1Values(entries, dimensions) : entries * dimensions;
            _bits.Skip(values * valueBits);
            // The multiplicands, and the vectors a decoder unpacks from them: one float per entry and dimension.
            return need + values * 4 + entries * dimensions * 4;
        }

        private long ReadFloor(int index)
        {
            var name = $"floor {index}";
            var type = _bits.Read(16);
            if (type == 0)
            {
                var order = _bits.Read(8);
                _bits.Read(16);
                var barkMapSize = _bits.Read(16);
                _bits.Read(6);
                _bits.Read(8);
                var books = _bits.Read(4) + 1;
                for (var i = 0; i < books; i++) Index(_bits.Read(8), _codebooks, name, "codebook");
                // Coefficients, the bark map of each block size and its cosine table.
                return (order + 1 + barkMapSize + blockSize1) * 8;
            }
            if (type != 1) throw Bad($"{name} has type {type}");
            var partitions = (int)_bits.Read(5);
            var classOf = new int[partitions];
            var classes = 0;
            for (var i = 0; i < partitions; i++)
            {
                classOf[i] = (int)_bits.Read(4);
                classes = Math.Max(classes, classOf[i] + 1);
            }
            var dimensions = new int[classes];
            for (var c = 0; c < classes; c++)
            {
                dimensions[c] = (int)_bits.Read(3) + 1;
                var subclasses = (int)_bits.Read(2);
                if (subclasses != 0) Index(_bits.Read(8), _codebooks, name, "codebook");
                for (var s = 0; s < 1 << subclasses; s++)
                {
                    var book = (long)_bits.Read(8) - 1;
                    if (book >= 0) Index(book, _codebooks, name, "codebook");
                }
            }
            _bits.Read(2);
            var rangeBits = (int)_bits.Read(4);
            var xs = new HashSet<uint> { 0, 1u << rangeBits };
            for (var i = 0; i < partitions; i++)
                for (var d = 0; d < dimensions[classOf[i]]; d++)
                {
                    if (xs.Count == 65) throw Bad($"{name} has more than 65 points");
                    if (!xs.Add(_bits.Read(rangeBits))) throw Bad($"{name} lists a point twice");
                }
            return xs.Count * 16L * channels + blockSize1 * 4L;
        }

        private long ReadResidue(int index)
        {
            var name = $"residue {index}";
            var type = _bits.Read(16);
            if (type > 2) throw Bad($"{name} has type {type}");
            var begin = (long)_bits.Read(24);
            var end = (long)_bits.Read(24);
            var partitionSize = (long)_bits.Read(24) + 1;
            var classifications = (int)_bits.Read(6) + 1;
            Index(_bits.Read(8), _codebooks, name, "codebook");
            var cascades = new uint[classifications];
            for (var c = 0; c < classifications; c++)
            {
                var low = _bits.Read(3);
                cascades[c] = _bits.Read(1) == 1 ? _bits.Read(5) << 3 | low : low;
            }
            foreach (var cascade in cascades)
                for (var pass = 0; pass < 8; pass++)
                    if ((cascade & (1u << pass)) != 0) Index(_bits.Read(8), _codebooks, name, "codebook");
            // The classification of every partition of every channel, kept for the eight passes.
            var partitions = end > begin ? (end - begin + partitionSize - 1) / partitionSize : 0;
            return partitions * channels * 8 + (long)classifications * 8 * 4 + (end > begin ? end - begin : 0) * 4L * channels;
        }

        private long ReadMapping(int index)
        {
            var name = $"mapping {index}";
            if (_bits.Read(16) != 0) throw Bad($"{name} is not of type 0");
            var submaps = _bits.Read(1) == 1 ? (int)_bits.Read(4) + 1 : 1;
            if (_bits.Read(1) == 1)
            {
                var steps = _bits.Read(8) + 1;
                var width = Ilog(channels - 1);
                for (var i = 0; i < steps; i++)
                {
                    var magnitude = _bits.Read(width);
                    var angle = _bits.Read(width);
                    if (magnitude == angle || magnitude >= channels || angle >= channels) throw Bad($"{name} couples channels {magnitude} and {angle} of {channels}");
                }
            }
            if (_bits.Read(2) != 0) throw Bad($"{name} sets its reserved bits");
            if (submaps > 1)
                for (var c = 0; c < channels; c++)
                    Index(_bits.Read(4), submaps, name, "submap");
            for (var s = 0; s < submaps; s++)
            {
                _bits.Read(8);
                Index(_bits.Read(8), _floors, name, "floor");
                Index(_bits.Read(8), _residues, name, "residue");
            }
            return (long)channels * 64 + submaps * 64L;
        }

        private static long Lookup1Values(long entries, long dimensions)
        {
            // The largest r with r^dimensions <= entries.
            var r = (long)Math.Floor(Math.Pow(entries, 1.0 / dimensions));
            while (r > 0 && !PowerAtMost(r, dimensions, entries)) r--;
            while (PowerAtMost(r + 1, dimensions, entries)) r++;
            return r;
        }

        private static bool PowerAtMost(long value, long exponent, long limit)
        {
            long power = 1;
            for (long i = 0; i < exponent; i++)
                if ((power *= value) > limit) return false;
            return power <= limit;
        }

        private void Index(long value, int count, string what, string of)
        {
            if (value >= count) throw Bad($"{what} names {of} {value} of {count}");
        }

        private InvalidDataException Bad(string what) => new($"the Vorbis setup header is malformed: {what}");
    }

    private static int Ilog(long value)
    {
        var bits = 0;
        for (; value > 0; value >>= 1) bits++;
        return bits;
    }

    /// <summary>A Vorbis header packet read least significant bit first; reading past its end is a format error.</summary>
    private sealed class VorbisBits(byte[] packet, string header)
    {
        private long _bit;

        public uint Read(int count)
        {
            if (_bit + count > packet.Length * 8L) throw new InvalidDataException($"the Vorbis {header} header ends early");
            uint value = 0;
            for (var i = 0; i < count; i++, _bit++)
                value |= (uint)((packet[_bit >> 3] >> (int)(_bit & 7)) & 1) << i;
            return value;
        }

        public void Skip(long bits)
        {
            if (bits > packet.Length * 8L - _bit) throw new InvalidDataException($"the Vorbis {header} header ends early");
            _bit += bits;
        }

        public void SkipBytes(long bytes) => Skip(bytes * 8);

        /// <summary>The packet type and the "vorbis" that start every header.</summary>
        public void Expect(int type)
        {
            if (Read(8) != type) throw new InvalidDataException($"the Vorbis {header} header is not a packet of type {type}");
            foreach (var c in "vorbis"u8)
                if (Read(8) != c) throw new InvalidDataException($"the Vorbis {header} header does not say 'vorbis'");
        }

        public void ExpectFraming()
        {
            if (Read(1) != 1) throw new InvalidDataException($"the Vorbis {header} header has no framing bit");
        }
    }
}
