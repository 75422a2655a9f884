namespace Zund.Framework;

/// <summary>Why a channel reports an error.</summary>
public enum ChannelError
{
    ConnectError,
    SendError,
    ReceiveError,
    SerializeError,
    DeserializeHeaderError,
    DeserializePacketError,
    NotConnected,
}

/// <summary>What every channel event carries: the channel that raised it.</summary>
public interface IChannelEvent
{
    TcpChannel? Channel { get; }
}

/// <summary>Base of the channel events: pooled, with their id per type, and the channel that raised them.</summary>
public abstract class ChannelEvent<TSelf> : PooledEventArgs<TSelf>, IChannelEvent where TSelf : ChannelEvent<TSelf>, new()
{
    public TcpChannel? Channel { get; set; }

    public override void Clear() => Channel = null;
}

public sealed class ChannelConnectedEvent : ChannelEvent<ChannelConnectedEvent>;

public sealed class ChannelClosedEvent : ChannelEvent<ChannelClosedEvent>;

public sealed class ChannelHeartbeatMissedEvent : ChannelEvent<ChannelHeartbeatMissedEvent>
{
    /// <summary>Heartbeats in a row that got no packet back.</summary>
    public int MissedCount { get; set; }

    public override void Clear()
    {
        // Needed in each override, as only the base drops the channel reference.
        base.Clear();
        MissedCount = 0;
    }
}

public sealed class ChannelErrorEvent : ChannelEvent<ChannelErrorEvent>
{
    public ChannelError Error { get; set; }
    public System.Net.Sockets.SocketError SocketError { get; set; }
    public string Message { get; set; } = "";

    public override void Clear()
    {
        base.Clear();
        // The default is the first member, so a cleared event reads as ConnectError; there is no
        // member for "no error".
        Error = default;
        SocketError = default;
        Message = "";
    }
}

public sealed class ChannelCustomErrorEvent : ChannelEvent<ChannelCustomErrorEvent>
{
    /// <summary>What the codec handed out as its custom error.</summary>
    public object? CustomErrorData { get; set; }

    public override void Clear()
    {
        base.Clear();
        CustomErrorData = null;
    }
}
