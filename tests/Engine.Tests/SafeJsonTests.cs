/*
 * Checks the limits SafeJson puts on reading: type names in the text are not acted on, nesting is
 * bounded, and repeated keys or trailing content are errors. The same bad documents go through
 * both Deserialize overloads and ParseObject, so the entry points must keep the same rules.
 */
using Newtonsoft.Json.Linq;
using Zund.Engine;

namespace Engine.Tests;

public class SafeJsonTests
{
    public sealed class Holder
    {
        /// <summary>
        /// Typed as object, the kind of target where a $type entry could otherwise choose the class
        /// to create.
        /// </summary>
        public object? Value { get; set; }
    }

    [Theory]
    [InlineData("{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"/tmp/x\"}")]
    [InlineData("{\"$type\":\"System.Collections.Generic.List`1[[System.String]], System.Private.CoreLib\",\"$values\":[\"a\"]}")]
    public void A_type_name_in_the_document_creates_nothing_of_that_type(string json)
    {
        Assert.IsType<JObject>(SafeJson.Deserialize<object>(json));
        // Repeats the check one level down, since a member's value is resolved separately from the
        // root.
        Assert.IsType<JObject>(SafeJson.Deserialize<Holder>("{\"Value\":" + json + "}")!.Value);
    }

    [Fact]
    public void Nesting_deeper_than_the_bound_is_an_error()
    {
        // One array more than the bound, properly closed, so depth is the only thing wrong with
        // it.
        var deep = new string('[', SafeJson.MaxDepth + 1) + new string(']', SafeJson.MaxDepth + 1);
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => SafeJson.Deserialize<object>(deep));
    }

    [Theory]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"a\":{\"b\":1,\"b\":1}}")]
    [InlineData("{\"a\":1} {\"a\":2}")]
    [InlineData("")]
    public void A_document_read_twice_over_or_cut_short_is_refused_by_every_read(string json)
    {
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => SafeJson.Deserialize<Dictionary<string, object>>(json));
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => SafeJson.Deserialize(json, typeof(Dictionary<string, object>)));
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => SafeJson.ParseObject(json));
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void ParseObject_refuses_a_document_that_is_not_an_object(string json)
    {
        Assert.Throws<Newtonsoft.Json.JsonReaderException>(() => SafeJson.ParseObject(json));
    }
}
