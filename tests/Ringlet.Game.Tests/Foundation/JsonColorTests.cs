/*
 * Checks JsonColor, the serialised form of a Color: its key names and order, the round trip, and
 * the caching in GetValue.
 */
using Helpers;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Foundation;

public class JsonColorTests
{
    [Fact]
    public void The_JSON_form_has_exactly_the_four_channel_keys_and_round_trips()
    {
        var json = JsonConvert.SerializeObject(new Color(0.25f, 0.5f, 0.75f, 1f).ToJson());
        var keys = JObject.Parse(json).Properties().Select(p => p.Name);
        Assert.Equal(new[] { "r_val", "g_val", "b_val", "a_val" }, keys);

        var back = JsonConvert.DeserializeObject<JsonColor>(json);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), back.ToColor());
    }

    [Fact]
    public void An_all_zero_colour_is_never_cached_and_a_non_zero_one_is()
    {
        var zero = JsonConvert.DeserializeObject<JsonColor>("""{"r_val":0,"g_val":0,"b_val":0,"a_val":0}""")!;
        // An all-zero result counts as not yet cached, so GetValue builds the colour again on each
        // read. That is why the edit to G below still shows: had either read been cached, the next
        // one would return zero.
        Assert.Equal(new Color(0, 0, 0, 0), zero.GetValue());
        Assert.Equal(new Color(0, 0, 0, 0), zero.GetValue());
        zero.G = 1;
        Assert.Equal(new Color(0, 1, 0, 0), zero.GetValue());

        zero.G = 0.5f; // cached once non-zero: later channel edits are not seen
        Assert.Equal(new Color(0, 1, 0, 0), zero.GetValue());
    }
}
