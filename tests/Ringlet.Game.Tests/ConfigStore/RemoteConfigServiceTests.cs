/*
 * Pins down how the remote configuration service converts the JSON values it holds when they are
 * read as float, int or text. Both tests load the shared Document through TrySetValues and then
 * ask by key with a recognisable default, so an unsuitable or missing value shows up as that
 * default.
 */
using Helpers.Config;

namespace Ringlet.Game.Tests.ConfigStore;

public class RemoteConfigServiceTests
{
    private const string Document = """
        { "f": 0.75, "i": 45, "whole": 3.0, "half": 2.5, "huge": 1e12, "big": 123456789012345678901234567890,
          "text": "1.5", "numtext": " 7 ", "list": [1, {"a": null}], "flag": true, "none": null, "nan": "NaN" }
        """;

    /// <summary>
    /// -1 is the default passed in, so it marks a refused read. 2.5 has no int form, while 3.0
    /// reads as 3; 1e12 is a valid float but lies beyond the int maximum of 2147483647. Texts count
    /// when they hold a number, even with blanks around it, but "NaN" does not.
    /// </summary>
    [Theory]
    [InlineData("f", 0.75f, -1)]
    [InlineData("i", 45f, 45)]
    [InlineData("whole", 3f, 3)]
    [InlineData("half", 2.5f, -1)]
    [InlineData("huge", 1e12f, -1)]
    [InlineData("big", 1.2345679e29f, -1)]
    [InlineData("text", 1.5f, -1)]
    [InlineData("numtext", 7f, 7)]
    [InlineData("list", -1f, -1)]
    [InlineData("flag", -1f, -1)]
    [InlineData("none", -1f, -1)]
    [InlineData("nan", -1f, -1)]
    [InlineData("missing", -1f, -1)]
    public void Numbers_read_only_when_they_are_numbers_of_the_asked_kind(string key, float asFloat, int asInt)
    {
        var rc = new RemoteConfigService();
        Assert.True(rc.TrySetValues(Document));
        Assert.Equal(asFloat, rc.GetFloat(key, -1f));
        Assert.Equal(asInt, rc.GetInt(key, -1));
    }

    [Fact]
    public void Texts_read_as_given_and_other_values_as_their_JSON()
    {
        var rc = new RemoteConfigService();
        // Nothing is loaded yet, so the default comes back even for a key the document will hold.
        Assert.Equal("dflt", rc.Get("text", "dflt"));
        Assert.True(rc.TrySetValues(Document));
        Assert.Equal("1.5", rc.Get("text", null));
        Assert.Equal("[1,{\"a\":null}]", rc.Get("list", null));
        Assert.Equal("0.75", rc.Get("f", null));
        Assert.Null(rc.Get("none", null));
        Assert.Equal("dflt", rc.Get("missing", "dflt"));

        // A document that is not a JSON object leaves the values as they were.
        foreach (var bad in new[] { "", "null", "[1]", "{\"a\":1", "{\"a\":1} x", "\"text\"" })
            Assert.False(rc.TrySetValues(bad));
        // Still 45 from the first document, so none of the six refused texts cleared or replaced
        // the values.
        Assert.Equal(45, rc.GetInt("i", 0));
    }
}
