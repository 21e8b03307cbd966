/*
 * Checks when the debug panel is switched on and what its setup leaves in the world. DebugSettings
 * answers from a switch set for one world or from a JSON file in that world's persistent data
 * directory, and DebugPanelBootstrap.Setup acts only if the answer is yes. The settings must
 * therefore be in place before Setup runs.
 */
using Game.Debug;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Debug;

public class DebugSetupTests
{
    /// <summary>
    /// A missing file means off without a warning, and an extra key is ignored. A value of the
    /// wrong type, a root that is not an object, broken JSON and an empty file all mean off with
    /// one warning.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("{\"panel_enabled\": true}", true, false)]
    [InlineData("{\"panel_enabled\": false, \"other\": 1}", false, false)]
    [InlineData("{\"panel_enabled\": \"yes\"}", false, true)]
    [InlineData("[true]", false, true)]
    [InlineData("{not json", false, true)]
    [InlineData("", false, true)]
    public void The_panel_is_off_unless_the_settings_file_turns_it_on(string? file, bool enabled, bool warned)
    {
        var host = new HeadlessHost();
        var dir = host.World.Platform.PersistentDataPath;
        Directory.CreateDirectory(dir);
        if (file is not null)
            File.WriteAllText(Path.Combine(dir, DebugSettings.FileName), file);

        Assert.Equal(enabled, DebugSettings.IsPanelEnabled(host.World));
        Assert.Equal(warned ? 1 : 0, host.LogTail.Count("the debug panel stays off"));
    }

    [Fact]
    public void The_command_line_switch_turns_it_on_whatever_the_file_says()
    {
        var host = new HeadlessHost();
        var dir = host.World.Platform.PersistentDataPath;
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, DebugSettings.FileName), "{\"panel_enabled\": false}");

        // Called twice because enabling a world again must do no harm. The switch belongs to this
        // world, so the new host checked below stays off.
        DebugSettings.EnableForWorld(host.World);
        DebugSettings.EnableForWorld(host.World);

        Assert.True(DebugSettings.IsPanelEnabled(host.World));
        Assert.False(DebugSettings.IsPanelEnabled(new HeadlessHost().World));
    }

    [Fact]
    public void Set_up_does_nothing_while_the_panel_is_off()
    {
        var host = new HeadlessHost();
        DebugPanelBootstrap.Setup(host.World.ProjectContainer);

        // Inactive objects are included, as a panel that was created but switched off would
        // otherwise be missed.
        Assert.Null(host.World.FindObjectOfType<DebugPanelWindow>(includeInactive: true));
        Assert.Null(DebugObjectInspector.Instance);
    }

    [Fact]
    public void Set_up_from_a_scene_being_built_leaves_one_panel_the_options_and_a_holder_that_show_can_open()
    {
        var host = new HeadlessHost();
        var world = host.World;
        DebugSettings.EnableForWorld(world);
        // Setup runs inside the scene builder, so the two loads below call it twice. The panel and
        // the holder must still exist only once afterwards.
        world.Scenes.Register("Opening", scene =>
        {
            new GameObject("OpeningView");
            DebugPanelBootstrap.Setup(world.ProjectContainer);
        });

        world.Scenes.LoadScene("Opening");
        world.Scenes.LoadScene("Opening");
        host.Step();

        Assert.Single(world.FindObjectsOfType<DebugPanelWindow>(includeInactive: true));
        var holder = DebugObjectInspector.Instance;
        Assert.NotNull(holder);
        // The holder waits inactive, so it is reached through the static Instance until the option
        // pressed below activates it.
        Assert.False(holder.GameObject.ActiveSelf);
        Assert.Equal(DebugObjectInspector.ResourceName, holder.GameObject.Name);
        Assert.Single(world.FindObjectsOfType<DebugObjectInspector>(includeInactive: true));
        Assert.True(DebugOptionsRegistry.Default.Contains(DebugOptions.Current!));

        DebugOptionsRegistry.Default.Find("Object Inspector", "ShowObjectInspector")!.Press();
        Assert.True(holder.GameObject.ActiveInHierarchy);
    }
}
