/*
 * Checks how PopupTemplates.find turns classes with a PopupTemplate attribute into a list of
 * numbered popup templates. The nested classes are the inputs: some carry a valid mark, and the
 * others break one rule each. The tests pass their types to find and read back number, class and
 * name, or the text of the exception. The builders throw when run, so a lookup that called one
 * would fail its test.
 */
using Velkas.App;
using Velkas.Engine.Core;

namespace Velkas.Tests.App.Popups;

public sealed class PopupTemplateTests
{
    /// <summary>
    /// Throws the same exception type as a refusal, which is why the refusal tests also look at the
    /// message.
    /// </summary>
    private static GameObject none(Transform? parent) => throw new InvalidOperationException("built at registration");

    private sealed class Six : Component
    {
        [PopupTemplate(6, name = "JoinPad")]
        public static GameObject template(Transform? parent) => none(parent);
    }

    private sealed class Three : Component
    {
        /// <summary>
        /// A private builder is found as well; without a name in the attribute the template takes
        /// the class name, "Three".
        /// </summary>
        [PopupTemplate(3)]
        private static GameObject template(Transform? parent) => none(parent);

        public static GameObject notMarked(Transform? parent) => none(parent);
    }

    private sealed class AlsoThree : Component
    {
        [PopupTemplate(3)]
        public static GameObject template(Transform? parent) => none(parent);
    }

    private sealed class PastTheEnd : Component
    {
        /// <summary>
        /// COUNT is the first number past the table, since valid numbers run from 0 to COUNT - 1.
        /// </summary>
        [PopupTemplate(PopupIndex.COUNT)]
        public static GameObject template(Transform? parent) => none(parent);
    }

    private sealed class Negative : Component
    {
        [PopupTemplate(-1)]
        public static GameObject template(Transform? parent) => none(parent);
    }

    private sealed class NoParent : Component
    {
        [PopupTemplate(7)]
        public static GameObject template() => none(null);
    }

    private sealed class NoObject : Component
    {
        [PopupTemplate(7)]
        public static void template(Transform? parent) => none(parent);
    }

    private sealed class NotAComponent
    {
        /// <summary>
        /// A valid mark on a class that is no Component is skipped without an exception.
        /// </summary>
        [PopupTemplate(9)]
        public static GameObject template(Transform? parent) => none(parent);
    }

    [Fact]
    public void Marked_builders_of_component_classes_are_found_by_number_with_their_class_and_name_and_are_not_run()
    {
        var found = PopupTemplates.find([typeof(Six), typeof(Three), typeof(NotAComponent)]);

        // Six goes in first but 3 comes out first, so the result is ordered by number and not by
        // input.
        Assert.Equal([3, 6], found.Select(e => e.index));
        Assert.Equal([typeof(Three), typeof(Six)], found.Select(e => e.popup));
        Assert.Equal(["Three", "JoinPad"], found.Select(e => e.template.Name));
    }

    [Fact]
    public void Two_classes_claiming_one_number_are_refused_naming_both()
    {
        var e = Assert.Throws<InvalidOperationException>(() => PopupTemplates.find([typeof(Three), typeof(AlsoThree)]));
        // Split into words because "AlsoThree" contains "Three"; a plain substring search would
        // pass with one class named.
        var words = e.Message.Split(' ');
        Assert.Contains("Three", words);
        Assert.Contains("AlsoThree", words);
    }

    [Theory]
    [InlineData(typeof(PastTheEnd))]
    [InlineData(typeof(Negative))]
    [InlineData(typeof(NoParent))]
    [InlineData(typeof(NoObject))]
    public void A_number_outside_the_table_or_a_builder_of_another_shape_is_refused(Type type)
    {
        var e = Assert.Throws<InvalidOperationException>(() => PopupTemplates.find([type]));
        Assert.Contains(type.Name + ".template", e.Message, StringComparison.Ordinal);
    }
}
