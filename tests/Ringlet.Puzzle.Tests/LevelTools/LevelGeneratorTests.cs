/*
 * Runs the level generator on fixed seeds and checks its output as text, as sums and as level
 * content. A level grows from one target ring by dividing rings, and since the random numbers come
 * from a SeededRandom, a seed and its settings fix the result. Pinned levels catch a changed
 * sequence, sweeps over many seeds check what must hold for whatever is drawn, and the rest cover
 * settings that leave nothing to divide or nowhere to put it.
 */
using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

public class LevelGeneratorTests
{
    /// <summary>
    /// A missing result becomes "none", so a null from Generate shows up as a text difference
    /// instead of an exception.
    /// </summary>
    private static string Describe(IReadOnlyList<GeneratorFinger>? fingers) =>
        fingers is null ? "none" : string.Join(" | ", fingers.Select(f => f.ToString()));

    /// <summary>
    /// Passes and steps differ: both seeds end with five steps, but 12345 needs six passes, so a
    /// pass can go by without adding a step. Drawing random numbers in another order would change
    /// these strings.
    /// </summary>
    [Theory]
    [InlineData(1, "Index0: 1 | Middle1:  | Ring2:  | Pinky3: 3 2 1", 5)]
    [InlineData(12345, "Index0: 3 | Middle1: 0 | Ring2: 2 1 | Pinky3: 0", 6)]
    public void The_defaults_give_the_known_levels(int seed, string expected, int passes)
    {
        var generator = new LevelGenerator();

        var fingers = generator.Generate(new SeededRandom(seed));

        Assert.Equal(expected, Describe(fingers));
        Assert.Equal(passes, generator.Passes);
        Assert.Equal(5, generator.Steps);
    }

    [Fact]
    public void The_same_seed_and_settings_give_the_same_level()
    {
        var generator = new LevelGenerator { TargetRingLevel = 6, MoveCount = 9 };
        var first = Describe(generator.Generate(new SeededRandom(77)));

        // The same generator runs again, so a call must not carry anything over from the one
        // before.
        Assert.Equal(first, Describe(generator.Generate(new SeededRandom(77))));
        Assert.NotEqual(first, Describe(generator.Generate(new SeededRandom(78))));
    }

    [Theory]
    [InlineData(4, 0, 5, 0.7f)]
    [InlineData(7, 0, 10, 0.7f)]
    [InlineData(6, 2, 8, 0.9f)]
    [InlineData(5, 4, 6, 0.7f)]   // minimum one below the target: only the target itself can be divided
    [InlineData(3, 0, 20, 0.2f)]
    public void Every_level_keeps_the_sum_of_powers_and_stays_at_or_above_the_minimum(int target, int min, int moves, float chance)
    {
        var generator = new LevelGenerator { TargetRingLevel = target, MinRingLevel = min, MoveCount = moves, DivideChance = chance };
        for (var seed = 0; seed < 300; seed++)
        {
            var rings = generator.Generate(new SeededRandom(seed))!.SelectMany(f => f.Rings).ToList();

            // A ring of level n weighs 2^n, and a division keeps the weight: a 4 (16) becomes two
            // 3s (8 + 8).
            Assert.Equal(1L << target, rings.Sum(level => 1L << level));
            Assert.All(rings, level => Assert.InRange(level, min, target));
            // With target 5 and minimum 4 the 5 can split once into two 4s, which may not be
            // divided further.
            if (min == target - 1)
                Assert.True(rings.Count <= 2);
        }
    }

    [Fact]
    public void One_open_finger_or_no_steps_leaves_the_single_target_ring()
    {
        // With a single open finger no step succeeds, and the generator gives up after 100 passes
        // instead of looping on.
        var oneFinger = new LevelGenerator { ClosedFingers = [FingerType.Index0, FingerType.Middle1, FingerType.Pinky3] };
        Assert.Equal("Ring2: 4", Describe(oneFinger.Generate(new SeededRandom(5))));
        Assert.Equal(100, oneFinger.Passes);
        Assert.Equal(0, oneFinger.Steps);

        var noSteps = new LevelGenerator { MoveCount = 0 };
        var fingers = noSteps.Generate(new SeededRandom(5))!;
        Assert.Equal([4], fingers.SelectMany(f => f.Rings));
        Assert.Equal(0, noSteps.Passes);
    }

    [Fact]
    public void Nothing_is_generated_when_the_target_is_not_above_the_minimum_or_every_finger_is_closed()
    {
        Assert.Null(new LevelGenerator { TargetRingLevel = 2, MinRingLevel = 2 }.Generate(new SeededRandom(1)));
        Assert.Null(new LevelGenerator { TargetRingLevel = 1, MinRingLevel = 2 }.Generate(new SeededRandom(1)));
        var allClosed = new LevelGenerator { ClosedFingers = [FingerType.Index0, FingerType.Middle1, FingerType.Ring2, FingerType.Pinky3] };
        Assert.Null(allClosed.Generate(new SeededRandom(1)));
    }

    [Fact]
    public void Closed_fingers_get_no_rings_and_the_content_lists_the_rest_bottom_first()
    {
        var generator = new LevelGenerator { ClosedFingers = [FingerType.Middle1], TargetRingLevel = 5, MoveCount = 8 };
        var fingers = generator.Generate(new SeededRandom(21))!;

        var content = generator.ToContent(fingers);

        Assert.DoesNotContain(fingers, f => f.FingerType == FingerType.Middle1);
        // Index counts the open fingers without a gap, so with Middle1 closed, index 1 belongs to
        // another finger; use FingerType to identify one.
        Assert.Equal([0, 1, 2], fingers.Select(f => f.Index));
        Assert.Same(generator.ClosedFingers, content.ClosedFingers);
        Assert.Equal(int.MaxValue, content.NumberOfMoves);
        // The order index restarts at 0 on each finger: rings 3 2 1 are listed as (3, 0), (2, 1),
        // (1, 2).
        var expected = fingers.SelectMany(f => f.Rings.Select((level, order) => (f.FingerType, level, order)));
        Assert.Equal(expected, content.RingData!.Select(r => (r.FingerType, r.RingLevel, r.OrderIndex)));
        Assert.All(content.RingData!, r => Assert.Equal((RingSpeciality.none, 0), (r.RingSpeciality, r.HandIndex)));
    }
}
