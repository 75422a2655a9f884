namespace Zund.Framework;

/// <summary>
/// Walks the lines of a data-table text: a line ends at CR, LF or CR LF, the last line needs no break, and empty
/// lines are passed over. Line numbers are 1-based and count every break, so messages point at the file's line.
/// </summary>
public struct TextLineReader
{
    private readonly string _text;
    private int _position;
    private int _nextLineNumber;

    public TextLineReader(string text)
    {
        _text = text;
        _position = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        _nextLineNumber = 1;
        LineNumber = 0;
    }

    /// <summary>The number of the line last returned.</summary>
    public int LineNumber { get; private set; }

    /// <summary>The next non-empty line, without its break; a view into the text, so nothing is copied.</summary>
    public bool TryReadLine(out ReadOnlySpan<char> line)
    {
        var text = _text;
        while (_position < text.Length)
        {
            var rest = text.AsSpan(_position);
            var end = rest.IndexOfAny('\r', '\n');
            var length = end < 0 ? rest.Length : end;
            var start = _position;
            var number = _nextLineNumber;
            _position += length;
            if (_position < text.Length)
            {
                _position += text[_position] == '\r' && _position + 1 < text.Length && text[_position + 1] == '\n' ? 2 : 1;
                _nextLineNumber++;
            }
            if (length == 0) continue;
            LineNumber = number;
            line = text.AsSpan(start, length);
            return true;
        }
        line = default;
        return false;
    }

    /// <summary>At least the number of lines of <paramref name="text"/> (its breaks, plus one), to size what holds its rows.</summary>
    public static int CountLinesAtMost(string text)
    {
        var span = text.AsSpan();
        return Math.Max(span.Count('\n'), span.Count('\r')) + 1;
    }
}
