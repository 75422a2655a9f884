using System.Collections.Concurrent;

namespace Zund.Framework;

/// <summary>
/// The stream a channel's codec writes one update's packets into. <see cref="Take"/> hands the buffer on whole, so the
/// bytes are never copied again; whoever put them on the socket gives the buffer back (<see cref="Return"/>, from any
/// thread) and the next update writes into it. A steady flow of sends therefore allocates nothing. Write-only;
/// <see cref="SetLength"/> only cuts off what a failed write left.
/// </summary>
internal sealed class PooledSendBuffer : Stream
{
    private const int MinimumLength = 4096;
    // Buffers waiting for reuse; more than this many in flight at once are left to the collector.
    private const int MaxKept = 4;

    private readonly ConcurrentQueue<byte[]> _returned = new();
    private int _returnedCount;
    private byte[]? _buffer;
    private int _length;
    // A new buffer starts at the size the last update needed, so a flow of large sends does not grow one step at a time.
    private int _lastLength = MinimumLength;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _length;

    public override long Position
    {
        get => _length;
        set => throw new NotSupportedException();
    }

    /// <summary>The bytes written since the last take; the buffer belongs to the caller until it is returned. Empty when nothing was written.</summary>
    public (byte[] Buffer, int Length) Take()
    {
        if (_buffer == null || _length == 0) return ([], 0);
        var taken = (_buffer, _length);
        _lastLength = Math.Max(_length, MinimumLength);
        _buffer = null;
        _length = 0;
        return taken;
    }

    /// <summary>Gives a taken buffer back for reuse; safe from any thread.</summary>
    public void Return(byte[] buffer)
    {
        if (buffer.Length == 0) return;
        if (Interlocked.Increment(ref _returnedCount) > MaxKept)
        {
            Interlocked.Decrement(ref _returnedCount);
            return;
        }
        _returned.Enqueue(buffer);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        EnsureRoom(buffer.Length);
        buffer.CopyTo(_buffer.AsSpan(_length));
        _length += buffer.Length;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void WriteByte(byte value)
    {
        EnsureRoom(1);
        _buffer![_length++] = value;
    }

    public override void SetLength(long value)
    {
        if (value < 0 || value > _length) throw new ArgumentOutOfRangeException(nameof(value), value, "Only written bytes can be cut off.");
        _length = (int)value;
    }

    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    private void EnsureRoom(int count)
    {
        var needed = (long)_length + count;
        if (_buffer != null && needed <= _buffer.Length) return;
        if (needed > Array.MaxLength) throw new IOException($"A send of more than {Array.MaxLength} bytes in one update does not fit a buffer.");
        var size = Math.Max(needed, _buffer == null ? _lastLength : _buffer.Length * 2L);
        var grown = Reuse((int)needed) ?? new byte[(int)Math.Min(size, Array.MaxLength)];
        if (_buffer != null)
        {
            _buffer.AsSpan(0, _length).CopyTo(grown);
            Return(_buffer);
        }
        _buffer = grown;
    }

    /// <summary>A returned buffer that holds <paramref name="needed"/> bytes; smaller ones are let go.</summary>
    private byte[]? Reuse(int needed)
    {
        while (_returned.TryDequeue(out var buffer))
        {
            Interlocked.Decrement(ref _returnedCount);
            if (buffer.Length >= needed) return buffer;
        }
        return null;
    }
}
