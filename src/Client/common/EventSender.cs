namespace ZUND
{
    /// <summary>A synchronous event map: one ordered handler list per key, called at once on the sending thread.</summary>
    public sealed class EventSender<TKey, TArg> where TKey : notnull
    {
        /// <summary>A key's handlers, and the array sends walk, made again only after a change.</summary>
        private sealed class Handlers
        {
            public readonly List<Action<TArg>> List = new();
            public Action<TArg>[]? Held;
        }

        private readonly Dictionary<TKey, Handlers> _handlers = new();

        public void AddListener(TKey key, Action<TArg> handler)
        {
            if (!_handlers.TryGetValue(key, out var handlers)) _handlers[key] = handlers = new Handlers();
            handlers.List.Add(handler);
            handlers.Held = null;
        }

        /// <summary>Removes every occurrence of the handler; a key left without handlers is dropped.</summary>
        public void RemoveListener(TKey key, Action<TArg> handler)
        {
            if (!_handlers.TryGetValue(key, out var handlers)) return;
            if (handlers.List.RemoveAll(h => h == handler) == 0) return;
            handlers.Held = null;
            if (handlers.List.Count == 0) _handlers.Remove(key);
        }

        public bool HasListener(TKey key) => _handlers.ContainsKey(key);

        /// <summary>Calls the key's handlers in registration order; an exception stops the dispatch and reaches the sender.</summary>
        public void SendMessage(TKey key, TArg arg)
        {
            if (!_handlers.TryGetValue(key, out var handlers)) return;
            // Handlers may add or remove listeners while we call them: those held when the send began are called, and
            // a change makes a new array for the next send, so a send copies nothing.
            var held = handlers.Held ??= handlers.List.ToArray();
            for (var i = 0; i < held.Length; i++) held[i](arg);
        }

        public void Clear() => _handlers.Clear();
    }
}
