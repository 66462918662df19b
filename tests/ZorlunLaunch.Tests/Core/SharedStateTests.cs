/*
 * Pins the start values of the static state that the game's managers share, and the rule for when
 * a session counts as ready. xUnit builds a new instance for each case, so the reset in the
 * constructor runs before every read and no case sees what another left behind.
 */
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Net;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.Core;

public sealed class SharedStateTests
{
    public SharedStateTests() => SharedState.ResetForTests();

    /// <summary>
    /// Each row holds a delegate instead of a value because the rows are built before the
    /// constructor resets the state; the read must wait until the test body.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> StartValues => new()
    {
        { nameof(SessionManager.SessionInitialized), () => SessionManager.SessionInitialized, false },
        { nameof(SessionManager.IsPracticeMode), () => SessionManager.IsPracticeMode, false },
        { nameof(SessionManager.ZorlunId), () => SessionManager.ZorlunId, null },
        { nameof(SessionManager.IsSessionReady), () => SessionManager.IsSessionReady, false },
        { nameof(SessionManager.FlyScore), () => SessionManager.FlyScore, 0 },
        { nameof(ShopManager.Money), () => ShopManager.Money, 0 },
        { nameof(ShopManager.PartsPurchased), () => ShopManager.PartsPurchased, 0 },
        { nameof(TutorialManager.FlightTutorialCompleted), () => TutorialManager.FlightTutorialCompleted, false },
        { nameof(TutorialManager.AttemptsTutorialCompleted), () => TutorialManager.AttemptsTutorialCompleted, false },
        { nameof(TutorialManager.RankTutorialCompleted), () => TutorialManager.RankTutorialCompleted, false },
        { nameof(PlayerController.ShipAvailble), () => PlayerController.ShipAvailble, false },
        { nameof(ProgressionManager.TotalScore), () => ProgressionManager.TotalScore, 0 },
        { nameof(ProgressionManager.WeekAttemptsMade), () => ProgressionManager.WeekAttemptsMade, 0 },
        { nameof(ZorlunPresentsLogo.LogoDisplayed), () => ZorlunPresentsLogo.LogoDisplayed, false },
    };

    [Theory]
    [MemberData(nameof(StartValues))]
    public void Every_shared_value_starts_at_its_start_value(string name, Func<object?> read, object? expected)
    {
        // The static Equals accepts null on either side and compares boxed values by type as well,
        // so an expected 0 matches only an int. The message gives the name, as a delegate would
        // not say which value failed.
        Assert.True(Equals(expected, read()), $"{name} is {read() ?? "null"}, expected {expected ?? "null"}");
    }

    /// <summary>
    /// An id alone is not enough: "zorlun-7" is not ready until the session is initialised.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(false, "", false)]
    [InlineData(false, "zorlun-7", false)]
    [InlineData(true, "", false)]
    [InlineData(true, "zorlun-7", true)]
    [InlineData(true, null, true)] // only an explicitly empty id counts as "no id"
    public void The_session_is_ready_once_initialised_with_an_id_other_than_empty(bool initialised, string? zorlunId, bool ready)
    {
        // IsReady takes both inputs as arguments, so these cases leave the shared session
        // untouched.
        Assert.Equal(ready, SessionManager.IsReady(initialised, zorlunId));
    }
}
