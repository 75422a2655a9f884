using System.Numerics;
using Zund.Engine.UI;

namespace ZUND
{
    /// <summary>
    /// An eight-direction outline of a text: eight copies in the effect colour, at the diagonals (0.707 of the
    /// distance) and then left, right, down and up, under the text itself, which draws last.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public sealed class BetterOutline : Shadow
    {
        private const float Diagonal = 0.707f;

        public override void GetOffsets(List<Vector2> into)
        {
            var (ex, ey) = (EffectDistance.X, EffectDistance.Y);
            into.Add(new Vector2(-Diagonal * ex, -Diagonal * ey));
            into.Add(new Vector2(-Diagonal * ex, Diagonal * ey));
            into.Add(new Vector2(Diagonal * ex, -Diagonal * ey));
            into.Add(new Vector2(Diagonal * ex, Diagonal * ey));
            into.Add(new Vector2(-ex, 0));
            into.Add(new Vector2(ex, 0));
            into.Add(new Vector2(0, -ey));
            into.Add(new Vector2(0, ey));
        }
    }

    /// <summary>The engine's text shadow under the game's own name.</summary>
    [Zund.Lua.ExportToLua]
    public sealed class BetterShadow : Shadow
    {
    }
}
