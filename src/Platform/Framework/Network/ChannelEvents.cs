/*
 * Defines the notices about a network channel: connected, closed, heartbeat missed, error and
 * custom error. Each concrete class has its own id, by which listeners tell them apart, and adds
 * only the data its case needs to the shared channel reference. Whoever raises one fills in the
 * public properties, and Clear blanks them for reuse.
 */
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

/// <summary>Base of the channel events: each carries the channel that raised it.</summary>
public abstract class ChannelEvent : FrameworkEventArgs
{
    /// <summary>
    /// Null until it is set and again after Clear, so a listener that needs the channel later
    /// should keep the channel rather than the event.
    /// </summary>
    public TcpChannel? Channel { get; set; }

    public override void Clear() => Channel = null;
}

public sealed class ChannelConnectedEvent : ChannelEvent
{
    /// <summary>
    /// Declared in each concrete class because the id comes from the type; a static field in the
    /// base would give them all one id.
    /// </summary>
    public static readonly int EventId = IdOf<ChannelConnectedEvent>();
    public override int Id => EventId;
}

public sealed class ChannelClosedEvent : ChannelEvent
{
    public static readonly int EventId = IdOf<ChannelClosedEvent>();
    public override int Id => EventId;
}

public sealed class ChannelHeartbeatMissedEvent : ChannelEvent
{
    public static readonly int EventId = IdOf<ChannelHeartbeatMissedEvent>();
    public override int Id => EventId;

    /// <summary>Heartbeats in a row that got no packet back.</summary>
    public int MissedCount { get; set; }

    public override void Clear()
    {
        // Needed in each override, as only the base drops the channel reference.
        base.Clear();
        MissedCount = 0;
    }
}

public sealed class ChannelErrorEvent : ChannelEvent
{
    public static readonly int EventId = IdOf<ChannelErrorEvent>();
    public override int Id => EventId;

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

public sealed class ChannelCustomErrorEvent : ChannelEvent
{
    public static readonly int EventId = IdOf<ChannelCustomErrorEvent>();
    public override int Id => EventId;

    /// <summary>What the codec handed out as its custom error.</summary>
    public object? CustomErrorData { get; set; }

    public override void Clear()
    {
        base.Clear();
        CustomErrorData = null;
    }
}
