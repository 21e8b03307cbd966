using System.Collections;
using Game.Level;
using Game.Managers;
using Game.Ring;
using Helpers;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Ringlet.Engine;

namespace Game.LevelTools;

/// <summary>
/// The level editor's manager: holds the settings of the level being laid out, plays the rings on the fingers at
/// once, turns them back into a level record, and loads, saves and clears levels. Saved levels live in the
/// "levels" folder of the data directory under a name the designer types.
/// </summary>
[SceneService]
public sealed class EditorManager : Component
{
    public const string LevelNote = "!!!!!!      Level Index is Important       !!!!!";
    public const string LevelsFolderName = "levels";
    public const int MaxInspectorMoves = 50;

    /// <summary>The level number written into the exported record.</summary>
    public int Level;

    public EnvironmentType EnvironmentType;
    public bool UnlimitedMoves;

    /// <summary>The move limit (0 to 50 in the inspector; hidden while <see cref="UnlimitedMoves"/> is set).</summary>
    public int NumberOfMoves;

    public List<FingerType> ClosedFingers = new();

    /// <summary>A level record's JSON text, pasted by the designer.</summary>
    public string Json = string.Empty;

    [SerializeField] private EnvironmentController _environmentController = null!;
    [SerializeField] private MergeMechanicController _mergeMechanicController = null!;
    [SerializeField] private Text _numberOfMovesText = null!;
    [SerializeField] private Text _levelText = null!;
    public float clearLevelInputCount;
    public int fingerLayer = 1 << 6;
    private GameplayManager _gameplayManager = null!;
    private GameStateManager _gameStateManager = null!;
    private MergeMechanicContent? _mergeMechanicContent;
    private RingManager _ringManager = null!;
    private RoutineHandle _initialization;

    /// <summary>The name the designer types for Save and Open (".json" is added when missing).</summary>
    public string SaveFileName = string.Empty;

    /// <summary>What the last designer action did, or why it was refused.</summary>
    public string Status { get; private set; } = string.Empty;

    /// <summary>The solver's report on the level on the fingers, from the last <see cref="AnalyseLevel"/>.</summary>
    public string SolverReport { get; private set; } = string.Empty;

    /// <summary>The budget suggested by the last <see cref="AnalyseLevel"/>; -1 when there is none.</summary>
    public int SuggestedBudget { get; private set; } = -1;

    public EnvironmentController EnvironmentController
    {
        get => _environmentController;
        set => _environmentController = value;
    }

    public MergeMechanicController MergeMechanicController
    {
        get => _mergeMechanicController;
        set => _mergeMechanicController = value;
    }

    public Text NumberOfMovesText
    {
        get => _numberOfMovesText;
        set => _numberOfMovesText = value;
    }

    public Text LevelText
    {
        get => _levelText;
        set => _levelText = value;
    }

    /// <summary>The content the editor plays (and the reset button starts again).</summary>
    public MergeMechanicContent? PlayedContent => _mergeMechanicContent;

    /// <summary>The folder saved levels go to.</summary>
    public string LevelsFolder => Path.Combine(World.Platform.PersistentDataPath, LevelsFolderName);

    /// <summary>A ring is in flight or its fusions are running: laying out or reading the hand now would tear the move.</summary>
    public static bool IsBusy => GameConstants.InMergeSequence > 0 || RingManager.MovingRings.Count > 0;

    /// <summary>Injection: builds the content from the rings placed in the scene and starts playing it next frame.</summary>
    [Inject]
    public void OnInstaller(GameplayManager gameplayManager, GameStateManager gameStateManager, RingManager ringManager)
    {
        _gameplayManager = gameplayManager;
        _gameStateManager = gameStateManager;
        _ringManager = ringManager;
        _mergeMechanicContent = new MergeMechanicContent
        {
            ClosedFingers = new List<FingerType>(ClosedFingers),
            EnvironmentType = EnvironmentType,
            NumberOfMoves = EffectiveMoves,
            RingData = GetRingData(),
        };
        InitializeLevel();
    }

    protected override void Start()
    {
        SetLevelText();
        SetNumberOfMovesText();
        SetEnvironment();
    }

    /// <summary>
    /// Starts the played content on the next frame: laid out on the fingers, the editor in play. A move still in
    /// flight is let finish first, so the new layout never meets a landing ring.
    /// </summary>
    public void InitializeLevel()
    {
        this.SafeStop(_initialization);
        _initialization = StartCoroutine(InitializeNextFrame());
    }

    private IEnumerator InitializeNextFrame()
    {
        yield return null;
        while (IsBusy)
            yield return null;
        _initialization = default;
        StartPlaying();
    }

    private void StartPlaying()
    {
        if (_mergeMechanicContent is null)
            return;
        _gameplayManager.Initialize(_mergeMechanicContent);
        _gameStateManager.EditorStart();
    }

    public void SetLevelText()
    {
        _levelText.Content = "Level {0}".Format(Level);
    }

    public void SetNumberOfMovesText()
    {
        if (UnlimitedMoves)
        {
            NumberOfMoves = int.MaxValue;
            _numberOfMovesText.Content = "∞";
            return;
        }
        if (NumberOfMoves < 0)
            NumberOfMoves = 0;
        _numberOfMovesText.Content = "0/{0}".Format(NumberOfMoves);
    }

    public void SetEnvironment() => _environmentController.Set(EnvironmentType);

    /// <summary>The move limit the inspector's values stand for.</summary>
    public int EffectiveMoves => UnlimitedMoves ? MergeMechanicContent.UnlimitedMoves : Math.Max(0, NumberOfMoves);

    /// <summary>Every ring on the fingers of the scene, finger by finger, each finger's rings from the bottom by height.</summary>
    public List<RingData> GetRingData()
    {
        var rings = new List<RingData>();
        // The scene's own objects: at injection the scene is not yet among the loaded ones.
        foreach (var finger in GameObject.Scene.FindObjectsOfType<RingGroupController>(includeInactive: true))
        {
            var order = 0;
            foreach (var ring in finger.GetRingsByHeightEditor())
            {
                // A fused ring waits a moment before it goes; it is no longer part of the level.
                if (ring.IsDestroyed || ring.GameObject.IsDestroyed)
                    continue;
                rings.Add(new RingData(ring.RingLevel, order++, finger.FingerType, ring.RingSpeciality));
            }
        }
        return rings;
    }

    /// <summary>The level on the fingers as a level record, indented, without default-valued or empty members.</summary>
    public string GetJsonData() => BuildRecord().ToJson(indented: true, skipDefaults: true);

    /// <summary>The level on the fingers as a record object (the exporter's "Add to List").</summary>
    public LevelContentData BuildRecord() => new()
    {
        Level = Level,
        IncludedMechanics = [MechanicType.MergeMechanic],
        MechanicContents =
        [
            new MergeMechanicContent
            {
                ClosedFingers = new List<FingerType>(ClosedFingers),
                EnvironmentType = EnvironmentType,
                RingData = GetRingData(),
                NumberOfMoves = EffectiveMoves,
            },
        ],
    };

    /// <summary><see cref="Json"/> again in one line; empty, with <see cref="Status"/> saying why, when it is not JSON.</summary>
    public string JsonWithNoFormatting()
    {
        try
        {
            return JToken.Parse(Json).ToString(Formatting.None);
        }
        catch (JsonException e)
        {
            SetStatus("Json is not valid JSON: " + e.Message, warning: true);
            return string.Empty;
        }
    }

    /// <summary>Destroys every ring of the scene at once; the fingers forget them.</summary>
    public void ClearLevel()
    {
        LogManager.LogWarning(this, "LEVEL CLEARED!");
        foreach (var ring in GameObject.Scene.FindObjectsOfType<Game.Ring.Ring>(includeInactive: true))
        {
            if (!ring.GameObject.IsDestroyed)
                ring.GameObject.DestroyImmediate();
        }
        foreach (var finger in GameObject.Scene.FindObjectsOfType<RingGroupController>(includeInactive: true))
            finger.RemoveNullRings();
        // A lifted ring that is gone must not keep the hand waiting to put it down.
        _ringManager.isRingSelected = false;
        _ringManager.selectedRing = null;
    }

    /// <summary>Inspector button "Clear Level".</summary>
    public void ClearLevelButton()
    {
        if (RefuseWhileBusy("clear"))
            return;
        ClearLevel();
        SetStatus("Level cleared.");
    }

    /// <summary>
    /// Lays out a generated level: its rings and closed fingers, with the level number, sky and move limit of the
    /// inspector, and plays it at once.
    /// </summary>
    public bool LoadLevel(MergeMechanicContent mergeMechanicContent)
    {
        ArgumentNullException.ThrowIfNull(mergeMechanicContent);
        if (RefuseWhileBusy("load"))
            return false;
        if (mergeMechanicContent.RingData is null)
        {
            SetStatus("The level lists no rings (\"ring_data\" is missing).", warning: true);
            return false;
        }
        ClosedFingers = mergeMechanicContent.ClosedFingers is null ? new List<FingerType>() : new List<FingerType>(mergeMechanicContent.ClosedFingers);
        Place(mergeMechanicContent.RingData, "Generated level loaded");
        return true;
    }

    /// <summary>
    /// Inspector button "Load Level": lays out the record in <see cref="Json"/> (a level record, or a bare merge
    /// content) with its level number, sky, move limit and closed fingers, and plays it at once.
    /// </summary>
    public bool LoadLevel()
    {
        if (RefuseWhileBusy("load"))
            return false;
        if (string.IsNullOrWhiteSpace(Json))
        {
            SetStatus("Paste a level record into Json first.", warning: true);
            return false;
        }
        if (!LevelContentData.TryReadLayout(Json, out var level, out var content, out var error))
        {
            SetStatus("Json: " + error, warning: true);
            return false;
        }
        // What the game would refuse to play is not laid out on the hand either.
        if (!LevelRecordCheck.IsPlayable(content, out var problem))
        {
            SetStatus("Json: the game would not play it: " + problem, warning: true);
            return false;
        }
        if (level != -1)
            Level = level;
        EnvironmentType = content.EnvironmentType;
        UnlimitedMoves = content.NumberOfMoves == MergeMechanicContent.UnlimitedMoves;
        NumberOfMoves = content.NumberOfMoves;
        ClosedFingers = content.ClosedFingers is null ? new List<FingerType>() : new List<FingerType>(content.ClosedFingers);
        SetLevelText();
        SetNumberOfMovesText();
        SetEnvironment();
        Place(content.RingData!, "Level loaded from Json");
        return true;
    }

    /// <summary>Inspector button "Save Level": writes <see cref="GetJsonData"/> to the named file of the levels folder.</summary>
    public bool SaveLevel()
    {
        if (RefuseWhileBusy("save"))
            return false;
        if (!LevelFileName.TryResolve(LevelsFolder, SaveFileName, out var path, out var error))
        {
            SetStatus(error, warning: true);
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(path, GetJsonData());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetStatus($"Could not save {path}: {e.Message}", warning: true);
            return false;
        }
        SetStatus($"Saved level {Level} to {path}");
        return true;
    }

    /// <summary>Reads the named file of the levels folder into <see cref="Json"/> and loads it.</summary>
    public bool OpenLevel()
    {
        if (RefuseWhileBusy("open"))
            return false;
        if (!LevelFileName.TryResolve(LevelsFolder, SaveFileName, out var path, out var error))
        {
            SetStatus(error, warning: true);
            return false;
        }
        if (!DataFile.TryReadAllText(path, DataFile.SmallFileLimit, out var text, out var problem))
        {
            SetStatus(problem.Length == 0
                ? $"There is no saved level {Path.GetFileName(path)} in {LevelsFolder}."
                : $"Could not read {path}: {problem}", warning: true);
            return false;
        }
        Json = text;
        return LoadLevel();
    }

    /// <summary>The level files saved so far, by name.</summary>
    public List<string> SavedLevels()
    {
        var names = new List<string>();
        if (!Directory.Exists(LevelsFolder))
            return names;
        foreach (var file in Directory.EnumerateFiles(LevelsFolder, "*" + LevelFileName.Extension))
            names.Add(Path.GetFileName(file));
        names.Sort(StringComparer.OrdinalIgnoreCase);
        return names;
    }

    /// <summary>
    /// Asks the verifier about the level on the fingers: the fewest moves that win, the share of first moves that
    /// lead to dead ends within the budget, and a budget the shipped pack would give it.
    /// </summary>
    public void AnalyseLevel(LevelAnalyser? analyser = null)
    {
        var content = (MergeMechanicContent)BuildRecord().MechanicContents[0];
        var report = LevelVerifier.Report(content, Level, UnlimitedMoves ? null : EffectiveMoves, analyser ?? new LevelAnalyser());
        SolverReport = report.Text;
        SuggestedBudget = report.SuggestedBudget;
    }

    /// <summary>Clears the fingers and lays out the rings (by finger type, in order-index order) as the played content.</summary>
    private void Place(List<RingData> rings, string what)
    {
        ClearLevel();
        var copies = new List<RingData>(rings.Count);
        foreach (var ring in rings)
            copies.Add(new RingData(ring.RingLevel, ring.OrderIndex, ring.FingerType, ring.RingSpeciality, ring.HandIndex));
        _mergeMechanicContent = new MergeMechanicContent
        {
            ClosedFingers = new List<FingerType>(ClosedFingers),
            EnvironmentType = EnvironmentType,
            NumberOfMoves = EffectiveMoves,
            RingData = copies,
        };
        this.SafeStop(_initialization);
        _initialization = default;
        StartPlaying();
        SolverReport = string.Empty;
        SuggestedBudget = -1;
        SetStatus($"{what}: {copies.Count} rings{Warnings(copies)}.");
    }

    /// <summary>What the game could not play as it is laid out: too full a finger, a finger that does not exist.</summary>
    private static string Warnings(List<RingData> rings)
    {
        var counts = new int[StackRules.FingerCount];
        var unknown = 0;
        foreach (var ring in rings)
        {
            if ((uint)ring.FingerType < StackRules.FingerCount)
                counts[(int)ring.FingerType]++;
            else
                unknown++;
        }
        var text = string.Empty;
        for (var finger = 0; finger < StackRules.FingerCount; finger++)
        {
            if (counts[finger] > StackRules.FingerCapacity)
                text += $"; {(FingerType)finger} holds {counts[finger]}, more than the {StackRules.FingerCapacity} a finger takes: the rings above the sixth are left out";
        }
        if (unknown > 0)
            text += $"; {unknown} ring(s) name a finger that does not exist and were left out";
        return text;
    }

    private bool RefuseWhileBusy(string action)
    {
        if (!IsBusy)
            return false;
        SetStatus($"A move is still running: wait for it to finish, then {action} again.", warning: true);
        return true;
    }

    private void SetStatus(string message, bool warning = false)
    {
        Status = message;
        if (warning)
            LogManager.LogWarning(this, message);
        else
            LogManager.Log(this, message);
    }
}
