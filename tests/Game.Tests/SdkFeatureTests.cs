/*
 * Runs a copy of the game with extra Lua appended to its update loop, which opens one feature
 * module, and then reads the results from the text output. RunFeature does the launch and requires
 * exit code 0; Frame turns a logged line into its frame number so that tests can compare timing.
 */
using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>The home form's SDK buttons, run as the game runs them (headless, the buttons' own modules).</summary>
public class SdkFeatureTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-sdkfeature-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void The_rewarded_video_button_hears_shown_then_reward_and_closed_on_the_following_frames()
    {
        var output = RunFeature("RewardedVideo");
        var requested = Frame(output, "RewardedVideo: requested");
        // Frames are compared relative to the request, so a shift in start-up does not matter, but
        // a callback arriving in the request's own frame fails.
        Assert.Equal(requested + 1, Frame(output, "RewardedVideo: shown"));
        Assert.Equal(requested + 2, Frame(output, "RewardedVideo: reward x1"));
        Assert.Equal(requested + 2, Frame(output, "RewardedVideo: closed"));
    }

    [Fact]
    public void The_cloud_save_button_without_a_server_reports_the_clients_error()
    {
        var output = RunFeature("CloudSave");
        Assert.Contains("UserLoginResponsesEvent {\"code\":4000,\"data\":\"The publisher services are not configured", output);
        Assert.Contains("[error] 没有配置NebbetService配置", output);
    }

    /// <summary>
    /// The script keeps the earlier OnUpdate and calls it first, so the game's own update still
    /// runs. The counter equals 10 once, so the feature opens a single time, with most of the 90
    /// frames left for its callbacks.
    /// </summary>
    private string RunFeature(string feature)
    {
        // As the home form's button does, a few frames after start.
        var (exit, output, _) = GameProcess.RunScriptedCopy(_root, $$"""
            local sdkFeatureFrames = 0
            local previousUpdate = LuaMain.OnUpdate
            function LuaMain.OnUpdate(dt, step)
                if previousUpdate then previousUpdate(dt, step) end
                sdkFeatureFrames = sdkFeatureFrames + 1
                if sdkFeatureFrames == 10 then require("Features.{{feature}}").Open(nil) end
            end
            """, frames: 90, windowed: false);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        return output;
    }

    private static int Frame(string output, string text)
    {
        // Takes the first match only; the text is escaped because it is literal, not a pattern.
        var match = Regex.Match(output, @"\[frame (\d+)\] " + Regex.Escape(text));
        Assert.True(match.Success, $"'{text}' is not in the output");
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
