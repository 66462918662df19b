using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.UI.Panels;

/// <summary>
/// Builds the race menu's upgrade button: a gold pill whose children sit in a row, centred: the
/// "can buy" face (rocket and "UPGRADE"), the "cannot buy yet" face (the same, muted), the coin and
/// price, and the spinner.
/// </summary>
/// <remarks>
/// Needs from the scene: an <c>EventSystem</c> (the button switches it off while a purchase is under
/// way), a <c>ShopManager</c> that answers <c>PurchaseEvent</c>, and the spaceship list whose current
/// bundle's rockets bound the upgrades. The tutorial's purchase overlay may be made a child of the
/// button; the spinner leaves it shown.
/// </remarks>
public static class PurchaseButtonBuilder
{
    public const string DefaultName = "UpgradeButton";
    public const float Width = 280f;
    public const float Height = 170f;
    public const string FillContainerName = "CanUpgrade";
    public const string MainIconName = "UpgradeLocked";
    public const string GoldIconName = "PriceCoin";
    public const string PriceLabelName = "Price";
    public const string SpinnerName = "Spinner";

    private static readonly Color Muted = new(1f, 1f, 1f, 0.55f);

    /// <summary>
    /// The button with its top-left corner at (<paramref name="x"/>, <paramref name="yFromTop"/>) from
    /// the top-left corner of <paramref name="parent"/>, in reference pixels.
    /// </summary>
    public static UIPurchaseButton Build(Transform parent, UiArt art, SpaceShipList ships, BalanceSettings balance, float x, float yFromTop, string name = DefaultName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(ships);
        ArgumentNullException.ThrowIfNull(balance);

        RectTransform rect = PanelKit.Place(name, parent, x, yFromTop, Width, Height);
        GameObject go = rect.GameObject;
        Image face = PanelKit.Picture(rect, art.PillGold, Color.White, touchable: true);
        Button button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = ButtonTransition.Scale;
        HorizontalLayoutGroup row = go.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 10f;

        GameObject canBuy = Face(rect, art, FillContainerName, Color.White, PanelKit.Ink);
        GameObject locked = Face(rect, art, MainIconName, Muted, PanelKit.Ink.WithAlpha(0.6f));
        RectTransform coin = PanelKit.Centred(GoldIconName, rect, 0f, 0f, 76f, 76f);
        PanelKit.Icon(coin, art.Coin);

        // Padding, coin and price together stay inside the pill; long prices shrink to fit.
        RectTransform price = PanelKit.Centred(PriceLabelName, rect, 0f, 0f, 120f, 100f);
        Label priceLabel = PanelKit.Text(price, "0", 56f, PanelKit.Ink, TextAnchor.MiddleLeft);
        priceLabel.WordWrap = false;
        priceLabel.AutoSize = true;
        priceLabel.FontSizeMin = 28f;
        priceLabel.FontSizeMax = 56f;
        RectTransform spinner = PanelKit.Centred(SpinnerName, rect, 0f, 0f, 110f, 110f);
        PanelKit.Icon(spinner, art.Spinner);
        spinner.GameObject.SetActive(false);
        coin.GameObject.SetActive(false);
        price.GameObject.SetActive(false);
        locked.SetActive(false);

        UIPurchaseButton purchase = go.AddComponent<UIPurchaseButton>(p =>
        {
            p._spaceShipList = ships;
            p._balanceSettings = balance;
            p._purchaseButton = button;
            p._priceLabel = priceLabel;
            p._spinner = spinner.GameObject;
            p._goldIcon = coin.GameObject;
            p._mainIcon = locked;
            p._fillContainer = canBuy;
        });
        button.OnClick.AddListener(purchase.OnPurchaseButton);
        return purchase;
    }

    // The rocket over "UPGRADE"; the muted copy says the coins are not there yet.
    private static GameObject Face(RectTransform button, UiArt art, string name, Color tint, Color ink)
    {
        RectTransform face = PanelKit.Centred(name, button, 0f, 0f, Width - 30f, Height - 20f);
        RectTransform icon = PanelKit.Place("Rocket", face, 10f, 8f, 80f, 134f);
        PanelKit.Icon(icon, art.RocketIcon).Color = tint;
        RectTransform caption = PanelKit.Place("Caption", face, 90f, 30f, 150f, 90f);
        Label label = PanelKit.Text(caption, "UPGRADE", 36f, ink);
        label.WordWrap = false;
        label.AutoSize = true;
        label.FontSizeMin = 22f;
        label.FontSizeMax = 36f;
        return face.GameObject;
    }
}
