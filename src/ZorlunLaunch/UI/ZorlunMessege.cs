using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.UI;

/// <summary>
/// The character's speech display: its icon, its name plate and three text containers, one per kind
/// of message. It types the start messages of the first launch, counts down before the taps and shows
/// each tap's verdict for a second.
/// </summary>
/// <remarks>
/// The scene sets every field below (see the scene notes in the report). <see cref="_content"/> must be a
/// child of this component's object: the component keeps listening while the display is hidden.
/// </remarks>
public partial class ZorlunMessege : Component
{
    private const string VerdictFallback = "Nice";
    private const float VerdictSeconds = 1f;

    private static readonly object?[] SoundEvents = new object?[3];

    internal SpaceShipList _spaceShipList = null!;
    internal ScoreSettings _scoreSettings = null!;
    internal MessegeListSO _messeges = null!;
    internal GameObject _content = null!;
    internal GameObject _zorlunIcon = null!;
    internal Image _zorlunName = null!;

    // A picture slot the designer fills; nothing here reads it.
    internal Image? _image;

    internal float iconScaleAnimationTime = 1f;
    internal int _messegeIndex;
    internal bool _playinMessege;
    internal List<MessageContainer> _containers = new();
    internal Label _zorlunNameText = null!;
    internal MessageContainer? _currentContainer;

    private readonly Action _hideContent;
    private readonly Action _startMessegesAfterIcon;

    // The pending hide of the latest verdict (frame-time wait A), counted in Update.
    private bool _verdictHidePending;
    private int _verdictStartFrame;
    private float _verdictElapsed;

    private Coroutine? _countdown;

    public ZorlunMessege()
    {
        _hideContent = HideContent;
        _startMessegesAfterIcon = StartMessegesAfterIcon;
        _setTypedText = SetTypedText;
        _onMessegeTyped = OnMessegeTyped;
        _onLastMessegeTyped = OnLastMessegeTyped;
    }

    /// <summary>Kind of message container; picks the sound it plays.</summary>
    public enum MessageType
    {
        Normal = 0,
        Countdown = 1,
        Tap = 2,
    }

    protected override void Awake()
    {
        SceneFields.Require(this, _spaceShipList, nameof(_spaceShipList));
        SceneFields.Require(this, _scoreSettings, nameof(_scoreSettings));
        SceneFields.Require(this, _messeges, nameof(_messeges));
        SceneFields.Require(this, _zorlunIcon, nameof(_zorlunIcon));
        SceneFields.Require(this, _zorlunName, nameof(_zorlunName));
        SceneFields.Require(this, _zorlunNameText, nameof(_zorlunNameText));
        if (SceneFields.Require(this, _content, nameof(_content)))
        {
            _content.SetActive(false);
        }

        HideAllContainers();
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    protected override void Update()
    {
        if (!_verdictHidePending || Time.FrameCount == _verdictStartFrame)
        {
            return;
        }

        _verdictElapsed += Time.DeltaTime;
        if (_verdictElapsed >= VerdictSeconds)
        {
            _verdictHidePending = false;
            HideAllContainers();
        }
    }

    // ---- handlers ----

    [Subscribe]
    public void OnZorlunShowIcon(ZorlunShowIconEvent e)
    {
        _content.SetActive(true);
        var icon = _zorlunIcon.Transform;
        Tweens.Kill(icon);
        icon.LocalScale = Vector3.Zero;
        icon.ScaleTo(Vector3.One, iconScaleAnimationTime);
    }

    [Subscribe]
    public void OnZorlunHideIcon(ZorlunHideIconEvent e)
    {
        var icon = _zorlunIcon.Transform;
        Tweens.Kill(icon);
        icon.ScaleTo(Vector3.Zero, iconScaleAnimationTime).OnComplete(_hideContent);
    }

    [Subscribe]
    public void OnZorlunBundleLoaded(ZorlunBundleDataLoadedEvent e)
    {
        // The name comes from the list the session just pointed at the character; the bundle is not needed.
        var name = _spaceShipList.zorlunName;
        if (_messeges.HasNameSlot)
        {
            _messeges.StartMessege[MessegeListSO.NameMessegeIndex].UpdateMessege(MessegeListSO.NamePartIndex, name);
        }
        else
        {
            Log.Error($"The start messages have no place for the character's name (message {MessegeListSO.NameMessegeIndex + 1}, part {MessegeListSO.NamePartIndex + 1}); '{name}' is shown on the name plate only.");
        }

        _zorlunNameText.Text = name;
    }

    [Subscribe]
    public void OnHideZorlunName(ZorlunToggleNameEvent e) => _zorlunName.GameObject.SetActive(e.Status);

    [Subscribe]
    public void OnCountDown(CountDownStartEvent e)
    {
        // A second start would only stack a second set of ticks over the first.
        StopCoroutine(_countdown);
        SetContainerActive(MessageType.Countdown);
        _countdown = StartCoroutine(CountDown());
    }

    [Subscribe]
    public void OnShowZorlunMessege(ShowZorlunMessegeEvent e)
    {
        if (_content.ActiveSelf)
        {
            ShowZorlunMessegeSeq();
        }
    }

    [Subscribe]
    public void OnFinishedFlyight(FlightEndedEvent e) => _content.SetActive(false);

    [Subscribe]
    public void OnTapSucces(TapSuccesEvent e)
    {
        _verdictHidePending = false;
        var entry = _scoreSettings.GetScoreData(e.Output.TapPercente);
        var text = entry?.Message ?? VerdictFallback;
        if (SetContainerActive(MessageType.Tap))
        {
            _currentContainer!.Text.Text = text;
        }

        _verdictHidePending = true;
        _verdictStartFrame = Time.FrameCount;
        _verdictElapsed = 0f;
    }

    [Subscribe]
    public void OnTap(TapEvent e)
    {
        if (_playinMessege && _currentContainer != null)
        {
            // Completing the typing runs its own completion step, so the next message follows as usual.
            Tweens.Complete(_currentContainer.Text);
        }
    }

    // ---- operations ----

    /// <summary>Scales the icon in, then types the start messages that are left.</summary>
    public void ShowZorlunMessegeSeq()
    {
        var icon = _zorlunIcon.Transform;
        icon.LocalScale = Vector3.Zero;
        icon.ScaleTo(Vector3.One, iconScaleAnimationTime).OnComplete(_startMessegesAfterIcon);
    }

    /// <summary>Types the start messages that are left, without the icon's animation.</summary>
    public void PlayMessegeSeq() => StartCoroutine(PlayStartMesseges());

    /// <summary>Empties the label of the container shown last.</summary>
    public void ClearMessage()
    {
        if (_currentContainer != null)
        {
            _currentContainer.Text.Text = string.Empty;
        }

        Log.Info("Clearing messege");
    }

    // ---- containers ----

    /// <summary>
    /// Shows the first container of <paramref name="type"/> with an empty label and plays its sound; the
    /// others are hidden and their typing stopped. False, with nothing shown, when there is no such container.
    /// </summary>
    internal bool SetContainerActive(MessageType type)
    {
        HideAllContainers();
        MessageContainer? found = null;
        foreach (var container in _containers)
        {
            if (container.Type == type)
            {
                found = container;
                break;
            }
        }

        if (found == null)
        {
            return false;
        }

        found.Container.SetActive(true);
        _currentContainer = found;
        found.Text.Text = string.Empty;
        OrvaneEventBus.Post(SoundEvent(found.Type));
        return true;
    }

    internal void HideAllContainers()
    {
        foreach (var container in _containers)
        {
            Tweens.Kill(container.Text);
            container.Container.SetActive(false);
        }
    }

    // The bus takes records as objects; one boxed record per kind keeps a verdict from allocating.
    private static object SoundEvent(MessageType type)
    {
        var index = (int)type;
        if ((uint)index >= (uint)SoundEvents.Length)
        {
            return new ZorlunMessagePlaySoundEvent(type);
        }

        return SoundEvents[index] ??= new ZorlunMessagePlaySoundEvent(type);
    }

    private void HideContent() => _content.SetActive(false);

    private void StartMessegesAfterIcon()
    {
        SetContainerActive(MessageType.Normal);
        StartCoroutine(PlayStartMesseges());
    }

    /// <summary>One text container of the display: the kind it shows, its object and its label.</summary>
    public sealed class MessageContainer
    {
        public MessageContainer(MessageType type, GameObject container, Label text)
        {
            ArgumentNullException.ThrowIfNull(container);
            ArgumentNullException.ThrowIfNull(text);
            Type = type;
            Container = container;
            Text = text;
        }

        public MessageType Type { get; }

        /// <summary>Shown and hidden as a whole.</summary>
        public GameObject Container { get; }

        /// <summary>Receives the message text.</summary>
        public Label Text { get; }
    }
}
