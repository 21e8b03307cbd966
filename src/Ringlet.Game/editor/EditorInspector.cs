/*
 * Draws the level editor's window and runs its commands directly from the widgets, inside the
 * draw. Awake looks up the editor, generator, splitter and exporter that were not assigned, and
 * OnDevGui leaves out the section of one that is missing. The Draw methods write settings into
 * those objects, then call the method that brings the display up to date. The exporter's rows also
 * reach back to the editor: their Edit button puts a record into the editor's Json field and loads
 * it from there. The window itself keeps only the list of saved names and the chosen mechanic.
 */
using System.Numerics;
using Game.Level;
using Game.Ring;
using ImGuiNET;
using Ringlet.Engine;

namespace Game.LevelTools;

/// <summary>
/// The designer's inspector of the editor scene, a Dear ImGui window: the level's settings and the Clear, Load
/// and Save buttons, the solver's report, the generator and the splitter, and the level list with its export.
/// ImGui is only touched from <see cref="OnDevGui"/>, which the window host calls inside its frame.
/// </summary>
public sealed class EditorInspector : Component, IDevGui
{
    public const string WindowTitle = "Level Editor";

    // Room for pasting: a record, indented, is a few kilobytes; the buffer grows with what the field holds.
    private const int JsonCapacity = 16 * 1024;
    private const uint NameCapacity = LevelFileName.MaxLength + 8;

    /// <summary>
    /// Environment and finger names are matched to their values by casting the array index, which
    /// holds only while those enumerations number their members 0, 1, 2 and so on without gaps.
    /// </summary>
    private static readonly string[] EnvironmentNames = Enum.GetNames<EnvironmentType>();
    private static readonly string[] FingerNames = Enum.GetNames<FingerType>();
    private static readonly string[] MechanicNames = Enum.GetNames<MechanicType>();
    /// <summary>
    /// Parallel to MechanicNames, as both are ordered by value. Mechanics are translated by
    /// position in these two arrays, so their numbers may have gaps.
    /// </summary>
    private static readonly MechanicType[] MechanicValues = Enum.GetValues<MechanicType>();

    public EditorManager? Editor;
    public LevelCreator? Creator;
    public RingCombinations? Combinations;
    public LevelContentDataExporter? Exporter;

    /// <summary>
    /// An index into MechanicNames and MechanicValues, not a mechanic's number; it starts on the
    /// second entry.
    /// </summary>
    private int _mechanicToAdd = 1;
    private List<string> _savedLevels = new();

    protected override void Awake()
    {
        // Only references still empty are looked up, so one assigned beforehand is kept. The
        // search runs just here: what it does not find stays null unless assigned from outside.
        Editor ??= World.FindObjectOfType<EditorManager>(includeInactive: true);
        Creator ??= World.FindObjectOfType<LevelCreator>(includeInactive: true);
        Combinations ??= World.FindObjectOfType<RingCombinations>(includeInactive: true);
        Exporter ??= World.FindObjectOfType<LevelContentDataExporter>(includeInactive: true);
        // The names are cached and not read at every draw. They are read again after a successful
        // save or by the Refresh button.
        if (Editor is not null)
            _savedLevels = Editor.SavedLevels();
    }

    protected override void OnEnable() => World.DevGui.Add(this);

    protected override void OnDisable() => World.DevGui.Remove(this);

    public void OnDevGui()
    {
        // On first use: along the left edge, as tall as the window allows, a little see-through over the sky.
        var display = ImGui.GetIO().DisplaySize;
        ImGui.SetNextWindowPos(new Vector2(8, 8), ImGuiCond.FirstUseEver);
        // The height is the display's less 16, held between 240 and 900: a display 720 high gives
        // 704, one 1200 high gives 900.
        ImGui.SetNextWindowSize(new Vector2(390, MathF.Max(240, MathF.Min(900, display.Y - 16))), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowBgAlpha(0.9f);
        if (ImGui.Begin(WindowTitle))
        {
            // A negative width leaves that much room at the right edge, here nine font heights for
            // the labels.
            ImGui.PushItemWidth(ImGui.GetFontSize() * -9);
            if (Editor is not null)
            {
                DrawLevel(Editor);
                DrawSolver(Editor);
            }
            if (Creator is not null && ImGui.CollapsingHeader("Level Creator", ImGuiTreeNodeFlags.DefaultOpen))
                DrawCreator(Creator);
            if (Combinations is not null && ImGui.CollapsingHeader("Ring Combinations"))
                DrawCombinations(Combinations);
            // The editor may be null here; the exporter section then leaves out the buttons that
            // need it.
            if (Exporter is not null && ImGui.CollapsingHeader("Level List"))
                DrawExporter(Exporter, Editor);
            ImGui.PopItemWidth();
        }
        // ImGui needs End even when Begin returned false for a collapsed window, so it stands
        // outside the block.
        ImGui.End();
    }

    private void DrawLevel(EditorManager editor)
    {
        ImGui.TextColored(new Vector4(1f, 0.3f, 0.3f, 1f), EditorManager.LevelNote);
        // The widget has already written the new number into the field when this returns true; the
        // call then brings the shown text in line.
        if (ImGui.InputInt("Level", ref editor.Level))
            editor.SetLevelText();
        var environment = (int)editor.EnvironmentType;
        if (ImGui.Combo("EnvironmentType", ref environment, EnvironmentNames, EnvironmentNames.Length))
        {
            editor.EnvironmentType = (EnvironmentType)environment;
            editor.SetEnvironment();
        }
        // The box has flipped the field before the body runs, so a false value inside means that
        // the limit was just switched back on.
        if (ImGui.Checkbox("UnlimitedMoves", ref editor.UnlimitedMoves))
        {
            // Back from unlimited, the limit starts from the top of the inspector's range, not from 2147483647.
            if (!editor.UnlimitedMoves && editor.NumberOfMoves > EditorManager.MaxInspectorMoves)
                editor.NumberOfMoves = EditorManager.MaxInspectorMoves;
            editor.SetNumberOfMovesText();
        }
        if (!editor.UnlimitedMoves && ImGui.SliderInt("NumberOfMoves", ref editor.NumberOfMoves, 0, EditorManager.MaxInspectorMoves))
            editor.SetNumberOfMovesText();
        // The id base must differ from the generator's list, which starts at 100. Both draw the
        // same finger names in one window, and equal ids would make their checkboxes clash.
        DrawFingers("ClosedFingers", editor.ClosedFingers, 0);

        ImGui.Text("Json");
        ImGui.InputTextMultiline("##Json", ref editor.Json, Capacity(editor.Json), new Vector2(-1, 110));

        // Read once, because a button in between may change the busy state, and BeginDisabled and
        // EndDisabled must still pair up.
        var busy = EditorManager.IsBusy;
        if (busy)
            ImGui.BeginDisabled();
        if (ImGui.Button("Clear Level"))
            editor.ClearLevelButton();
        ImGui.SameLine();
        if (ImGui.Button("Load Level"))
            editor.LoadLevel();
        if (ImGui.Button("Level to Json"))
            editor.Json = editor.GetJsonData();
        ImGui.SameLine();
        // The single line is built only on a click, and an empty or null result leaves the
        // clipboard as it was.
        if (ImGui.Button("Copy Json") && editor.JsonWithNoFormatting() is { Length: > 0 } line)
            World.Platform.SetClipboardText(line);
        ImGui.InputText("File name", ref editor.SaveFileName, NameCapacity);
        // The list is read again only when the save reports success.
        if (ImGui.Button("Save Level") && editor.SaveLevel())
            _savedLevels = editor.SavedLevels();
        ImGui.SameLine();
        if (ImGui.Button("Open"))
            editor.OpenLevel();
        if (busy)
            ImGui.EndDisabled();
        if (editor.Status.Length > 0)
            ImGui.TextWrapped(editor.Status);
        if (ImGui.TreeNode("Saved levels"))
        {
            if (ImGui.SmallButton("Refresh"))
                _savedLevels = editor.SavedLevels();
            foreach (var name in _savedLevels)
            {
                // A click only copies the name into the file name field; it loads nothing.
                if (ImGui.Selectable(name))
                    editor.SaveFileName = name;
            }
            ImGui.TreePop();
        }
    }

    private static void DrawSolver(EditorManager editor)
    {
        ImGui.Separator();
        if (ImGui.Button("Analyse level on the fingers"))
            editor.AnalyseLevel();
        // A negative budget means there is nothing to suggest, so the button is hidden; zero still
        // counts as a suggestion.
        if (editor.SuggestedBudget >= 0)
        {
            ImGui.SameLine();
            if (ImGui.Button("Use suggested budget"))
            {
                // The limit is switched on along with the number, which is capped to the slider's
                // range, and the text is updated last, when both are set.
                editor.UnlimitedMoves = false;
                editor.NumberOfMoves = Math.Min(EditorManager.MaxInspectorMoves, editor.SuggestedBudget);
                editor.SetNumberOfMovesText();
            }
        }
        if (editor.SolverReport.Length > 0)
            ImGui.TextWrapped(editor.SolverReport);
        ImGui.Separator();
    }

    private static void DrawCreator(LevelCreator creator)
    {
        var target = creator.TargetRingLevel;
        // Typed values are stored only after being limited: -3 becomes 0, and anything above
        // StackRules.MaxRingLevel becomes that maximum.
        if (ImGui.InputInt("Target ring level", ref target))
            creator.TargetRingLevel = Math.Clamp(target, 0, StackRules.MaxRingLevel);
        var min = creator.MinRingLevel;
        if (ImGui.InputInt("Min ring level", ref min))
            creator.MinRingLevel = Math.Max(0, min);
        var moves = creator.MoveCount;
        if (ImGui.InputInt("Move count", ref moves))
            creator.MoveCount = Math.Max(0, moves);
        var chance = creator.DivideChance;
        if (ImGui.SliderFloat("Divide chance", ref chance, 0f, 1f))
            creator.DivideChance = chance;
        var seed = creator.Seed;
        if (ImGui.InputInt("Seed", ref seed))
            creator.Seed = seed;
        DrawFingers("Closed (generator)", creator.ClosedFingers, 100);
        // One reading for the pair, as in DrawLevel: the create buttons may change the state
        // before EndDisabled is decided.
        var busy = EditorManager.IsBusy;
        if (busy)
            ImGui.BeginDisabled();
        if (ImGui.Button("Create New"))
            creator.CreateNew();
        ImGui.SameLine();
        if (ImGui.Button("Create Same"))
            creator.CreateSame();
        if (busy)
            ImGui.EndDisabled();
    }

    private static void DrawCombinations(RingCombinations combinations)
    {
        var target = combinations.TargetRingLevel;
        if (ImGui.InputInt("Target##rc", ref target))
            combinations.TargetRingLevel = Math.Clamp(target, 0, StackRules.MaxRingLevel);
        var min = combinations.MinRingLevel;
        if (ImGui.InputInt("Min##rc", ref min))
            combinations.MinRingLevel = Math.Max(0, min);
        var count = combinations.MaxRingCount;
        if (ImGui.InputInt("Max ring count", ref count))
            combinations.MaxRingCount = Math.Max(1, count);
        var chance = combinations.DivideChance;
        // The ##rc suffix is not shown. It keeps this slider's id apart from the generator's
        // slider of the same label, as a collapsing header opens no id scope of its own.
        if (ImGui.SliderFloat("Divide chance##rc", ref chance, 0f, 1f))
            combinations.DivideChance = chance;
        if (ImGui.Button("Generate Counts"))
            combinations.GenerateCounts();
        ImGui.SameLine();
        ImGui.Text(combinations.Level);
    }

    private void DrawExporter(LevelContentDataExporter exporter, EditorManager? editor)
    {
        if (ImGui.Button("Update Json"))
            exporter.UpdateJson();
        ImGui.SameLine();
        if (ImGui.Button("Copy To Clipboard"))
            exporter.CopyToClipboard();
        ImGui.SameLine();
        if (ImGui.Button("Update Children"))
            exporter.UpdateChildren();
        // The record is built from the level on the fingers at the moment of the click.
        if (editor is not null && ImGui.Button("Add level on the fingers to the list"))
            exporter.AddLevel(editor.BuildRecord());
        if (exporter.LastError.Length > 0)
            ImGui.TextColored(new Vector4(1f, 0.4f, 0.3f, 1f), exporter.LastError);
        if (ImGui.TreeNode("List Json"))
        {
            ImGui.InputTextMultiline("##ListJson", ref exporter.Json, Capacity(exporter.Json), new Vector2(-1, 160));
            ImGui.TreePop();
        }

        // One choice serves the whole list: the Add mechanic button of a row takes the mechanic
        // selected here.
        ImGui.Combo("Mechanic to add", ref _mechanicToAdd, MechanicNames, MechanicNames.Length);
        ImGui.BeginChild("Levels", new Vector2(-1, 240), true);
        var holders = exporter.Transform;
        // The count is read on each pass, since a row's buttons can move or destroy children while
        // the list is being drawn.
        for (var i = 0; i < holders.ChildCount; i++)
        {
            // Children without a holder are skipped but still counted. The index is thus the
            // sibling position that Up and Down need: with holders at 0 and 2, Up on the second
            // moves it to 1.
            if (holders.GetChild(i).GameObject.GetComponent<LevelContentHolder>() is not { } holder)
                continue;
            ImGui.PushID(i);
            DrawHolder(holder, i, holders.ChildCount, editor);
            ImGui.PopID();
        }
        ImGui.EndChild();
    }

    private void DrawHolder(LevelContentHolder holder, int index, int count, EditorManager? editor)
    {
        // The row's buttons are drawn whether or not the node is open; only an open node goes on
        // to the mechanics and the TreePop.
        var open = ImGui.TreeNode(holder.GameObject.Name);
        ImGui.SameLine();
        if (editor is not null && ImGui.SmallButton("Edit") && holder.LevelContentData is { } record)
        {
            /// <summary>
            /// The record passes through the Json field, replacing what was there, because
            /// LoadLevel is called without arguments.
            /// </summary>
            editor.Json = record.ToJson(indented: true, skipDefaults: true);
            editor.LoadLevel();
        }
        ImGui.SameLine();
        // Moving an object among its siblings renumbers it on the next frame.
        if (index > 0 && ImGui.SmallButton("Up"))
            holder.Transform.SetSiblingIndex(index - 1);
        ImGui.SameLine();
        if (index < count - 1 && ImGui.SmallButton("Down"))
            holder.Transform.SetSiblingIndex(index + 1);
        ImGui.SameLine();
        if (ImGui.SmallButton("Remove"))
            holder.GameObject.Destroy();
        if (!open)
            return;
        var mechanics = holder.IncludedMechanics;
        // Removing an entry shifts the rest down: with A, B, C, removing A continues at C, and B
        // is drawn again in the next frame. The count is read anew, so the loop cannot run past
        // the end.
        for (var m = 0; m < mechanics.Count; m++)
        {
            ImGui.PushID(m);
            // A value that the enumeration does not define gives -1 and is listed as unknown, so
            // it can still be removed.
            var known = Array.IndexOf(MechanicValues, mechanics[m]);
            ImGui.BulletText(known >= 0 ? MechanicNames[known] : "(unknown mechanic)");
            ImGui.SameLine();
            if (ImGui.SmallButton("x"))
            {
                mechanics.RemoveAt(m);
                // The list is changed directly, so the holder has to be told after each removal or
                // addition.
                holder.OnValidate();
            }
            ImGui.PopID();
        }
        if (ImGui.SmallButton("Add mechanic"))
        {
            mechanics.Add(MechanicValues[_mechanicToAdd]);
            holder.OnValidate();
        }
        ImGui.TreePop();
    }

    /// <summary>
    /// Twice the text's length, but at least 16384: 3000 characters get 16384, 10000 get 20000.
    /// Passing the current text at each draw lets the room grow with it.
    /// </summary>
    private static uint Capacity(string text) => (uint)Math.Max(JsonCapacity, text.Length * 2);

    private static void DrawFingers(string label, List<FingerType> fingers, int id)
    {
        ImGui.Text(label);
        for (var f = 0; f < FingerNames.Length; f++)
        {
            ImGui.PushID(id + f);
            var type = (FingerType)f;
            var closed = fingers.Contains(type);
            if (f > 0)
                ImGui.SameLine();
            // The local starts from the list's content, so a tick adds a finger that was absent
            // and no duplicate arises. New fingers go to the end, which leaves the list in the
            // order of the clicks.
            if (ImGui.Checkbox(FingerNames[f], ref closed))
            {
                if (closed)
                    fingers.Add(type);
                else
                    fingers.Remove(type);
            }
            ImGui.PopID();
        }
    }
}
