using System.Numerics;
using Game.Content;
using Game.Input;
using Game.Level;
using Game.LevelTools;
using Game.Managers;
using Game.Ring;
using Game.UI;
using Helpers.Camera;
using Helpers.Config;
using Ringlet.Engine;
using B = Game.UI.UiBuilder;

namespace Game.Scenes;

/// <summary>
/// The level editor scene "Editor", laid out as a designer would: the sky, camera and hand of the game with the
/// first shipped level on the fingers, the puzzle's managers, the editor's canvas (level text, move counter,
/// praise text, reset button), the buy-moves panel, the tutorial and popups, the generator and splitter, the level
/// list under its exporter, and the inspector window. The composition root wires it and the level is playable at once.
/// </summary>
public static class EditorScene
{
    public const string SceneName = "Editor";

    /// <summary>The shipped level list the editor's list and first layout come from.</summary>
    public const string LevelListResource = "Config/level_contents_new";

    public const int CanvasOrder = 10;

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered(SceneName))
            world.Scenes.Register(SceneName, Build);
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        world.MakeCurrent();
        GameConstants.ResetFlags();

        RingTemplates.Register(world);
        var camera = EnvironmentFactory.BuildCamera();
        camera.GameObject.AddComponent<CameraNudge>();
        EnvironmentFactory.BuildLight();
        var environment = EnvironmentFactory.Build();
        var hand = HandFactory.Build();

        GameUiFactory.BuildTutorial(camera);
        GameUiFactory.BuildPopups();
        var buyMoves = GameUiFactory.BuildBuyMovesPanel();
        var ui = BuildCanvas();

        var managers = new GameObject("Editor");
        managers.AddComponent<GameplayManager>();
        managers.AddComponent<InputManager>();
        managers.AddComponent<OrvoCameraController>();
        var merge = managers.AddComponent<MergeMechanicController>();
        merge.AuthoredType = MechanicType.MergeMechanic;
        var editor = managers.AddComponent<EditorManager>();
        editor.EnvironmentController = environment;
        editor.MergeMechanicController = merge;
        editor.LevelText = ui.LevelText;
        editor.NumberOfMovesText = ui.MovesText;
        var creator = managers.AddComponent<LevelCreator>();
        var combinations = managers.AddComponent<RingCombinations>();

        var view = ui.Canvas.GameObject.AddComponent<EditorView>();
        view.BuyMovesPanel = buyMoves;
        view.MergeText = ui.MergeText;
        view.LevelText = ui.LevelText;
        view.NumberOfMovesText = ui.MovesText;
        view.MovesPill = ui.MovesPill;
        view.ResetButton = ui.ResetButton;

        var list = new GameObject("Level List");
        var exporter = list.AddComponent<LevelContentDataExporter>();
        var shipped = world.Resources.LoadText(LevelListResource);
        if (shipped is not null)
        {
            exporter.Json = shipped;
            exporter.UpdateChildren();
        }

        var inspector = managers.AddComponent<EditorInspector>();
        inspector.Editor = editor;
        inspector.Creator = creator;
        inspector.Combinations = combinations;
        inspector.Exporter = exporter;

        var first = exporter.GetHolders().Find(h => h.Level == 1)?.LevelContentData;
        if (first?.MergeContent is { RingData: not null } content)
        {
            editor.Level = first.Level;
            editor.EnvironmentType = content.EnvironmentType;
            editor.UnlimitedMoves = content.NumberOfMoves == MergeMechanicContent.UnlimitedMoves;
            editor.NumberOfMoves = content.NumberOfMoves;
            editor.ClosedFingers = content.ClosedFingers is null ? new List<FingerType>() : new List<FingerType>(content.ClosedFingers);
            PlaceRings(world, hand.Fingers, content.RingData);
        }
        else
        {
            editor.Level = 1;
            editor.UnlimitedMoves = true;
        }

        // The connectivity monitor and the information text of an editor opened on its own (the rewarded offer uses them).
        var internet = new GameObject("InternetConnection").AddComponent<InternetConnection>();
        internet.CheckDuration = GameScenes.ConnectivityCheckSeconds;
        var info = OpeningUiFactory.BuildInfoText();
        new GameObject("EditorInstaller").AddComponent<EditorInstaller>().Configure(internet, info);
        B.Activate(ui.Canvas);
    }

    /// <summary>
    /// Puts ring objects on the fingers as a designer places them in the scene: each record's template under its
    /// finger, stacked from the bottom in order-index order. The editor reads them back when it starts.
    /// </summary>
    public static void PlaceRings(World world, IReadOnlyList<RingGroupController> fingers, IReadOnlyList<RingData> rings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(fingers);
        ArgumentNullException.ThrowIfNull(rings);
        var templates = world.Resources.LoadAll<Game.Ring.Ring>(RingManager.RingTemplatesPath);
        if (templates.Count == 0)
            return;
        foreach (var finger in fingers)
        {
            var height = 0f;
            foreach (var record in rings.Where(r => r.FingerType == finger.FingerType).OrderBy(r => r.OrderIndex))
            {
                var template = templates.Find(t => t.RingLevel == record.RingLevel) ?? templates[0];
                var ring = world.Instantiate(template, finger.Transform);
                ring.Transform.LocalPosition = Vector3.UnitY * height;
                ring.Transform.LocalRotation = MathUtil.FromEuler(-90, 0, 0);
                ring.currentGroup = finger;
                ring.SetPerm(record.RingSpeciality);
                height += ring.RingWidth;
            }
        }
    }

    private static (Canvas Canvas, Text LevelText, Text MovesText, MovesPill MovesPill, Text MergeText, Helpers.UI.ButtonBase ResetButton)
        BuildCanvas()
    {
        var (canvas, content) = B.Canvas("EditorCanvas", CanvasOrder);
        var levelText = B.Title("LevelText", content, "Level 1", 84, B.Top, new Vector2(0, -98), new Vector2(640, 110));
        var moves = B.Panel("Moves", content, UiPalette.Pink, B.Top, new Vector2(0, -232), new Vector2(260, 128), radius: 40);
        var caption = B.Label("Caption", moves.Transform, "MOVES", 30, new Color(1, 1, 1, 0.92f), B.Centre, new Vector2(0, 38),
            new Vector2(240, 36));
        caption.Bold = true;
        var movesText = B.Title("MovesText", moves.Transform, "∞", 60, B.Centre, new Vector2(0, -16), new Vector2(240, 84),
            B.Darken(UiPalette.Pink, 0.45f));
        var pill = moves.GameObject.AddComponent<MovesPill>();
        pill._pill = moves;
        pill._number = movesText;
        var reset = B.IconButton("ResetButton", content, UiSprites.ResetArrow, UiPalette.Blue, B.TopRight, new Vector2(-36, -40), 116,
            B.TopRight);
        var merge = B.Title("MergeText", content, "", 120, B.Centre, new Vector2(0, 520), new Vector2(960, 170));
        merge.Transform.LocalScale = Vector3.Zero;
        return (canvas, levelText, movesText, pill, merge, reset);
    }
}
