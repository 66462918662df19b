/*
 * Checks that the settings panel and the stored game settings stay in step, and that its buttons
 * lead to the right events. A test opens the panel with a ShowSettingsEvent, taps controls or
 * calls the volume handlers, and then reads the settings object, the recorded posts and the
 * addresses opened. The logout confirmation is built on the same canvas because logging out passes
 * from one panel to the other. Where a choice has to outlast the session, PanelScope.Settings() is
 * asked again and its answer compared.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Tests.Panels;

public sealed class SettingsPanelTests : IDisposable
{
    private static readonly WebPagesSettings Pages = new() { PrivacyPolicyUrl = "https://zorlun.test/privacy" };

    private readonly PanelScope _scope = new();
    private readonly GameSettings _settings = PanelScope.Settings();
    private readonly UISettingsPanel _panel;
    private readonly UILogoutPanel _logout;

    public SettingsPanelTests()
    {
        Transform canvas = PanelScope.NewCanvas();
        _panel = SettingsPanelBuilder.Build(canvas, PanelArt.Placeholder, _settings, Pages);
        _logout = LogoutPanelBuilder.Build(canvas, PanelArt.Placeholder);
        _scope.Host.RunFrame();
    }

    public void Dispose() => _scope.Dispose();

    private GameObject Content => Find.Named(_panel, SettingsPanelBuilder.ContentName);

    private Slider Music => Find.Named(_panel, SettingsPanelBuilder.MusicSliderName).GetComponent<Slider>()!;

    private Slider Sfx => Find.Named(_panel, SettingsPanelBuilder.SfxSliderName).GetComponent<Slider>()!;

    private GameObject AnimationOn => Find.Named(_panel, SettingsPanelBuilder.AnimationOnName);

    private GameObject AnimationOff => Find.Named(_panel, SettingsPanelBuilder.AnimationOffName);

    private void Open()
    {
        // The post alone makes the panel visible; the frame after it lets the host process the
        // opened panel before a test taps it or measures its track.
        OrvaneEventBus.Post(default(ShowSettingsEvent));
        _scope.Host.RunFrame();
    }

    [Theory]
    [InlineData(0.2f, 0.9f, true)]
    [InlineData(1f, 0f, false)]
    public void Opening_shows_the_saved_choices_and_writes_nothing(float music, float sfx, bool boarding)
    {
        Assert.False(Content.ActiveSelf);
        _settings.MusicVolume = music;
        _settings.SfxVolume = sfx;
        _settings.PlayRocketAnimation = boarding;
        // The assignments above may post change events of their own, so the record is emptied to
        // leave only what opening causes.
        _scope.Posts.Clear();

        Open();

        Assert.True(Content.ActiveSelf);
        Assert.Equal(music, Music.Value);
        Assert.Equal(sfx, Sfx.Value);
        Assert.Equal(boarding, AnimationOn.ActiveSelf);
        Assert.Equal(!boarding, AnimationOff.ActiveSelf);
        // The recorder does not list the ShowSettingsEvent that Open posts, which is why the list
        // can be empty here and why later name lists start with the button's event.
        Assert.Empty(_scope.Posts.Heard);
    }

    [Fact]
    public void A_touch_on_a_slider_sets_that_volume_and_it_is_kept_for_the_next_start()
    {
        Open();
        Rect track = ((RectTransform)Find.Named(Music, "Track").Transform).GetWorldBounds();

        // A quarter of the way along the track means a volume of 0.25: a track 200 wide starting
        // at 100 is touched at 150. The tolerance of 0.01 allows for rounding in the touch
        // position.
        _scope.Tap(new Vector2(track.X + (track.Width * 0.25f), track.Center.Y));

        Assert.Equal(0.25f, _settings.MusicVolume, 0.01f);
        Assert.Equal(0.25f, Assert.Single(_scope.Posts.All<MusicVolumeChangedEvent>()).Volume, 0.01f);
        Assert.Empty(_scope.Posts.All<SfxVolumeChangedEvent>());
        Assert.Equal(0.25f, PanelScope.Settings().MusicVolume, 0.01f);
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_volume_is_kept_inside_zero_to_one(float given, float kept)
    {
        // The handlers are called directly, so numbers outside the range reach them without
        // passing through a slider. Anything above 1, infinity included, is stored as 1, and
        // anything below 0 as 0.
        _panel.OnMusicVolumeChanged(given);
        _panel.OnSfxVolumeChanged(given);

        Assert.Equal(kept, _settings.MusicVolume);
        Assert.Equal(kept, _settings.SfxVolume);
        Assert.Equal(kept, PanelScope.Settings().SfxVolume);
    }

    [Fact]
    public void A_volume_that_is_no_number_changes_nothing()
    {
        _settings.MusicVolume = 0.4f;

        // NaN compares false with every bound, so clamping alone would let it through. The handler
        // has to turn it away, keep the 0.4 already stored and log one warning.
        _panel.OnMusicVolumeChanged(float.NaN);

        Assert.Equal(0.4f, _settings.MusicVolume);
        Assert.Single(_scope.Warnings);
    }

    [Fact]
    public void The_boarding_switch_turns_the_walk_off_and_on_again()
    {
        _settings.PlayRocketAnimation = true;
        Open();

        // The object on show is also the one to tap: tapping the "on" object stores false and
        // swaps in the "off" object, and tapping that one reverses both.
        _scope.Tap(AnimationOn);
        Assert.False(_settings.PlayRocketAnimation);
        Assert.False(AnimationOn.ActiveSelf);
        Assert.True(AnimationOff.ActiveSelf);
        Assert.False(PanelScope.Settings().PlayRocketAnimation);

        _scope.Tap(AnimationOff);
        Assert.True(_settings.PlayRocketAnimation);
        Assert.True(AnimationOn.ActiveSelf);
        Assert.False(AnimationOff.ActiveSelf);
    }

    [Theory]
    [InlineData(SettingsPanelBuilder.CloseButtonName)]
    [InlineData(SettingsPanelBuilder.DoneButtonName)]
    public void Closing_gives_the_menu_its_launch_controls_back(string button)
    {
        Open();

        _scope.Tap(Find.Named(_panel, button));

        Assert.False(Content.ActiveSelf);
        Assert.Equal(["HideSettingsEvent"], _scope.Posts.Names);
    }

    [Fact]
    public void Log_out_then_cancel_goes_back_to_the_menu()
    {
        Open();
        _scope.Tap(Find.Named(_panel, SettingsPanelBuilder.LogoutButtonName));

        GameObject confirmation = Find.Named(_logout, LogoutPanelBuilder.ContentName);
        Assert.False(Content.ActiveSelf);
        Assert.True(confirmation.ActiveSelf);

        _scope.Tap(Find.Named(_logout, LogoutPanelBuilder.CancelButtonName));

        Assert.False(confirmation.ActiveSelf);
        // The order shows where the menu gets its controls back: the logout tap hides the settings
        // without a HideSettingsEvent, and cancelling the confirmation posts it.
        Assert.Equal(["LogoutButtonClickedEvent", "HideSettingsEvent"], _scope.Posts.Names);
    }

    [Fact]
    public void Log_out_then_confirm_forgets_the_character_and_goes_to_race_mode_with_the_confirmation_left_up()
    {
        Open();
        _scope.Tap(Find.Named(_panel, SettingsPanelBuilder.LogoutButtonName));

        _scope.Tap(Find.Named(_logout, LogoutPanelBuilder.ConfirmButtonName));

        Assert.True(Find.Named(_logout, LogoutPanelBuilder.ContentName).ActiveSelf);
        // The whole list is compared, so the order counts and a HideSettingsEvent here would fail
        // the test. The practice mode event must carry false, which means race mode.
        Assert.Equal(["LogoutButtonClickedEvent", "ClearZorlunIdEvent", "SetPracticeModeEvent"], _scope.Posts.Names);
        Assert.False(_scope.Posts.All<SetPracticeModeEvent>().Single().PracticeModeStatus);
    }

    [Fact]
    public void The_privacy_policy_opens_in_the_browser()
    {
        Open();

        _scope.Tap(Find.Named(_panel, SettingsPanelBuilder.PrivacyButtonName));

        Assert.Equal(["https://zorlun.test/privacy"], _scope.Opened);
        Assert.True(Content.ActiveSelf);
    }

    [Fact]
    public void A_panel_switched_off_is_not_opened()
    {
        _panel.GameObject.SetActive(false);
        // The event is posted while the panel's own object is off, and switching it back on does
        // not replay it.
        OrvaneEventBus.Post(default(ShowSettingsEvent));
        _panel.GameObject.SetActive(true);

        Assert.False(Content.ActiveSelf);
    }
}
