using Zund.Framework;

namespace ZUND
{
    /// <summary>What every server-message event carries: the message.</summary>
    public abstract class SCMessageEventArgs<TSelf> : PooledEventArgs<TSelf> where TSelf : SCMessageEventArgs<TSelf>, new()
    {
        public SCMessage? msg;

        public static TSelf Create(SCMessage msg)
        {
            var e = Acquire();
            e.msg = msg;
            return e;
        }

        public override void Clear() => msg = null;

        /// <summary>The message's texts, two bytes a character, as they are held until the scripts get them.</summary>
        public override long PayloadLength =>
            msg == null ? 0 : 2L * ((msg.name?.Length ?? 0) + (msg.uuid?.Length ?? 0) + (msg.skey?.Length ?? 0) + (msg.head?.Length ?? 0) + (msg.body?.Length ?? 0));
    }

    /// <summary>A reply from the game server (any message not named "push").</summary>
    public sealed class SCMessageHandleEvent : SCMessageEventArgs<SCMessageHandleEvent>
    {
    }

    /// <summary>A push from the game server (a message named "push").</summary>
    public sealed class SCPushMessageHandleEvent : SCMessageEventArgs<SCPushMessageHandleEvent>
    {
    }

    /// <summary>The reply slot of timed requests; nothing raises it, so their replies arrive as ordinary replies.</summary>
    public sealed class SCTimeMessageHandleEvent : SCMessageEventArgs<SCTimeMessageHandleEvent>
    {
    }
}
