using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Level;

/// <summary>
/// Base of the per-mechanic content objects of a level record. Only members that carry a JSON key are
/// written or read, so helper properties of a content type never leak into the level files.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class MechanicContentData
{
    /// <summary>Mechanic name (the <see cref="MechanicType"/> member name) → content type.</summary>
    public static readonly IReadOnlyDictionary<string, Type> AvailableTypes = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [nameof(MechanicType.MergeMechanic)] = typeof(MergeMechanicContent),
    };

    public virtual MechanicType Type => MechanicType.None;

    public virtual string Name => "name";

    public virtual bool IsValid() => false;

    /// <summary>
    /// Builds the content objects of a "mechanic_contents" map, in the map's order. Names without a content
    /// type, and values that are not JSON objects, are skipped so the rest of the record still loads.
    /// A value that is already a content object of the right type is taken as it is.
    /// </summary>
    /// <exception cref="JsonException">A content object holds a value of the wrong kind.</exception>
    public static List<MechanicContentData> Deserialize(IEnumerable<KeyValuePair<string, object?>>? map)
    {
        var contents = new List<MechanicContentData>();
        if (map is null)
            return contents;

        foreach (var (name, value) in map)
        {
            if (name is null || !AvailableTypes.TryGetValue(name, out var contentType))
                continue;

            switch (value)
            {
                case JObject json:
                    if (json.ToObject(contentType, LevelJson.Serializer) is MechanicContentData read)
                        contents.Add(read);
                    break;
                case MechanicContentData content when content.GetType() == contentType:
                    contents.Add(content);
                    break;
            }
        }

        return contents;
    }
}
