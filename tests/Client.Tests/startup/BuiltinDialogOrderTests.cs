/*
 * Guards the drawing order of the built-in dialog by reading sortingOrder values straight from the
 * prefab and scene text, with no world running. The dialog must lie above the splash scene and
 * above the whole range of the highest UI group.
 */
using System.Text.RegularExpressions;
using Zund.Engine;
using ZUND;

namespace Client.Tests.Startup;

public class BuiltinDialogOrderTests
{
    /// <summary>
    /// Returns the largest sortingOrder in the file, negative ones included. DefaultIfEmpty makes a
    /// file with none count as 0, where Max alone would throw.
    /// </summary>
    private static int HighestSortingOrder(string relativePath)
    {
        var text = File.ReadAllText(Path.Combine(AppEnvironment.FindProjectRoot(AppContext.BaseDirectory), relativePath));
        return Regex.Matches(text, "\"sortingOrder\":\\s*(-?\\d+)").Select(m => int.Parse(m.Groups[1].Value)).DefaultIfEmpty(0).Max();
    }

    [Fact]
    public void The_built_in_dialog_draws_above_the_splash_screen_and_every_UI_group()
    {
        var dialog = HighestSortingOrder("Assets/GameMain/AssetBundle/UI/Builtin/NativeDialog.prefab");

        Assert.True(dialog > HighestSortingOrder("Assets/GameMain/Scenes/GameSplash.tranzel"), "a start-up failure dialog would hide behind the splash");
        // The top group sorts at 10000 × its depth, its forms in the 10000 above that.
        Assert.True(dialog >= UGuiGroupHelper.DepthFactor * (EntryScene.UIGroups.Max(g => g.Depth) + 1));
    }
}
