/*
 * Pins down how ZorlunProfile turns a name into a kind and a number, and what it logs when it
 * cannot. Two tables feed the main tests, each row holding a name, the expected result and the
 * expected logging. Failures do not throw: the kind falls back to Quibb and the number to 0, so
 * the log line is what tells a failed parse from a genuine result. A name without a blank, or
 * without digits, gets the same fallback silently. LogCapture has to be open before the call it
 * observes.
 */
using Orvane.Engine.Core;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Tests.Identity;

public class ZorlunProfileTests
{
    /// <summary>
    /// A null third value means that nothing may be logged. The rows with 7 and with
    /// "Zintra,Mottle" matter because Enum.Parse alone accepts numbers that no member has and
    /// combines names separated by commas, so the result has to be checked further.
    /// </summary>
    public static TheoryData<string?, ZorlunType, string?> Kinds => new()
    {
        { "Quibb #24", ZorlunType.Quibb, null },
        { "Zintra #1", ZorlunType.Zintra, null },
        { "Mottle #30", ZorlunType.Mottle, null },
        { "Fennow #4", ZorlunType.Fennow, null },
        { "Pellam #5", ZorlunType.Pellam, null },
        { "Trosk #118", ZorlunType.Trosk, null },
        { "Ulmara #7", ZorlunType.Ulmara, null },
        // everything up to the last blank is the kind, the blank included in what is parsed and logged
        { "Big Quibb #24", ZorlunType.Quibb, "Failed to parse string Big Quibb  to ZorlunType enum" },
        { "Trosk ", ZorlunType.Trosk, null },
        { "  Mottle #2", ZorlunType.Mottle, null },
        { "Pellam\t#4", ZorlunType.Pellam, null },
        { "Zintra\u00a0#1", ZorlunType.Zintra, null },
        // only the first line counts, and its line break is the blank the match ends on
        { "Fennow\n#3", ZorlunType.Fennow, null },
        { "Fennow #3\nQuibb #1", ZorlunType.Quibb, "Failed to parse string Fennow #3\n to ZorlunType enum" },
        // no blank at all: no kind, nothing logged
        { "Quibb#24", ZorlunType.Quibb, null },
        { "Ulmara", ZorlunType.Quibb, null },
        // letter case must match exactly
        { "quibb #3", ZorlunType.Quibb, "Failed to parse string quibb  to ZorlunType enum" },
        { "ULMARA #3", ZorlunType.Quibb, "Failed to parse string ULMARA  to ZorlunType enum" },
        // a kind's number names it; numbers without a kind and flag lists do not
        { "3 #9", ZorlunType.Fennow, null },
        { "6 #9", ZorlunType.Ulmara, null },
        { "7 #9", ZorlunType.Quibb, "Failed to parse string 7  to ZorlunType enum" },
        { "-1 #9", ZorlunType.Quibb, "Failed to parse string -1  to ZorlunType enum" },
        { "Zintra,Mottle #9", ZorlunType.Quibb, "Failed to parse string Zintra,Mottle  to ZorlunType enum" },
        { "1,2 #9", ZorlunType.Quibb, "Failed to parse string 1,2  to ZorlunType enum" },
        { " ", ZorlunType.Quibb, "Failed to parse string   to ZorlunType enum" },
        { "", ZorlunType.Quibb, "Zorlun name is empty" },
        { null, ZorlunType.Quibb, "Zorlun name is empty" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Kind_comes_from_the_leading_words_of_the_name(string? name, ZorlunType kind, string? error)
    {
        using var log = new LogCapture();

        var result = new ZorlunProfile { Name = name }.GetZorlunType();

        Assert.Equal(kind, result);
        // The whole list is compared, so a second or unexpected line fails the test as well.
        Assert.Equal(error == null ? [] : [(LogLevel.Error, error)], log.Lines);
    }

    /// <summary>
    /// The minus in "#-5" is not a digit, so the run is 5, and in "Q1 #2" the 1 comes first.
    /// 2147483647 is the largest int; one more overflows, which gives 0 and an error.
    /// </summary>
    public static TheoryData<string?, int, bool> Numbers => new()
    {
        { "Quibb #24", 24, false },
        { "Ulmara #7", 7, false },
        { "Big Quibb #24", 24, false },
        { "Quibb#24", 24, false },
        { "Quibb #007", 7, false },
        { "Quibb #-5", 5, false },
        { "Q1 #2", 1, false },
        { "Trosk #2147483647", int.MaxValue, false },
        { "Quibb", 0, false },
        { "Trosk #2147483648", 0, true },
        { "Quibb #12345678901", 0, true },
        // digits of other scripts count as a run but are not a number
        { "Quibb #\u0663", 0, true },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Number_is_the_first_run_of_digits(string? name, int number, bool logged)
    {
        using var log = new LogCapture();

        var result = new ZorlunProfile { Name = name }.GetZorlunNumberId();

        Assert.Equal(number, result);
        if (logged)
        {
            // Checks only the level and that the name is mentioned, so the wording may change.
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(name!, line.Text);
        }
        else
        {
            Assert.Empty(log.Lines);
        }
    }

    /// <summary>
    /// Kept apart from the table above because these names log a fixed text that cannot quote the
    /// name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_name_has_number_0_and_says_so(string? name)
    {
        using var log = new LogCapture();

        Assert.Equal(0, new ZorlunProfile { Name = name }.GetZorlunNumberId());
        Assert.Equal([(LogLevel.Error, "Zorlun name is empty")], log.Lines);
    }

    [Fact]
    public void Loading_the_picture_completes_at_once_and_loads_nothing()
    {
        var profile = new ZorlunProfile { Name = "Quibb #24", Image = "bafkreigh2akiscaildc3qxwzhyqbeqj7s5hvc2p3y7a5z" };
        var completed = 0;

        // No frame runs in this test, so the callback has to be called inside LoadSprite itself.
        // The null callback on the next line must be accepted without an exception.
        profile.LoadSprite(() => completed++);
        profile.LoadSprite(null);

        Assert.Equal(1, completed);
        Assert.False(profile.SpriteLoaded);
        Assert.Null(profile.Sprite);
        Assert.Empty(profile.GetZorlunAnimation());
    }
}
