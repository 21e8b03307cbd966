using System.Globalization;
using Newtonsoft.Json;

namespace Helpers;

/// <summary>
/// Writes an enumeration as its member name (a value without a name as its number) and reads a name
/// (any letter case) or a number. Anything it cannot read gives the value 0 instead of failing the read,
/// so one odd value never costs a player their progress or a level list.
/// </summary>
public sealed class OrvoStringEnumConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => (Nullable.GetUnderlyingType(objectType) ?? objectType).IsEnum;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }

        var type = value.GetType();
        var name = Enum.GetName(type, value);
        if (name is not null)
            writer.WriteValue(name);
        else
            writer.WriteValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var enumType = Nullable.GetUnderlyingType(objectType) ?? objectType;
        var zero = Enum.ToObject(enumType, 0);
        switch (reader.TokenType)
        {
            case JsonToken.String:
                var text = (string?)reader.Value;
                if (text is null)
                    return zero;
                foreach (var name in Enum.GetNames(enumType))
                {
                    if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                        return Enum.Parse(enumType, name);
                }
                return zero;
            case JsonToken.Integer:
                try
                {
                    return Enum.ToObject(enumType, Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture));
                }
                catch (OverflowException)
                {
                    return zero;
                }
            case JsonToken.StartObject:
            case JsonToken.StartArray:
                reader.Skip();
                return zero;
            default:
                // null, booleans, floats and anything else read as the zero member.
                return zero;
        }
    }
}
