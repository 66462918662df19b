/*
 * Checks the ways UIViewLoader brings a view to UIViewController: from a registered template at
 * once, from a template in the background, or from the scene. The constructor registers a template
 * that counts its builds, so _built tells when the work happens, not just when it was asked for.
 * Background loads finish in a later frame, so those tests run frames by hand and check the count
 * between them. Failures are read from the scope's error log.
 */
using Orvane.Engine.Core;
using ZorlunLaunch.Tests.Flow;
using ZorlunLaunch.UI.Views;

namespace ZorlunLaunch.Tests.Views;

public sealed class UIViewLoaderTests : IDisposable
{
    private const string ScorePath = "UI/Panels/Score";

    private readonly EngineScope _scope = new();
    private readonly List<string> _journal = new();
    private int _built;

    public UIViewLoaderTests()
    {
        // Field initialisers run before the constructor, so the scope already exists when the
        // template is registered. Registering a path twice throws, so no test may register this
        // one again.
        ViewTemplates.Register(ScorePath, parent =>
        {
            _built++;
            var root = new GameObject("ScorePanel");
            root.Transform.SetParent(parent, worldPositionStays: false);
            var content = new GameObject("Content");
            content.Transform.SetParent(root.Transform, worldPositionStays: false);
            // The view sits on a child, not on the root the template returns, so the loader has to
            // search below the root.
            content.AddComponent<ScoreView>(v => v.Journal = _journal);
            return root;
        });
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_template_path_holds_one_template()
    {
        Assert.Throws<InvalidOperationException>(() => ViewTemplates.Register(ScorePath, _ => new GameObject("other")));
        Assert.True(ViewTemplates.Contains(ScorePath));
        // Paths are case sensitive.
        Assert.False(ViewTemplates.Contains("ui/panels/score"));
    }

    [Fact]
    public void Loading_at_once_builds_the_view_under_its_parent_and_loads_it_without_the_async_callback()
    {
        var canvas = new GameObject("Canvas");
        int completed = 0;

        UIViewLoader.LoadViewFromResources<ScoreView>(ScorePath, canvas.Transform, async: false, () => completed++);

        ScoreView view = Assert.IsType<ScoreView>(Assert.Single(UIViewController.LoadedViews));
        // Two steps up from the view: Content's parent is ScorePanel, whose parent is the canvas.
        Assert.Same(canvas.Transform, view.Transform.Parent!.Parent);
        Assert.Equal(["Content: added"], _journal);
        // The callback belongs to background loads; an immediate load is finished when the call
        // returns and does not use it.
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_missing_template_is_reported_with_type_and_path_and_nothing_is_loaded()
    {
        UIViewLoader.LoadViewFromResources<ScoreView>("UI/Panels/Nope");

        Assert.Empty(UIViewController.LoadedViews);
        Assert.Contains("Failed to load view of type ScoreView from UI/Panels/Nope", _scope.Errors);
    }

    [Fact]
    public void A_background_load_completes_in_a_later_frame_then_calls_back()
    {
        int completed = 0;

        UIViewLoader.LoadViewFromResources<ScoreView>(ScorePath, null, async: true, () => completed++);

        // Asking builds nothing yet. The next frame builds, loads and calls back, and the two
        // further frames show that the request is not repeated.
        Assert.Equal(0, _built);
        Assert.Empty(UIViewController.LoadedViews);
        _scope.Host.RunFrame();
        Assert.Equal(1, _built);
        Assert.Single(UIViewController.LoadedViews);
        Assert.Equal(1, completed);
        _scope.Host.RunFrames(2);
        Assert.Equal(1, _built);
    }

    [Fact]
    public void A_background_load_asked_for_during_a_frame_waits_for_the_next_one()
    {
        // The component asks from its Start. Nothing is built by the time LoadScene returns, and
        // the next frame builds the panel once.
        SceneManager.Register("panel scene", _ => new GameObject("asker").AddComponent<AsksForPanel>());
        _scope.Host.LoadScene("panel scene");
        Assert.Equal(0, _built);

        _scope.Host.RunFrame();

        Assert.Equal(1, _built);
    }

    [Fact]
    public void A_background_load_asked_for_by_an_early_input_handler_still_waits_a_frame()
    {
        // A load of a missing path goes through a whole frame before the hook is added; it builds
        // nothing, so _built still starts at 0.
        UIViewLoader.LoadViewFromResources<ScoreView>("UI/Panels/Nope", null, async: true);
        _scope.Host.RunFrame();
        bool asked = false;
        GameLoop.AddHook(FramePhase.PreUpdate, () =>
        {
            // The hook runs in each frame, so the flag keeps it to a single request; otherwise the
            // second frame would ask again.
            if (!asked)
            {
                asked = true;
                UIViewLoader.LoadViewFromResources<ScoreView>(ScorePath, null, async: true);
            }
        }, order: -2000);

        // The request is made early in this frame, yet the frame must end with nothing built.
        _scope.Host.RunFrame();
        Assert.Equal(0, _built);
        _scope.Host.RunFrame();
        Assert.Equal(1, _built);
    }

    [Fact]
    public void A_background_load_of_a_missing_template_reports_it_and_does_not_call_back()
    {
        int completed = 0;

        UIViewLoader.LoadViewFromResources<ScoreView>("UI/Panels/Nope", null, async: true, () => completed++);
        _scope.Host.RunFrame();

        // The callback means success only: a failed load is reported in the log instead.
        Assert.Equal(0, completed);
        Assert.Contains("Failed to load view of type ScoreView from UI/Panels/Nope", _scope.Errors);
    }

    [Fact]
    public void A_background_load_whose_parent_went_away_builds_nothing()
    {
        // The parent goes down at the end of the frame the load was asked for in, before the load completes.
        SceneManager.Register("closing scene", _ => new GameObject("asker").AddComponent<AsksThenDropsParent>());
        _scope.Host.LoadScene("closing scene");

        _scope.Host.RunFrames(2);

        // The parent is looked at again when the load completes. A parent that was given and then
        // destroyed stops the build, unlike a null parent, which is allowed.
        Assert.Equal(0, _built);
        Assert.Empty(UIViewController.LoadedViews);
        Assert.Contains(_scope.Errors, e => e.Contains(ScorePath) && e.Contains("parent"));
    }

    [Fact]
    public void A_template_without_the_view_is_reported_and_its_object_removed()
    {
        GameObject? made = null;
        // Keeps hold of the object the template makes, so the test can see what becomes of it.
        ViewTemplates.Register("UI/Empty", _ => made = new GameObject("Empty"));

        UIViewLoader.LoadViewFromResources<ScoreView>("UI/Empty");
        // Gives the removal a frame to take effect before IsDestroyed is read.
        _scope.Host.RunFrame();

        Assert.Empty(UIViewController.LoadedViews);
        Assert.True(made!.IsDestroyed);
        Assert.Contains(_scope.Errors, e => e.Contains("UI/Empty") && e.Contains("ScoreView"));
    }

    [Fact]
    public void Loading_from_the_scene_takes_the_first_active_view()
    {
        // Created before the active view, so a search that did not skip inactive objects could
        // return this one.
        GameObject hidden = new("hidden");
        hidden.AddComponent<ScoreView>();
        hidden.SetActive(false);
        ScoreView shown = Views.Make<ScoreView>("shown", _journal);

        UIViewLoader.LoadViewFromScene<ScoreView>();

        Assert.Equal([shown], UIViewController.LoadedViews);
    }

    [Fact]
    public void Loading_from_a_scene_without_the_view_says_so()
    {
        GameObject hidden = new("hidden");
        hidden.AddComponent<ScoreView>();
        // The only view in the scene is inactive, which counts as not found.
        hidden.SetActive(false);

        UIViewLoader.LoadViewFromScene<ScoreView>();

        Assert.Empty(UIViewController.LoadedViews);
        Assert.Contains("Failed to load view ScoreView from scene", _scope.Errors);
    }

    private sealed class AsksThenDropsParent : Component
    {
        protected override void Start()
        {
            var canvas = new GameObject("Canvas");
            UIViewLoader.LoadViewFromResources<ScoreView>(ScorePath, canvas.Transform, async: true);
            // Follows the request in the same Start, so the canvas is still valid when the load is
            // asked for and gone when it completes.
            GameObject.Destroy(canvas);
        }
    }

    private sealed class AsksForPanel : Component
    {
        protected override void Start() => UIViewLoader.LoadViewFromResources<ScoreView>(ScorePath, null, async: true);
    }
}
