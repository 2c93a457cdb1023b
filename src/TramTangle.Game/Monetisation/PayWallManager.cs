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
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.3f;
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

    /// <summary>True once a coin shortfall opened the store.</summary>
    public bool GoldShown { get; private set; }

    protected override void Start()
    {
        var store = TWIAPManager.Instance;
        if (store != null) store.OnEntriesChanged = ArrangeSections;
        CheckNoAds();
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
        else t.DOScale(0.85f, CloseSeconds).SetEase(Ease.InBack).OnComplete(Closed);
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
            card.DOKill();
            card.LocalScale = new Vector3(0.85f, 0.85f, 1);
            card.DOScale(1f, OpenSeconds).SetEase(Ease.OutBack);
        }
        return true;
    }

    private void Closed()
    {
        if (card != null) card.LocalScale = Vector3.One;
        payWall?.SetActive(false);
        isPayWallOpen = false;
    }
}
