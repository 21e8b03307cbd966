/*
 * Checks the general-purpose extension methods and a few OrvoUtils helpers: list shuffling and
 * random picks, lookups, text and version handling, and vector maths. Most tests are plain input
 * and output comparisons that need no engine. Where the shared random generator matters, the test
 * creates a HeadlessHost and reseeds its world's generator before calling the method, so the draws
 * repeat from run to run. RecordingRandom replaces that generator where the requested range itself
 * is being checked.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Helpers;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Foundation;

public class ExtensionsTests
{
    private static List<int> Range(int count) => Enumerable.Range(0, count).ToList();

    [Fact]
    public void SameRandomnessList_on_thirty_values_gives_the_fixed_order()
    {
        var list = Range(30);
        list.SameRandomnessList();
        // The order comes from five swaps, index 9 + k with index 20 + 2k: 9 with 20, 10 with 22,
        // 11 with 24, 12 with 26 and 13 with 28. The next pair would need index 30, which is past
        // the end. Callers that rely on this order would see a change here as different content.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 20, 22, 24, 26, 28, 14, 15, 16, 17, 18, 19, 9, 21, 10, 23, 11, 25, 12, 27, 13, 29 }, list);
    }

    /// <summary>
    /// The first swap needs index 20, so a list of twenty or fewer has nothing to exchange.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(20)]
    public void SameRandomnessList_keeps_lists_of_twenty_or_fewer(int count)
    {
        var list = Range(count);
        list.SameRandomnessList();
        Assert.Equal(Range(count), list);
    }

    [Fact]
    public void SameRandomnessList_on_twenty_one_swaps_only_nine_and_twenty()
    {
        var list = Range(21);
        list.SameRandomnessList();
        var expected = Range(21);
        (expected[9], expected[20]) = (expected[20], expected[9]);
        Assert.Equal(expected, list);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_leaves_empty_and_single_lists_unchanged(int count)
    {
        var list = Range(count);
        list.Shuffle();
        Assert.Equal(Range(count), list);
    }

    [Fact]
    public void Shuffle_reorders_in_place_with_every_order_equally_likely()
    {
        // The shared generator is the running world's.
        new HeadlessHost().World.Random.Reseed(12345);
        var counts = new Dictionary<string, int>();
        var list = new List<int>(3);
        for (var run = 0; run < 6000; run++)
        {
            // Each run must start from the same order, otherwise the counts would describe a chain
            // of shuffles and could hide a bias.
            list.Clear();
            list.AddRange(new[] { 1, 2, 3 });
            list.Shuffle(); // must bind to the in-place shuffle, not a lazy LINQ one
            var key = string.Join("", list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // Forward Fisher–Yates gives all six orders, each about 1000 times; a biased or Sattolo variant does not.
        Assert.Equal(6, counts.Count);
        // With 6000 runs and a chance of one in six, the standard deviation is about 29, so the
        // allowed 150 either way is roughly five deviations. The fixed seed makes the counts
        // repeatable.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    /// <summary>
    /// Notes each requested range and answers counting down from its top: with answerFromTop 0, the
    /// range (0, 3) gives 2, the last valid index.
    /// </summary>
    private sealed class RecordingRandom(int answerFromTop) : ISeededRandom
    {
        public readonly List<(int, int)> Calls = new();

        public int Next(int minInclusive, int maxExclusive)
        {
            Calls.Add((minInclusive, maxExclusive));
            return maxExclusive - 1 - answerFromTop;
        }
    }

    [Fact]
    public void RandomElement_asks_the_callers_generator_for_an_index_below_the_count()
    {
        var random = new RecordingRandom(0);
        Assert.Equal("c", new List<string> { "a", "b", "c" }.RandomElement(random));
        Assert.Equal(new[] { (0, 3) }, random.Calls);
    }

    /// <summary>
    /// An empty list gives the element type's default: null, a fully transparent black, or 0. For
    /// numbers the caller cannot tell this from a stored 0. The recording generator would answer -1
    /// for the range (0, 0), so emptiness has to be handled before indexing.
    /// </summary>
    [Fact]
    public void Random_selections_of_an_empty_list_give_the_empty_value_and_leave_it_unchanged()
    {
        var strings = new List<string>();
        var colors = new List<Color>();
        var numbers = new List<int>();
        Assert.Null(strings.RandomElement(new RecordingRandom(0)));
        Assert.Null(strings.RandomElementWithoutSeed());
        Assert.Null(strings.RandomElementRemove());
        Assert.Equal(new Color(0, 0, 0, 0), colors.RandomElementWithoutSeed());
        Assert.Equal(new Color(0, 0, 0, 0), colors.RandomElementRemove());
        Assert.Equal(0, numbers.RandomElementRemove());
        Assert.Empty(strings);
        Assert.Empty(colors);
    }

    [Fact]
    public void RandomElementRemove_removes_exactly_the_returned_element()
    {
        // The shared generator is the running world's.
        new HeadlessHost().World.Random.Reseed(7);
        var list = Range(10);
        var taken = new List<int>();
        // Ten removals must give back each number once. Removing a different element from the one
        // returned would leave a duplicate or a gap in the sorted result.
        while (list.Count > 0)
            taken.Add(list.RandomElementRemove());
        Assert.Equal(Range(10), taken.Order());
    }

    [Fact]
    public void List_and_table_lookups()
    {
        var list = new List<string> { "a", "b", "a" };
        // Only the first match goes, so the later "a" stays. A missing value gives null and
        // removes nothing.
        Assert.Equal("a", list.RemoveAndReturn("a"));
        Assert.Equal(new[] { "b", "a" }, list);
        Assert.Null(list.RemoveAndReturn("zzz"));
        Assert.Equal("a", list.RemoveAndReturnAt(1));
        Assert.Equal(new[] { "b" }, list);

        Assert.Equal(1, new[] { 5, 7, 7 }.IndexOf(7));
        Assert.Equal(-1, new[] { 5 }.IndexOf(8));

        var dictionary = new Dictionary<string, int> { ["x"] = 1 };
        Assert.Equal(1, dictionary.GetValueOrDefault("x", 9));
        Assert.Equal(9, dictionary.GetValueOrDefault("y", 9));

        var table = new Hashtable { ["k"] = "v" };
        Assert.Equal("v", table.SafeGet("k"));
        Assert.Null(table.SafeGet("missing"));
        // A Hashtable's own indexer throws on a null key, so SafeGet has to catch this case
        // itself.
        Assert.Null(table.SafeGet(null));
    }

    /// <summary>
    /// The indexes tried are just below the first element and equal to the count. The list must be
    /// intact after the exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void RemoveAndReturnAt_outside_the_list_is_an_error(int index)
    {
        var list = new List<int> { 1, 2 };
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAndReturnAt(index));
        Assert.Equal(new[] { 1, 2 }, list);
    }

    [Theory]
    [InlineData("a#b#c", '#', "XY", "aXYbXYc")]
    [InlineData("a#b#c", '#', "", "abc")]
    [InlineData("##", '#', "-", "--")]
    [InlineData("abc", '#', "XY", "abc")]
    public void ReplaceWith_replaces_every_placeholder(string text, char placeHolder, string replacement, string expected) =>
        Assert.Equal(expected, text.ReplaceWith(placeHolder, replacement));

    [Fact]
    public void Format_fills_placeholders_and_shows_a_broken_text_as_it_is()
    {
        Assert.Equal("3 of 5", "{0} of {1}".Format(3, 5));
        // string.Format throws when an index has no argument or a brace is left open. This method
        // returns the unfilled text instead, so a bad text still shows something.
        Assert.Equal("{0} of {2}", "{0} of {2}".Format(3, 5));
        Assert.Equal("{0", "{0".Format(1));
    }

    [Fact]
    public void US_case_conversion_ignores_a_Turkish_device_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Turkish rules lower "I" to a dotless letter, which would break keys and identifiers.
            // The culture is restored in the finally block so that a failed assertion cannot
            // affect later tests on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.NotEqual("i", "I".ToLower()); // the trap the US conversion avoids
            Assert.Equal("id", "ID".ToLowerUS());
            Assert.Equal("ID", "id".ToUpperUS());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Parts compare as numbers, so 10 beats 9 and "01" equals "1". When the shared parts are
    /// equal, the version with fewer parts is the smaller: 1.0 comes before 1.0.0. The part
    /// 99999999999 is beyond the int range and must still compare as large.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.0", "1.0.0", -1)]
    [InlineData("1.0.0", "1.0", 1)]
    [InlineData("1.0.0", "1.0.0.0", -1)]
    [InlineData("1.2.3.4", "1.2.3.4", 0)]
    [InlineData("2.0", "10.0", -1)]
    [InlineData("01.5", "1.5", 0)]
    [InlineData("1.5", "1.4.9", 1)]
    [InlineData("1.99999999999", "1.2", 1)]
    public void CompareAsVersion_compares_number_by_number(string v1, string v2, int sign)
    {
        Assert.Equal(sign, Math.Sign(v1.CompareAsVersion(v2)));
        // Swapping the operands must flip the sign, or sorting by this comparison would be
        // inconsistent.
        Assert.Equal(-sign, Math.Sign(v2.CompareAsVersion(v1)));
    }

    /// <summary>
    /// A valid version has two to four parts made of digits only. Signs, spaces, commas, empty
    /// parts and null are refused whether the bad text is the receiver or the argument; the Try
    /// form returns false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1..2")]
    [InlineData("1.2.")]
    [InlineData("")]
    [InlineData("a.b")]
    [InlineData("-1.0")]
    [InlineData("1.-2")]
    [InlineData(" 1.2")]
    [InlineData("1,2")]
    [InlineData(null)]
    public void CompareAsVersion_refuses_a_malformed_version_in_either_place(string? bad)
    {
        Assert.Throws<FormatException>(() => bad!.CompareAsVersion("1.0"));
        Assert.Throws<FormatException>(() => "1.0".CompareAsVersion(bad!));
        Assert.False(Extensions.TryCompareAsVersion(bad, "1.0", out _));
    }

    [Fact]
    public void Reflection_works_with_normals_of_any_length_and_a_zero_normal_keeps_the_vector()
    {
        var v = new Vector3(1, -2, 3);
        // The result is v - 2 (v·n) / (n·n) n. Here v·n is -10 and n·n is 25, so y becomes -2 +
        // 0.8 * 5 = 2. Dividing by n·n removes the need for a unit normal, but a zero normal would
        // divide by zero and so has its own case. The plane's distance of 4 has no effect.
        Assert.Equal(new Vector3(1, 2, 3), v.ReflectByNormal(new Vector3(0, 5, 0)));
        Assert.Equal(new Vector3(1, 2, 3), v.ReflectByPlane(new Plane(0, -3, 0, 4)));
        Assert.Equal(v, v.ReflectByNormal(Vector3.Zero));
        Assert.Equal(new Vector2(-4, 1), new Vector2(4, 1).ReflectByNormal(new Vector2(-2, 0)));
        Assert.Equal(new Vector2(4, 1), new Vector2(4, 1).ReflectByNormal(Vector2.Zero));
    }

    [Fact]
    public void RotateAroundPoint_turns_the_offset_from_the_point()
    {
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The offset (1, 0, 0) turns into (0, 1, 0), and adding the point back gives (1, 1, 5).
        // The comparison is rounded because the angle is a float approximation.
        var rotated = new Vector3(2, 0, 5).RotateAroundPoint(new Vector3(1, 0, 5), quarterTurn);
        Assert.Equal(1f, rotated.X, 5);
        Assert.Equal(1f, rotated.Y, 5);
        Assert.Equal(5f, rotated.Z, 5);
    }

    [Fact]
    public void Small_vector_and_number_conversions()
    {
        // Each component becomes its reciprocal, and a zero scale gives infinity instead of an
        // exception.
        Assert.Equal(new Vector3(0.5f, float.PositiveInfinity, -0.25f), new Vector3(2, 0, -4).InverseScale());
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).CopyWithY(9));
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).ToVector2());
        // A plain cast to int would cut -0.5 to 0; flooring must go down to -1.
        Assert.Equal(-1, OrvoUtils.FloorToInt(-0.5f));
        Assert.Equal(2, OrvoUtils.FloorToInt(2.99f));
        Assert.Equal(-2, OrvoUtils.FloorToInt(-2f));
        Assert.Equal(new Color(1, 0, 0, 0.5f), OrvoUtils.SetAlpha(Color.Red, 0.5f));
    }
}
