/*
 * Checks how a registry turns the members of an object into debug options, and how those options
 * sort, clamp, refuse values and leave again. Container is the fixture for all of it: its
 * attributes set category, priority, range and step, and its last four members must not be listed.
 * Each test fills a new registry from it, finds options by member name and compares what they do
 * with the fixture's own properties. The extension class at the end sets a priority on an option
 * before it is added.
 */
using System.ComponentModel;
using Game.Debug;

namespace Ringlet.Game.Tests.Debug;

public class DebugOptionsRegistryTests
{
    public enum Speed
    {
        /// <summary>
        /// The values differ from the positions on purpose: Slow is 1 at index 0 and Fast is 7 at
        /// index 1, so a mix-up of index and value shows.
        /// </summary>
        Slow = 1,
        Fast = 7,
    }

    /// <summary>Options in an order the sort must change: priorities out of declaration order, ties, two categories.</summary>
    public sealed class Container
    {
        public int Pressed;

        [Category("B")]
        [DebugOptions.Sort(5)]
        public void Late() => Pressed++;

        [Category("A")]
        public void First() { }

        [Category("B")]
        [DebugOptions.Sort(-1)]
        public int Early { get; set; }

        [Category("B")]
        public void TieOne() { }

        [Category("B")]
        [DebugOptions.DisplayName("Tie two")]
        public void TieTwo() { }

        [Category("A")]
        [DebugOptions.NumberRange(0, 10)]
        [DebugOptions.Increment(2)]
        public int Clamped { get; set; }

        [Category("A")]
        [DebugOptions.NumberRange(-1, 1)]
        public float Ratio { get; set; }

        [Category("A")]
        public Speed Pace { get; set; } = Speed.Fast;

        [Category("A")]
        public int Doubled => Clamped * 2;

        public string Ignored { get; set; } = "";
        public bool AlsoIgnored { get; set; }
        public void WithArgument(int x) { }
        public int Returns() => 1;
    }

    [Fact]
    public void Options_are_sorted_by_priority_within_a_category_and_ties_keep_declaration_order()
    {
        var registry = new DebugOptionsRegistry();
        registry.AddContainer(new Container());

        // B comes before A because Late, the first member declared, is in B; the names are not
        // sorted alphabetically.
        Assert.Equal(["B", "A"], registry.Categories.Select(c => c.Name));
        // Priorities give Early -1, the two ties 0 and Late 5. TieOne stays ahead of TieTwo only
        // because it is declared first, so the sort must be stable.
        Assert.Equal(["Early", "TieOne", "TieTwo", "Late"], registry.Categories[0].Options.Select(o => o.Name));
        Assert.Equal(["First", "Clamped", "Ratio", "Pace", "Doubled"], registry.Categories[1].Options.Select(o => o.Name));
        Assert.Equal("Tie two", registry.Find("TieTwo")!.Label);
    }

    [Fact]
    public void A_later_option_is_sorted_into_its_category()
    {
        var registry = new DebugOptionsRegistry();
        registry.AddContainer(new Container());
        var version = registry.Version;

        // The priority is set before Add receives the option. At -10 it goes ahead of Early at -1,
        // so a late arrival is sorted in and not appended.
        registry.Add(DebugOption.Button("B", "Urgent", () => { }).WithPriority(-10));
        registry.Add(DebugOption.Button(null, "Loose", () => { }));

        Assert.True(registry.Version > version);
        Assert.Equal("Urgent", registry.Categories[0].Options[0].Name);
        Assert.Equal(DebugOptionsRegistry.DefaultCategory, registry.Categories[^1].Name);
    }

    [Fact]
    public void Number_options_clamp_to_their_range_and_choices_and_read_only_options_refuse_what_they_cannot_take()
    {
        var container = new Container();
        var registry = new DebugOptionsRegistry();
        registry.AddContainer(container);

        var clamped = registry.Find("Clamped")!;
        Assert.Equal(2, clamped.Increment);
        clamped.SetInt(15);
        Assert.Equal(10, container.Clamped);
        clamped.SetInt(-4);
        Assert.Equal(0, container.Clamped);

        var ratio = registry.Find("Ratio")!;
        ratio.SetFloat(3f);
        Assert.Equal(1f, container.Ratio);
        // NaN cannot be clamped to a range, so it is refused and the 1 from the step before stays.
        ratio.SetFloat(float.NaN);
        Assert.Equal(1f, container.Ratio);

        var pace = registry.Find("Pace")!;
        Assert.Equal(DebugOptionKind.Choice, pace.Kind);
        Assert.Equal(["Slow", "Fast"], pace.Choices);
        // A choice is read and written by index: Fast has the value 7 but reads as 1, and writing
        // 0 selects Slow.
        Assert.Equal(1, pace.GetInt());
        pace.SetInt(0);
        Assert.Equal(Speed.Slow, container.Pace);
        // Index 5 is outside the two choices and is ignored. Clamping it would have selected Fast.
        pace.SetInt(5);
        Assert.Equal(Speed.Slow, container.Pace);

        var doubled = registry.Find("Doubled")!;
        Assert.True(doubled.IsReadOnly);
        // The value is read live from the container, 3 * 2 = 6, and the 100 written next is
        // dropped without an exception.
        container.Clamped = 3;
        doubled.SetInt(100);
        Assert.Equal(6, doubled.GetInt());

        registry.Find("Late")!.Press();
        Assert.Equal(1, container.Pressed);
        Assert.Throws<InvalidOperationException>(() => registry.Find("Late")!.GetInt());
    }

    [Fact]
    public void A_container_is_listed_once_and_leaves_with_all_its_options()
    {
        var registry = new DebugOptionsRegistry();
        var container = new Container();
        var added = registry.AddContainer(container);

        // Four options in B and five in A. A method that returns a value is not listed here,
        // unlike in the scan of static members.
        Assert.Equal(9, added);
        Assert.Equal(0, registry.AddContainer(container));
        Assert.Equal(9, registry.Options.Count);

        // A second instance of the same type counts as another container. The registry then holds
        // 18 options, and removing the first instance must take exactly its own nine.
        registry.AddContainer(new Container());
        Assert.Equal(9, registry.RemoveContainer(container));
        Assert.Equal(9, registry.Options.Count);
        Assert.Equal(2, registry.Categories.Count);
    }
}

internal static class DebugOptionTestExtensions
{
    public static DebugOption WithPriority(this DebugOption option, int priority)
    {
        option.SortPriority = priority;
        return option;
    }
}
