using System.Text;
using BenchmarkDotNet.Attributes;
using Zund.Engine.UI;

namespace Zund.Bench;

/// <summary>
/// A wrapped UI text of N characters (words of a few letters, as a dialog's or a chat's text) in a 300-pixel column,
/// its string changed every frame to another of the same length and the canvas laid out and drawn on the null
/// backend. Laying out should grow with the length (the large size at most 1.2 times the size ratio of the medium
/// one), allocating the lines and the few pieces of each that are measured.
/// </summary>
[MemoryDiagnoser]
public class TextRelayoutBench
{
    private BenchScreen _screen = null!;
    private Text _text = null!;
    private readonly string[] _strings = new string[2];
    private int _next;

    [Params(10, 100, 1_000)]
    public int Characters;

    [GlobalSetup]
    public void Setup()
    {
        _screen = new BenchScreen();
        var label = _screen.Child("Label", _screen.Canvas, new System.Numerics.Vector2(300, 4000));
        _text = label.AddComponent<Text>();
        _text.FontSize = 20;
        _text.Wrap = true;
        for (var s = 0; s < 2; s++)
        {
            var words = new StringBuilder();
            var random = new Random(s + 1);
            while (words.Length < Characters) words.Append((char)('a' + random.Next(26)), random.Next(2, 8)).Append(' ');
            _strings[s] = words.ToString(0, Characters);
        }
        for (var i = 0; i < 4; i++) ChangeAndDraw();
    }

    [Benchmark]
    public int ChangeAndDraw()
    {
        _text.Value = _strings[_next ^= 1];
        return _screen.Draw();
    }
}
