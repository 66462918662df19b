/*
 * Checks that each of three guards throws its own exception type with the given message, and that
 * the two null checks return the very reference they were passed.
 */
namespace Tessaro.Tests;

public sealed class PreconditionsTests
{
    public static TheoryData<Action, Type> Failures => new()
    {
        { () => Preconditions.CheckNotNull<object?>(null, "the text"), typeof(NullReferenceException) },
        { () => Preconditions.CheckNotNullArgument<object?>(null, "the text"), typeof(ArgumentNullException) },
        { () => Preconditions.CheckArgument(false, "the text"), typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_check_fails_with_its_own_kind_and_exactly_the_given_text(Action check, Type kind)
    {
        // The match is on the exact type, so an ArgumentNullException cannot stand in for the
        // ArgumentException row, although it derives from it.
        var failure = Assert.Throws(kind, check);
        Assert.Equal("the text", failure.Message);
    }

    [Fact]
    public void Passing_checks_hand_the_value_back()
    {
        var value = new object();

        Assert.Same(value, Preconditions.CheckNotNull(value, "x"));
        Assert.Same(value, Preconditions.CheckNotNullArgument(value, "x"));
        Preconditions.CheckArgument(true, "x");
    }
}
