using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class MotionTweenTests
{
    private const float Frame = 1f / 30f;
    private readonly TweenManager _tweens = new(new RandomSource(7));
    private readonly TweenProbe _probe = new();

    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180f / MathF.PI;

    private static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    // The punches the game uses: select, placing, landing, the moves text and the button wobble.
    [Theory]
    [InlineData(0.2f, 0.3f, 1, 1f, Ease.Linear)]
    [InlineData(0.4f, 0.15f, 1, 1f, Ease.OutQuad)]
    [InlineData(0.3f, 0.1f, 1, 1f, Ease.Linear)]
    [InlineData(0.2f, 1f, 1, 1f, Ease.OutQuad)]
    [InlineData(10f, 1f, 10, 1f, Ease.OutQuad)]
    [InlineData(0.5f, 0.7f, 0, 0.5f, Ease.OutBack)]
    public void A_punch_swings_out_by_the_punch_and_settles_exactly_on_its_start(float punch, float duration, int vibrato, float elasticity, Ease ease)
    {
        _probe.Position = new Vector3(1.1f, 0.7f, -3.3f);
        var start = _probe.Position;
        _tweens.Punch(() => _probe.Position, v => _probe.Position = v, new Vector3(punch), duration, vibrato, elasticity).SetEase(ease);
        float highest = float.MinValue, lowest = float.MaxValue;
        _probe.Run(_tweens, duration + 0.1f, 1f / 240f, () =>
        {
            highest = MathF.Max(highest, _probe.Position.X - start.X);
            lowest = MathF.Min(lowest, _probe.Position.X - start.X);
        });

        Assert.Equal(start, _probe.Position);
        Assert.InRange(highest, punch * 0.9f, punch * 1.001f);
        if (vibrato > 0)
            Assert.InRange(lowest, -punch * elasticity, -punch * elasticity * 0.2f);
        Assert.Equal(0, _tweens.Count);
    }

    [Fact]
    public void A_punch_with_no_elasticity_never_swings_past_its_start()
    {
        _tweens.Punch(() => _probe.Position, v => _probe.Position = v, Vector3.One, 1f, vibrato: 3, elasticity: 0f).SetEase(Ease.Linear);
        _probe.Run(_tweens, 1f, 1f / 120f, () => Assert.True(_probe.Position.X >= 0f));
        Assert.Equal(Vector3.Zero, _probe.Position);
    }

    [Fact]
    public void A_rotation_punch_wobbles_about_the_axis_and_settles_exactly()
    {
        _probe.Rotation = Euler(-90f, 0f, 0f);
        var start = _probe.Rotation;
        _tweens.PunchRotation(() => _probe.Rotation, q => _probe.Rotation = q, new Vector3(0f, 0f, 10f), 1f, vibrato: 10, elasticity: 1f);
        var widest = 0f;
        _probe.Run(_tweens, 1.1f, 1f / 240f, () => widest = MathF.Max(widest, AngleBetween(start, _probe.Rotation)));
        Assert.Equal(start, _probe.Rotation);
        Assert.InRange(widest, 8f, 10.01f);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_fades_and_settles_exactly_on_its_start()
    {
        // The ice break: 0.4 s, strength 0.1, vibrato 20, randomness 90, fading out.
        _probe.Position = new Vector3(0.3f, 1.25f, -2f);
        var start = _probe.Position;
        _tweens.Shake(() => _probe.Position, v => _probe.Position = v, 0.4f, new Vector3(0.1f), vibrato: 20, randomness: 90f, snapping: false, fadeOut: true)
            .OnComplete(_probe.Note("done"));
        var offsets = new List<float>();
        _probe.Run(_tweens, 0.5f, 1f / 600f, () => offsets.Add((_probe.Position - start).Length()));

        Assert.Equal(start, _probe.Position);
        Assert.Single(_probe.Log);
        Assert.All(offsets, d => Assert.True(d <= 0.1f * 1.0001f, $"offset {d}"));
        float early = offsets.Take(60).Max(), late = offsets.Skip(180).Take(60).Max();
        Assert.InRange(early, 0.05f, 0.1001f);
        Assert.True(late < early * 0.6f, $"late {late} early {early}");
    }

    [Fact]
    public void A_shake_with_snapping_stays_on_whole_units_and_without_randomness_stays_on_a_line()
    {
        _probe.Position = new Vector3(5f, 5f, 0f);
        _tweens.Shake(() => _probe.Position, v => _probe.Position = v, 1f, new Vector3(3f, 3f, 0f), vibrato: 10, randomness: 0f, snapping: true, fadeOut: false);
        var seen = new List<Vector3>();
        _probe.Run(_tweens, 1f, Frame, () => seen.Add(_probe.Position));
        Assert.All(seen, p => Assert.Equal(p, new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z))));
        Assert.Contains(seen, p => p != new Vector3(5f, 5f, 0f));
        Assert.Equal(new Vector3(5f, 5f, 0f), _probe.Position);
    }

    [Theory]
    [InlineData(1, 0.4f, Ease.OutBack)] // the ring hopping back onto its own finger
    [InlineData(1, 0.3f, Ease.Linear)] // the ring jumping between fingers
    [InlineData(3, 0.9f, Ease.OutQuad)]
    public void A_jump_arcs_by_its_power_and_lands_exactly_on_its_end(int jumps, float duration, Ease ease)
    {
        _probe.Position = new Vector3(-1.3f, 2.1f, 0.7f);
        var end = new Vector3(2.2f, 0.35f, 0.7f);
        _tweens.Jump(() => _probe.Position, v => _probe.Position = v, end, 1.1f, jumps, duration).SetEase(ease);
        var highestArc = float.MinValue;
        var landings = 0;
        var previousArc = 0f;
        _probe.Run(_tweens, duration + 0.1f, 1f / 600f, () =>
        {
            // Height above the straight path; it falls back near 0 at each touch-down between arcs.
            var along = (_probe.Position.X - -1.3f) / (2.2f - -1.3f);
            var arc = _probe.Position.Y - (2.1f + (0.35f - 2.1f) * along);
            highestArc = MathF.Max(highestArc, arc);
            if (previousArc > 0.05f && arc <= 0.05f)
                landings++;
            previousArc = arc;
        });

        Assert.Equal(end, _probe.Position);
        Assert.InRange(highestArc, 1.1f * 0.99f, 1.1f * 1.001f);
        Assert.Equal(jumps, landings);
    }

    [Fact]
    public void A_jump_in_place_rises_by_its_power_and_comes_back_exactly()
    {
        _probe.Position = new Vector3(0f, 0.75f, 0f);
        var jump = _tweens.Jump(() => _probe.Position, v => _probe.Position = v, _probe.Position, 0.2f, 1, 0.5f).SetEase(Ease.Linear);
        _probe.Run(_tweens, 0.25f, 0.125f);
        Assert.Equal(0.95f, _probe.Position.Y, 5);
        _probe.Run(_tweens, 0.25f, 0.125f);
        Assert.Equal(new Vector3(0f, 0.75f, 0f), _probe.Position);
        Assert.Equal(1, jump.Jumps);
    }

    [Fact]
    public void The_fast_rotation_mode_takes_the_shortest_way()
    {
        // From 170 to -170 degrees about z is 20 degrees through 180, not 340 through 0.
        _probe.Rotation = Euler(0f, 0f, 170f);
        var target = Euler(0f, 0f, -170f);
        _tweens.To(() => _probe.Rotation, q => _probe.Rotation = q, target, 1f).SetEase(Ease.Linear);
        _probe.Run(_tweens, 0.5f, 0.25f);
        Assert.True(AngleBetween(_probe.Rotation, Euler(0f, 0f, 180f)) < 0.01f);
        _probe.Run(_tweens, 0.5f, 0.25f);
        Assert.Equal(target, _probe.Rotation);
    }

    [Fact]
    public void Adding_a_turn_about_a_local_axis_spins_once_and_ends_exactly_where_it_began()
    {
        _probe.Rotation = Euler(-90f, 30f, 0f);
        var start = _probe.Rotation;
        _tweens.RotateAdd(() => _probe.Rotation, q => _probe.Rotation = q, Vector3.UnitX, -360f, 0.3f).SetEase(Ease.Linear);
        var angles = new List<float>();
        _probe.Run(_tweens, 0.3f, 0.075f, () => angles.Add(AngleBetween(start, _probe.Rotation)));

        Assert.Equal(90f, angles[0], 1);
        Assert.Equal(180f, angles[1], 1);
        Assert.Equal(90f, angles[2], 1);
        Assert.Equal(start, _probe.Rotation);
        // The turn is about the object's own x axis: its own x direction never moves.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, start), Vector3.Transform(Vector3.UnitX, _probe.Rotation)) < 1e-5f);
    }

    [Fact]
    public void Adding_a_part_turn_ends_turned_by_that_angle()
    {
        _tweens.RotateAdd(() => _probe.Rotation, q => _probe.Rotation = q, new Vector3(0f, 2f, 0f), 90f, 0.5f);
        _probe.Run(_tweens, 0.5f, 0.125f);
        Assert.True(AngleBetween(Euler(0f, 90f, 0f), _probe.Rotation) < 0.01f);
    }
}
