using System.Reflection;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Tests.framework;

public sealed class AssemblyTypesTests
{
    // a small family: a class marked directly, through its base, through a generic base, through an interface that
    // extends the mark, nested in another type, and one that is not marked
    public interface IFixtureMark;

    public interface IFixtureMarkMore : IFixtureMark;

    public class FixtureMarked : IFixtureMark;

    public class FixtureMarkedThroughBase : FixtureMarked;

    public class FixtureGenericBase<T> : FixtureMarked;

    public class FixtureThroughGeneric : FixtureGenericBase<int>;

    public sealed class FixtureMore : IFixtureMarkMore;

    public class FixtureUnmarked;

    public sealed class FixtureOuter
    {
        public sealed class Inner : FixtureGenericBase<string>;
    }

    [Fact]
    public void The_family_of_a_mark_is_every_type_that_carries_it_directly_or_through_a_base_or_an_interface()
    {
        Type[] family =
        [
            typeof(IFixtureMark), typeof(IFixtureMarkMore), typeof(FixtureMarked), typeof(FixtureMarkedThroughBase),
            typeof(FixtureGenericBase<>), typeof(FixtureThroughGeneric), typeof(FixtureMore), typeof(FixtureOuter.Inner),
        ];
        IReadOnlyList<Type> found = AssemblyTypes.AssignableTo(typeof(IFixtureMark).Assembly, typeof(IFixtureMark));
        Assert.Equal(family.OrderBy(t => t.FullName), found.OrderBy(t => t.FullName));
        Assert.DoesNotContain(typeof(FixtureUnmarked), found);
    }

    public static TheoryData<Type> Targets => new()
    {
        typeof(Sample), typeof(IGameFeature), typeof(BaseAssetRegistry), typeof(Component), typeof(IFixtureMark), typeof(FixtureMarked),
    };

    /// <summary>The start-up finds the samples and the features this way: the same types, in the same order, as testing every type.</summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void Finds_what_testing_every_type_of_the_assembly_finds_in_the_same_order(Type target)
    {
        Assembly assembly = target.Assembly;
        Type[] everyTypeTested = assembly.GetTypes().Where(target.IsAssignableFrom).ToArray();
        Assert.True(everyTypeTested.Length > 1);
        Assert.Equal(everyTypeTested, AssemblyTypes.AssignableTo(assembly, target));
    }

    [Fact]
    public void A_target_of_another_assembly_is_answered_by_testing_every_type()
    {
        Assembly game = typeof(Sample).Assembly;
        Assert.Equal(game.GetTypes().Where(typeof(Component).IsAssignableFrom), AssemblyTypes.AssignableTo(game, typeof(Component)));
    }
}
