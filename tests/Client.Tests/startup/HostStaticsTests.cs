/*
 * Checks that HostStatics.Reset clears static state that would otherwise outlive a run in the same
 * process. The theory takes a piece by name, dirties it, and gets back a probe that reads the live
 * static. The same probe is called on both sides of the reset, so it has to turn from true to
 * false.
 */
using Game.Design;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

/// <summary>A restart in the same process starts from nothing of the run before: one reset forgets each of these.</summary>
public class HostStaticsTests
{
    private sealed class Counter
    {
        public int Value;
    }

    public static TheoryData<string> Pieces => new() { "channel user", "hot language source", "singleton", "json helper", "web server address" };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Reset_forgets_the_state_an_earlier_run_left(string piece)
    {
        // The singleton case compares with 5 instead of null, because a fresh Counter starts with
        // Value 0.
        Func<bool> remembered = piece switch
        {
            "channel user" => Set(() => { ChannelComponent.isInit = true; ChannelComponent.uid = 7; ChannelComponent.username = "li"; },
                () => ChannelComponent.isInit || ChannelComponent.uid != 0 || ChannelComponent.username != ""),
            "hot language source" => Set(() => LocalizationBundleLoader.HotLanguageSource = new TranslationSource("hot"),
                () => LocalizationBundleLoader.HotLanguageSource != null),
            "singleton" => Set(() => Singleton<Counter>.Instance.Value = 5, () => Singleton<Counter>.Instance.Value == 5),
            "json helper" => Set(() => FrameworkJson.Helper = new JsonHelper(), () => FrameworkJson.Helper != null),
            "web server address" => Set(() => WebHelper.SetServerUrl("http://10.0.0.9/"), () => WebHelper.ServerUrl != null),
            _ => throw new ArgumentOutOfRangeException(nameof(piece)),
        };
        // Without this check, a setter that did nothing would let the test pass.
        Assert.True(remembered());

        HostStatics.Reset();

        Assert.False(remembered());
    }

    private static Func<bool> Set(Action set, Func<bool> remembered)
    {
        set();
        return remembered;
    }
}
