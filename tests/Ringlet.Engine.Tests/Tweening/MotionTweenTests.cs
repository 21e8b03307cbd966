/*
 * Checks the tweens that follow a path instead of going straight to an end value: punches, shakes,
 * jumps and turns. Each test sets a start on a probe, builds the tween from a getter and a setter,
 * and advances a manager by hand, either in one leap to a chosen time or in small steps with a
 * callback that samples the motion. Samples are compared with a tolerance or a range, but resting
 * positions mostly with exact equality, so a tween has to write its end value itself and not leave
 * the rounding of the last step.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

public class MotionTweenTests
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// The fixed seed makes the random directions of a shake the same on each run.
    /// </summary>
    private readonly TweenManager _tweens = new(new RandomSource(7));
    private readonly TweenProbe _probe = new();

    /// <summary>
    /// The angle in degrees, from 0 to 180, of the turn that leads from a to b. The absolute value
    /// is needed because q and −q are the same rotation, and the minimum keeps a dot product
    /// rounded just above 1 from making Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180f / MathF.PI;

    /// <summary>
    /// Takes degrees about x, y and z; the library call wants yaw first, which is the turn about y,
    /// then pitch about x and roll about z.
    /// </summary>
    private static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    // (strength, duration, vibrato, elasticity, segments, the waypoints after the start as shares of the strength):
    // the punches the game uses (select, placing, landing, the moves text), longer ones, and the extremes.
    public static TheoryData<float, float, int, float, int, float[]> Punches => new()
    {
        { 0.2f, 0.3f, 1, 1f, 2, [1f, 0f] },
        { 0.4f, 0.15f, 1, 1f, 2, [1f, 0f] },
        { 0.2f, 1f, 1, 1f, 2, [1f, 0f] },
        { 1f, 0.5f, 10, 1f, 5, [1f, -0.8f, 0.6f, -0.4f, 0f] },
        { 1f, 0.5f, 10, 0.5f, 5, [1f, -0.4f, 0.6f, -0.2f, 0f] },
        { 1f, 0.5f, 10, 0f, 5, [1f, 0f, 0.6f, 0f, 0f] },
        { -2f, 0.7f, 10, 1f, 7, [1f, -6f / 7f, 5f / 7f, -4f / 7f, 3f / 7f, -2f / 7f, 0f] },
        { 1f, 0.5f, 10, 7f, 5, [1f, -0.8f, 0.6f, -0.4f, 0f] }, // elasticity above 1 counts as 1
        { 1f, 0.5f, 10, -1f, 5, [1f, 0f, 0.6f, 0f, 0f] }, // below 0 as 0
        { 1f, 0.5f, 10, float.NaN, 5, [1f, -0.8f, 0.6f, -0.4f, 0f] }, // not a number as 1
        { 1f, 1f, 0, 1f, 2, [1f, 0f] },
        { 1f, 1f, -3, 1f, 2, [1f, 0f] },
        { 1f, 0.19f, 10, 1f, 2, [1f, 0f] },
        { 0f, 1f, 10, 1f, 10, [0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f] },
    };

    /// <summary>
    /// The segment count in the table works out as vibrato times duration, but at least 2: 10 × 0.5
    /// s gives 5, while 10 × 0.19 s gives 2. Waypoint k of n is the strength times 1 − k/n, with
    /// odd ones reversed and scaled by the elasticity, and the last one is 0. For n = 5 and
    /// elasticity 0.5 that is 1, −0.4, 0.6, −0.2, 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Punches))]
    public void A_punch_passes_its_decaying_waypoints_at_end_weighted_times_and_ends_exactly_at_rest(float strength, float duration,
        int vibrato, float elasticity, int segments, float[] waypoints)
    {
        var start = new Vector3(1.1f, 0.7f, -3.3f);
        var punch = new Vector3(strength, 0f, 0f);
        // For 5 segments the total is 15, so they end at 1/15, 3/15, 6/15, 10/15 and 15/15 of the
        // duration.
        var total = segments * (segments + 1) / 2f;
        var reached = 0f;
        for (var k = 0; k < segments; k++)
        {
            // Segment k lasts k + 1 parts of n(n + 1)/2: each swing is longer than the one before.
            reached += (k + 1) / total;
            // A new manager and probe for each waypoint let a single update leap from 0 to that
            // time, so the tween must find the right segment without visiting the earlier ones.
            var tweens = new TweenManager();
            var probe = new TweenProbe { Position = start };
            var tween = tweens.Punch(() => probe.Position, v => probe.Position = v, punch, duration, vibrato, elasticity).SetEase(Ease.Linear);
            Assert.Equal(segments, tween.Segments);
            tweens.Update(duration * reached, duration * reached);
            Assert.Equal(start.X + strength * waypoints[k], probe.Position.X, 4);
            // The punch has only an x part, so y and z must not change even by rounding.
            Assert.Equal((start.Y, start.Z), (probe.Position.Y, probe.Position.Z));
        }

        _probe.Position = start;
        _tweens.Punch(() => _probe.Position, v => _probe.Position = v, punch, duration, vibrato, elasticity).SetEase(Ease.OutQuad);
        var lowest = float.MaxValue;
        // Multiplying by the sign makes outward positive for a negative strength too, so a value
        // below 0 means the far side of the start. The extra 0.1 s makes sure the end is passed.
        _probe.Run(_tweens, duration + 0.1f, 1f / 240f, () => lowest = MathF.Min(lowest, (_probe.Position.X - start.X) * MathF.Sign(strength)));
        Assert.Equal(start, _probe.Position);
        Assert.Equal(0, _tweens.Count);
        // A punch of two segments swings out and back without ever passing its start (no dip below full scale).
        if (segments == 2)
            Assert.True(lowest >= 0f, $"a short punch swung {lowest} past its start");
    }

    [Fact]
    public void A_punch_eases_each_segment_and_a_huge_vibrato_is_bounded_and_still_settles()
    {
        // Out-back on each segment overshoots the first waypoint a little, then comes back to it.
        _tweens.Punch(() => _probe.Position, v => _probe.Position = v, Vector3.UnitX, 0.3f, 1, 1f).SetEase(Ease.OutBack);
        // The first segment takes 1/3 of 0.3 s, which gives about 60 samples, enough to catch the
        // overshoot beyond 1.
        var highest = 0f;
        _probe.Run(_tweens, 0.4f, 1f / 600f, () => highest = MathF.Max(highest, _probe.Position.X));
        Assert.InRange(highest, 1.02f, 1.2f);
        Assert.Equal(Vector3.Zero, _probe.Position);

        // The count has to be capped, or the vibrato would ask for about two thousand million
        // segments. One frame may then cross many segments, and the end must still be exact.
        var wild = _tweens.Punch(() => _probe.Position, v => _probe.Position = v, Vector3.UnitX, 1f, int.MaxValue, 1f);
        Assert.InRange(wild.Segments, 2, 4096);
        _probe.Run(_tweens, 1.1f, Frame);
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
        // Ten segments share 55 parts of 1 s, so the first swing lasts about 0.018 s, or some four
        // samples. These can miss the 10 degree peak, hence the lower limit of 8; the upper one
        // leaves room for rounding.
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
        // The strength is 0.1 on all three axes, a vector about 0.173 long, yet the offset as a
        // whole must stay within 0.1.
        Assert.All(offsets, d => Assert.True(d <= 0.1f * 1.0001f, $"offset {d}"));
        // At 600 samples a second these are the first 0.1 s and the last 0.1 s of the 0.4 s shake.
        float early = offsets.Take(60).Max(), late = offsets.Skip(180).Take(60).Max();
        Assert.InRange(early, 0.05f, 0.1001f);
        Assert.True(late < early * 0.6f, $"late {late} early {early}");
    }

    [Theory]
    [InlineData(0.4f, 20, true, 8)] // the ice break
    [InlineData(0.3f, 30, true, 9)]
    [InlineData(1f, 10, false, 10)]
    [InlineData(0.1f, 5, true, 2)]
    [InlineData(1f, 0, false, 2)]
    public void A_shake_counts_its_segments_like_a_punch_and_fades_over_end_weighted_times(float duration, int vibrato, bool fadeOut,
        int segments)
    {
        // Without randomness each point reverses the one before; the same seed gives the same first direction.
        float At(float time)
        {
            // The same seed for each call gives the same shake again, so samples taken by separate
            // tweens can be compared as points of one motion.
            var tweens = new TweenManager(new RandomSource(11));
            var probe = new TweenProbe();
            var tween = tweens.Shake(() => probe.Position, v => probe.Position = v, duration, Vector3.UnitX, vibrato, 0f, false, fadeOut)
                .SetEase(Ease.Linear);
            Assert.Equal(segments, tween.Segments);
            tweens.Update(time, time);
            return probe.Position.X;
        }

        // A fading shake has growing segments like a punch, so 8 segments share 36 parts; without
        // fading, all segments are equally long.
        var total = fadeOut ? segments * (segments + 1) / 2f : segments;
        var reached = 0f;
        var first = 0f;
        for (var k = 0; k < segments; k++)
        {
            reached += (fadeOut ? k + 1 : 1) / total;
            var x = At(duration * reached);
            if (k == 0)
                first = x;
            // The size of the first point depends on the seed, so the rest are measured against
            // it. With 8 fading segments the second is −7/8 of the first and the third 6/8, and
            // the last is back at 0.
            var expected = k == segments - 1 ? 0f : first * (k % 2 == 0 ? 1 : -1) * (fadeOut ? 1f - (float)k / segments : 1f);
            Assert.Equal(expected, x, 4);
        }
        // If the first point were 0, the comparisons above would hold for a shake that never
        // moves.
        Assert.NotEqual(0f, first);
    }

    [Fact]
    public void A_shake_with_snapping_stays_on_whole_units_and_without_randomness_stays_on_a_line()
    {
        _probe.Position = new Vector3(5f, 5f, 0f);
        _tweens.Shake(() => _probe.Position, v => _probe.Position = v, 1f, new Vector3(3f, 3f, 0f), vibrato: 10, randomness: 0f, snapping: true, fadeOut: false);
        var seen = new List<Vector3>();
        _probe.Run(_tweens, 1f, Frame, () => seen.Add(_probe.Position));
        Assert.All(seen, p => Assert.Equal(p, new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z))));
        // Standing still would also pass the whole unit check, so at least one sample must have
        // left the start.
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
            // The share of the x distance covered gives the progress with the ease already in it,
            // so the straight path's height can be taken off whatever the ease is.
            var arc = _probe.Position.Y - (2.1f + (0.35f - 2.1f) * along);
            highestArc = MathF.Max(highestArc, arc);
            // Counts a landing only when the arc falls through 0.05 from above, so samples that
            // stay low near the ground are not counted twice.
            if (previousArc > 0.05f && arc <= 0.05f)
                landings++;
            previousArc = arc;
        });

        Assert.Equal(end, _probe.Position);
        // Samples may fall just beside the top of the arc, so up to 1 % below the power is
        // accepted.
        Assert.InRange(highestArc, 1.1f * 0.99f, 1.1f * 1.001f);
        Assert.Equal(jumps, landings);
    }

    [Fact]
    public void A_jump_in_place_rises_by_its_power_and_comes_back_exactly()
    {
        _probe.Position = new Vector3(0f, 0.75f, 0f);
        var jump = _tweens.Jump(() => _probe.Position, v => _probe.Position = v, _probe.Position, 0.2f, 1, 0.5f).SetEase(Ease.Linear);
        _probe.Run(_tweens, 0.25f, 0.125f);
        // Half way through a single linear jump is its top: 0.75 + 0.2 = 0.95.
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
        // Exact equality compares the four components, so the end must be the given quaternion
        // itself and not its negative, which would be the same rotation.
        Assert.Equal(target, _probe.Rotation);
    }

    [Fact]
    public void Adding_a_turn_about_a_local_axis_spins_once_and_ends_exactly_where_it_began()
    {
        _probe.Rotation = Euler(-90f, 30f, 0f);
        var start = _probe.Rotation;
        // A full turn ends in the orientation it began with, so a tween taking the shortest way
        // would not move at all. This one has to add up the angle.
        _tweens.RotateAdd(() => _probe.Rotation, q => _probe.Rotation = q, Vector3.UnitX, -360f, 0.3f).SetEase(Ease.Linear);
        var angles = new List<float>();
        _probe.Run(_tweens, 0.3f, 0.075f, () => angles.Add(AngleBetween(start, _probe.Rotation)));

        // The steps are quarters of 0.3 s, so the turn has reached 90, 180 and 270 degrees; the
        // last reads as 90 because AngleBetween measures the shorter way round.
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
        // The axis has length 2, and the result must still be 90 degrees: its length does not
        // scale the angle.
        _tweens.RotateAdd(() => _probe.Rotation, q => _probe.Rotation = q, new Vector3(0f, 2f, 0f), 90f, 0.5f);
        _probe.Run(_tweens, 0.5f, 0.125f);
        Assert.True(AngleBetween(Euler(0f, 90f, 0f), _probe.Rotation) < 0.01f);
    }
}
