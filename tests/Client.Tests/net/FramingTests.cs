/*
 * Pins the client's block protocol byte for byte: how a message is cut into 1004-byte blocks, how
 * the receiver joins them again, and how protobuf bodies look on the wire. NetworkMessagePacker
 * turns a message into blocks. NetworkMessageReceiver works in two stages, RecvBlock collecting
 * bytes into blocks and RecvMessage joining blocks into messages, and the tests chain the second
 * inside the callback of the first. The packer's prepared message and blocks are static, so tests
 * that fill them read them at once and prepare an empty request at the end.
 */
using System.Buffers.Binary;
using ProtoBuf;
using ZUND;

namespace Client.Tests.Net;

public class FramingTests
{
    /// <summary>
    /// The pattern repeats after 256 bytes, which does not divide 1000, so swapped or shifted
    /// blocks change the result.
    /// </summary>
    private static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 1)).ToArray();

    private static int[] Kinds(byte[] framed) =>
        Enumerable.Range(0, framed.Length / 1004).Select(i => BinaryPrimitives.ReadInt32LittleEndian(framed.AsSpan(i * 1004))).ToArray();

    /// <summary>
    /// Lengths include the 8-byte header, so 8 means an empty body. The rows sit on both sides of
    /// the block boundaries: 1000 fits one block, 1001 needs a second of kind 3, and 2001 is the
    /// first to need a middle block of kind 2.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { 1 })]
    [InlineData(9, new[] { 1 })]
    [InlineData(1000, new[] { 1 })]
    [InlineData(1001, new[] { 1, 3 })]
    [InlineData(1999, new[] { 1, 3 })]
    [InlineData(2000, new[] { 1, 3 })]
    [InlineData(2001, new[] { 1, 2, 3 })]
    [InlineData(2100, new[] { 1, 2, 3 })]
    [InlineData(3000, new[] { 1, 2, 3 })]
    [InlineData(5000, new[] { 1, 2, 2, 2, 3 })]
    public void Message_is_cut_into_blocks_and_reassembles_from_4_byte_pieces(int length, int[] kinds)
    {
        var body = Body(length - 8);
        var framed = NetworkMessagePacker.Frame(4, body);

        Assert.Equal(kinds, Kinds(framed));
        // The message byte string, then zero fill to the end of the last block.
        var data = Enumerable.Range(0, kinds.Length).SelectMany(i => framed.Skip(i * 1004 + 4).Take(1000)).ToArray();
        Assert.Equal(length, BinaryPrimitives.ReadInt32LittleEndian(data));
        Assert.Equal(4, BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)));
        Assert.Equal(body, data.Skip(8).Take(length - 8));
        Assert.All(data.Skip(length), b => Assert.Equal(0, b));

        var receiver = new NetworkMessageReceiver();
        var messages = new List<(int Length, int Type, byte[] Body)>();
        var blocks = 0;
        // 1004 is divisible by 4, so no piece straddles two blocks.
        for (var i = 0; i < framed.Length; i += 4)
        {
            receiver.RecvBlock(framed.AsSpan(i, 4), block =>
            {
                blocks++;
                receiver.RecvMessage(block, m => messages.Add((m.Length, m.Type, m.GetBodyBytes())));
            });
        }
        Assert.Equal(kinds.Length, blocks);
        var single = Assert.Single(messages);
        Assert.Equal((length, 4), (single.Length, single.Type));
        Assert.Equal(body, single.Body);
    }

    [Fact]
    public void Framing_into_a_used_buffer_writes_the_zero_fill()
    {
        // Body(1500) with its header is 1508 bytes, which takes two blocks and leaves 492 bytes to
        // be zeroed; the 0xFF start value exposes a fill that is skipped. A one-block buffer is
        // too short and must throw.
        var buffer = Enumerable.Repeat((byte)0xFF, 2 * 1004).ToArray();
        NetworkMessagePacker.Frame(4, Body(1500), buffer);
        Assert.Equal(NetworkMessagePacker.Frame(4, Body(1500)), buffer);
        Assert.Throws<ArgumentException>(() => NetworkMessagePacker.Frame(4, Body(1500), new byte[1004]));
    }

    [Fact]
    public void A_block_completes_on_its_251st_piece()
    {
        var framed = NetworkMessagePacker.Frame(4, Body(1500));
        var receiver = new NetworkMessageReceiver();
        var completedAt = new List<int>();
        // The callback runs inside RecvBlock, so the captured piece still holds the current
        // number; 251 * 4 = 1004.
        for (var piece = 1; piece <= 502; piece++)
            receiver.RecvBlock(framed.AsSpan((piece - 1) * 4, 4), _ => completedAt.Add(piece));
        Assert.Equal(new[] { 251, 502 }, completedAt);
    }

    [Fact]
    public void Login_request_has_the_known_wire_form()
    {
        NetworkMessagePacker.SendPrepareMessage(new CSMessage { type = 3, name = "login" });
        var block = Assert.Single(NetworkMessagePacker.PreparedBlocks).GetBytes();
        NetworkMessagePacker.SendPrepareMessage(new CSMessage());

        // Kind 1, length 17 (8 header and 9 body bytes), type 3, then the body: 08 03 is the type
        // field, 12 05 opens the five letters of login. These 21 bytes and 983 zeros make 1004.
        var expected = Convert.FromHexString("01000000" + "11000000" + "03000000" + "0803120" + "56C6F67696E")
            .Concat(new byte[983]).ToArray();
        Assert.Equal(expected, block);
    }

    [Fact]
    public void A_message_packs_its_length_type_and_body_and_prints_them()
    {
        var message = new NetworkMessage();
        message.SetLength(11);
        message.SetType(4);
        message.SetBody([0xAB]);
        message.AddBodyBytes([0xCD, 0xEF]);
        message.Pack();
        // A second Pack must rebuild the bytes, not append to them, or there would be more than
        // the 11 bytes expected.
        message.Pack();
        Assert.Equal(Convert.FromHexString("0B00000004000000ABCDEF"), message.GetBytes());
        Assert.Equal(Convert.FromHexString("ABCDEF"), message.GetBodyBytes());
        message.AddBytes([0x01]);
        Assert.Equal("NetworkMessage.bytes=0B-00-00-00-04-00-00-00-AB-CD-EF-01", Printed(message.PrintBytes));

        var block = new NetworkMessageBlock();
        block.SetType(3);
        block.SetBody([0x10, 0x20]);
        // A block packs only its kind and the body it was given; nothing pads it to 1004 bytes
        // here.
        block.Pack();
        Assert.Equal(Convert.FromHexString("030000001020"), block.GetBytes());
        Assert.Equal(Convert.FromHexString("1020"), block.GetBodyBytes());
        block.AddBytes([0x30]);
        Assert.Equal("NetworkMessageBlock.bytes=03-00-00-00-10-20-30", Printed(block.PrintBytes));
    }

    [Fact]
    public void Prepared_blocks_are_the_framed_message_and_the_packed_message_is_kept()
    {
        // The fields take 3 bytes for name and 2503 for body, so with the header the message is
        // 2514 bytes and needs three blocks. The message keeps that exact length, while each
        // block's body is padded to 1000.
        var request = new CSMessage { name = "n", body = new string('x', 2500) };
        NetworkMessagePacker.SendPrepareMessage(request);
        var blocks = NetworkMessagePacker.PreparedBlocks;
        Assert.Equal(NetworkMessagePacker.Frame(request), blocks.SelectMany(b => b.GetBytes()).ToArray());
        Assert.Equal(new[] { 1, 2, 3 }, blocks.Select(b => b.Type));
        Assert.All(blocks, b => Assert.Equal(1000, b.Body.Count));
        var message = NetworkMessagePacker.PreparedMessage;
        Assert.Equal(message.Length, message.GetBytes().Length);
        Assert.Equal(message.GetBytes(), blocks.SelectMany(b => b.GetBodyBytes()).Take(message.Length));
        NetworkMessagePacker.SendPrepareMessage(new CSMessage());
    }

    /// <summary>The log line that <paramref name="print"/> writes on this thread.</summary>
    private static string Printed(Action print)
    {
        // Written is a static event that other tests may raise in parallel, so lines from other
        // threads are ignored. The action must therefore log on the calling thread, or the result
        // is null.
        var thread = Environment.CurrentManagedThreadId;
        string? line = null;
        void Capture(Zund.Engine.LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId == thread) line = message;
        }
        Zund.Engine.Log.Written += Capture;
        try
        {
            print();
        }
        finally
        {
            Zund.Engine.Log.Written -= Capture;
        }
        return line!;
    }

    [Fact]
    public void Empty_request_is_one_block_of_the_bare_header()
    {
        var framed = NetworkMessagePacker.Frame(new CSMessage());
        Assert.Equal(1004, framed.Length);
        Assert.Equal(Convert.FromHexString("01000000" + "08000000" + "03000000"), framed.Take(12));
        Assert.All(framed.Skip(12), b => Assert.Equal(0, b));
    }

    /// <summary>
    /// A string set to empty is written with length 0 and an unset one is left out, while type 0 is
    /// left out like an unset type. A negative type is sign-extended to 64 bits and takes ten
    /// varint bytes.
    /// </summary>
    public static TheoryData<CSMessage, string> Bodies => new()
    {
        { new CSMessage(), "" },
        { new CSMessage { name = "" }, "1200" },
        { new CSMessage { type = 0, uuid = "" }, "1A00" },
        { new CSMessage { name = "登录" }, "1206E799BBE5BD95" },
        { new CSMessage { type = -1 }, "08FFFFFFFFFFFFFFFFFF01" },
        { new CSMessage { type = 1, name = "a", uuid = "b", skey = "c", head = "d", body = "e" }, "0801120161" + "1A0162" + "220163" + "2A0164" + "320165" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Request_fields_keep_presence_and_tag_order(CSMessage message, string hex)
    {
        var stream = new MemoryStream();
        Serializer.Serialize(stream, message);
        Assert.Equal(hex, Convert.ToHexString(stream.ToArray()));
    }

    /// <summary>
    /// 200 is 1 * 128 + 72, so the prefix is C8 01 (72 with the continuation bit, then 1), and tag,
    /// prefix and text make 1 + 2 + 200 = 203 bytes.
    /// </summary>
    [Fact]
    public void A_200_byte_body_gets_a_two_byte_length_prefix()
    {
        var stream = new MemoryStream();
        Serializer.Serialize(stream, new CSMessage { body = new string('x', 200) });
        var bytes = stream.ToArray();
        Assert.Equal(203, bytes.Length);
        Assert.Equal(new byte[] { 0x32, 0xC8, 0x01 }, bytes.Take(3));
    }

    [Fact]
    public void Unknown_fields_of_a_received_message_survive_serialising_it_again()
    {
        // 08 04 is type, 12 01 70 is name, and 3A 01 41 is field 7 holding one byte, which must be
        // written back after the other two.
        var wire = Convert.FromHexString("0804" + "120170" + "3A0141");
        var message = Serializer.Deserialize<SCMessage>(new MemoryStream(wire));
        Assert.Equal((4, "p"), (message.type, message.name));

        var stream = new MemoryStream();
        Serializer.Serialize(stream, message);
        Assert.Equal(wire, stream.ToArray());
    }

    private static byte[] Block(int kind, int length = 0, int type = 0, byte fill = 0)
    {
        var block = new byte[1004];
        BinaryPrimitives.WriteInt32LittleEndian(block, kind);
        // Filled first, so that a first block's length and type overwrite the filler.
        block.AsSpan(4).Fill(fill);
        if (kind == 1)
        {
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(4), length);
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(8), type);
        }
        return block;
    }

    /// <summary>
    /// A message longer than one block is delivered only by a kind-3 block, even when middle blocks
    /// have filled it: length 3000 is full after three blocks, yet a further middle block is an
    /// error and nothing is delivered. A middle block needs room for all its 1000 bytes, so at
    /// length 1500 it fails with 500 left.
    /// </summary>
    public static TheoryData<string, byte[][], int[], bool> Anomalies => new()
    {
        // name, blocks, body lengths of the messages delivered, whether the last block is a framing error
        { "stray last block", new[] { Block(3, fill: 9) }, new int[0], false },
        { "stray middle block", new[] { Block(2, fill: 9) }, new int[0], false },
        { "kinds 0 and 4", new[] { Block(0), Block(4), Block(1, 8, 4) }, new[] { 0 }, false },
        { "last block after a complete message", new[] { Block(1, 20, 4), Block(3, fill: 9) }, new[] { 12 }, false },
        { "first block mid-message starts anew", new[] { Block(1, 3000, 4), Block(2), Block(1, 50, 4), Block(3) }, new[] { 42 }, false },
        { "last block with nothing remaining", new[] { Block(1, 2000, 4), Block(2), Block(3, fill: 9) }, new[] { 1992 }, false },
        { "middle block past the length", new[] { Block(1, 1500, 4), Block(2) }, new int[0], true },
        { "endless middle blocks", new[] { Block(1, 3000, 4), Block(2), Block(2), Block(2) }, new int[0], true },
        { "length below the header", new[] { Block(1, 7, 4) }, new int[0], true },
        { "negative length", new[] { Block(1, -5, 4) }, new int[0], true },
    };

    [Theory]
    [MemberData(nameof(Anomalies))]
    public void Reassembly_anomalies(string name, byte[][] blocks, int[] delivered, bool lastIsError)
    {
        var receiver = new NetworkMessageReceiver();
        var bodies = new List<int>();
        for (var i = 0; i < blocks.Length; i++)
        {
            void Feed() => receiver.RecvBlock(blocks[i], b => receiver.RecvMessage(b, m => bodies.Add(m.Body.Count)));
            if (lastIsError && i == blocks.Length - 1) Assert.Throws<InvalidDataException>(Feed);
            else Feed();
        }
        Assert.True(delivered.SequenceEqual(bodies), name);
        // Whatever happened, the next well-formed message comes through whole.
        var next = NetworkMessagePacker.Frame(4, Body(1200));
        // One call hands over both blocks of the 1208-byte message, and RecvBlock splits them
        // itself.
        receiver.RecvBlock(next, b => receiver.RecvMessage(b, m => bodies.Add(m.Body.Count)));
        Assert.Equal(1200, bodies[^1]);
    }

    [Fact]
    public void Reset_drops_a_block_and_a_message_cut_off_by_a_drop()
    {
        var receiver = new NetworkMessageReceiver();
        var bodies = new List<byte[]>();
        var first = NetworkMessagePacker.Frame(4, Body(1500));
        // One whole block and 400 bytes of the next, so the message is open with 1000 of its 1508
        // bytes. Without Reset, the first 604 bytes of the second message would complete the old
        // block.
        receiver.RecvBlock(first.AsSpan(0, 1004 + 400), b => receiver.RecvMessage(b, m => bodies.Add(m.GetBodyBytes())));
        Assert.True(receiver.HasOpenMessage);
        Assert.Equal(400, receiver.BlockRecvCount);

        receiver.Reset();
        var second = NetworkMessagePacker.Frame(4, Body(30));
        receiver.RecvBlock(second, b => receiver.RecvMessage(b, m => bodies.Add(m.GetBodyBytes())));
        Assert.Equal(Body(30), Assert.Single(bodies));
    }

    /// <summary>
    /// A null packet and one of an unsupported type give the same error.
    /// </summary>
    [Fact]
    public void Packer_rejects_what_it_cannot_frame()
    {
        Assert.Equal("NetworkMessagePacker : Packet is invalid.",
            Assert.Throws<InvalidOperationException>(() => NetworkMessagePacker.SendPrepareMessage<object?>(null)).Message);
        Assert.Equal("NetworkMessagePacker : Packet is invalid.",
            Assert.Throws<InvalidOperationException>(() => NetworkMessagePacker.SendPrepareMessage("text")).Message);
        Assert.Equal("NetworkMessagePacker : Message block is null.",
            Assert.Throws<InvalidOperationException>(() => NetworkMessagePacker.SendBlock(null, Stream.Null)).Message);
    }
}
