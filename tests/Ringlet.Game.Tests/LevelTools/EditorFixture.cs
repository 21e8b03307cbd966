using Game.Level;
using Game.LevelTools;
using Game.Managers;
using Game.Ring;
using Game.Scenes;
using Helpers.Haptics;
using Helpers.Settings;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.LevelTools;

using Ring = global::Game.Ring.Ring;

/// <summary>The editor scene as the program builds it, on the headless host, with its first frames run.</summary>
internal sealed class EditorFixture
{
    public readonly HeadlessHost Host;
    public readonly EditorManager Editor;
    public readonly EditorView View;
    public readonly LevelCreator Creator;
    public readonly RingCombinations Combinations;
    public readonly LevelContentDataExporter Exporter;
    public readonly RingManager Rings;
    public readonly GameplayManager Gameplay;
    public readonly GameStateManager States;
    public readonly List<RingGroupController> Fingers;

    public EditorFixture()
    {
        Host = new HeadlessHost();
        HapticsLibrary.Device = new DesktopHaptics();
        var settings = new SettingsManager();
        settings.Initialize();
        HapticManager.Initialize(settings, settings.Settings!);
        RandomSource.ReseedShared(77);

        EditorScene.Register(World);
        var scene = World.Scenes.LoadScene(EditorScene.SceneName);
        Editor = Find<EditorManager>();
        View = Find<EditorView>();
        Creator = Find<LevelCreator>();
        Combinations = Find<RingCombinations>();
        Exporter = Find<LevelContentDataExporter>();
        Rings = Find<RingManager>();
        Gameplay = Find<GameplayManager>();
        States = scene.Container!.Resolve<GameStateManager>();
        Fingers = Rings.Fingers.ToList();
        Host.Step(2);
    }

    public World World => Host.World;

    public T Find<T>() where T : class => World.FindObjectOfType<T>(includeInactive: true)
        ?? throw new InvalidOperationException("The editor scene has no " + typeof(T).Name);

    /// <summary>The stacks on the fingers, bottom first, "*" for ice, fingers separated by " | ".</summary>
    public string Hand() => string.Join(" | ", Fingers.Select(f =>
        string.Join(' ', f.GetRings().Select(r => (r.RingSpeciality == RingSpeciality.iced ? "*" : "") + r.RingLevel))));

    /// <summary>The records of <see cref="EditorManager.GetRingData"/> as (finger, level, order, kind) for comparing.</summary>
    public static List<(FingerType, int, int, RingSpeciality)> Records(IEnumerable<RingData> rings) =>
        rings.Select(r => (r.FingerType, r.RingLevel, r.OrderIndex, r.RingSpeciality)).ToList();

    public int RingObjects => World.FindObjectsOfType<Ring>(includeInactive: true).Count;

    public void Tap(int finger)
    {
        Fingers[finger].OnPointerTap();
        Host.Step();
    }

    /// <summary>Lifts the top ring of one finger, sends it to another and lets the move and its merges finish.</summary>
    public void Move(int from, int to)
    {
        Tap(from);
        Tap(to);
        Host.StepUntil(() => !EditorManager.IsBusy, 10);
        Host.Step();
    }

    /// <summary>Loads a level record through the inspector's Json field.</summary>
    public void Load(string json)
    {
        Editor.Json = json;
        Assert.True(Editor.LoadLevel(), Editor.Status);
        Host.Step();
    }
}
