using Newtonsoft.Json;
using Ringlet.Engine;

namespace Helpers;

/// <summary>A colour in the form the JSON files use: an object with "r_val", "g_val", "b_val" and "a_val".</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class JsonColor
{
    private Color _value;

    [JsonProperty("r_val", Order = 1)]
    public float R;

    [JsonProperty("g_val", Order = 2)]
    public float G;

    [JsonProperty("b_val", Order = 3)]
    public float B;

    [JsonProperty("a_val", Order = 4)]
    public float A;

    public JsonColor()
    {
    }

    public JsonColor(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>
    /// The colour, cached on first use: once a colour other than (0, 0, 0, 0) has been cached, later changes
    /// of the channels are not seen. An all-zero colour is simply rebuilt each time.
    /// </summary>
    public Color GetValue()
    {
        if (_value != default)
            return _value;
        _value = new Color(R, G, B, A);
        return _value;
    }
}
