using Zund.Framework;

namespace ZUND
{
    /// <summary>Base of the game's packet handlers; the channel calls them on the main thread.</summary>
    public abstract class PacketHandlerBase : IPacketHandler
    {
        public abstract int Id { get; }

        public abstract void Handle(object? sender, Packet packet);

        int IPacketHandler.PacketId => Id;
    }

    /// <summary>Heartbeat answers need no handling: their arrival alone keeps the connection counted as alive.</summary>
    public sealed class SCHeartBeatHandler : PacketHandlerBase
    {
        public override int Id => 2;

        public override void Handle(object? sender, Packet packet) { }
    }

    /// <summary>Parses a server message and raises it as a push or a reply.</summary>
    public sealed class SCMessageHandler : PacketHandlerBase
    {
        public override int Id => 4;

        public override void Handle(object? sender, Packet packet)
        {
            var msg = (SCMessage)packet;
            // A message whose views do not parse is logged and raised all the same: the waiting script still gets it.
            try
            {
                msg.LoadData();
            }
            catch (Exception e)
            {
                Logger.Error($"SCMessageHandler: message '{msg.name}' does not parse: {e.Message}");
            }
            FrameworkEventArgs raised = msg.name == "push" ? SCPushMessageHandleEvent.Create(msg) : SCMessageHandleEvent.Create(msg);
            var events = NetworkEvents.Component;
            if (events.TryFire(this, raised)) return;
            // The scripts fall behind the server: the connection goes, as with a message above its cap.
            var description = events.Describe();
            (sender as TcpChannel)?.CloseWithError(ChannelError.DeserializePacketError, System.Net.Sockets.SocketError.Success,
                $"Channel '{(sender as TcpChannel)?.Name}': message '{msg.name}' could not be queued for the scripts: {description}.");
        }
    }

    /// <summary>The event component the network classes fire through.</summary>
    internal static class NetworkEvents
    {
        public static EventComponent Component =>
            FrameworkRegistry.GetComponent<EventComponent>()
            ?? throw new FrameworkException("The network client needs the event component, which is not registered.");
    }
}
