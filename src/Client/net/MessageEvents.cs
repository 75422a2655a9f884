using Zund.Framework;

namespace ZUND
{
    /// <summary>A reply from the game server (any message not named "push").</summary>
    public sealed class SCMessageHandleEvent : FrameworkEventArgs
    {
        public static readonly int EventId = IdOf<SCMessageHandleEvent>();

        public SCMessage? msg;

        public override int Id => EventId;

        public static SCMessageHandleEvent Create(SCMessage msg)
        {
            var e = ReferencePool.Acquire<SCMessageHandleEvent>();
            e.msg = msg;
            return e;
        }

        public override void Clear() => msg = null;
    }

    /// <summary>A push from the game server (a message named "push").</summary>
    public sealed class SCPushMessageHandleEvent : FrameworkEventArgs
    {
        public static readonly int EventId = IdOf<SCPushMessageHandleEvent>();

        public SCMessage? msg;

        public override int Id => EventId;

        public static SCPushMessageHandleEvent Create(SCMessage msg)
        {
            var e = ReferencePool.Acquire<SCPushMessageHandleEvent>();
            e.msg = msg;
            return e;
        }

        public override void Clear() => msg = null;
    }

    /// <summary>The reply slot of timed requests; nothing raises it, so their replies arrive as ordinary replies.</summary>
    public sealed class SCTimeMessageHandleEvent : FrameworkEventArgs
    {
        public static readonly int EventId = IdOf<SCTimeMessageHandleEvent>();

        public SCMessage? msg;

        public override int Id => EventId;

        public static SCTimeMessageHandleEvent Create(SCMessage msg)
        {
            var e = ReferencePool.Acquire<SCTimeMessageHandleEvent>();
            e.msg = msg;
            return e;
        }

        public override void Clear() => msg = null;
    }
}
