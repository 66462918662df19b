/*
 * Sets the strict and the lenient reading of character names side by side, and checks the landing
 * score. TryParse takes one exact shape and otherwise yields Quibb and 0, while GetKind and
 * GetNumber accept more and report an error text. Names made by Format must satisfy the lenient
 * pair for each kind.
 */
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Rules.Tests;

public sealed class ZorlunNameTests
{
    /// <summary>
    /// Nine digits are the limit, though 1000000000 would still fit an int. A lone 0 is allowed but
    /// a leading zero is not, and "4" must fail although enum parsing in .NET accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("Quibb #24", true, ZorlunType.Quibb, 24)]
    [InlineData("Ulmara #0", true, ZorlunType.Ulmara, 0)]
    [InlineData("Trosk #999999999", true, ZorlunType.Trosk, 999999999)]
    [InlineData("Trosk #1000000000", false, ZorlunType.Quibb, 0)]
    [InlineData("Quibb #024", false, ZorlunType.Quibb, 0)]
    [InlineData("quibb #24", false, ZorlunType.Quibb, 0)]
    [InlineData("Big Quibb #24", false, ZorlunType.Quibb, 0)]
    [InlineData("Quibb  #24", false, ZorlunType.Quibb, 0)]
    [InlineData("Quibb#24", false, ZorlunType.Quibb, 0)]
    [InlineData("4 #24", false, ZorlunType.Quibb, 0)]
    [InlineData("", false, ZorlunType.Quibb, 0)]
    [InlineData(null, false, ZorlunType.Quibb, 0)]
    public void Only_the_one_well_formed_shape_parses(string? name, bool parses, ZorlunType kind, int number)
    {
        Assert.Equal(parses, ZorlunName.TryParse(name, out var k, out var n));
        Assert.Equal(kind, k);
        Assert.Equal(number, n);
    }

    [Fact]
    public void A_well_formed_name_reads_back_the_same_way_the_game_reads_it()
    {
        foreach (var kind in Enum.GetValues<ZorlunType>())
        {
            var name = ZorlunName.Format(kind, 47);

            Assert.Equal(kind, ZorlunName.GetKind(name, out var kindError));
            Assert.Equal(47, ZorlunName.GetNumber(name, out var numberError));
            Assert.Null(kindError);
            Assert.Null(numberError);
        }
    }

    /// <summary>
    /// The kind is the text before the #, with its space, hence the two spaces in the first
    /// message. "Quibb#24" gives no error, because its kind is read properly without the space.
    /// </summary>
    [Theory]
    [InlineData("Big Quibb #24", "Failed to parse string Big Quibb  to ZorlunType enum")]
    [InlineData("", "Zorlun name is empty")]
    [InlineData("Quibb#24", null)]
    public void The_lenient_reading_says_why_it_fell_back_to_Quibb(string name, string? error)
    {
        Assert.Equal(ZorlunType.Quibb, ZorlunName.GetKind(name, out var why));
        Assert.Equal(error, why);
    }

    /// <summary>
    /// With a limit of 45, a tilt of 9 gives 1 - 9/45 = 0.8. An angle of 351 is 9 short of a full
    /// turn and scores the same, while 90 would give -1 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(9f, 0.8f)]
    [InlineData(-9f, 0.8f)]
    [InlineData(351f, 0.8f)]
    [InlineData(90f, 0f)]
    public void Landing_quality_measures_the_shortest_turn_from_upright(float angle, float quality)
    {
        Assert.Equal(quality, LandingScore.Quality(angle, 45f), 5);
    }
}
