using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// One store entry: its title, its content lines (large ones across the top, small ones in a
/// two-column block beneath, or as a list when there is no large line) and the price button.
/// </summary>
public sealed class TWIAPItemUI : Component
{
    public GameObject? miniPref, midPref, maxPref, miniColumn;
    /// <summary>Where content lines go.</summary>
    public RectTransform? parent;
    public Text? TitleText, PriceText;
    public Image? myImage;
    public Button? buyButton;
    public string storeId = "";
    public string source = TWIAPManager.StoreSource;

    public readonly List<TWIAPItemContent> lines = new();

    /// <summary>The two-column block of small lines, when the entry has large lines too.</summary>
    public GameObject? columns;

    // A copied button keeps the listeners of the entry it was copied from: it is bound to this one.
    protected override void Awake()
    {
        if (buyButton == null) return;
        buyButton.OnClick.RemoveAllListeners();
        buyButton.OnClick.AddListener(Clicked);
    }

    public void Init(IAPData data)
    {
        storeId = data.StoreID;
        if (myImage != null) myImage.Color = data.iapBackGround;
        var manager = TWIAPManager.Instance;
        if (parent == null) return;
        foreach (var child in parent.Transform.Children.ToArray()) Objects.Destroy(child.GameObject);
        lines.Clear();
        columns = null;
        var area = parent.SizeDelta;

        var big = data.BigItems;
        var mini = data.MiniItems;
        var bigHeight = mini.Count > 0 && big.Count > 0 ? area.Y * 0.58f : area.Y;
        for (var i = 0; i < big.Count; i++)
        {
            var width = area.X / big.Count;
            Place(maxPref, parent.Transform, big[i], manager, new Vector2(width - 10, bigHeight),
                new Vector2(-area.X / 2 + width * (i + 0.5f), area.Y / 2 - bigHeight / 2), true);
        }
        if (mini.Count == 0) { }
        else if (big.Count > 0 && miniColumn != null)
        {
            var block = Objects.Instantiate(miniColumn, parent.Transform);
            columns = block;
            var rt = RectTransform.Of(block);
            var blockHeight = area.Y - bigHeight;
            rt.SizeDelta = new Vector2(area.X, blockHeight);
            rt.AnchoredPosition = new Vector2(0, -area.Y / 2 + blockHeight / 2);
            var first = block.Transform.Children[0];
            var second = block.Transform.Children[1];
            var firstCount = Math.Min(2, mini.Count);
            // With the second column hidden the first one takes the whole width.
            var twoColumns = mini.Count > 2;
            RectTransform.Of(first.GameObject).SetAnchors(Vector2.Zero, new Vector2(twoColumns ? 0.5f : 1f, 1f));
            var columnWidth = twoColumns ? area.X / 2 : area.X;
            for (var k = 0; k < mini.Count; k++)
            {
                var inFirst = k < 2;
                var column = inFirst ? first : second;
                var rows = inFirst ? firstCount : mini.Count - 2;
                var row = inFirst ? k : k - 2;
                var h = blockHeight / Math.Max(rows, 1);
                Place(miniPref, column, mini[k], manager, new Vector2(columnWidth - 10, h - 6),
                    new Vector2(0, blockHeight / 2 - h * (row + 0.5f)), false);
            }
            second.GameObject.SetActive(twoColumns);
        }
        else
        {
            var h = area.Y / mini.Count;
            for (var k = 0; k < mini.Count; k++)
                Place(miniPref, parent.Transform, mini[k], manager, new Vector2(area.X, h - 6), new Vector2(0, area.Y / 2 - h * (k + 0.5f)), false);
        }
        if (PriceText != null) PriceText.Value = data.localPrice;
        if (TitleText != null) TitleText.Value = data.Title;
    }

    /// <summary>The buy button.</summary>
    public void Clicked() => TWIAPManager.Instance?.BuyItem(storeId, source);

    private void Place(GameObject? template, Transform under, IAPItem item, TWIAPManager? manager, Vector2 size, Vector2 at, bool large)
    {
        if (template == null) return;
        var line = Objects.Instantiate(template, under).GetComponent<TWIAPItemContent>()!;
        line.GameObject.SetActive(true);
        RectTransform.Of(line.GameObject).AnchoredPosition = at;
        line.SetRadial(large && item.isRadial);
        line.SetShine(large && item.isShine);
        line.SetText(item.Text);
        line.SetImage(manager?.GetIapItemIconWithId(item.IconID));
        line.Arrange(size);
        lines.Add(line);
    }
}
