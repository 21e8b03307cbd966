/*
 * Checks tweens that act on materials and audio sources instead of on plain values. Most tests
 * step a headless host, whose world updates its own tween manager, while one hands a separate
 * manager to the tween and updates it directly. Frame times and durations are picked so that a
 * known number of steps lands on, before or after the end of a tween.
 */
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class AssetTweenTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Material_colour_properties_tween_from_what_they_hold_and_are_killed_by_material()
    {
        // The sky change: pole and horizon colours of the shared sky material, 0.5 s, default ease.
        var host = new HeadlessHost(frameTime: 0.125f);
        var sky = new Material(Shader.SkyGradient);
        var horizon = sky.GetColor("horizon_color");
        var pole = new Color(1f, 0.4f, 0.6f);
        sky.ColorTo(pole, "pole_color", 0.5f);
        sky.ColorTo(horizon, Shader.HorizonColorId, 0.5f); // already there: stays put
        // Four frames of 0.125 s make exactly the 0.5 s of both tweens.
        host.Step(4);
        Assert.Equal(pole, sky.GetColor(Shader.PoleColorId));
        Assert.Equal(horizon, sky.GetColor("horizon_color"));

        var cloud = new Material(Shader.Unlit);
        cloud.ColorTo(Color.Red, 1f);
        host.Step(2);
        // The material itself is the tween's target, so it is the key to kill by. Only 0.25 s of 1
        // s has run, and green must stay between its ends: reaching 0 would mean the kill had
        // completed the tween.
        Assert.Equal(1, host.World.Tweens.Kill(cloud));
        Assert.Equal(1f, cloud.Color.R);
        Assert.InRange(cloud.Color.G, 0.2f, 0.9f);
    }

    [Fact]
    public void A_material_can_be_tweened_on_a_given_manager()
    {
        var tweens = new TweenManager();
        var material = new Material(Shader.Unlit);
        material.ColorTo(Color.Black, 0.25f, tweens);
        // No host is involved here, so time passes only through this call, which covers the whole
        // duration at once.
        tweens.Update(0.25f, 0.25f);
        Assert.Equal(Color.Black, material.Color);
    }

    [Fact]
    public void Sound_fades_run_side_by_side_and_the_stop_callback_runs_once_after_the_longest()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var a = new GameObject("a").AddComponent<AudioSource>();
        var b = new GameObject("b").AddComponent<AudioSource>();
        a.Volume = 0.8f;
        b.Volume = 0.5f;
        var stopped = 0;
        // Join starts both fades together, so the sequence lasts as long as the longer one, 0.5 s.
        var sequence = host.World.Tweens.Sequence()
            .Join(a.VolumeTo(0f, 0.5f).OnComplete(a.Stop))
            .Join(b.VolumeTo(0f, 0.25f).OnComplete(b.Stop))
            .OnComplete(() => stopped++);
        // At 0.3 s the 0.25 s fade is over and the 0.5 s one is not; the next 0.3 s takes the
        // total past both.
        host.StepSeconds(0.3);
        Assert.Equal(0f, b.Volume);
        Assert.True(a.Volume > 0f);
        host.StepSeconds(0.3);
        Assert.Equal(0f, a.Volume);
        Assert.Equal(1, stopped);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_fade_in_reaches_the_volume_in_its_time()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Volume = 0f;
        source.VolumeTo(0.7f, 1f).SetEase(Ease.Linear);
        // Half of the 1 s fade with a linear ease gives half of 0.7, which is 0.35.
        host.Step(4);
        Assert.Equal(0.35f, source.Volume, 5);
        host.Step(4);
        Assert.Equal(0.7f, source.Volume);
    }
}
