using System.Buffers;

namespace ZUND
{
    /// <summary>A synchronous event map: one ordered handler list per key, called at once on the sending thread.</summary>
    public sealed class EventSender<TKey, TArg> where TKey : notnull
    {
        private readonly Dictionary<TKey, List<Action<TArg>>> _handlers = new();

        public void AddListener(TKey key, Action<TArg> handler)
        {
            if (!_handlers.TryGetValue(key, out var list)) _handlers[key] = list = new List<Action<TArg>>();
            list.Add(handler);
        }

        /// <summary>Removes every occurrence of the handler; a key left without handlers is dropped.</summary>
        public void RemoveListener(TKey key, Action<TArg> handler)
        {
            if (!_handlers.TryGetValue(key, out var list)) return;
            list.RemoveAll(h => h == handler);
            if (list.Count == 0) _handlers.Remove(key);
        }

        public bool HasListener(TKey key) => _handlers.ContainsKey(key);

        /// <summary>Calls the key's handlers in registration order; an exception stops the dispatch and reaches the sender.</summary>
        public void SendMessage(TKey key, TArg arg)
        {
            if (!_handlers.TryGetValue(key, out var list)) return;
            // Handlers may add or remove listeners while we call them: those held when the send began are called.
            var count = list.Count;
            var snapshot = ArrayPool<Action<TArg>>.Shared.Rent(count);
            list.CopyTo(snapshot);
            try
            {
                for (var i = 0; i < count; i++) snapshot[i](arg);
            }
            finally { ArrayPool<Action<TArg>>.Shared.Return(snapshot, clearArray: true); }
        }

        public void Clear() => _handlers.Clear();
    }
}
