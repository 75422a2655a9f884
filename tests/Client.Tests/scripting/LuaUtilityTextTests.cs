/*
 * Checks the LuaUtility facade: text compression, base64, HTML decoding, time, ids, curve points,
 * analytics events and device details. Where Python has an equivalent, the test runs it through
 * ExternalTool and uses its answer as the reference, so those cases need a working Python. The
 * code under test keeps its settings in static members, so the constructor installs a private
 * AppEnvironment and a log listener, and Dispose puts the shared state back. Log lines collected
 * in _log serve as evidence where a method reports through the log instead of a return value.
 */
using System.Text;
using Newtonsoft.Json;
using Zund.Engine;
using ZUND;

namespace Client.Tests.Scripting;

public sealed class LuaUtilityTextTests : IDisposable
{
    private readonly List<(LogLevel, string)> _log = new();
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body replaces
    /// AppEnvironment.Current; reading it later would save the test's own environment.
    /// </summary>
    private readonly AppEnvironment _previous = AppEnvironment.Current;
    /// <summary>
    /// The Guid gives each test instance its own folder, and xUnit makes one instance per test
    /// case, so a device id stored by one case can't be found by another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "zund-facade-" + Guid.NewGuid().ToString("N"));

    public LuaUtilityTextTests()
    {
        Log.Written += OnLog;
        AppEnvironment.Current = new AppEnvironment { PersistentDataPath = _data };
        AnalyticsApi.Reset();
    }

    private void OnLog(LogLevel level, string text) => _log.Add((level, text));

    /// <summary>
    /// Undoes the constructor and whatever static state a test changed, such as
    /// MaxInflatedTextBytes, Clock or the SDK backend. The folder is checked first because a test
    /// that stores nothing may never create it.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= OnLog;
        LuaUtility.ResetSettings();
        AnalyticsApi.Reset();
        SdkBackends.Reset();
        AppEnvironment.Current = _previous;
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    /// <summary>
    /// Window bits of -15 make zlib emit a raw deflate stream without header or checksum, the form
    /// ZlibInflate reads. The bytes are printed as upper-case hex pairs joined by dashes, matching
    /// what ZlibDeflate returns.
    /// </summary>
    private static string PythonRawDeflateHex(string text) => ExternalTool.Python(
        $"import zlib; c = zlib.compressobj(6, zlib.DEFLATED, -15); d = c.compress({PyString(text)}.encode()) + c.flush(); print('-'.join('%02X' % b for b in d))");

    /// <summary>
    /// Embeds a text in Python source. A JSON string literal also reads as a Python literal for the
    /// texts used here, with quotes and backslashes escaped.
    /// </summary>
    private static string PyString(string text) => JsonConvert.SerializeObject(text);

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("hahahahohohohjjjjggggghhhhhkkkkkkkkkkkkkkkkkccccccccccc要去问去问驱蚊器恶气恶气额为请问123哈哈")]
    public void Deflate_and_inflate_agree_with_python_zlib_both_ways(string text)
    {
        // Encoders may choose other blocks, so each side reads the other's stream rather than comparing bytes.
        var ours = LuaUtility.ZlibDeflate(text);
        // The pattern needs at least one byte pair, so even the empty text must produce a stream.
        Assert.Matches("^([0-9A-F]{2}(-[0-9A-F]{2})*)$", ours);
        // bytes.fromhex does not accept dashes, so they are removed first. json.dumps escapes
        // non-ASCII characters, which keeps the Chinese text independent of the console encoding
        // on its way back.
        var pythonReads = ExternalTool.Python(
            $"import zlib, json; print(json.dumps(zlib.decompress(bytes.fromhex({PyString(ours.Replace("-", ""))}), -15).decode()))");
        Assert.Equal(text, JsonConvert.DeserializeObject<string>(pythonReads));
        Assert.Equal(text, LuaUtility.ZlibInflate(PythonRawDeflateHex(text)));

        var base64 = LuaUtility.ZlibCompress(text);
        var pythonBase64 = ExternalTool.Python(
            $"import zlib, base64; c = zlib.compressobj(6, zlib.DEFLATED, -15); print(base64.b64encode(c.compress({PyString(text)}.encode()) + c.flush()).decode())");
        Assert.Equal(text, LuaUtility.ZlibUncompress(pythonBase64));
        var pythonReadsBase64 = ExternalTool.Python(
            $"import zlib, json, base64; print(json.dumps(zlib.decompress(base64.b64decode({PyString(base64)}), -15).decode()))");
        Assert.Equal(text, JsonConvert.DeserializeObject<string>(pythonReadsBase64));
    }

    [Fact]
    public void The_empty_text_deflates_to_the_empty_stream_and_a_sync_flushed_stream_reads()
    {
        // An empty deflate stream is one final block with fixed codes: 1 bit for the final flag, 2
        // for the block type and 7 zero bits for end of block. Those 10 bits fill two bytes, 03
        // and 00.
        Assert.Equal("03-00", LuaUtility.ZlibDeflate(""));
        Assert.Equal("", LuaUtility.ZlibInflate("03-00"));
        // A sync flush ends on a byte boundary without a final block, so the reader has to return
        // the text it has when the input runs out instead of demanding an end marker.
        var flushed = ExternalTool.Python(
            "import zlib, base64; c = zlib.compressobj(6, zlib.DEFLATED, -15); print(base64.b64encode(c.compress(b'hello') + c.flush(zlib.Z_SYNC_FLUSH)).decode())");
        Assert.Equal("ykjNyckHAAAA//8=", flushed);
        Assert.Equal("hello", LuaUtility.ZlibUncompress("ykjNyckHAAAA//8="));
    }

    [Fact]
    public void Output_past_the_cap_is_cut_there_with_a_logged_error()
    {
        // The input expands to 100000 letters of one byte each, so a cap of 1000 bytes leaves
        // exactly 1000 characters. Reaching the cap returns the shortened text and logs an error;
        // it does not throw.
        LuaUtility.MaxInflatedTextBytes = 1000;
        var bomb = ExternalTool.Python("import zlib, base64; c = zlib.compressobj(9, zlib.DEFLATED, -15); print(base64.b64encode(c.compress(b'a' * 100000) + c.flush()).decode())");
        Assert.Equal(new string('a', 1000), LuaUtility.ZlibUncompress(bomb));
        Assert.Contains(_log, l => l.Item1 == LogLevel.Error && l.Item2.Contains("ZlibUncompress") && l.Item2.Contains("1000 bytes"));
        // Malformed input, unlike oversized output, does raise an exception. For bad hex just the
        // failure is fixed, not its type.
        Assert.Throws<FormatException>(() => LuaUtility.ZlibUncompress("not base64!"));
        Assert.ThrowsAny<Exception>(() => LuaUtility.ZlibInflate("zz"));
    }

    [Fact]
    public void The_self_test_writes_thirteen_labelled_lines()
    {
        LuaUtility.ZlibTest();
        // The self-test reports at Error level, so the filter keeps its output and drops lines of
        // other levels.
        var lines = _log.Where(l => l.Item1 == LogLevel.Error).Select(l => l.Item2).ToList();
        Assert.Equal(["a_str1", "a_str2", "a_str3", "b_str1", "b_str2", "b_str3", "c_str1", "c_str2", "c_str3", "d_str1", "d_str2", "e_str1", "e_str2"],
            lines.Select(l => l[..l.IndexOf('=')]));
        Assert.Equal("d_str2=hello", lines[10]);
        // Skipping 7 characters removes a label such as "a_str1=". The value of a_str1 at index 0
        // must equal that of b_str3 at index 5.
        Assert.Equal(lines[0][7..], lines[5][7..]);
    }

    /// <summary>
    /// The encoding name goes unchanged to both LuaUtility and Python's encode, so a new row needs
    /// a name that both sides know.
    /// </summary>
    [Theory]
    [InlineData("gbk", "中文")]
    [InlineData("utf-8", "中文 and text")]
    [InlineData("shift_jis", "日本語")]
    public void Base64_in_a_named_encoding_matches_python(string encoding, string text)
    {
        var ours = LuaUtility.EncodeBase64(encoding, text);
        Assert.Equal(ExternalTool.Python($"import base64; print(base64.b64encode({PyString(text)}.encode('{encoding}')).decode())"), ours);
        Assert.Equal(text, LuaUtility.DecodeBase64(encoding, ours));
    }

    [Fact]
    public void Base64_with_an_unknown_encoding_fails_to_encode_and_decodes_to_its_input()
    {
        // The two directions differ: an unknown encoding name throws when encoding, while decoding
        // hands back the base64 text untouched. With a known encoding, invalid base64 still
        // throws.
        Assert.Throws<ArgumentException>(() => LuaUtility.EncodeBase64("no-such-encoding", "x"));
        Assert.Equal("aGVsbG8=", LuaUtility.DecodeBase64("no-such-encoding", "aGVsbG8="));
        Assert.Throws<FormatException>(() => LuaUtility.DecodeBase64("utf-8", "%%%"));
    }

    [Theory]
    [InlineData("a &lt; b &amp;&amp; c &gt; d")]
    [InlineData("&quot;quoted&quot; &#39;single&#39;")]
    [InlineData("&#20013;&#x6587; &#x1F600; &eacute;t&eacute; &copy; &nbsp;")]
    [InlineData("no entities at all")]
    [InlineData("&unknownentity; stays")]
    public void Html_references_decode_like_pythons_html_unescape(string html)
    {
        // Python's html.unescape sets the expected text, including for an unknown entity, which
        // stays as written. JSON carries the result back so that non-ASCII characters survive the
        // pipe.
        var python = JsonConvert.DeserializeObject<string>(ExternalTool.Python($"import html, json; print(json.dumps(html.unescape({PyString(html)})))"));
        Assert.Equal(python, LuaUtility.HtmlDecode(html));
    }

    [Fact]
    public void Time_in_milliseconds_drops_the_fraction()
    {
        // A tick is 100 ns, so 9,999,000 ticks are 999.9 ms and the clock stands at 1999.9 ms
        // after the epoch. Truncation gives 1999, where rounding would give 2000.
        LuaUtility.Clock = new FixedClock(new DateTimeOffset(1970, 1, 1, 0, 0, 1, TimeSpan.Zero).AddTicks(9999 * 1000));
        Assert.Equal(1999L, LuaUtility.GetTimeMs());
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void New_ids_are_random_version_4_uuids_in_lower_case()
    {
        var a = LuaUtility.GetNewUUid();
        // The fixed 4 is the UUID version and [89ab] the variant digit; the pattern rejects
        // upper-case letters.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", a);
        Assert.NotEqual(a, LuaUtility.GetNewUUid());
    }

    [Theory]
    [InlineData(0.5f, 1f, 1f, 1f, 0f)]
    [InlineData(2f, 2f, 0f, 2f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, 0f)]
    public void Curve_points_clamp_t(float t, float bx, float by, float lx, float ly)
    {
        // With t = 0.5 the quadratic curve gives 0.25a + 0.5b + 0.25c = (1, 1), while Lerp gives
        // (1, 0), on the straight line from a to c with b having no effect. For t = 2 and t = -1
        // both return the end points c and a.
        var (a, b, c) = (new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(1, 2), new System.Numerics.Vector2(2, 0));
        Assert.Equal(new System.Numerics.Vector2(bx, by), LuaUtility.Bezier(t, a, b, c));
        Assert.Equal(new System.Numerics.Vector2(lx, ly), LuaUtility.Lerp(t, a, b, c));
    }

    [Fact]
    public void Report_events_take_a_flat_json_object_as_texts_and_a_nested_one_sends_nothing()
    {
        LuaUtility.SendReportEvent("empty", "");
        LuaUtility.SendReportEvent("flat", "{\"level\": 3, \"name\": \"forest\"}");
        // The nested object throws while being read, before an event is recorded, so RecentEvents
        // holds just the first two. Flat values arrive as texts: the number 3 becomes "3".
        Assert.Throws<JsonReaderException>(() => LuaUtility.SendReportEvent("nested", "{\"a\": {\"b\": 1}}"));
        Assert.Equal(["empty", "flat"], AnalyticsApi.RecentEvents.Select(e => e.Name));
        Assert.Empty(AnalyticsApi.RecentEvents[0].Properties);
        Assert.Equal(new Dictionary<string, object> { ["level"] = "3", ["name"] = "forest" }, AnalyticsApi.RecentEvents[1].Properties);
        Assert.Contains(_log, l => l.Item2.StartsWith("Analytics event 'flat'", StringComparison.Ordinal) && l.Item2.Contains("\"level\":\"3\""));
    }

    [Fact]
    public void Paid_orders_and_dynamic_super_properties_reach_every_event()
    {
        // Registered before the order is sent so that the event can pick the properties up.
        // Registering sends no event itself, or Assert.Single below would fail.
        LuaUtility.TASetDynamicSuperProperties();
        LuaUtility.SendTATrackOnOrderPaySucc("order-1", 600, "CNY", "wechat", "p-9");
        var paid = Assert.Single(AnalyticsApi.RecentEvents);
        Assert.Equal("order-1", paid.Properties["order_id"]);
        Assert.Equal(600, paid.Properties["pay_amount"]);
        Assert.Equal("ga_006", paid.Properties["channel"]);
        Assert.Equal("2", paid.Properties["os"]);
        Assert.Equal("test_cn", paid.Properties["server"]);
        Assert.Equal(AppEnvironment.Current.Version, paid.Properties["version"]);
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_user_data_folder()
    {
        var id = AnalyticsApi.GetDeviceId();
        Assert.True(Guid.TryParse(id, out _));
        // Drops the state held in memory, so the same id can come back only from the stored file.
        // After the file is overwritten with text that is no id, the second Reset leads to a new
        // one.
        AnalyticsApi.Reset();
        Assert.Equal(id, LuaUtility.GetTolvanMobileInfo("DeviceId"));
        Assert.Equal(id, File.ReadAllText(Path.Combine(_data, AnalyticsApi.DeviceIdFileName)));
        File.WriteAllText(Path.Combine(_data, AnalyticsApi.DeviceIdFileName), "garbage");
        AnalyticsApi.Reset();
        Assert.NotEqual(id, AnalyticsApi.GetDeviceId());
    }

    [Fact]
    public void Device_keys_are_exact_and_a_failing_source_gives_empty_texts()
    {
        var java = new FakeJavaRuntime(new World());
        java.Register("com.nebbet.core.utils.PhoneUtils")
            .Answer("getModel", _ => "Fake 1")
            .Answer("getSDKVersionName", _ => "os 9")
            .Throws("getNetworkType", "no radio");
        java.Register("com.google.android.gms.common.GoogleApiAvailability").Answer("isGooglePlayServicesAvailable", _ => 2);
        SdkBackends.Start(new World(), java, RuntimePlatform.Android);
        Assert.Equal("Fake 1", LuaUtility.GetTolvanMobileInfo("Model"));
        Assert.Equal("os 9", LuaUtility.GetTolvanMobileInfo("SystemVersion"));
        Assert.Equal("", LuaUtility.GetTolvanMobileInfo("model"));
        Assert.Equal("", LuaUtility.GetTolvanMobileInfo("Battery"));
        Assert.Equal("", LuaUtility.GetTolvanMobileInfo("NetworkType"));
        // The Java status code is passed through as it is, not turned into a yes or no.
        Assert.Equal(2, LuaUtility.CheckGooglePlayServices());
        Assert.Equal("ga_006", LuaUtility.GetChannelCode());
        Assert.Equal("test_cn", LuaUtility.GetServerName());
    }

    [Fact]
    public void On_desktop_the_device_details_are_empty_and_google_play_is_refused()
    {
        SdkBackends.Reset();
        Assert.Equal("", LuaUtility.GetTolvanMobileInfo("Model"));
        Assert.Equal("", LuaUtility.GetTolvanMobileInfo("SystemVersion"));
        Assert.Equal("", LuaUtility.GetTolvanMobileInfo("SimOperatorByMnc"));
        // Without a Java runtime this call throws, whereas the device details above fall back to
        // empty texts.
        Assert.Throws<JavaException>(() => LuaUtility.CheckGooglePlayServices());
    }
}
