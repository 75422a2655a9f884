/*
 * Checks that ZUNDJsonConverter reads JSON into string-keyed maps and writes such maps back. Read
 * runs a whole document through Json.NET with the shared Converter, while one test calls ReadJson
 * itself to control where the reader stands. Fixed examples cover value types, comments, exact
 * error texts and the map classes accepted. Seeded random trees then go through a write and a
 * read, and AssertTreeEqual walks both trees side by side.
 */
using System.Dynamic;
using Newtonsoft.Json;
using ZUND;

namespace Client.Tests.Common;

public class ZUNDJsonConverterTests
{
    private static readonly ZUNDJsonConverter Converter = new();

    private static Dictionary<string, object> Read(string json) =>
        JsonConvert.DeserializeObject<Dictionary<string, object>>(json, Converter)!;

    /// <summary>
    /// Json.NET's reader yields long for integers and double for fractions, and the converter must
    /// pass these on unchanged. Nested objects become Dictionary and nested arrays become List,
    /// whatever class the root has.
    /// </summary>
    [Fact]
    public void Reads_nested_objects_arrays_and_scalars_with_the_readers_types()
    {
        var map = Read("{\"a\":1,\"b\":[true,null,\"x\"],\"c\":{\"d\":2.5}}");

        Assert.Equal(1L, Assert.IsType<long>(map["a"]));
        Assert.Equal(new object?[] { true, null, "x" }, Assert.IsType<List<object?>>(map["b"]));
        var inner = Assert.IsType<Dictionary<string, object?>>(map["c"]);
        Assert.Equal(2.5, Assert.IsType<double>(inner["d"]));
    }

    /// <summary>
    /// Entries must be stored by assignment: Dictionary.Add would throw on the second "a".
    /// </summary>
    [Fact]
    public void A_repeated_key_keeps_the_last_value()
    {
        Assert.Equal(2L, Read("{\"a\":1,\"a\":2}")["a"]);
    }

    [Fact]
    public void Comments_between_members_values_and_elements_are_skipped()
    {
        // Json.NET reports comments as tokens of their own, so the converter has to step over them
        // before a name, a value, an element and a closing bracket. The \n ends the // comment;
        // without it the rest of the document would be part of that comment.
        var map = Read("/*lead*/ {/*a*/\"a\": /*v*/ 1, // line\n \"b\":[ /*x*/ 1, /*y*/ 2 /*z*/ ] /*end*/ }");

        Assert.Equal(1L, map["a"]);
        Assert.Equal(new object[] { 1L, 2L }, (List<object?>)map["b"]);
    }

    /// <summary>
    /// The first three inputs stop inside an open array or object. The last stops after a property
    /// name with only a comment behind it, where a value is still due, and that gives a different
    /// message.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":[1,2", "Unexpected end when reading IDictionary<string, object>")]
    [InlineData("{\"a\":1", "Unexpected end when reading IDictionary<string, object>")]
    [InlineData("{\"a\":{\"b\":[]}", "Unexpected end when reading IDictionary<string, object>")]
    [InlineData("{\"a\": /*c*/", "Unexpected Token when converting IDictionary<string, object>")]
    public void Truncated_input_fails_with_the_exact_text(string json, string message)
    {
        var error = Assert.Throws<JsonSerializationException>(() => Read(json));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_token_that_cannot_start_a_value_is_named_in_the_error()
    {
        // The first Read lands on StartObject and the second on PropertyName. ReadJson is then
        // called directly, because it takes the reader's current token as the start of the value.
        using var reader = new JsonTextReader(new StringReader("{\"a\":1}"));
        reader.Read();
        reader.Read(); // on the property name

        var error = Assert.Throws<JsonSerializationException>(
            () => Converter.ReadJson(reader, typeof(IDictionary<string, object>), null, JsonSerializer.CreateDefault()));
        Assert.Equal("Unexpected token when converting IDictionary<string, object>: PropertyName", error.Message);
    }

    /// <summary>
    /// An array is fine as a nested value, where it becomes a List, but at the root the caller
    /// expects a map. The converter must notice this itself, before a List reaches the cast to
    /// Dictionary.
    /// </summary>
    [Fact]
    public void An_array_where_a_map_is_asked_for_is_a_serialization_error_not_a_cast_error()
    {
        var error = Assert.Throws<JsonSerializationException>(() => Read("[1,2]"));
        Assert.Equal("Unexpected token when converting IDictionary<string, object>: StartArray", error.Message);
    }

    /// <summary>
    /// The key must be string and the value object, and the class must be one that can be created
    /// empty. The interface passes too, since reading can supply a Dictionary for it.
    /// </summary>
    [Theory]
    [InlineData(typeof(IDictionary<string, object>), true)]
    [InlineData(typeof(Dictionary<string, object>), true)]
    [InlineData(typeof(SortedDictionary<string, object>), true)]
    [InlineData(typeof(ExpandoObject), true)]
    [InlineData(typeof(Dictionary<string, int>), false)]
    [InlineData(typeof(Dictionary<int, object>), false)]
    [InlineData(typeof(List<object>), false)]
    [InlineData(typeof(object), false)]
    [InlineData(typeof(NoEmptyConstructorMap), false)]
    public void CanConvert_only_map_types_that_reading_can_produce(Type type, bool expected)
    {
        Assert.Equal(expected, Converter.CanConvert(type));
    }

    /// <summary>
    /// The JSON gives "b" first, yet the keys come out as a, b, which shows that the sorted map
    /// itself was filled. Only the root takes the requested class; the nested object is still a
    /// plain Dictionary.
    /// </summary>
    [Fact]
    public void Reading_into_a_concrete_map_class_fills_that_class()
    {
        var map = JsonConvert.DeserializeObject<SortedDictionary<string, object>>("{\"b\":1,\"a\":{\"c\":[2]}}", Converter)!;

        Assert.Equal(new[] { "a", "b" }, map.Keys);
        Assert.Equal(1L, map["b"]);
        Assert.Equal(new object[] { 2L }, (List<object?>)((Dictionary<string, object?>)map["a"])["c"]!);
    }

    [Fact]
    public void Writes_nested_maps_and_lists_in_enumeration_order()
    {
        // "z" is put in before "a" and "k" before "j", so a writer that sorted its keys would fail
        // here.
        var tree = new Dictionary<string, object>
        {
            ["z"] = new Dictionary<string, object> { ["k"] = 1L, ["j"] = "v" },
            ["a"] = new List<object> { "x", "y" },
        };

        Assert.Equal("{\"z\":{\"k\":1,\"j\":\"v\"},\"a\":[\"x\",\"y\"]}", JsonConvert.SerializeObject(tree, Converter));
    }

    /// <summary>
    /// Dictionary&lt;string, int&gt; is refused by CanConvert, yet it must still come out as a JSON
    /// object when it sits inside a map. The double 2.0 keeps its ".0", so it reads back as a
    /// double and not as a long.
    /// </summary>
    [Fact]
    public void Writes_nulls_and_maps_and_sequences_of_other_element_types()
    {
        var tree = new Dictionary<string, object?>
        {
            ["n"] = null,
            ["ints"] = new Dictionary<string, int> { ["one"] = 1 },
            ["arr"] = new[] { 1.5, 2.0 },
            ["list"] = new List<object?> { null, "s" },
        };

        Assert.Equal("{\"n\":null,\"ints\":{\"one\":1},\"arr\":[1.5,2.0],\"list\":[null,\"s\"]}",
            JsonConvert.SerializeObject(tree, Converter));
    }

    /// <summary>
    /// Fixed seeds make a failure repeatable: the seed shown with the failing case rebuilds the
    /// same tree.
    /// </summary>
    public static IEnumerable<object[]> RandomTreeSeeds() => Enumerable.Range(1, 20).Select(seed => new object[] { seed });

    [Theory]
    [MemberData(nameof(RandomTreeSeeds))]
    public void Random_trees_survive_a_write_and_read(int seed)
    {
        var random = new Random(seed);
        var tree = RandomMap(random, depth: 0);

        var json = JsonConvert.SerializeObject(tree, Converter);
        var back = Read(json);

        AssertTreeEqual(tree, back);
    }

    /// <summary>
    /// Draws zero to five entries. RandomText can repeat a key, including the empty one, and
    /// assignment then overwrites, so the map may end up smaller than count.
    /// </summary>
    private static Dictionary<string, object?> RandomMap(Random random, int depth)
    {
        var map = new Dictionary<string, object?>();
        var count = random.Next(0, 6);
        for (var i = 0; i < count; i++) map[RandomText(random)] = RandomValue(random, depth + 1);
        return map;
    }

    /// <summary>
    /// Makes only the types that reading returns (null, long, double, string, bool, List and
    /// Dictionary); an int leaf would come back as a long and fail the comparison. From depth 4 on,
    /// Next(5) picks scalars only, which ends the recursion. A list passes depth + 1 to its
    /// elements, while a map passes depth because RandomMap adds the one itself.
    /// </summary>
    private static object? RandomValue(Random random, int depth)
    {
        var kind = random.Next(depth >= 4 ? 5 : 7);
        return kind switch
        {
            0 => null,
            1 => random.NextInt64(long.MinValue, long.MaxValue),
            2 => (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-10, 20)),
            3 => RandomText(random),
            4 => random.Next(2) == 0,
            5 => Enumerable.Range(0, random.Next(0, 5)).Select(_ => RandomValue(random, depth + 1)).ToList(),
            _ => RandomMap(random, depth),
        };
    }

    private static string RandomText(Random random)
    {
        const string alphabet = "abcXYZ _\"\\/\n\t\u00e9\u4e2d\ud83d\ude00{}[]:,";
        var text = new System.Text.StringBuilder();
        var length = random.Next(0, 8);
        for (var i = 0; i < length; i++)
        {
            var c = alphabet[random.Next(alphabet.Length)];
            // The emoji takes two chars in the alphabet. Drawing either half appends the whole
            // pair, so no lone surrogate gets into the text, and seven draws can give up to 14
            // chars.
            if (char.IsSurrogate(c)) text.Append("\ud83d\ude00");
            else text.Append(c);
        }
        return text.ToString();
    }

    /// <summary>
    /// Compares by the kind of the expected node. Map keys are compared as sorted lists, so entry
    /// order doesn't matter, and that check also ensures that the lookup of each key succeeds.
    /// Leaves go to Assert.Equal as boxed objects, so 1 and 1L would differ.
    /// </summary>
    private static void AssertTreeEqual(object? expected, object? actual)
    {
        switch (expected)
        {
            case IDictionary<string, object?> map:
                var actualMap = Assert.IsAssignableFrom<IDictionary<string, object?>>(actual);
                Assert.Equal(map.Keys.OrderBy(k => k, StringComparer.Ordinal), actualMap.Keys.OrderBy(k => k, StringComparer.Ordinal));
                foreach (var entry in map) AssertTreeEqual(entry.Value, actualMap[entry.Key]);
                break;
            case List<object?> list:
                var actualList = Assert.IsType<List<object?>>(actual);
                Assert.Equal(list.Count, actualList.Count);
                for (var i = 0; i < list.Count; i++) AssertTreeEqual(list[i], actualList[i]);
                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }

    /// <summary>
    /// Fits the key and value types but can't be created without a capacity, which is why
    /// CanConvert must refuse it.
    /// </summary>
    public sealed class NoEmptyConstructorMap : Dictionary<string, object>
    {
        public NoEmptyConstructorMap(int capacity) : base(capacity) { }
    }
}
