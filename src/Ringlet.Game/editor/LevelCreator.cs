using Game.Level;
using Game.Ring;
using Ringlet.Engine;

namespace Game.LevelTools;

/// <summary>
/// The designer's level generator in the editor scene: builds a level backwards from one ring of the target
/// level with its own seeded source, and hands the result to the scene's editor manager, which lays it out.
/// The same settings and seed always give the same level.
/// </summary>
public sealed class LevelCreator : Component
{
    [SerializeField] private int _targetRingLevel = 4;
    [SerializeField] private int _minRingLevel;
    [SerializeField] private int _moveCount = 5;
    [SerializeField] private float _divideChance = 0.7f;
    [SerializeField] private int _seed;
    private SeededRandom _random = new(0);
    public List<FingerType> ClosedFingers = new();

    private readonly LevelGenerator _generator = new();
    private EditorManager _editorManager = null!;

    public int TargetRingLevel
    {
        get => _targetRingLevel;
        set => _targetRingLevel = value;
    }

    public int MinRingLevel
    {
        get => _minRingLevel;
        set => _minRingLevel = value;
    }

    public int MoveCount
    {
        get => _moveCount;
        set => _moveCount = value;
    }

    public float DivideChance
    {
        get => _divideChance;
        set => _divideChance = value;
    }

    /// <summary>The seed of the last generation; type one in and call <see cref="CreateSame"/> to get its level again.</summary>
    public int Seed
    {
        get => _seed;
        set => _seed = value;
    }

    /// <summary>The level the last generation handed to the editor; none until something was generated.</summary>
    public MergeMechanicContent? LastContent { get; private set; }

    /// <summary>Inverse steps that succeeded in the last generation, and the passes it took.</summary>
    public int LastSteps => _generator.Steps;

    public int LastPasses => _generator.Passes;

    [Inject]
    public void OnInject(EditorManager editorManager) => _editorManager = editorManager;

    /// <summary>A new seed from the engine's general random source, in [0, 2147483647), then <see cref="Create"/>.</summary>
    public void CreateNew()
    {
        _seed = World.Random.Range(0, int.MaxValue);
        _random = new SeededRandom(_seed);
        Create();
    }

    /// <summary>Seeds the source with <see cref="Seed"/> again and generates: the level of that seed.</summary>
    public void CreateSame()
    {
        _random = new SeededRandom(_seed);
        Create();
    }

    /// <summary>
    /// Generates with the current state of the seeded source and hands the level to the editor. A target not
    /// above the minimum, or every finger closed, generates nothing and leaves the editor as it was.
    /// </summary>
    public void Create()
    {
        _generator.TargetRingLevel = _targetRingLevel;
        _generator.MinRingLevel = _minRingLevel;
        _generator.MoveCount = _moveCount;
        _generator.DivideChance = _divideChance;
        // The generated level shares this list, as the designer set it.
        _generator.ClosedFingers = ClosedFingers;
        var fingers = _generator.Generate(_random);
        if (fingers is null)
            return;
        var content = _generator.ToContent(fingers);
        LastContent = content;
        _editorManager.LoadLevel(content);
    }
}
