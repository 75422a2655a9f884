/*
 * Derives fuzz inputs by copying a random seed and applying random edits to the copy. All choices
 * come from one random source, so the nth result depends on the seed list, the seed number and the
 * number of earlier calls. Adding or reordering a random draw changes every later input.
 */
namespace Zund.Fuzz;

/// <summary>
/// Makes inputs from seeds with a fixed-seed random source: one to four stacked edits (bit flips, interesting bytes
/// and 32-bit values, inserts, deletes, repeats, truncation, splices with another seed). Same seed, same inputs.
/// </summary>
public sealed class Mutator(IReadOnlyList<byte[]> seeds, int seed)
{
    private static readonly int[] s_InterestingInts = { 0, 1, -1, 7, 8, 255, 256, 1000, 1001, 1004, 65535, 65536, int.MaxValue, int.MinValue, 0x7FFFFFF0 };
    private static readonly byte[] s_InterestingBytes = { 0, 1, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'{', (byte)'[', (byte)'<', (byte)'\t', (byte)'\n', (byte)'$' };

    private readonly Random _random = new(seed);

    public byte[] Next()
    {
        // The list is a copy, so edits never reach the shared seed arrays.
        var input = new List<byte>(seeds[_random.Next(seeds.Count)]);
        var edits = 1 + _random.Next(4);
        for (var i = 0; i < edits; i++) Edit(input);
        return input.ToArray();
    }

    private void Edit(List<byte> input)
    {
        // A valid index, or 0 for an empty input, where inserting still works.
        var at = input.Count == 0 ? 0 : _random.Next(input.Count);
        // A case whose guard fails falls to default, so on an empty input only the inserts of
        // cases 3 and 7 can change anything.
        switch (_random.Next(9))
        {
            case 0 when input.Count > 0:
                input[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when input.Count > 0:
                input[at] = s_InterestingBytes[_random.Next(s_InterestingBytes.Length)];
                break;
            case 2 when input.Count >= 4:
                var value = s_InterestingInts[_random.Next(s_InterestingInts.Length)];
                // Moves the position back so four bytes fit: with 10 bytes, position 8 becomes 6.
                at = Math.Min(at, input.Count - 4);
                // The span is a view of the list's storage, so this overwrites in place and keeps
                // the length.
                BitConverter.GetBytes(value).CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(input)[at..]);
                break;
            case 3:
                var inserted = new byte[1 + _random.Next(16)];
                _random.NextBytes(inserted);
                input.InsertRange(at, inserted);
                break;
            case 4 when input.Count > 0:
                input.RemoveRange(at, Math.Min(input.Count - at, 1 + _random.Next(64)));
                break;
            case 5 when input.Count > 0:
                var length = Math.Min(input.Count - at, 1 + _random.Next(64));
                var piece = input.GetRange(at, length);
                // Adds one to seven further copies of the piece beside the original.
                for (var n = _random.Next(1, 8); n > 0; n--) input.InsertRange(at, piece);
                break;
            case 6 when input.Count > 0:
                // Position 0 empties the input.
                input.RemoveRange(at, input.Count - at);
                break;
            case 7:
                var other = seeds[_random.Next(seeds.Count)];
                if (other.Length == 0) break;
                var from = _random.Next(other.Length);
                input.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, 1 + _random.Next(256))).ToArray());
                break;
            default:
                if (input.Count > 0) input[at] = (byte)_random.Next(256);
                break;
        }
    }
}
