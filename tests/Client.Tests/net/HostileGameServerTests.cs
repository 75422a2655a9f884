/*
 * Checks how the client copes with a server that breaks the block protocol: an impossible length
 * ends the connection and opens the reconnect dialog, while stray blocks are only dropped. The
 * first test class runs the whole client against a Python peer, stepping a TestWorld until the
 * expected state shows. The second feeds the receiver alone, to test the length cap and what a
 * refused message costs in memory. NetworkHelper and Log are static, so the first class resets and
 * hooks them in its constructor and undoes that in Dispose.
 */
using System.Buffers.Binary;
using Zund.Engine;
using Zund.Tests.Peers;
using ZUND;

namespace Client.Tests.Net;

/// <summary>The game-server client against Python peers that break the block protocol.</summary>
public sealed class HostileGameServerTests : IDisposable
{
    private sealed class CountingDialog : IReconnectDialog
    {
        public int OpenedCount;
        public void Open(string title, string message, Action onConfirm, Action onCancel) => OpenedCount++;
        public void CloseDialogForm() { }
    }

    private readonly TestWorld _world = new();
    private readonly CountingDialog _dialog = new();
    private readonly List<(LogLevel Level, string Message)> _log = new();

    public HostileGameServerTests()
    {
        // Reset comes first, so that state left by an earlier test is gone before the counting
        // dialog is put in.
        NetworkHelper.ResetState();
        NetworkHelper.ReconnectDialog = _dialog;
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        // Lines may be logged on another thread than the test's, so the list is locked here and
        // wherever it is read.
        lock (_log) _log.Add((level, message));
    }

    private void Connect(PythonPeer peer)
    {
        Assert.True(NetworkHelper.Initialize());
        Assert.True(NetworkHelper.InitServer("127.0.0.1", peer.Port, 0));
        Assert.True(NetworkHelper.CreateChannel("game"));
    }

    [Fact]
    public void A_first_block_claiming_a_huge_length_is_refused_at_once()
    {
        using var peer = new PythonPeer("tcp-huge-length");
        Connect(peer);
        _world.StepUntil(() => _dialog.OpenedCount == 1, what: "the reconnect dialog after the framing error");
        Assert.False(NetworkHelper.IsConnected());
        lock (_log) Assert.Contains(_log, l => l.Message.Contains("DeserializePacketError") && l.Message.Contains("2147483647") && l.Message.Contains("above the cap"));
    }

    [Fact]
    public void Stray_blocks_are_dropped_with_one_warning_and_the_next_message_still_arrives()
    {
        using var peer = new PythonPeer("tcp-stray");
        Connect(peer);
        // While there is no channel the comparison with null is false, so stepping goes on.
        _world.StepUntil(() => NetworkHelper.GetChannel()?.ReceivedPacketCount == 1, what: "the valid message after the stray blocks");
        Assert.True(NetworkHelper.IsConnected());
        lock (_log)
        {
            // Single fails on a second match, so the stray blocks together may cause only one
            // warning.
            var warning = Assert.Single(_log, l => l.Message.Contains("dropped"));
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("kind 3 with no message open", warning.Message);
        }
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        NetworkHelper.ResetState();
        _world.Dispose();
    }
}

public class MessageLengthCapTests
{
    private static byte[] Block(int kind, int length = 0)
    {
        var block = new byte[1004];
        BinaryPrimitives.WriteInt32LittleEndian(block, kind);
        if (kind == 1)
        {
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(4), length);
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(8), 4);
        }
        return block;
    }

    private static void Feed(NetworkMessageReceiver receiver, byte[] bytes, List<int> completed) =>
        receiver.RecvBlock(bytes, b => receiver.RecvMessage(b, m => completed.Add(m.Length)));

    /// <summary>
    /// The cap itself is still allowed: 4096 passes and 4097 does not.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(4096, 4097, false)]
    [InlineData(NetworkMessageReceiver.DefaultMaxMessageLength, int.MaxValue, false)]
    public void A_length_above_the_cap_is_refused_by_its_first_block(int cap, int length, bool accepted)
    {
        var receiver = new NetworkMessageReceiver { MaxMessageLength = cap };
        var completed = new List<int>();
        var first = Block(1, length);
        var middle = Block(2);
        // Measured after both blocks are built, so their own arrays do not count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (!accepted)
        {
            var e = Assert.Throws<InvalidDataException>(() => Feed(receiver, first, completed));
            Assert.Contains($"{length}", e.Message);
            Assert.Contains($"cap of {cap}", e.Message);
            Assert.False(receiver.HasOpenMessage);
            // What follows the refused block is stray and stored nowhere.
            for (var i = 0; i < 200; i++) Feed(receiver, middle, completed);
            // Storing the 200 middle blocks would take at least 200,000 bytes, well over the
            // 65,536 allowed; the margin leaves room for the exception and its text.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024, "the refused message stored its blocks");
            return;
        }
        Feed(receiver, Block(1, length), completed);
        // For 4096 this sends 4095 / 1000 - 1 = 3 middle blocks; with the first block they carry
        // 4000 bytes, and the last brings the remaining 96.
        for (var i = 0; i < (length - 1) / 1000 - 1; i++) Feed(receiver, Block(2), completed);
        Feed(receiver, Block(3), completed);
        Assert.Equal(new[] { length }, completed);
    }
}
