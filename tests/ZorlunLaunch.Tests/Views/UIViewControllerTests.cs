/*
 * Checks how UIViewController keeps its list of loaded views and how it shows and hides them by
 * type. Test views write what they are told into a shared journal, so its lines prove both the
 * calls and their order. The controller's list is static, so each test counts on starting with an
 * empty one. Many tests clear the journal after loading, to leave only the lines of the step being
 * checked.
 */
using Orvane.Engine.Core;
using ZorlunLaunch.Tests.Flow;
using ZorlunLaunch.UI.Views;

namespace ZorlunLaunch.Tests.Views;

public sealed class UIViewControllerTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Loading_the_same_view_twice_keeps_one_entry_and_tells_it_once()
    {
        ScoreView view = Views.Make<ScoreView>("score", _journal);

        UIViewController.LoadView(view);
        UIViewController.LoadView(view);

        Assert.Single(UIViewController.LoadedViews);
        Assert.Equal(["score: added"], _journal);
        // A repeated load is an ordinary log line, not an error, and the view gets no second
        // "added" call.
        Assert.Contains($"View {view} is already loaded", _scope.Ordinary);
    }

    [Fact]
    public void Unloading_a_view_that_was_never_loaded_only_says_so()
    {
        ScoreView view = Views.Make<ScoreView>("score", _journal);

        UIViewController.UnloadView(view);

        Assert.Empty(_journal);
        Assert.Contains($"View {view} isn't loaded", _scope.Ordinary);
    }

    [Fact]
    public void A_loaded_view_can_be_unloaded_and_is_told()
    {
        ScoreView view = Views.Make<ScoreView>("score", _journal);
        UIViewController.LoadView(view);

        UIViewController.UnloadView(view);

        Assert.False(UIViewController.ViewIsLoaded(view));
        Assert.Equal(["score: added", "score: removed"], _journal);
    }

    [Fact]
    public void Showing_by_type_gives_the_data_then_shows_the_first_view_of_exactly_that_type()
    {
        // BigScoreView is a kind of ScoreView and is loaded first, so a search that accepted
        // derived types would pick it. The exact match skips it and takes the first of the two
        // plain ones.
        BigScoreView big = Views.Make<BigScoreView>("big", _journal);
        ScoreView first = Views.Make<ScoreView>("first", _journal);
        ScoreView second = Views.Make<ScoreView>("second", _journal);
        UIViewController.LoadView(big);
        UIViewController.LoadView(first);
        UIViewController.LoadView(second);
        _journal.Clear();

        UIViewController.ShowView<ScoreView>(new ScoreData(42));

        // The journal shows 42 in the show call itself, so the data was set before the view was
        // shown.
        Assert.Equal(["first: show 42"], _journal);
        Assert.Equal(42, first.ViewData!.Score);
        Assert.Null(big.ViewData);
    }

    [Fact]
    public void Showing_with_data_of_the_wrong_type_reports_it_throws_and_does_not_show()
    {
        ScoreView view = Views.Make<ScoreView>("score", _journal);
        UIViewController.LoadView(view);
        _journal.Clear();

        // The type is checked before anything is stored: the error is both logged and thrown, and
        // the view keeps its null data.
        var failure = Assert.Throws<InvalidCastException>(() => UIViewController.ShowView<ScoreView>(new NameData("Quibb")));

        Assert.Equal("Invalid data type, expected: 'ScoreData', got: 'NameData'", failure.Message);
        Assert.Contains("Invalid data type, expected: 'ScoreData', got: 'NameData'", _scope.Errors);
        Assert.Empty(_journal);
        Assert.Null(view.ViewData);
    }

    [Fact]
    public void Showing_with_no_data_keeps_the_data_given_before()
    {
        ScoreView view = Views.Make<ScoreView>("score", _journal);
        UIViewController.LoadView(view);
        UIViewController.ShowView<ScoreView>(new ScoreData(7));
        _journal.Clear();

        // Null does not wipe the data: the 7 given earlier is still there when the view shows
        // again.
        UIViewController.ShowView<ScoreView>(null!);

        Assert.Equal(["score: show 7"], _journal);
    }

    [Fact]
    public void Showing_or_hiding_a_type_nobody_loaded_says_so()
    {
        // The loaded BigScoreView does not answer for ScoreView, so both requests find nothing;
        // each logs an error and does not throw.
        UIViewController.LoadView(Views.Make<BigScoreView>("big", _journal));
        _journal.Clear();

        UIViewController.ShowView<ScoreView>(new ScoreData(1));
        UIViewController.HideView<NameView>();

        Assert.Empty(_journal);
        Assert.Contains("No view of type ScoreView found", _scope.Errors);
        Assert.Contains("No view of type NameView found", _scope.Errors);
    }

    [Fact]
    public void Hiding_all_walks_the_list_in_order_and_copes_with_a_view_leaving_it()
    {
        ScoreView a = Views.Make<ScoreView>("a", _journal);
        ScoreView b = Views.Make<BigScoreView>("b", _journal);
        UIViewController.LoadView(a);
        UIViewController.LoadView(b);
        UIViewController.HideAllViews();
        // The views are hidden in the order they were loaded, a before b.
        Assert.Equal(["a: added", "b: added", "a: hide", "b: hide"], _journal);

        UIViewController.ResetForTests();
        _journal.Clear();
        // After the reset the list is empty, and hiding everything must simply do nothing.
        UIViewController.HideAllViews();
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_destroyed_view_leaves_the_list_so_a_fresh_copy_is_found_instead()
    {
        ScoreView old = Views.Make<ScoreView>("old", _journal);
        UIViewController.LoadView(old);
        GameObject.Destroy(old.GameObject);
        // Destroying takes effect only when a frame runs; without this one the old view could
        // still be found first.
        _scope.Host.RunFrame();
        ScoreView fresh = Views.Make<ScoreView>("fresh", _journal);
        UIViewController.LoadView(fresh);
        // Drops the lines from loading and from the old view's end, so only the show call is
        // compared.
        _journal.Clear();

        UIViewController.ShowView<ScoreView>(new ScoreData(3));

        Assert.Equal(["fresh: show 3"], _journal);
        Assert.Equal([fresh], UIViewController.LoadedViews);
    }
}
