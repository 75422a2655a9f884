/*
 * Checks that JSON text cannot choose the .NET type being created, and that arrays nested beyond
 * SafeJson.MaxDepth raise an error.
 */
using Newtonsoft.Json.Linq;
using Zund.Engine;

namespace Engine.Tests;

public class SafeJsonTests
{
    public sealed class Holder
    {
        public object? Value { get; set; }
    }

    [Theory]
    [InlineData("{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"/tmp/x\"}")]
    [InlineData("{\"$type\":\"System.Collections.Generic.List`1[[System.String]], System.Private.CoreLib\",\"$values\":[\"a\"]}")]
    public void A_type_name_in_the_document_creates_nothing_of_that_type(string json)
    {
        Assert.IsType<JObject>(SafeJson.Deserialize<object>(json));
        // An object-typed property is tried as well as the root, because neither declares a type
        // that would limit the result.
        Assert.IsType<JObject>(SafeJson.Deserialize<Holder>("{\"Value\":" + json + "}")!.Value);
    }

    [Fact]
    public void Nesting_deeper_than_the_bound_is_an_error()
    {
        // The brackets balance, so depth is the only thing wrong, one level over the bound.
        var deep = new string('[', SafeJson.MaxDepth + 1) + new string(']', SafeJson.MaxDepth + 1);
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => SafeJson.Deserialize<object>(deep));
    }
}
