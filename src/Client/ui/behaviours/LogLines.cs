using System.Collections;

namespace ZUND
{
    /// <summary>
    /// The console's lines in a ring: the oldest are dropped from the front at the same cost whatever the number kept,
    /// so a console kept at its last thousands of lines takes a new one as cheaply as a short one.
    /// </summary>
    internal sealed class LogLines : IReadOnlyList<LogGUI.Log>
    {
        private LogGUI.Log[] _items = new LogGUI.Log[16];
        private int _start;
        private int _count;

        public int Count => _count;

        public LogGUI.Log this[int index]
        {
            get => _items[Slot(index)];
            set => _items[Slot(index)] = value;
        }

        public void Add(LogGUI.Log line)
        {
            if (_count == _items.Length)
            {
                var larger = new LogGUI.Log[_items.Length * 2];
                for (var i = 0; i < _count; i++) larger[i] = this[i];
                _items = larger;
                _start = 0;
            }
            _items[(_start + _count) % _items.Length] = line;
            _count++;
        }

        public void DropOldest(int count)
        {
            count = Math.Min(count, _count);
            for (var i = 0; i < count; i++) _items[Slot(i)] = default;
            _start = (_start + count) % _items.Length;
            _count -= count;
        }

        public void Clear() => DropOldest(_count);

        public IEnumerator<LogGUI.Log> GetEnumerator()
        {
            for (var i = 0; i < _count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        private int Slot(int index)
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The console holds {_count} lines.");
            return (_start + index) % _items.Length;
        }
    }
}
