/*
 * Checks the tutorial hand: where it points, how its fade and loops run over time, and when it
 * goes away. Most tests use the nested Hand fixture, which builds the tutorial alone on a headless
 * host, so they call Show or Hide and then step the clock to an exact moment of the animation. The
 * last two tests play the first level in a full ViewsGame, where ring taps move or hide the hand.
 * Show starts a fade of half a second and the loop begins after it, which is why the waits below
 * count from 0.5 s.
 */
using System.Numerics;
using Game.Managers;
using Game.Scenes;
using Game.Tutorial;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

public class TutorialTests
{
    /// <summary>
    /// The tutorial without a game around it; its properties read the live objects, so each read
    /// gives the state of the current frame.
    /// </summary>
    private sealed class Hand
    {
        public readonly HeadlessHost Host;
        public readonly TutorialManager Tutorial;

        public Hand(int width = 1080, int height = 1920)
        {
            Host = new HeadlessHost(width, height);
            Tutorial = GameUiFactory.BuildTutorial();
            // There is no installer in this fixture, so the injection step is called by hand
            // before the first frame.
            Tutorial.OnInject();
            Host.Step();
        }

        /// <summary>
        /// In canvas units, not screen pixels; the two agree only where the canvas scale factor is
        /// 1.
        /// </summary>
        public Vector2 At => Tutorial._handPos!.AnchoredPosition;

        /// <summary>
        /// 1 for the normal picture, -1 when it is flipped to point from the other side.
        /// </summary>
        public float Mirror => Tutorial._handImage!.Transform.LocalScale.X;

        public Sprite? Picture => Tutorial._handImage!.Sprite;

        public float Alpha => Tutorial._canvasGroup!.Alpha;

        public bool CanvasOn => Tutorial.GetComponent<Canvas>()!.Enabled;
    }

    [Fact]
    public void It_starts_hidden_with_every_picture_off()
    {
        var hand = new Hand();
        Assert.False(hand.CanvasOn);
        Assert.Equal(0f, hand.Alpha);
        Assert.False(hand.Tutorial._circleAnim!.GameObject.ActiveSelf);
        Assert.False(hand.Tutorial._joystick!.GameObject.ActiveSelf);
        Assert.False(hand.Tutorial._circleFingerAnim!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The flip needs strictly less room than the hand's width: at 820 exactly 260 is left and the
    /// hand stays as it is. The half-size rows check that the room is measured in canvas units and
    /// not in raw pixels.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1000f, true)]
    [InlineData(1080, 1920, 800f, false)]
    [InlineData(1080, 1920, 821f, true)] // the hand is 260 wide: 260 > 1080 − 821
    [InlineData(1080, 1920, 820f, false)]
    [InlineData(540, 960, 500f, true)]
    [InlineData(540, 960, 270f, false)] // the middle of a half-size window is no edge
    public void A_hand_near_the_right_edge_points_from_the_other_side(int width, int height, float x, bool mirrored)
    {
        var hand = new Hand(width, height);
        hand.Tutorial.Show(TutorialType.Tap, new Vector2(x, height / 2f), null);
        Assert.Equal(mirrored ? -1f : 1f, hand.Mirror);
        var scale = hand.Tutorial.GetComponent<Canvas>()!.ScaleFactor;
        // Show takes a screen point, and dividing by the scale factor gives the canvas position:
        // with a factor of 0.5, pixel 500 becomes 1000.
        Assert.Equal(new Vector2(x, height / 2f) / scale, hand.At);
    }

    /// <summary>
    /// Start and end points as parts of the 1080 × 1920 screen: 270 and 810 are a quarter and three
    /// quarters of the width, 480, 640 and 960 a quarter, a third and half of the height.
    /// </summary>
    public static TheoryData<TutorialType, Vector2, Vector2> Defaults => new()
    {
        { TutorialType.SwipeLeft, new Vector2(810, 640), new Vector2(270, 640) },
        { TutorialType.SwipeRight, new Vector2(270, 640), new Vector2(810, 640) },
        { TutorialType.SwipeUp, new Vector2(540, 480), new Vector2(540, 960) },
        { TutorialType.HoldAndDrag, new Vector2(540, 480), new Vector2(540, 960) },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Swipes_without_points_drag_between_their_default_points_on_1080_by_1920(TutorialType type, Vector2 from, Vector2 to)
    {
        var hand = new Hand();
        // The cast picks the overload that takes a single optional point; null asks for the
        // defaults.
        hand.Tutorial.Show(type, (Vector2?)null, null);
        Assert.Equal(from, hand.At);
        Assert.True(hand.Tutorial._circleAnim!.GameObject.ActiveSelf);
        Assert.Equal(from, ((RectTransform)hand.Tutorial._circleAnim.Transform).AnchoredPosition);

        // Fade 0.5, wait 0.3, press, wait 0.3, drag 1 s.
        hand.Host.StepSeconds(1.05);
        Assert.Same(ProceduralSprites.HandDown, hand.Picture);
        Assert.Equal(from, hand.At);
        // The press comes at 0.8 s and the drag runs from 1.1 to 2.1 s, so at 1.05 s the hand was
        // down but unmoved, and at 2.15 s it has arrived. The first loop ends at 0.5 + 2.4 = 2.9
        // s, so 2.95 s finds it waiting at the start again.
        hand.Host.StepSeconds(1.1);
        Assert.True(Vector2.Distance(to, hand.At) < 0.5f);
        // The loop jumps back to the start: one loop is 2.4 s.
        hand.Host.StepSeconds(0.8);
        Assert.True(Vector2.Distance(from, hand.At) < 0.5f);
    }

    [Fact]
    public void The_tap_loops_every_1_2_seconds_on_unscaled_time()
    {
        var hand = new Hand();
        // With scaled time stopped, only a fade and loop that run on unscaled time can reach full
        // alpha and press.
        hand.Host.World.Time.TimeScale = 0f;
        hand.Tutorial.Show(TutorialType.Tap, new Vector2(300, 300), null);
        var downs = 0;
        var last = hand.Picture;
        // Enough 60-per-second frames for the fade and three whole loops.
        for (var i = 0; i < (int)((0.5 + 3 * 1.2) * 60); i++)
        {
            hand.Host.Step();
            // Counts only the change to the pressed picture, so a press held over many frames
            // counts once.
            if (hand.Picture != last && hand.Picture == ProceduralSprites.HandDown)
                downs++;
            last = hand.Picture;
        }
        Assert.Equal(1f, hand.Alpha);
        Assert.Equal(3, downs);
    }

    [Fact]
    public void A_second_show_replaces_the_first_loop_and_leaves_no_stray_one()
    {
        var hand = new Hand();
        hand.Tutorial.Show(TutorialType.SwipeLeft, (Vector2?)null, null);
        hand.Host.StepSeconds(0.2);
        hand.Tutorial.Show(TutorialType.Tap, new Vector2(200, 200), null);
        var alphaAtSecond = hand.Alpha;
        // The second Show comes 0.2 s into the fade, and the alpha must carry on from there
        // without a jump to 0 or 1.
        Assert.InRange(alphaAtSecond, 0.05f, 0.95f);
        hand.Host.StepSeconds(2);

        // Only the tap's loop runs, at the tap's point: the swipe never moves the hand.
        Assert.Equal(1, hand.Host.World.Tweens.Count);
        // 150 frames are 2.5 s, longer than one swipe loop of 2.4 s, so a swipe still running
        // would move the hand within them.
        for (var i = 0; i < 150; i++)
        {
            hand.Host.Step();
            Assert.Equal(new Vector2(200, 200), hand.At);
        }
    }

    [Fact]
    public void Hide_during_the_fade_in_leaves_the_canvas_off_and_a_later_show_starts_at_full_alpha()
    {
        var hand = new Hand();
        hand.Tutorial.Show(TutorialType.Tap, new Vector2(300, 300), null);
        hand.Host.StepSeconds(0.1);
        hand.Tutorial.Hide();
        hand.Host.StepSeconds(0.25);
        Assert.False(hand.CanvasOn);
        Assert.False(hand.Tutorial._handPos!.GameObject.ActiveSelf);
        // 0.65 s have passed since Show, more than the fade takes: Hide turns the canvas off but
        // does not stop the fade-in, which ends at full alpha and starts its loop. That is why the
        // next Show needs no fade.
        hand.Host.StepSeconds(0.3);
        Assert.True(hand.Tutorial.Animation is { IsActive: true }); // the fade-in's loop, on the disabled canvas
        Assert.False(hand.CanvasOn);

        hand.Tutorial.Show(TutorialType.Tap, new Vector2(400, 400), null);
        Assert.Equal(1f, hand.Alpha);
        Assert.True(hand.CanvasOn);
    }

    [Theory]
    [InlineData(TutorialType.InvisibleJoystick)]
    [InlineData(TutorialType.Circle)]
    public void The_joystick_and_the_circling_finger_replace_the_hand(TutorialType type)
    {
        var hand = new Hand();
        // Showing the tap first puts the hand and its circle on screen, so the checks below prove
        // they are switched off.
        hand.Tutorial.Show(TutorialType.Tap, (Vector2?)null, null);
        hand.Tutorial.Show(type, (Vector2?)null, null);
        var picture = type == TutorialType.Circle ? hand.Tutorial._circleFingerAnim! : hand.Tutorial._joystick!;
        Assert.True(picture.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(540, 480), picture.AnchoredPosition);
        Assert.False(hand.Tutorial._handPos!.GameObject.ActiveSelf);
        Assert.False(hand.Tutorial._circleAnim!.GameObject.ActiveSelf);
        hand.Host.StepSeconds(0.6);
        Assert.Equal(1f, hand.Alpha);
        Assert.Null(hand.Tutorial.Animation);
    }

    [Fact]
    public void The_left_right_drag_sweeps_linearly_without_the_circle()
    {
        var hand = new Hand();
        hand.Tutorial.Show(TutorialType.DragLeftRight, (Vector2?)null, null);
        Assert.Equal(new Vector2(270, 480), hand.At);
        Assert.False(hand.Tutorial._circleAnim!.GameObject.ActiveSelf);
        // After the fade the sweep starts without a press or a wait. It takes 0.7 s for 540 units,
        // so 0.35 s in the hand is halfway, near 540.
        hand.Host.StepSeconds(0.5 + 0.35);
        Assert.InRange(hand.At.X, 530, 550);
        hand.Host.StepSeconds(0.35);
        Assert.InRange(hand.At.X, 800, 810);
    }

    [Fact]
    public void On_the_first_level_the_hand_points_at_a_level_0_ring_then_hides_at_the_next_tap()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, "0", "1", "0", ""), playerLevel: 1);
        game.Host.Step();
        var tutorial = game.Ui.TutorialManager;
        Assert.True(tutorial.IsShown);
        Assert.Equal(TutorialType.Tap, tutorial.LastType);
        Assert.True(tutorial.GetComponent<Canvas>()!.Enabled);

        // The hand sits on the screen point of a level-0 ring (the scale factor is 1 on 1080 × 1920).
        var rings = new[] { game.Fingers[0].GetRings()[0], game.Fingers[2].GetRings()[0] };
        var points = rings.Select(r => game.Camera.WorldToScreenPoint(r.Transform.Position)).Select(p => new Vector2(p.X, p.Y)).ToList();
        var at = tutorial._handPos!.AnchoredPosition;
        // Either ring may be pointed at first, so the test finds out which one and follows from
        // there; -1 would mean the hand is at neither.
        var first = points.FindIndex(p => Vector2.Distance(p, at) < 0.5f);
        Assert.NotEqual(-1, first);

        // Lifting that ring moves the hand to the other one; the tap that sends the ring hides it.
        var from = first == 0 ? 0 : 2;
        var to = first == 0 ? 2 : 0;
        game.Fingers[from].OnPointerTap();
        game.Host.Step();
        Assert.True(Vector2.Distance(points[1 - first], tutorial._handPos.AnchoredPosition) < 0.5f);
        game.Host.Step();
        game.Fingers[to].OnPointerTap();
        game.Host.StepSeconds(1.5);
        Assert.Equal(GameState.Level, game.States.CurrentState);
        game.Host.StepSeconds(2.5);
        Assert.False(tutorial.IsShown);
        Assert.False(tutorial.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>
    /// In the second case the only level-0 ring lies under a 1. The hand is shown, but no finger
    /// may be closed, since there is no second level-0 ring to send it to.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "2", "", "" }, false)]
    [InlineData(new[] { "0 1", "2", "", "" }, true)]
    public void A_first_level_with_fewer_than_two_level_0_rings_keeps_every_finger_playable(string[] stacks, bool hand)
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, stacks), playerLevel: 1);
        game.Host.Step();
        Assert.Equal(hand, game.Ui.TutorialManager.IsShown);
        Assert.All(game.Fingers, f => Assert.True(f.isActive));

        // The rings can be moved where the tutorial would have shut the fingers.
        game.Move(1, 3);
        Assert.Equal("2", game.Stack(3));
        Assert.False(game.Ui.TutorialManager.IsShown);
    }
}
