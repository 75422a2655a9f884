/*
 * Checks how message heads and bodies are parsed into views and turned back into text. A head is a
 * list of key=value pairs joined by &, and a body is a JSON object with Err, Msg and Data. The
 * first tests feed the two view classes directly. The later ones go through LoadData, which fills
 * the head view and then the body view, and through SCMessageHandler, which raises an event in a
 * TestWorld even for a message that does not parse.
 */
using ZUND;

namespace Client.Tests.Net;

public class MessageViewTests
{
    /// <summary>
    /// Expected pairs are written key|value and joined by semicolons. Only the first = divides, so
    /// "a=b=c" gives a and "b=c". A plus and %20 both become a space, and a broken escape such as
    /// %4 or %zz stays as it is. ToString writes the decoded values without escaping them again.
    /// </summary>
    [Theory]
    [InlineData("a=b&c=d%20e+f", "a|b;c|d e f", "a=b&c=d e f")]
    [InlineData("a=b=c", "a|b=c", "a=b=c")]
    [InlineData("a=", "a|", "a=")]
    [InlineData("=b", "|b", "=b")]
    [InlineData("k=%E7%99%BB%E5%BD%95", "k|登录", "k=登录")]
    [InlineData("k=100%&j=%4", "k|100%;j|%4", "k=100%&j=%4")]
    [InlineData("k=%zz%4a", "k|%zzJ", "k=%zzJ")]
    [InlineData("z=1&a=2&m=3", "z|1;a|2;m|3", "z=1&a=2&m=3")]
    public void Head_pairs_are_url_decoded_in_order(string head, string pairs, string text)
    {
        var data = new MessageHeadData();
        data.SetData(head);
        Assert.Equal(pairs, string.Join(";", data.GetData()!.Select(p => p.Key + "|" + p.Value)));
        Assert.Equal(text, data.ToString());
    }

    /// <summary>
    /// Pairs are added from left to right and the first bad piece throws with no rollback:
    /// "a=b&amp;&amp;c=d" keeps a and never reaches c. A piece without = is bad, the empty one
    /// after a trailing &amp; included, and so is a repeated key.
    /// </summary>
    [Theory]
    [InlineData("a", "")]
    [InlineData("", "")]
    [InlineData("a=b&", "a|b")]
    [InlineData("&a=b", "")]
    [InlineData("a=b&&c=d", "a|b")]
    [InlineData("a=1&a=2", "a|1")]
    public void Bad_heads_fail_and_keep_the_pairs_before_the_fault(string head, string kept)
    {
        var data = new MessageHeadData();
        var error = Assert.Throws<FormatException>(() => data.SetData(head));
        Assert.Contains("head", error.Message);
        // After a failed parse GetData gives an empty or partial list, not null; it is null only
        // before SetData.
        Assert.Equal(kept, string.Join(";", data.GetData()!.Select(p => p.Key + "|" + p.Value)));
    }

    [Fact]
    public void Head_lookups_before_and_after_parsing()
    {
        var data = new MessageHeadData();
        Assert.Null(data.GetData());
        Assert.Null(data.GetValue("a"));
        Assert.Equal("", data.ToString());
        data.SetData("a=1");
        Assert.Equal("1", data.GetValue("a"));
        Assert.Null(data.GetValue("b"));
    }

    /// <summary>
    /// Data is a string that may itself hold JSON, not a nested object. Missing fields stay 0 or
    /// null, and unknown ones such as Extra are skipped.
    /// </summary>
    [Theory]
    [InlineData("{\"Err\":0,\"Msg\":\"ok\",\"Data\":\"{\\\"x\\\":1}\"}", 0, "ok", "{\"x\":1}")]
    [InlineData("{\"Err\":5}", 5, null, null)]
    [InlineData("{\"Msg\":null,\"Extra\":[1,2],\"Data\":\"d\"}", 0, null, "d")]
    [InlineData("{}", 0, null, null)]
    public void Body_fields_are_read_by_name(string json, int err, string? msg, string? data)
    {
        var body = new MessageBodyData();
        body.SetData(json);
        var record = body.GetData()!;
        Assert.Equal((err, msg, data), (record.Err, record.Msg, record.Data));
    }

    /// <summary>
    /// Kinds are not converted, so "5" in quotes is no Err. The two long numbers overflow a 32-bit
    /// and a 64-bit integer in turn, and both must fail with the field's name in the message.
    /// </summary>
    [Theory]
    [InlineData("{\"Data\":{\"x\":1}}", "Data")]
    [InlineData("{\"Msg\":5}", "Msg")]
    [InlineData("{\"Err\":\"5\"}", "Err")]
    [InlineData("{\"Err\":1.5}", "Err")]
    [InlineData("{\"Err\":99999999999}", "Err")]
    [InlineData("{\"Err\":99999999999999999999}", "Err")]
    [InlineData("[1]", "JSON object")]
    [InlineData("not json", "JSON object")]
    public void Bodies_of_the_wrong_kind_fail(string json, string named)
    {
        Assert.Contains(named, Assert.Throws<FormatException>(() => new MessageBodyData().SetData(json)).Message);
    }

    [Fact]
    public void The_two_text_forms_differ_on_quotes()
    {
        var body = new MessageBodyData();
        Assert.Equal("null", body.ToString());
        body.SetData("{\"Err\":-2,\"Msg\":\"say \\\"hi\\\"\"}");
        // The record pastes Msg in unescaped and shows a missing Data as an empty string; the view
        // below escapes quotes and keeps null, so only its text can be parsed again.
        Assert.Equal("{\"Err\":-2,\"Msg\":\"say \"hi\"\",\"Data\":\"\"}", body.GetData()!.ToString());
        Assert.Equal("{\"Err\":-2,\"Msg\":\"say \\\"hi\\\"\",\"Data\":null}", body.ToString());
    }

    [Fact]
    public void Load_data_parses_both_views_and_stops_at_a_bad_head()
    {
        var good = new SCMessage { head = "a=1", body = "{\"Err\":3}" };
        good.LoadData();
        Assert.Equal(("1", 3), (good.Head.GetValue("a"), good.Body.GetData()!.Err));

        var bad = new CSMessage { head = "oops", body = "{\"Err\":3}" };
        Assert.Throws<FormatException>(bad.LoadData);
        // The head is parsed first, so its failure leaves the body unread although the body's text
        // is valid.
        Assert.Null(bad.Body.GetData());

        // A message with no text set loads quietly and leaves both views null, whereas SetData("")
        // on a head throws.
        var empty = new SCMessage();
        empty.LoadData();
        Assert.Null(empty.Head.GetData());
        Assert.Null(empty.Body.GetData());
    }

    [Fact]
    public void The_handler_loads_a_message_through_LoadData_and_raises_it_even_when_its_head_does_not_parse()
    {
        using var world = new TestWorld();
        var raised = new List<SCMessage>();
        world.Events.Subscribe(SCMessageHandleEvent.EventId, (_, e) => raised.Add(((SCMessageHandleEvent)e).msg!));
        var errors = new List<string>();
        void Capture(Zund.Engine.LogLevel level, string message)
        {
            if (level == Zund.Engine.LogLevel.Error) lock (errors) errors.Add(message);
        }
        // Log.Written is static, so the finally block has to take the handler off again, or it
        // would go on collecting during later tests.
        Zund.Engine.Log.Written += Capture;
        try
        {
            new SCMessageHandler().Handle(null, new SCMessage { name = "bag", head = "k=a%20b", body = "{\"Err\":4}" });
            new SCMessageHandler().Handle(null, new SCMessage { name = "broken", head = "oops", body = "{\"Err\":5}" });
            world.Step();
        }
        finally
        {
            Zund.Engine.Log.Written -= Capture;
        }

        Assert.Equal(new[] { "bag", "broken" }, raised.Select(m => m.name));
        Assert.Equal(("a b", 4), (raised[0].Head.GetValue("k"), raised[0].Body.GetData()!.Err));
        // The broken message was raised with its name, but its body view was never filled, so
        // subscribers must expect null here.
        Assert.Null(raised[1].Body.GetData());
        Assert.StartsWith("SCMessageHandler: message 'broken' does not parse: ", Assert.Single(errors));
    }
}
