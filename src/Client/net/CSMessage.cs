using ProtoBuf;

namespace ZUND
{
    /// <summary>A request to the game server. The string fields keep presence: null is not written, "" is.</summary>
    [Zund.Lua.ExportToLua]
    [ProtoContract(Name = "CSMessage")]
    public sealed class CSMessage : CSPacketBase
    {
        [ProtoMember(1)] public int type;
        [ProtoMember(2)] public string? name;
        [ProtoMember(3)] public string? uuid;
        [ProtoMember(4)] public string? skey;
        [ProtoMember(5)] public string? head;
        [ProtoMember(6)] public string? body;

        public MessageHeadData Head = new();
        public MessageBodyData Body = new();

        public override int Id => 3;

        /// <summary>Parses the head and then the body; a head error leaves the body unparsed.</summary>
        public void LoadData() => MessageViews.Load(head, Head, body, Body);

        public override void Clear() { }
    }

    /// <summary>A message from the game server; one named "push" is a push, any other a reply.</summary>
    [Zund.Lua.ExportToLua]
    [ProtoContract(Name = "SCMessage")]
    public sealed class SCMessage : SCPacketBase
    {
        [ProtoMember(1)] public int type;
        [ProtoMember(2)] public string? name;
        [ProtoMember(3)] public string? uuid;
        [ProtoMember(4)] public string? skey;
        [ProtoMember(5)] public string? head;
        [ProtoMember(6)] public string? body;

        public MessageHeadData Head = new();
        public MessageBodyData Body = new();

        public override int Id => 4;

        /// <summary>Parses the head and then the body; a head error leaves the body unparsed.</summary>
        public void LoadData() => MessageViews.Load(head, Head, body, Body);

        public override void Clear() { }
    }

    internal static class MessageViews
    {
        public static void Load(string? head, MessageHeadData headData, string? body, MessageBodyData bodyData)
        {
            if (head != null) headData.SetData(head);
            if (body != null) bodyData.SetData(body);
        }
    }
}
