/*
 * Checks the life of the DebugObjectInspector holder: one per world, kept across scene loads,
 * switched on and off together with its window. DebugPanelBootstrap creates the holder,
 * DebugObjectInspector.Instance finds it again, and DebugOptions or the close controls change its
 * active state. Each test makes its own HeadlessHost, and edits queued on the window take effect
 * when that host steps.
 */
using Game.Debug;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Debug;

public class DebugObjectInspectorTests
{
    [Fact]
    public void A_second_holder_in_a_later_scene_destroys_itself_and_the_first_survives()
    {
        var host = new HeadlessHost();
        var world = host.World;
        // The scene builds a second holder from the same template, so loading it brings about the
        // clash under test.
        world.Scenes.Register("Later", _ => world.Instantiate(DebugObjectInspector.CreateTemplate(world)));
        var first = DebugPanelBootstrap.InitiateObjectInspector(world);
        var holder = first.GetComponent<DebugObjectInspector>();
        Assert.Same(holder, DebugObjectInspector.Instance);

        world.Scenes.LoadScene("Later");
        host.Step();

        Assert.False(first.IsDestroyed);
        Assert.Same(holder, DebugObjectInspector.Instance);
        // Inactive objects are included, so a duplicate that was merely switched off would still
        // be found.
        var holders = world.FindObjectsOfType<DebugObjectInspector>(includeInactive: true);
        Assert.Same(holder, Assert.Single(holders));
        Assert.Same(world.Scenes.SurviveLoadsScene, first.Scene);
    }

    [Fact]
    public void Show_and_hide_switch_the_holder_and_its_window_on_and_off()
    {
        var host = new HeadlessHost();
        var holder = DebugPanelBootstrap.InitiateObjectInspector(host.World);
        var options = new DebugOptions();
        Assert.False(holder.ActiveSelf);
        // Taken as a baseline, so the test does not depend on how many windows the world already
        // has.
        var windows = host.World.DevGui.Count;

        options.ShowObjectInspector();
        Assert.True(holder.ActiveSelf);
        Assert.Equal(windows + 1, host.World.DevGui.Count);

        options.HideObjectInspector();
        Assert.False(holder.ActiveSelf);
        Assert.Equal(windows, host.World.DevGui.Count);
    }

    [Fact]
    public void The_close_button_closes_and_the_window_closes_even_while_a_selection_blocks_the_button()
    {
        var host = new HeadlessHost();
        var holderObject = DebugPanelBootstrap.InitiateObjectInspector(host.World);
        var holder = holderObject.GetComponent<DebugObjectInspector>()!;
        var window = holderObject.GetComponent<ObjectInspectorWindow>()!;
        var events = host.World.Ui.EventSystem;

        holderObject.SetActive(true);
        holder.CloseButton!.Click();
        Assert.False(holderObject.ActiveSelf);
        // Clears the selection, so the next part starts with nothing in the way of the button.
        events.SetSelectedGameObject(null);

        // The window's own close control: the button is clicked, lets go of the selection, and the window closes.
        holderObject.SetActive(true);
        // Queue only stores the edit; the window closes during the step below.
        window.Queue(InspectorEdit.Close());
        host.Step();
        Assert.False(holderObject.ActiveSelf);
        Assert.Null(events.CurrentSelected);

        // Something else holds the selection (a simulated advertisement does): the click is refused, the window still closes.
        var advert = new GameObject("Advert");
        events.SetSelectedGameObject(advert);
        holderObject.SetActive(true);
        window.Queue(InspectorEdit.Close());
        host.Step();
        Assert.False(holderObject.ActiveSelf);
        // Closing must not take the selection away from the object that holds it.
        Assert.Same(advert, events.CurrentSelected);
    }

    [Fact]
    public void A_holder_from_an_earlier_world_on_this_thread_does_not_count()
    {
        var old = new HeadlessHost();
        DebugPanelBootstrap.InitiateObjectInspector(old.World);
        Assert.NotNull(DebugObjectInspector.Instance);

        var host = new HeadlessHost();
        // The old holder was never destroyed, yet making a new host is enough for Instance to read
        // null. Otherwise the new holder would take itself for a duplicate.
        Assert.Null(DebugObjectInspector.Instance);
        var holder = DebugPanelBootstrap.InitiateObjectInspector(host.World);
        // Gives a holder that wrongly chose to destroy itself a frame to go, so the check below
        // would catch it.
        host.Step();

        Assert.False(holder.IsDestroyed);
        Assert.Same(holder.GetComponent<DebugObjectInspector>(), DebugObjectInspector.Instance);
    }
}
