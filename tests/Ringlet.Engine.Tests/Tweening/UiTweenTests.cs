/*
 * Runs position, fill and colour tweens on a headless host with a fixed frame time, so the elapsed
 * time is the number of steps times that frame time. Each test creates the host first, then
 * objects that join its world without being handed it, starts tweens, steps, and reads the
 * properties back between steps. Tweens are started either through the world's tween sequence or
 * straight from the object they change. The tests share no state.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class UiTweenTests
{
    [Fact]
    public void A_message_slides_in_waits_fades_and_switches_off_on_real_time()
    {
        // The info text: from y = -100 slide to 0 in 0.4 s, stay 0.5 s, fade out in 0.4 s, then deactivate.
        var host = new HeadlessHost(frameTime: 1f / 30f);
        var message = new GameObject("message", go => new RectTransform(go));
        var rect = (RectTransform)message.Transform;
        var group = message.AddComponent<CanvasGroup>();
        rect.AnchoredPosition = new Vector2(12f, -100f);
        host.World.Tweens.Sequence()
            .Append(rect.AnchorPosYTo(0f, 0.4f))
            .AppendInterval(0.5f)
            .Append(group.FadeTo(0f, 0.4f))
            .OnComplete(() => message.SetActive(false))
            .SetUpdate(unscaled: true);
        // With scaled time stopped, the sequence can only advance because SetUpdate put it on
        // unscaled time.
        host.World.Time.TimeScale = 0f;

        host.Step(15); // 0.5 s
        Assert.Equal(new Vector2(12f, 0f), rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        // 15 + 12 frames make 0.9 s, just where the slide and the wait end, so the object must
        // still be active. The whole sequence takes 1.3 s, which the 40th frame passes.
        host.Step(12); // 0.9 s
        Assert.True(message.ActiveSelf);
        host.Step(13); // 1.33 s
        Assert.Equal(0f, group.Alpha);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void Anchored_positions_tween_whole_or_one_axis_at_a_time()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        var hand = (RectTransform)new GameObject("hand", go => new RectTransform(go)).Transform;
        hand.AnchoredPosition = new Vector2(810f, 640f);
        // Linear over 1 s: two frames of 0.25 s cover half of the 540 units, and 810 - 270 = 540.
        hand.AnchorPosTo(new Vector2(270f, 640f), 1f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(new Vector2(540f, 640f), hand.AnchoredPosition);
        host.Step(2);
        Assert.Equal(new Vector2(270f, 640f), hand.AnchoredPosition);

        // Both tweens run at once on the same vector, so each may write only its own axis, or one
        // would undo the other.
        hand.AnchorPosXTo(0f, 0.5f);
        hand.AnchorPosYTo(100f, 0.5f);
        host.Step(2);
        Assert.Equal(new Vector2(0f, 100f), hand.AnchoredPosition);
        // Finished tweens no longer count, so there is nothing left to kill.
        Assert.Equal(0, hand.KillTweens());
    }

    [Fact]
    public void A_countdown_fill_empties_linearly_and_a_stop_refills_it()
    {
        // The buy-moves countdown: fill from full to 0 in 5 s, linear; stopping kills it and refills.
        var host = new HeadlessHost(frameTime: 0.25f);
        var fill = new GameObject("fill", go => new RectTransform(go)).AddComponent<Image>();
        fill.FillAmount = 1f;
        var closed = false;
        var countdown = fill.FillAmountTo(0f, 5f).SetEase(Ease.Linear).OnComplete(() => closed = true);
        // 8 frames of 0.25 s are 2 s of 5 s, which leaves 1 - 2/5 = 0.6.
        host.Step(8); // 2 s
        Assert.Equal(0.6f, fill.FillAmount, 5);
        countdown.Kill();
        fill.FillAmount = 1f;
        // 10 s is twice the duration, so a tween that survived Kill would have emptied the image
        // and called back.
        host.Step(40);
        Assert.Equal(1f, fill.FillAmount);
        Assert.False(closed);

        fill.FillAmountTo(0f, 5f).SetEase(Ease.Linear).OnComplete(() => closed = true);
        host.Step(20);
        Assert.Equal(0f, fill.FillAmount);
        Assert.True(closed);
    }

    [Fact]
    public void A_cover_image_fades_in_and_a_hide_reverses_it_from_where_it_is()
    {
        // The transition canvas: alpha 0 to 1 in 0.2 s; a hide halfway fades back from the current alpha and
        // the interrupted show never calls back.
        var host = new HeadlessHost(frameTime: 0.05f);
        var cover = new GameObject("cover", go => new RectTransform(go)).AddComponent<Image>();
        cover.Color = new Color(0.1f, 0.2f, 0.3f, 0f);
        var shown = 0;
        Tween anim = cover.FadeTo(1f, 0.2f).SetUpdate(unscaled: true).OnComplete(() => shown++);
        host.Step(2);
        // No ease is set here, so half the time need not mean half the alpha; hence the wide
        // range.
        var halfway = cover.Color.A;
        Assert.InRange(halfway, 0.3f, 0.95f);
        anim.Kill();
        anim = cover.FadeTo(0f, 0.2f).SetUpdate(unscaled: true);
        host.Step();
        Assert.InRange(cover.Color.A, 0.01f, halfway);
        // Five frames since the restart are 0.25 s, past the 0.2 s duration. Red, green and blue
        // must come through the fades unchanged.
        host.Step(4);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), cover.Color);
        Assert.Equal(0, shown);

        cover.ColorTo(Color.Red, 0.2f);
        host.Step(4);
        Assert.Equal(Color.Red, cover.Color);
    }
}
