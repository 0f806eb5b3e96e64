/*
 * Holds StoredTree.TryRead to one rule: it either gives the same tree as Json.NET's reader or
 * refuses with a null tree, leaving the text to the serializer. Plain lists texts it must read,
 * LeftToTheSerializer those it must refuse, and Serializers builds the tree to compare with. A
 * refusal does not mean the text is invalid, since Json.NET accepts comments and single quotes.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.Tests.Storage;

public sealed class StoredTreeTests
{
    /// <summary>
    /// Covers the edges where number kinds could slip: both ends of long, -0 as a whole number
    /// against -0.0, and exponents. The date must stay a text.
    /// </summary>
    public static TheoryData<string> Plain => new()
    {
        "{\"a\": 1, \"b\": -0, \"c\": 9223372036854775807, \"d\": -9223372036854775808}",
        "{\"f\": 1250.0, \"g\": 0.1, \"h\": 1e5, \"i\": -2.5E-3, \"j\": 3.4028235E+38, \"k\": -0.0, \"l\": 0.30000000000000004}",
        "{\"s\": \"\", \"t\": \"tab\\tquote\\\" \\u00e9 \\ud83d\\ude00\", \"date\": \"2027-01-04T02:00:00Z\", \"n\": null, \"yes\": true, \"no\": false}",
        "{\"Items\": [{\"$type\": \"X, Y\", \"Id\": \"Coins\", \"ReactiveValue\": {\"Value\": 3.0, \"HasValue\": true}}, [], [1, [2, [3]]], {}]}",
        "[1, \"two\", 3.5, null]",
        "\"a text alone\"",
        "  {\r\n\t\"spaced\" :\n [ 1 ,2 ] }  \n",
    };

    /// <summary>
    /// 92233720368547758070 is ten times the largest long and 1e400 is beyond double. Seventeen
    /// nested arrays are refused, while the five levels found in Plain are read.
    /// </summary>
    public static TheoryData<string> LeftToTheSerializer => new()
    {
        "{\"a\": 1} // a comment",
        "/* first */ {\"a\": 1}",
        "{\"a\": NaN}",
        "{\"a\": Infinity}",
        "{\"a\": 1e400}",
        "{\"a\": 92233720368547758070}",
        "{\"a\": 1, \"a\": 2}",
        "{\"a\": 1} {\"b\": 2}",
        "{\"a\": 1}\0",
        "{'a': 1}",
        "{a: 1}",
        "{\"a\": [1, 2,]}",
        "{\"a\": \"raw\u0001control\"}",
        "\ufeff{\"a\": 1}",
        "{\"a\": 1",
        "",
        "   ",
        new string('[', 17) + new string(']', 17),
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void Plain_json_reads_to_the_tree_the_serializers_reader_makes(string text)
    {
        Assert.True(StoredTree.TryRead(text, out var tree));

        var expected = Serializers(text);
        Assert.True(JToken.DeepEquals(expected, tree), $"{tree.ToString(Formatting.None)} is not {expected.ToString(Formatting.None)}");
        // DeepEquals ignores property order; Shape lists tokens in sequence, so a changed order
        // fails here.
        Assert.Equal(Shape(expected), Shape(tree));
    }

    [Theory]
    [MemberData(nameof(LeftToTheSerializer))]
    public void Anything_the_strict_reader_could_read_differently_is_left_to_the_serializer(string text)
    {
        Assert.False(StoredTree.TryRead(text, out var tree));
        Assert.Null(tree);
    }

    [Fact]
    public void A_lone_surrogate_is_left_to_the_serializer_which_keeps_it_as_it_is()
    {
        // Built here: theory data passed through the runner would already have replaced it.
        var text = "{\"a\": \"" + '\ud800' + "\"}";

        Assert.False(StoredTree.TryRead(text, out _));
        Assert.Equal("\ud800", (string)Serializers(text)["a"]!);
    }

    private static JToken Serializers(string text)
    {
        // Without DateParseHandling.None Json.NET would turn the date text into a date token, and
        // the comparison would fail.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
        return JToken.ReadFrom(reader);
    }

    /// <summary>Every token's path, kind and value type, in order: a double read as a long (or the other way) differs here.</summary>
    private static string Shape(JToken token) =>
        string.Join("; ", (token is JContainer c ? c.DescendantsAndSelf() : [token]).Select(t => $"{t.Path} {t.Type} {(t as JValue)?.Value?.GetType().Name}"));
}
