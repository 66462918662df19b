using System.Collections;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.UI;

/// <summary>
/// The upgrade button of the race menu: it knows the price of the next rocket module, asks the shop to
/// buy it, and while the shop is answering shows a turning spinner with the whole interface's input
/// off. Pressed without the money, it shows the price for a second instead.
/// </summary>
/// <remarks>
/// The button's object holds its icons, price, coin and spinner as direct children (and, during the
/// first purchase, the tutorial's overlay, which the spinner leaves alone). It registers when created
/// and stays registered, hidden or not, until it is destroyed; it hides itself for good once the
/// biggest rocket is reached.
/// </remarks>
public sealed class UIPurchaseButton : Component
{
    /// <summary>Padding left and right of the price and its coin.</summary>
    internal const float PricePadding = 30f;

    /// <summary>How long the price shows after a press without the money.</summary>
    internal const float PriceFlashSeconds = 1f;

    internal SpaceShipList _spaceShipList = null!;
    internal BalanceSettings _balanceSettings = null!;
    internal Button _purchaseButton = null!;
    internal Label _priceLabel = null!;
    internal GameObject _spinner = null!;
    internal GameObject _goldIcon = null!;
    internal GameObject _mainIcon = null!;
    internal GameObject _fillContainer = null!;
    internal float _spinnerRotation = 30f;
    internal float _spinnerWait = 0.25f;

    internal HorizontalLayoutGroup? _group;
    internal ShopManager? _shopManager;
    internal bool _waitingForResponse;
    internal EventSystem? _eventSystem;
    internal bool _playingAnimation;

    private readonly WaitForSeconds _spinStep = new(0.25f);
    private readonly WaitForSeconds _flashWait = new(PriceFlashSeconds);
    private Coroutine? _spin;
    private bool _inputTakenAway;
    private bool _ready;

    /// <summary>Whether the last rocket of the character is flown already, so there is nothing left to buy.</summary>
    internal bool LastRocketReached => ShopManager.PartsPurchased >= _spaceShipList.GetZorlunSpaceship().SpaceShips.Count - 1;

    protected override void Awake()
    {
        _ready = SceneFields.Require(this, _spaceShipList, nameof(_spaceShipList))
            & SceneFields.Require(this, _balanceSettings, nameof(_balanceSettings))
            & SceneFields.Require(this, _purchaseButton, nameof(_purchaseButton))
            & SceneFields.Require(this, _priceLabel, nameof(_priceLabel))
            & SceneFields.Require(this, _spinner, nameof(_spinner))
            & SceneFields.Require(this, _goldIcon, nameof(_goldIcon))
            & SceneFields.Require(this, _mainIcon, nameof(_mainIcon))
            & SceneFields.Require(this, _fillContainer, nameof(_fillContainer));
        _group = GetComponent<HorizontalLayoutGroup>();
        _shopManager = GameObject.FindFirstObjectByType<ShopManager>(includeInactive: true);
        OrvaneEventBus.Register(this);
    }

    protected override void Start()
    {
        _eventSystem ??= EventSystem.Current;
        RefreshPrice();
    }

    protected override void OnEnable()
    {
        // Hiding the object stops its routines: a spinner still waiting for the shop turns on again.
        if (_ready && _waitingForResponse && _spinner.ActiveSelf && _spin is null)
        {
            _spin = StartCoroutine(Spin());
        }
    }

    protected override void OnDisable()
    {
        // Only hiding the object stops its routines; switching the component off leaves them running.
        if (GameObject.ActiveInHierarchy)
        {
            return;
        }

        _spin = null;

        // A flash cut short by hiding the button must not leave presses ignored for good.
        if (_playingAnimation)
        {
            _playingAnimation = false;
            SetPriceVisibile(false);
        }
    }

    protected override void OnDestroy()
    {
        OrvaneEventBus.UnRegister(this);

        // The interface must not stay deaf because the button went away in the middle of a purchase.
        GiveInputBack();
    }

    [Subscribe]
    public void OnMoneyUpdated(MoneyUpdatedEvent e) => RefreshPrice();

    [Subscribe]
    public void OnPurchaseResponse(PurchaseResponseEvent e) => EndWaiting();

    [Subscribe]
    public void OnPurchaseError(PurchaseErrorEvent e) => EndWaiting();

    /// <summary>Bound to the button.</summary>
    public void OnPurchaseButton()
    {
        if (!_ready || !GameObject.ActiveInHierarchy || _waitingForResponse || _playingAnimation)
        {
            return;
        }

        if (!CanAfford())
        {
            StartCoroutine(PriceFlash());
            return;
        }

        if (LastRocketReached)
        {
            return;
        }

        SetPriceVisibile(false);
        _waitingForResponse = true;
        SetSpinner(true);
        _fillContainer.SetActive(false);
        OrvaneEventBus.Post(default(PurchaseEvent));
    }

    /// <summary>Shows the next price, or hides the button when nothing is left to buy. Practice mode has no prices.</summary>
    internal void RefreshPrice()
    {
        if (!_ready || SessionManager.IsPracticeMode)
        {
            return;
        }

        if (LastRocketReached)
        {
            GameObject.SetActive(false);
            return;
        }

        int parts = ShopManager.PartsPurchased;
        IReadOnlyList<int> prices = _balanceSettings.PartsPrices;
        if ((uint)parts >= (uint)prices.Count)
        {
            GameObject.SetActive(false);
            Log.Error($"{nameof(UIPurchaseButton)}: no price for upgrade {parts + 1}; {nameof(BalanceSettings.PartsPrices)} has {prices.Count} entries");
            return;
        }

        _priceLabel.SetNumber(prices[parts]);
        if (!_playingAnimation && !_waitingForResponse)
        {
            SetPriceVisibile(false);
        }
    }

    /// <summary>
    /// The price with its coin, padded, when <paramref name="visible"/>; otherwise the icon that says
    /// whether the next part can be bought (the fill when it can, the main icon when it cannot).
    /// </summary>
    internal void SetPriceVisibile(bool visible)
    {
        if (!_ready)
        {
            return;
        }

        bool affordable = CanAfford();
        _priceLabel.GameObject.SetActive(visible);
        _goldIcon.SetActive(visible);
        _mainIcon.SetActive(!visible && !affordable);
        _fillContainer.SetActive(!visible && affordable);
        if (_group != null)
        {
            float padding = visible ? PricePadding : 0f;
            _group.Padding = _group.Padding with { Left = padding, Right = padding };
        }

        _purchaseButton.Interactable = true;
    }

    /// <summary>
    /// In race mode: the spinner alone in place of the button's other children (the tutorial's overlay
    /// stays), turning, with the interface's input off while it shows. In every mode the price is then hidden.
    /// </summary>
    internal void SetSpinner(bool show)
    {
        if (!_ready)
        {
            return;
        }

        if (!SessionManager.IsPracticeMode)
        {
            Transform button = Transform;
            for (int i = 0; i < button.ChildCount; i++)
            {
                GameObject child = button.GetChild(i).GameObject;
                if (child.GetComponent<UITutorialPurchase>() == null)
                {
                    child.SetActive(!show);
                }
            }

            _spinner.SetActive(show);
            if (show)
            {
                StopCoroutine(_spin);
                _spin = GameObject.ActiveInHierarchy ? StartCoroutine(Spin()) : null;
                TakeInputAway();
            }
            else
            {
                GiveInputBack();
            }
        }

        SetPriceVisibile(false);
    }

    /// <summary>
    /// Asks the shop whether the next part can be bought; without a shop in the game (a scene tried on
    /// its own) the same rule is applied to this button's prices.
    /// </summary>
    internal bool CanAfford()
    {
        if (_shopManager != null && !_shopManager.IsDestroyed)
        {
            return _shopManager.CanAfford();
        }

        int parts = ShopManager.PartsPurchased;
        IReadOnlyList<int> prices = _balanceSettings.PartsPrices;
        return (uint)parts < (uint)prices.Count && ShopManager.Money >= prices[parts];
    }

    private void EndWaiting()
    {
        _waitingForResponse = false;
        SetSpinner(false);
    }

    private IEnumerator PriceFlash()
    {
        _playingAnimation = true;
        SetPriceVisibile(true);
        yield return _flashWait;
        SetPriceVisibile(false);
        _playingAnimation = false;
        _fillContainer.SetActive(CanAfford());
    }

    // One step, then a wait; the first check after the spinner is hidden ends it.
    private IEnumerator Spin()
    {
        Transform spinner = _spinner.Transform;
        while (_spinner.ActiveSelf)
        {
            float radians = _spinnerRotation * (MathF.PI / 180f);
            spinner.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
            _spinStep.Seconds = _spinnerWait;
            yield return _spinStep;
        }

        _spin = null;
    }

    private void TakeInputAway()
    {
        if (_eventSystem != null && !_eventSystem.IsDestroyed)
        {
            _eventSystem.Enabled = false;
            _inputTakenAway = true;
        }
    }

    private void GiveInputBack()
    {
        if (_inputTakenAway && _eventSystem != null && !_eventSystem.IsDestroyed)
        {
            _eventSystem.Enabled = true;
        }

        _inputTakenAway = false;
    }
}
