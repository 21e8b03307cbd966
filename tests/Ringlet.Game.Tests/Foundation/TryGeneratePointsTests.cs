/*
 * Exercises the random placement of points in a rectangle around a centre, where points must stay
 * more than two radii apart and each requested point adds to a limited number of trials. The tests
 * cover the result flag, the points returned, and the summary line that goes to a callback or the
 * engine log. Placement draws from the running world's generator, so tests that depend on many
 * draws build a host and seed it first.
 */
using System.Numerics;
using Helpers;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Foundation;

public class TryGeneratePointsTests
{
    /// <summary>
    /// Lies off the origin on each axis, so a result that ignored the centre or lost its depth
    /// would show.
    /// </summary>
    private static readonly Vector3 Center = new(10, 20, 3);

    [Fact]
    public void One_point_is_the_centre_at_the_first_attempt()
    {
        var lines = new List<string>();
        var ok = OrvoUtils.TryGeneratePoints(1, 0.5f, Center, new Vector2(4, 2), Quaternion.Identity, out var points, 10, lines.Add);

        Assert.True(ok);
        Assert.Equal(new[] { Center }, points);
        Assert.Single(lines);
        Assert.Matches(@"^Generated 1/1 points in 1 trials in \d+ ms!$", lines[0]);
    }

    [Fact]
    public void Without_a_callback_the_summary_goes_to_the_engine_log()
    {
        // Built before the calls so that their summary reaches this world's log.
        var host = new HeadlessHost();
        OrvoUtils.TryGeneratePoints(1, 0.5f, Center, new Vector2(4, 2), Quaternion.Identity, out _, 10);
        // This call has a callback, so it must add nothing to the log; the single match below
        // proves it.
        OrvoUtils.TryGeneratePoints(1, 0.5f, Center, new Vector2(4, 2), Quaternion.Identity, out _, 10, _ => { });

        var line = Assert.Single(host.LogTail.Lines, l => l.Message.StartsWith("Generated "));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Matches(@"^Generated 1/1 points in 1 trials in \d+ ms!$", line.Message);
    }

    [Fact]
    public void Placed_points_lie_inside_the_bounds_and_keep_their_distance()
    {
        // The shared generator is the running world's.
        new HeadlessHost().World.Random.Reseed(99);
        // Around the centre this spans x from 0 to 20 and y from 15 to 25; a radius of 0.75
        // demands gaps above 1.5.
        var bounds = new Vector2(20, 10);
        const float radius = 0.75f;
        var ok = OrvoUtils.TryGeneratePoints(25, radius, Center, bounds, Quaternion.Identity, out var points, 50);

        Assert.True(ok);
        Assert.Equal(25, points.Length);
        foreach (var p in points)
        {
            Assert.InRange(p.X, Center.X - bounds.X / 2, Center.X + bounds.X / 2);
            Assert.InRange(p.Y, Center.Y - bounds.Y / 2, Center.Y + bounds.Y / 2);
            Assert.Equal(Center.Z, p.Z);
        }
        for (var i = 0; i < points.Length; i++)
        {
            for (var j = i + 1; j < points.Length; j++)
                Assert.True(Vector3.Distance(points[i], points[j]) > 2 * radius);
        }
    }

    /// <summary>
    /// The budget is the amount times the tries per point, 3 x 100 = 300. The count may run past it
    /// by at most 127, and the points already placed are returned although the result is false.
    /// </summary>
    [Fact]
    public void An_impossible_request_stops_within_the_trial_budget()
    {
        var lines = new List<string>();
        // Agents as wide as the rectangle: only the centre fits.
        var ok = OrvoUtils.TryGeneratePoints(3, 10f, Vector3.Zero, new Vector2(4, 4), Quaternion.Identity, out var points, 100, lines.Add);

        Assert.False(ok);
        Assert.Single(points);
        var trials = int.Parse(System.Text.RegularExpressions.Regex.Match(lines[0], @"in (\d+) trials").Groups[1].Value);
        Assert.InRange(trials, 300, 300 + 127);
        Assert.StartsWith("Generated 1/3 points", lines[0]);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-2, 10)]
    [InlineData(3, -1)]
    public void No_amount_or_a_negative_budget_places_nothing(int amount, int maximumTryCount)
    {
        var lines = new List<string>();
        var ok = OrvoUtils.TryGeneratePoints(amount, 0.1f, Vector3.Zero, new Vector2(4, 4), Quaternion.Identity, out var points, maximumTryCount, lines.Add);

        Assert.Empty(points);
        // Asking for zero points is met by placing none and succeeds; a negative amount or budget
        // fails.
        Assert.Equal(amount == 0, ok);
        Assert.StartsWith($"Generated 0/{amount} points in 0 trials", lines[0]);
    }

    /// <summary>
    /// Both runs must draw the same random numbers, so that the rotation is the only difference
    /// between them.
    /// </summary>
    [Fact]
    public void A_rotation_turns_the_points_around_the_centre()
    {
        // A quarter turn takes an offset of (3, 1) from the centre to (-1, 3).
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The shared generator is the running world's.
        new HeadlessHost().World.Random.Reseed(5);
        OrvoUtils.TryGeneratePoints(6, 0.5f, Center, new Vector2(8, 8), Quaternion.Identity, out var straight, 20);
        // Without this second seeding the generator would carry on from where the first run left
        // it and give unrelated points.
        RandomSource.ReseedShared(5);
        OrvoUtils.TryGeneratePoints(6, 0.5f, Center, new Vector2(8, 8), rotation, out var turned, 20);

        Assert.Equal(straight.Length, turned.Length);
        for (var i = 0; i < straight.Length; i++)
        {
            var expected = straight[i].RotateAroundPoint(Center, rotation);
            Assert.True(Vector3.Distance(expected, turned[i]) < 1e-4f);
        }
    }
}
