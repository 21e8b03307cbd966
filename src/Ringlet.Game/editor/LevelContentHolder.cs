using Ringlet.Engine;

namespace Game.Level;

/// <summary>
/// One level of an authored level list, as an object under a <see cref="LevelContentDataExporter"/>: it numbers
/// itself by its position among its siblings, keeps its content objects in step with the mechanics the designer
/// lists, and keeps the record as compact JSON so that it survives being saved with the scene.
/// </summary>
public sealed class LevelContentHolder : Component
{
    public LevelContentData? LevelContentData;
    [SerializeField] private int _displayedLevel;
    [SerializeField] private List<MechanicType> _includedMechanics = new();
    [SerializeField] private string _serializedString = string.Empty;

    public int Level => LevelContentData?.Level ?? -1;

    /// <summary>The mechanics the designer lists for this level, in order; run <see cref="OnValidate"/> after changing them.</summary>
    public List<MechanicType> IncludedMechanics => _includedMechanics;

    /// <summary>The record as compact JSON, as it was last stored.</summary>
    public string SerializedString
    {
        get => _serializedString;
        set => _serializedString = value ?? string.Empty;
    }

    public int DisplayedLevel => _displayedLevel;

    /// <summary>Renumbering: a level takes its number from its position among its siblings.</summary>
    protected override void Update() => Renumber();

    /// <summary>
    /// Gives the record the number of the object's position (plus 1) and names the object after it, when that
    /// number is not yet the one shown. A record handed in with another number is renumbered too, so that the list
    /// always follows the order of the objects.
    /// </summary>
    public void Renumber()
    {
        if (LevelContentData is null)
            return;
        var position = Transform.GetSiblingIndex() + 1;
        if (position == _displayedLevel && LevelContentData.Level == position)
            return;
        LevelContentData.Level = position;
        _displayedLevel = position;
        GameObject.Name = "Level {0}".Replace("{0}", position.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The edit hook, run whenever the designer changes a value of the component: the content objects follow the
    /// listed mechanics (one per type, kept when it was there, a new default one otherwise) and the record is stored.
    /// </summary>
    public void OnValidate()
    {
        if (LevelContentData is null)
            CreateContentData();
        var record = LevelContentData!;
        var kept = new List<MechanicContentData>(record.MechanicContents);
        record.MechanicContents.Clear();
        foreach (var type in _includedMechanics)
        {
            if (record.MechanicContents.Exists(c => c.Type == type))
                continue;
            var previous = kept.Find(c => c.Type == type);
            if (previous is not null)
            {
                record.MechanicContents.Add(previous);
                continue;
            }
            if (MechanicContentData.AvailableTypes.TryGetValue(type.ToString(), out var contentType) &&
                Activator.CreateInstance(contentType) is MechanicContentData fresh)
            {
                record.MechanicContents.Add(fresh);
            }
        }
        record.IncludedMechanics = new List<MechanicType>(_includedMechanics);
        _serializedString = record.ToJson();
    }

    /// <summary>Reads the stored JSON back into a record; anything unreadable starts an empty record (level -1).</summary>
    public void CreateContentData()
    {
        LevelContentData = LevelContentData.TryRead(_serializedString, out var read, out _) && read is not null
            ? read
            : new LevelContentData();
        Renumber();
    }

    /// <summary>Takes <paramref name="data"/> as this level's record, with its mechanics, then renumbers and stores it.</summary>
    public void Update(LevelContentData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LevelContentData = data;
        // A record made in code has its contents as objects only; its map is filled first so that nothing is lost.
        if (data.MechanicContents.Count > 0)
            data.Serialize();
        data.Deserialize();
        _includedMechanics = new List<MechanicType>(data.IncludedMechanics);
        Renumber();
        OnValidate();
    }
}
