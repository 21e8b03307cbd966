using System.Numerics;
using Helpers;
using ImGuiNET;
using Ringlet.Engine;

namespace Game.Debug;

/// <summary>
/// The debug options panel: an ImGui window listing a registry's options by category, opened and closed with F1 or
/// with the small button in the top-right corner. Buttons and edits are applied in the next update, so options run
/// inside the frame loop (scene loads, advertisements, the test error) and never from inside the ImGui frame.
/// </summary>
/// <remarks>
/// Number fields commit on Enter (or their minus and plus buttons): a coin amount typed digit by digit must not
/// earn or spend at every key.
/// </remarks>
public sealed class DebugPanelWindow : Component, IDevGui
{
    public const string WindowTitle = "Debug Options";
    public const string CornerButtonLabel = "Debug";

    private const float LabelRoom = 130f;

    private static readonly Vector4 HintText = new(0.65f, 0.65f, 0.65f, 1f);

    private readonly List<PendingChange> _pending = new();
    private readonly List<PendingChange> _applying = new();
    private readonly HashSet<DebugOption> _failedOptions = new();

    /// <summary>The options shown; the game's registry unless set.</summary>
    public DebugOptionsRegistry Registry { get; set; } = DebugOptionsRegistry.Default;

    /// <summary>Whether the panel's window is shown (the corner button always is).</summary>
    public bool IsOpen { get; set; }

    public Key ToggleKey { get; set; } = Key.F1;

    internal int PendingCount => _pending.Count;

    public void Toggle() => IsOpen = !IsOpen;

    /// <summary>Presses a button option at the next update.</summary>
    public void QueuePress(DebugOption option) => _pending.Add(new PendingChange(option, 0, 0));

    /// <summary>Writes an integer or choice option at the next update.</summary>
    public void QueueInt(DebugOption option, int value) => _pending.Add(new PendingChange(option, value, 0));

    /// <summary>Writes a float option at the next update.</summary>
    public void QueueFloat(DebugOption option, float value) => _pending.Add(new PendingChange(option, 0, value));

    protected override void OnEnable() => World.DevGui.Add(this);

    protected override void OnDisable()
    {
        World.DevGui.Remove(this);
        _pending.Clear();
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(ToggleKey))
            Toggle();
        ApplyPending();
    }

    /// <summary>
    /// Runs the queued changes in order. An option that throws ends this batch, as an error in a tap's handling
    /// ends that tap: the error goes to the engine's log (and the crash reports), and nothing queued behind it runs.
    /// </summary>
    internal void ApplyPending()
    {
        if (_pending.Count == 0)
            return;
        _applying.AddRange(_pending);
        _pending.Clear();
        try
        {
            foreach (var change in _applying)
                change.Apply();
        }
        finally
        {
            _applying.Clear();
        }
    }

    public void OnDevGui()
    {
        // When an ImGui field has the keyboard the game never sees F1, so the panel listens for it here too.
        if (ImGui.GetIO().WantCaptureKeyboard && ImGui.IsKeyPressed(ImGuiKey.F1, false) && ToggleKey == Key.F1)
            Toggle();
        DrawCornerButton();
        if (IsOpen)
            DrawWindow();
    }

    private void DrawCornerButton()
    {
        var display = ImGui.GetIO().DisplaySize;
        // Small and tight in the corner, clear of the game's own corner buttons.
        ImGui.SetNextWindowPos(new Vector2(display.X - 2, 2), ImGuiCond.Always, new Vector2(1, 0));
        ImGui.SetNextWindowBgAlpha(0.25f);
        const ImGuiWindowFlags flags = ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoSavedSettings |
                                       ImGuiWindowFlags.AlwaysAutoResize | ImGuiWindowFlags.NoFocusOnAppearing | ImGuiWindowFlags.NoNav;
        ImGui.PushStyleVar(ImGuiStyleVar.WindowPadding, new Vector2(2, 2));
        ImGui.PushStyleVar(ImGuiStyleVar.Alpha, 0.7f);
        try
        {
            if (ImGui.Begin("##debug-corner", flags))
            {
                ImGui.SetWindowFontScale(0.8f);
                if (ImGui.SmallButton(CornerButtonLabel))
                    Toggle();
            }
            ImGui.End();
        }
        finally
        {
            ImGui.PopStyleVar(2);
        }
    }

    private void DrawWindow()
    {
        var display = ImGui.GetIO().DisplaySize;
        ImGui.SetNextWindowPos(new Vector2(12, 40), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(MathF.Max(240, MathF.Min(400, display.X - 24)), MathF.Max(200, display.Y * 0.4f - 44)),
            ImGuiCond.FirstUseEver);
        var open = true;
        try
        {
            if (ImGui.Begin(WindowTitle, ref open))
            {
                ImGui.PushStyleColor(ImGuiCol.Text, HintText);
                ImGui.TextUnformatted("F1 opens and closes this panel.");
                ImGui.PopStyleColor();
                // Fields leave room on their right for labels as long as "TargetFrameRate".
                ImGui.PushItemWidth(-LabelRoom);
                try
                {
                    var categories = Registry.Categories;
                    for (var c = 0; c < categories.Count; c++)
                    {
                        var category = categories[c];
                        if (!ImGui.CollapsingHeader(category.HeaderLabel, ImGuiTreeNodeFlags.DefaultOpen))
                            continue;
                        var options = category.Options;
                        for (var o = 0; o < options.Count; o++)
                            DrawOption(options[o]);
                    }
                }
                finally
                {
                    ImGui.PopItemWidth();
                }
            }
        }
        finally
        {
            ImGui.End();
        }
        if (!open)
            IsOpen = false;
    }

    private void DrawOption(DebugOption option)
    {
        var readOnly = option.IsReadOnly;
        if (readOnly)
            ImGui.BeginDisabled();
        try
        {
            switch (option.Kind)
            {
                case DebugOptionKind.Button:
                    if (ImGui.Button(option.ImGuiLabel, new Vector2(-1, 0)))
                        QueuePress(option);
                    break;
                case DebugOptionKind.Integer:
                {
                    var value = option.GetInt();
                    var step = Math.Max(1, (int)Math.Round(option.Increment));
                    if (ImGui.InputInt(option.ImGuiLabel, ref value, step, step * 10, ImGuiInputTextFlags.EnterReturnsTrue))
                        QueueInt(option, value);
                    break;
                }
                case DebugOptionKind.Float:
                {
                    var value = option.GetFloat();
                    var step = (float)option.Increment;
                    if (ImGui.InputFloat(option.ImGuiLabel, ref value, step, step * 10, "%.3f", ImGuiInputTextFlags.EnterReturnsTrue))
                        QueueFloat(option, value);
                    break;
                }
                case DebugOptionKind.Choice:
                {
                    var value = option.GetInt();
                    var choices = option.ChoiceArray;
                    if (ImGui.Combo(option.ImGuiLabel, ref value, choices, choices.Length))
                        QueueInt(option, value);
                    break;
                }
            }
            _failedOptions.Remove(option);
        }
        catch (Exception e)
        {
            // A getter that fails is reported once, not at every frame it is drawn.
            if (_failedOptions.Add(option))
                LogManager.LogWarning(this, "Cannot show option " + option.Name + ": " + e.Message);
        }
        finally
        {
            if (readOnly)
                ImGui.EndDisabled();
        }
    }

    private readonly record struct PendingChange(DebugOption Option, int Integer, float Number)
    {
        public void Apply()
        {
            switch (Option.Kind)
            {
                case DebugOptionKind.Button:
                    Option.Press();
                    break;
                case DebugOptionKind.Float:
                    Option.SetFloat(Number);
                    break;
                default:
                    Option.SetInt(Integer);
                    break;
            }
        }
    }
}
