/*
 * Builds the settings panel under a given canvas and returns the component that runs it. Build
 * lays the controls out from the top of the card downwards, with VolumeRow making each slider and
 * Switch each face of the on/off switch. It then adds the panel component, handing it the
 * settings, the web pages and the controls, and only afterwards connects the controls to the
 * panel's handlers. That order matters: the component needs the finished controls, and the
 * handlers need the component.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;
using ZorlunLaunch.Foundation;

namespace ZorlunLaunch.UI.Panels;

/// <summary>
/// Builds the settings panel: music and effects sliders, the boarding-walk switch, the privacy policy,
/// and the log-out and done buttons, with a close cross in the corner.
/// </summary>
/// <remarks>
/// Needs from the scene: something that posts <c>ShowSettingsEvent</c> (the top bar's gear), the menu
/// that shows its launch controls again on <c>HideSettingsEvent</c>, and the log-out confirmation
/// (<see cref="LogoutPanelBuilder"/>) in front of it.
/// </remarks>
public static class SettingsPanelBuilder
{
    public const string Name = "SettingsPanel";
    public const string ContentName = Name + "Content";
    public const string MusicSliderName = "MusicSlider";
    public const string SfxSliderName = "SfxSlider";
    public const string AnimationOnName = "BoardingOn";
    public const string AnimationOffName = "BoardingOff";
    public const string CloseButtonName = "SettingsClose";
    public const string DoneButtonName = "SettingsDone";
    public const string LogoutButtonName = "SettingsLogout";
    public const string PrivacyButtonName = "SettingsPrivacy";

    /// <summary>
    /// Rows sit at fixed distances from the card's top, the foot buttons lowest at 920, so a new
    /// row means moving those below it and raising this height.
    /// </summary>
    private const float CardHeight = 1100f;

    public static UISettingsPanel Build(Transform canvas, UiArt art, GameSettings settings, WebPagesSettings pages)
    {
        // All arguments are checked before any object is created, so a null one leaves no
        // half-built panel under the canvas.
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(pages);

        (RectTransform holder, RectTransform content, RectTransform card) = PanelKit.Panel(canvas, art, Name, CardHeight);
        PanelKit.Title(card, "Settings");
        RectTransform close = PanelKit.Place(CloseButtonName, card, 790f, 20f, 90f, 90f);

        // A volume row is 190 high: its slider starts 110 below the row's top and is 80 high.
        // Music therefore runs from 180 to 370 and the effects row can start at 390.
        Slider music = VolumeRow(card, art, art.MusicIcon, "Music", MusicSliderName, 180f);
        Slider sfx = VolumeRow(card, art, art.SoundIcon, "Sound effects", SfxSliderName, 390f);

        PanelKit.Text(PanelKit.Place("BoardingCaption", card, 60f, 610f, 560f, 100f), "Boarding walk", 50f, Color.White, TextAnchor.MiddleLeft);
        RectTransform toggle = PanelKit.Place("BoardingSwitch", card, 660f, 615f, 180f, 96f);
        // Both faces fill the same rectangle and overlap, so the panel is given both objects to
        // tell on from off.
        Image on = Switch(toggle, art, AnimationOnName, art.ToggleOn, knobAtRight: true);
        Image off = Switch(toggle, art, AnimationOffName, art.ToggleOff, knobAtRight: false);

        RectTransform privacy = PanelKit.Place(PrivacyButtonName, card, 150f, 760f, 600f, 120f);
        (RectTransform logout, RectTransform done) = PanelKit.FootPair(card, LogoutButtonName, DoneButtonName, 920f);

        // The component sits on the holder and gets the content as a separate object, so hiding
        // the content does not switch the component off.
        UISettingsPanel panel = holder.GameObject.AddComponent<UISettingsPanel>(p =>
        {
            p._gameSettings = settings;
            p._content = content.GameObject;
            p._musicSlider = music;
            p._sfxSlider = sfx;
            // The boarding-walk switch goes into the fields named after the rocket animation.
            p._rocketAnimationOnButton = on.GameObject;
            p._rocketAnimationOffButton = off.GameObject;
            p._webPages = pages;
        });
        music.OnValueChanged.AddListener(panel.OnMusicVolumeChanged);
        sfx.OnValueChanged.AddListener(panel.OnSfxVolumeChanged);
        // Both faces call the same handler, which is not told which one was pressed.
        PanelKit.Pressable(on, panel.OnToggleRocketAnimationButton);
        PanelKit.Pressable(off, panel.OnToggleRocketAnimationButton);
        Image cross = PanelKit.Icon(close, art.Close);
        // Icon is given no touchable flag here, unlike Picture elsewhere, so the cross is made a
        // touch target by hand.
        cross.RaycastTarget = true;
        PanelKit.Pressable(cross, panel.OnCloseButtonClicked);
        PanelKit.PillButton(privacy, art.PillGrey, "Privacy policy", panel.OnPrivacyPolicyButton);
        PanelKit.PillButton(logout, art.PillRed, "Log out", panel.OnLogoutButtonClicked);
        PanelKit.PillButton(done, art.PillGreen, "Done", panel.OnCloseButtonClicked);
        return panel;
    }

    // Icon and caption over a slider across the card.
    private static Slider VolumeRow(RectTransform card, UiArt art, Sprite icon, string caption, string sliderName, float yFromTop)
    {
        // The caption also forms the object names, as in "MusicIcon" and "MusicCaption", so
        // rewording it renames both objects.
        PanelKit.Icon(PanelKit.Place(caption + "Icon", card, 60f, yFromTop, 96f, 96f), icon);
        PanelKit.Text(PanelKit.Place(caption + "Caption", card, 180f, yFromTop, 600f, 96f), caption, 50f, Color.White, TextAnchor.MiddleLeft);

        RectTransform root = PanelKit.Place(sliderName, card, 100f, yFromTop + 110f, 700f, 80f);
        Slider slider = root.GameObject.AddComponent<Slider>();
        RectTransform track = PanelKit.Centred("Track", root, 0f, 0f, 660f, 40f);
        PanelKit.Picture(track, art.SliderTrack, Color.White, touchable: true);

        RectTransform fill = PanelKit.Child("Fill", track);
        // With both anchors at x 0 and no added size, the fill starts with no width but the full
        // height of the track.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.SizeDelta = Vector2.Zero;
        PanelKit.Picture(fill, art.SliderFill, Color.White);

        RectTransform handle = PanelKit.Child("Handle", track);
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(0f, 0.5f);
        handle.SizeDelta = new Vector2(80f, 80f);
        PanelKit.Picture(handle, art.SliderHandle, Color.White, touchable: true);

        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    // One face of the switch: its track with the knob at the end that says on or off.
    private static Image Switch(RectTransform toggle, UiArt art, string name, NineSlice track, bool knobAtRight)
    {
        RectTransform face = PanelKit.Fill(name, toggle);
        Image image = PanelKit.Picture(face, track, Color.White, touchable: true);
        // Offset from the middle of the 180 wide switch: a 76 wide knob at 42 ends at 80, leaving
        // 10 to the edge at 90, the same gap as above and below it in the height of 96.
        float knobX = knobAtRight ? 42f : -42f;
        PanelKit.Icon(PanelKit.Centred("Knob", face, knobX, 0f, 76f, 76f), art.ToggleKnob);
        return image;
    }
}
