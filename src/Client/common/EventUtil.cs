namespace ZUND
{
    /// <summary>The game's own event bus, keyed by enumeration values (type and value), calling handlers at once. Main thread only.</summary>
    public static class EventUtil
    {
        private static readonly EventSender<Enum, object?> s_Sender = new();

        public static void AddListener(Enum key, Action<object?> handler) => s_Sender.AddListener(key, handler);
        public static void RemoveListener(Enum key, Action<object?> handler) => s_Sender.RemoveListener(key, handler);
        public static bool HasListener(Enum key) => s_Sender.HasListener(key);
        public static void SendMessage(Enum key) => s_Sender.SendMessage(key, null);
        public static void SendMessage(Enum key, object? arg) => s_Sender.SendMessage(key, arg);
        public static void Clear() => s_Sender.Clear();
    }
}
