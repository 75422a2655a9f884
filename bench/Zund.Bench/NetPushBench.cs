using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using ProtoBuf;
using Zund.Framework;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// N pushes from a loopback game server reaching a script's push handler, as the scripts register it through the
/// network helper: the server writes them, the frames run until Lua has had them all (the channel's parse of each,
/// its event, the handler reading the message's body). The caps per frame are raised so that one frame can take
/// them all. Each costs the same, so 10 times the pushes should cost at most 12 times as much.
/// </summary>
[MemoryDiagnoser]
public class NetPushBench
{
    private const int Port = 47211;
    private const int BlockLength = 1004;

    private LuaListHost _host = null!;
    private TcpListener _listener = null!;
    private Socket _server = null!;
    private byte[] _burst = [];
    private Zund.Lua.LuaTable _main = null!;
    private long _expected;

    [Params(10, 100, 1_000)]
    public int Pushes;

    [GlobalSetup]
    public void Setup()
    {
        HostStatics.Reset();
        _listener = new TcpListener(IPAddress.Loopback, Port);
        _listener.Start();
        _host = new LuaListHost();
        var env = GameEntry.Mondel!.LuaManager!.GetLuaEnv()!;
        env.Run($$"""
            local N = Host.ZUND.NetworkHelper
            LuaMain.pushes = 0
            N.Initialize()
            N.InitServer("127.0.0.1", {{Port}}, 0)
            N.CreateChannel("game")
            N.RegPushHandler(function(m)
                if m.Body:GetData().Err == 0 then LuaMain.pushes = LuaMain.pushes + 1 end
            end)
            """, "pushes");
        _server = _listener.AcceptSocket();
        for (var i = 0; i < 200 && !NetworkHelper.IsConnected(); i++) { _host.World.Step(1f / 60f); Thread.Sleep(5); }
        if (!NetworkHelper.IsConnected()) throw new InvalidOperationException("The scripts' channel did not connect.");
        var channel = NetworkHelper.GetChannel()!;
        channel.DispatchCountPerUpdate = int.MaxValue;
        channel.HeartbeatInterval = 0;
        FrameworkRegistry.GetComponent<EventComponent>()!.DispatchCountPerUpdate = int.MaxValue;
        var push = Frame(new SCMessage { name = "push", body = "{\"Err\":0,\"Msg\":\"news of the day\"}" });
        _burst = new byte[push.Length * Pushes];
        for (var i = 0; i < Pushes; i++) push.CopyTo(_burst, i * push.Length);
        _main = (Zund.Lua.LuaTable)env.GetGlobal("LuaMain")!;
        for (var i = 0; i < 3; i++) Deliver();
    }

    [Benchmark]
    public int Deliver()
    {
        _expected += Pushes;
        _server.Send(_burst);
        var frames = 0;
        while ((long)_main["pushes"]! < _expected)
        {
            if (++frames > 100_000) throw new InvalidOperationException($"Lua has {_main["pushes"]} of {_expected} pushes.");
            _host.World.Step(1f / 60f);
        }
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _server.Dispose();
        _listener.Stop();
        HostStatics.Reset();
    }

    // One message of type 4 (a server message) in the protocol's 1004-byte blocks.
    private static byte[] Frame(SCMessage message)
    {
        var body = new MemoryStream();
        Serializer.Serialize(body, message);
        var length = 8 + (int)body.Length;
        var count = (length + 999) / 1000;
        var content = new byte[count * 1000];
        BinaryPrimitives.WriteInt32LittleEndian(content, length);
        BinaryPrimitives.WriteInt32LittleEndian(content.AsSpan(4), 4);
        body.ToArray().CopyTo(content, 8);
        var framed = new byte[count * BlockLength];
        for (var i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(framed.AsSpan(i * BlockLength), i == 0 ? 1 : i == count - 1 ? 3 : 2);
            content.AsSpan(i * 1000, 1000).CopyTo(framed.AsSpan(i * BlockLength + 4));
        }
        return framed;
    }
}
