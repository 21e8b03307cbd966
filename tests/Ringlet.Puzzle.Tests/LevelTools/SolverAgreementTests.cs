using Game.LevelTools;
using Game.Ring;

namespace Ringlet.Puzzle.Tests.LevelTools;

/// <summary>
/// The bounded solver and the analyser against the breadth-first reference, on layouts small enough for the
/// reference: generated ones (plain, iced and with a closed finger) and random ones, which also have equal rings
/// touching or buried under ice and closed fingers holding rings; each with no budget, one short of its minimum,
/// exactly its minimum and a little more. Every answer must be the same, and the bound the searches lean on must
/// never say more moves are needed than the reference's shortest line still has.
/// </summary>
public class SolverAgreementTests
{
    public static TheoryData<bool, int> Batches => new()
    {
        { false, 0 }, { false, 1 }, { false, 2 }, { false, 3 }, { false, 4 }, { false, 5 }, { false, 6 }, { false, 7 },
        { true, 0 }, { true, 1 }, { true, 2 }, { true, 3 }, { true, 4 }, { true, 5 }, { true, 6 }, { true, 7 },
    };

    private static IEnumerable<LevelLayout> Layouts(bool random, int batch) => random ? RandomLayouts(batch) : GeneratedLayouts(batch);

    /// <summary>
    /// Rings of levels 0 to 3 or 4 dropped on random fingers, a tenth of them iced; every fifth layout has a closed
    /// finger, which keeps whatever fell on it.
    /// </summary>
    private static IEnumerable<LevelLayout> RandomLayouts(int batch)
    {
        for (var seed = 500_000 + batch * 10_000; seed < 500_000 + batch * 10_000 + 25; seed++)
        {
            var random = new SeededRandom(seed);
            var fingers = new List<LayoutRing>[StackRules.FingerCount];
            for (var f = 0; f < fingers.Length; f++)
                fingers[f] = [];
            for (var i = 0; i < 4 + seed % 6; i++)
            {
                int finger;
                do
                    finger = random.Next(0, StackRules.FingerCount);
                while (fingers[finger].Count == StackRules.FingerCapacity);
                fingers[finger].Add(new LayoutRing(random.Next(0, 4 + seed % 2), random.NextDouble() < 0.1));
            }
            yield return new LevelLayout(fingers, seed % 5 == 1 ? [(FingerType)(seed / 5 % 4)] : null);
        }
    }

    private static IEnumerable<LevelLayout> GeneratedLayouts(int batch)
    {
        var generator = new LevelGenerator();
        var made = 0;
        for (var seed = batch * 10_000; made < 25; seed++)
        {
            generator.TargetRingLevel = 3 + seed % 5;
            generator.MoveCount = 4 + seed % 9;
            generator.ClosedFingers = seed % 4 == 1 ? [(FingerType)(seed / 4 % 4)] : [];
            var fingers = generator.Generate(new SeededRandom(seed))!;
            var rings = fingers.Sum(f => f.Rings.Count);
            if (rings < 3 || rings > 10 || fingers.Any(f => f.Rings.Count > StackRules.FingerCapacity))
                continue;
            var content = generator.ToContent(fingers);
            // Ice on every other layout, one to three rings.
            var ice = new SeededRandom(seed + 1);
            for (var i = 0; seed % 2 == 0 && i < 1 + seed % 3; i++)
                content.RingData![ice.Next(0, content.RingData.Count)].RingSpeciality = RingSpeciality.iced;
            made++;
            yield return LevelLayout.FromContent(content);
        }
    }

    [Theory]
    [MemberData(nameof(Batches))]
    public void The_solver_and_the_analyser_agree_with_the_breadth_first_reference(bool random, int batch)
    {
        var reference = new BreadthFirstSolver(maxStates: 400_000);
        var solver = new LevelSolver();
        var analyser = new LevelAnalyser(plays: 1, solver: solver);
        var compared = 0;
        foreach (var layout in Layouts(random, batch))
        {
            var hand = layout.ToHandState();
            var rules = layout.CreateRules();
            var free = reference.Solve(hand, rules, LevelLayout.Unlimited, analyseFirstMoves: false);
            if (free.Status == SolveStatus.Unknown)
                continue;
            int[] budgets = free.IsSolved
                ? [LevelLayout.Unlimited, free.MinMoves - 1, free.MinMoves, free.MinMoves + 1, free.MinMoves + 3]
                : [LevelLayout.Unlimited, 6];
            foreach (var budget in budgets)
            {
                var expected = reference.Solve(hand, rules, budget);
                if (expected.Status == SolveStatus.Unknown || expected.UnknownFirstMoves > 0)
                    continue;
                var name = $"{layout} with budget {budget}";

                var solved = solver.Solve(hand, rules, budget);
                var measured = analyser.Analyse(hand, rules, budget);

                Assert.True((expected.Status, expected.MinMoves) == (solved.Status, solved.MinMoves), $"{name}: solver {solved}, reference {expected}");
                Assert.True((expected.Status, expected.MinMoves, expected.FirstMoves, expected.DeadEndFirstMoves)
                    == (measured.Status, measured.MinMoves, measured.FirstMoves, measured.DeadEndFirstMoves),
                    $"{name}: analyser {measured}, reference {expected}");
                if (solved.IsSolved)
                    LevelSolverTests.AssertMovesWin(LevelLayout.FromHand(hand, budget), solved.Moves);
                compared++;
            }
            if (free.IsSolved)
                AssertBoundNeverOverestimates(hand, rules, free.Moves, reference);
        }
        Assert.True(compared > 60, $"only {compared} comparisons");
    }

    /// <summary>Along a shortest line, and one move off its first two steps, the bound stays at or below the moves left.</summary>
    private static void AssertBoundNeverOverestimates(HandState hand, LevelRules rules, IReadOnlyList<FingerMove> line, BreadthFirstSolver reference)
    {
        var bound = new MoveBound();
        bound.Prepare(hand, rules);
        for (var i = 0; i < line.Count; i++)
        {
            Assert.True(bound.AtLeast(hand) <= line.Count - i, $"{hand}: bound {bound.AtLeast(hand)}, {line.Count - i} moves left");
            for (var from = 0; from < StackRules.FingerCount && i < 2; from++)
            {
                for (var to = 0; to < StackRules.FingerCount; to++)
                {
                    var off = hand;
                    if (off.Move(from, to, rules) is not (MoveOutcome.Moved or MoveOutcome.Merged))
                        continue;
                    var rest = reference.Solve(off, rules, LevelLayout.Unlimited, analyseFirstMoves: false);
                    if (rest.IsSolved)
                        Assert.True(bound.AtLeast(off) <= rest.MinMoves, $"{off}: bound {bound.AtLeast(off)}, {rest.MinMoves} moves left");
                }
            }
            hand.Move(line[i].From, line[i].To, rules);
        }
    }
}
