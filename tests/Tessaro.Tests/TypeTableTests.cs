/*
 * Fills type-keyed tables and looks entries up by instance, once with the instance's own type
 * present and once with it left out.
 */
namespace Tessaro.Tests;

/// <summary>The lookup every boxed post makes: by the object's exact type, read from the object itself.</summary>
public sealed class TypeTableTests
{
    /// <summary>
    /// Holds near misses on purpose: Ping and Pong share a layout, and LoudNote derives from Note.
    /// </summary>
    public static TheoryData<object> Instances() =>
    [
        new Ping(1), new Pong(1), new Note("n"), new LoudNote("l"), "text", 3, 3L, DayOfWeek.Friday,
        new int[2], new Ping[1], TimeSpan.Zero, new object(),
    ];

    [Theory]
    [MemberData(nameof(Instances))]
    public void An_object_finds_the_value_of_its_exact_type_and_of_no_other(object instance)
    {
        var table = new TypeTable<string>();
        foreach (var other in Instances())
        {
            table.Set(other.GetType(), other.GetType().Name);
        }

        Assert.Equal(instance.GetType().Name, table.GetFor(instance));

        var without = new TypeTable<string>();
        foreach (var other in Instances())
        {
            if (other.GetType() != instance.GetType())
            {
                without.Set(other.GetType(), other.GetType().Name);
            }
        }

        // For a LoudNote, both Note and object are still in the table, so null shows there is no
        // fallback to a base type.
        Assert.Null(without.GetFor(instance));
    }
}
