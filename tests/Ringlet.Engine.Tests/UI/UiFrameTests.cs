/*
 * Guards two costs of the UI: garbage made in each frame and repeated making of the procedural
 * sprites. The first test drives pointer dispatch and the immediate GUI directly over overlapping
 * images and measures this thread's allocations after a warm-up. The second reads the shared
 * sprites and inspects their pixels.
 */
using System.Numerics;

namespace Ringlet.Engine.Tests.UI;

public class UiFrameTests
{
    [Fact]
    public void Dispatching_and_the_gui_pass_allocate_nothing_per_frame()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        for (var i = 0; i < 20; i++)
        {
            // Each 200-unit square is shifted by 40 from the one before, so they overlap and the
            // pointer often has several candidates under it.
            var image = ui.Box("B" + i, canvas.Transform, i * 40, i * 40, 200, 200);
            image.GameObject.AddComponent<CountingProbe>();
            if (i % 3 == 0)
                image.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            UiObjects.Create<Text>("Label", image.Transform).Content = "x";
        }
        new GameObject("Overlay").AddComponent<ButtonsOnly>();

        // Calls the two passes itself rather than stepping the host, so the measurement covers
        // only input, dispatch and GUI. The pointer wanders, and the button is held for two frames
        // and then up for two, which exercises enter, exit, drag and click.
        void Frame(int i)
        {
            var p = new Vector2(100 + i * 7 % 600, 100 + i * 13 % 700);
            ui.World.Input.ReportMousePosition(p);
            ui.World.Input.ReportMouseButton(0, i % 4 < 2);
            ui.World.Input.BeginFrame();
            ui.Ui.DispatchPointer();
            ui.Ui.RunImmediateGui();
        }

        // The warm-up lets first-use costs such as compilation and growing buffers happen before
        // the counter is read.
        for (var i = 0; i < 40; i++)
            Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 40; i < 240; i++)
            Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this check the test would also pass if the pointer hit nothing and dispatch had
        // no work to do.
        Assert.True(ui.World.FindObjectsOfType<CountingProbe>().Sum(p => p.Events) > 50, "the pointer reached the elements");
    }

    [Fact]
    public void Procedural_sprites_are_made_once_with_clean_edges_and_the_hand_pivot_on_its_fingertip()
    {
        Sprite[] all =
        [
            ProceduralSprites.RoundedRectangle, ProceduralSprites.Circle, ProceduralSprites.Ring, ProceduralSprites.Coin,
            ProceduralSprites.PlayAdvert, ProceduralSprites.Gear, ProceduralSprites.HandUp, ProceduralSprites.HandDown,
            ProceduralSprites.Star, ProceduralSprites.Sparkle, ProceduralSprites.CheckMark, ProceduralSprites.Close,
        ];
        Assert.Same(ProceduralSprites.Coin, ProceduralSprites.Coin);
        Assert.Equal(all.Length, all.Distinct().Count());
        foreach (var s in all)
        {
            var t = s.Texture;
            Assert.Equal(0f, t.GetPixel(0, 0).A); // nothing touches the corner pixel
            // Pixels holds four bytes for each pixel with alpha last, so this asks for at least
            // one fully opaque pixel.
            Assert.Contains(Enumerable.Range(0, t.Width * t.Height), i => t.Pixels[i * 4 + 3] == 255);
        }

        var hand = ProceduralSprites.HandUp;
        var tipX = (int)(hand.Pivot.X * hand.Texture.Width);
        // The pivot is a fraction measured from the bottom, so it is flipped to find the row.
        // Adding to tipY then moves down into the finger, and subtracting moves above it.
        var tipY = (int)((1 - hand.Pivot.Y) * hand.Texture.Height); // pixel rows run downwards
        Assert.True(hand.Texture.GetPixel(tipX, tipY + 6).A > 0.9f, "just below the pivot is the finger");
        Assert.True(hand.Texture.GetPixel(tipX, tipY - 7).A < 0.01f, "above the pivot is empty");
    }

    /// <summary>
    /// Counts events in a plain integer, because a journal of strings would itself allocate inside
    /// the measured frames.
    /// </summary>
    private sealed class CountingProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IDragHandler
    {
        public int Events;
        public void OnPointerEnter(PointerEventData eventData) => Events++;
        public void OnPointerExit(PointerEventData eventData) => Events++;
        public void OnPointerClick(PointerEventData eventData) => Events++;
        public void OnDrag(PointerEventData eventData) => Events++;
    }

    /// <summary>
    /// Draws with constant strings for the same reason: the callback must add no garbage of its
    /// own.
    /// </summary>
    private sealed class ButtonsOnly : Component, IImmediateGui
    {
        public void OnGui(ImmediateGui gui)
        {
            gui.Box(new Rect(0, 0, 100, 100));
            gui.Button(new Rect(0, 1800, 300, 100), "Complete", 64);
        }
    }
}
