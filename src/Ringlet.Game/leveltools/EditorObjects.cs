using Game.Content;
using Game.Level;
using Game.PopupSystem;
using Game.Tutorial;
using Game.UI;
using Ringlet.Engine;

namespace Game.LevelTools;

/// <summary>The main objects of a built editor scene.</summary>
public sealed record EditorObjects(
    EditorManager Editor,
    EditorView View,
    LevelCreator Creator,
    RingCombinations Combinations,
    LevelContentDataExporter Exporter,
    EditorInspector Inspector,
    HandRig Hand,
    EnvironmentController Environment,
    Camera Camera,
    TutorialManager Tutorial,
    PopupController Popups,
    BuyMovesPanel BuyMoves);
