using System.Collections;
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// The store window: opened by the player (the coin counter's plus) or by a coin shortfall,
/// which lands on the coin packs at the bottom of the list; closed by its close button. It also
/// stacks the store's sections and hides every no-ads element once ads are removed.
/// </summary>
public sealed class PayWallManager : Manager<PayWallManager>
{
    public const string NotEnoughCoinsText = "Not enough coins!";
    public const string NoStoreText = "The store is not available right now.";
    /// <summary>Opening: the card grows to 1.2 over the first half, then settles to 1.</summary>
    public const float OpenSeconds = 0.4f;
    public const float OvershootScale = 1.2f;
    /// <summary>Closing: the card slides off the bottom of the screen.</summary>
    public const float CloseSeconds = 0.3f;
    public const float CloseDrop = 2400f;
    public const float LandingSeconds = 0.5f;
    public const float SectionGap = 30f;
    public const float EntryGap = 24f;

    /// <summary>The whole store panel (backdrop and card).</summary>
    public GameObject? payWall;
    public Transform? card;
    public ScrollRect? scroll;
    /// <summary>The sections in list order; each holds a header first, then its entries.</summary>
    public List<RectTransform> sections = new();
    public List<GameObject> noAdsElements = new();

    public bool isPayWallOpen;

    /// <summary>Scroll position the automatic landing goes to (0 = the bottom, where the coin packs are).</summary>
    public float targetPosition = 0.5f;

    /// <summary>The main menu's no-ads bundle panel.</summary>
    public GameObject? mainMenuNoAdsBundle;
    public GameObject? moreLivesPack;

    /// <summary>The bundle opened by itself in this run and has not been turned down yet.</summary>
    public bool noAdsOfferShown;

    public const string NoAdsBundleShowedKey = "noAdsBundleShowed";
    public const string NoAdsOffer = "no_ads_offer";

    public bool noAdsBundleShowed
    {
        get => Persistence.SaveManager.GetInt(NoAdsBundleShowedKey, 0) == 1;
        set => Persistence.SaveManager.SetInt(NoAdsBundleShowedKey, value ? 1 : 0);
    }

    private TWIAPManager? listenedStore;
    // Where the card stands when open; it slides away from there and comes back to it.
    private Vector3 restPosition;

    /// <summary>True once a coin shortfall opened the store.</summary>
    public bool GoldShown { get; private set; }

    protected override void Start()
    {
        var store = TWIAPManager.Instance;
        if (store != null) store.OnEntriesChanged = ArrangeSections;
        if (card != null) restPosition = card.LocalPosition;
        // Once per install, the first time after the player has seen an interstitial.
        if (AdsController.Instance is { FirstInterShowed: true } && !noAdsBundleShowed && !NoAdsGrant.IsActive)
        {
            noAdsOfferShown = true;
            noAdsBundleShowed = true;
            mainMenuNoAdsBundle?.SetActive(true);
            EventManager.Instance?.OfferEvent("shown", NoAdsOffer, SceneManagement.LoadLastIndex());
        }
        if (store != null)
        {
            listenedStore = store;
            store.OnPurchaseSuccess.Add(OfferBought);
        }
        CheckNoAds();
    }

    protected override void OnDestroy()
    {
        listenedStore?.OnPurchaseSuccess.Remove(OfferBought);
        base.OnDestroy();
    }

    private void OfferBought(string storeId)
    {
        if (storeId != StoreCatalog.FailOfferId) return;
        FailOfferSucced();
        EventManager.Instance?.OfferEvent("accepted", NoAdsOffer, SceneManagement.LoadLastIndex());
    }

    /// <summary>
    /// The fail offer was bought: the failed level goes on as keep playing does. A payment that
    /// arrives with no failed level to continue (one delivered again at the next start, after the
    /// game was closed mid-purchase) is not lost: it is paid out as the coins keep playing costs,
    /// and the game is not put back into play under whatever is showing.
    /// </summary>
    public void FailOfferSucced()
    {
        if (GameManager.Instance is not { } game) return;
        if (game.GameStatus == GameStatus.GameOver)
        {
            game.KeepPlayingSucced();
            return;
        }
        var coins = game.GetKeepPlayingPriceByFailCount(0);
        DataManager.Instance?.AddCoin(coins, false);
        Context.Log.Info($"A keep-playing purchase arrived with no failed level to continue; paid out as {coins} coins.");
    }

    /// <summary>The hearts at the top: with more than four (or endless ones) the store, else the refill panel.</summary>
    public void TopHealthPanelClicked()
    {
        var hearts = QVL_HourlyHealtSystem.Instance;
        if (hearts != null && (hearts.Healt > 4 || hearts.IsUnlimitedHealtActive)) ShowPayWallNormal();
        else UIManager.Instance?.SetOutOfLives(true);
    }

    /// <summary>The menu's button: the bundle, with no event and no flags.</summary>
    public void ShowNoAdsPanel() => mainMenuNoAdsBundle?.SetActive(true);

    /// <summary>The bundle's close button: a turn-down is reported once per automatic showing.</summary>
    public void NoAdsOfferCanceled()
    {
        mainMenuNoAdsBundle?.SetActive(false);
        if (!noAdsBundleShowed || !noAdsOfferShown) return;
        noAdsOfferShown = false;
        EventManager.Instance?.OfferEvent("rejected", NoAdsOffer, SceneManagement.LoadLastIndex());
    }

    public void ShowPayWallNormal()
    {
        if (!isPayWallOpen && TWIAPManager.Instance is not { IsReady: true }) ScreenTextManager.instance?.CreateText(NoStoreText, false);
        if (!ShowPayWall()) return;
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
        EventManager.Instance?.IapStoreOpened("ui_button", SceneManagement.LoadLastIndex());
    }

    public void ShowPayWallGold()
    {
        GoldShown = true;
        ScreenTextManager.instance?.CreateText(NotEnoughCoinsText, false);
        if (!ShowPayWall()) return;
        StartCoroutine(ScrollToTargetPosition());
        EventManager.Instance?.IapStoreOpened("auto_landing", SceneManagement.LoadLastIndex());
    }

    public void ClosePayWall()
    {
        if (!isPayWallOpen || payWall == null) return;
        StopAllCoroutines();
        card?.DOKill();
        var t = card;
        if (t == null) Closed();
        else t.DOLocalMoveY(-CloseDrop, CloseSeconds).SetEase(Ease.InQuad).OnComplete(Closed);
    }

    /// <summary>Animates the list down to its end, where the coin packs are.</summary>
    public IEnumerator ScrollToTargetPosition()
    {
        if (scroll == null) yield break;
        yield return null; // the list is laid out by the first frame it shows
        var from = scroll.VerticalNormalizedPosition;
        for (var t = 0f; t < LandingSeconds; t += Context.Time.UnscaledDeltaTime)
        {
            var k = t / LandingSeconds;
            scroll.VerticalNormalizedPosition = from + (0f - from) * (1 - (1 - k) * (1 - k));
            yield return null;
        }
        scroll.VerticalNormalizedPosition = 0f;
    }

    public void CheckNoAds()
    {
        if (!NoAdsGrant.IsActive) return;
        foreach (var element in noAdsElements)
            if (element.IsAlive()) element.SetActive(false);
    }

    /// <summary>Stacks the sections and their showing entries from the top of the list.</summary>
    public void ArrangeSections()
    {
        var y = 0f;
        foreach (var section in sections)
        {
            var inner = 0f;
            var shown = 0;
            foreach (var child in section.Transform.Children)
            {
                if (!child.GameObject.ActiveSelf) continue;
                var rt = RectTransform.Of(child.GameObject);
                if (child.GetSiblingIndex() > 0) shown++;
                rt.SetAnchors(PanelKit.Top, PanelKit.Top);
                rt.AnchoredPosition = new Vector2(0, -inner - rt.SizeDelta.Y / 2);
                inner += rt.SizeDelta.Y + EntryGap;
            }
            // A section without entries takes no room, header and all.
            section.GameObject.SetActive(shown > 0);
            if (shown == 0) continue;
            section.SetAnchors(PanelKit.Top, PanelKit.Top);
            section.Pivot = PanelKit.Top;
            section.SizeDelta = new Vector2(section.SizeDelta.X, inner);
            section.AnchoredPosition = new Vector2(0, -y);
            y += inner + SectionGap;
        }
        if (scroll?.Content is { } content) content.SizeDelta = new Vector2(content.SizeDelta.X, y);
    }

    private bool ShowPayWall()
    {
        if (isPayWallOpen || payWall == null) return false;
        // Without a catalogue nothing is for sale: an empty window would look broken.
        if (TWIAPManager.Instance is not { IsReady: true }) return false;
        UIManager.Instance?.SetPointerOverUI(true);
        isPayWallOpen = true;
        ArrangeSections();
        payWall.SetActive(true);
        if (card != null)
        {
            var t = card;
            t.DOKill();
            t.LocalScale = new Vector3(0, 0, 1);
            t.LocalPosition = restPosition;
            t.DOScale(OvershootScale, OpenSeconds / 2).OnComplete(() => t.DOScale(1f, OpenSeconds / 2));
        }
        return true;
    }

    private void Closed()
    {
        if (card != null)
        {
            card.LocalScale = Vector3.One;
            card.LocalPosition = restPosition;
        }
        payWall?.SetActive(false);
        isPayWallOpen = false;
    }
}
