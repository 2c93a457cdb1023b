/*
 * Switches between four purchase panels: each Show method first hides all of them, then activates
 * its own, so a new state replaces the previous one. The success panel also rebuilds its list of
 * lines from a template on each call. Panels, texts and the template may be unset, and whatever is
 * missing is skipped.
 */
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;

namespace TramTangle.Game.Monetisation;

/// <summary>The store's waiting, failed (or cancelled), pending and success screens.</summary>
public sealed class IAPResultScreen : Manager<IAPResultScreen>
{
    public GameObject? IAPLoadingScreen, IAPCancelScreen, IAPSuccessScreen, IAPPendingScreen;
    public Text? cancelTitle, cancelText, pendingText;
    /// <summary>Where the success lines go, one under another.</summary>
    public RectTransform? layOutGroup;
    public GameObject? contentPref;
    public readonly List<GameObject> successContents = new();

    public const float SuccessLineHeight = 150f;

    public void ShowLoadingScreen()
    {
        HideAll();
        IAPLoadingScreen?.SetActive(true);
    }

    public void ShowCancelScreen(string title, string detail)
    {
        HideAll();
        if (cancelTitle != null) cancelTitle.Value = title;
        if (cancelText != null) cancelText.Value = detail;
        IAPCancelScreen?.SetActive(true);
    }

    public void ShowPendingScreen(string text)
    {
        HideAll();
        if (pendingText != null) pendingText.Value = text;
        IAPPendingScreen?.SetActive(true);
    }

    /// <summary>
    /// Lines from an earlier purchase are destroyed first, or they would stay under the new ones.
    /// With no layout group or template the screen still opens, only without lines.
    /// </summary>
    public void ShowSuccessScreen(IAPResultData[] data)
    {
        foreach (var line in successContents) Objects.Destroy(line);
        successContents.Clear();
        if (layOutGroup != null && contentPref != null)
        {
            var manager = TWIAPManager.Instance;
            // Centres the stack on the group's anchor point: three lines give top = 150 and land
            // at 150, 0 and -150, while a single line lands at 0.
            var top = (data.Length - 1) * SuccessLineHeight / 2;
            for (var i = 0; i < data.Length; i++)
            {
                // The template must carry a TWIAPItemContent; without one the next statement fails
                // on null.
                var line = Objects.Instantiate(contentPref, layOutGroup.Transform).GetComponent<TWIAPItemContent>()!;
                line.GameObject.SetActive(true);
                RectTransform.Of(line.GameObject).AnchoredPosition = new Vector2(0, top - i * SuccessLineHeight);
                line.SetRadial(false);
                line.SetShine(false);
                line.SetText(data[i].Text);
                line.SetImage(manager?.GetIapItemIconWithId(data[i].IconId));
                // The height passed is 130, 20 less than the spacing between lines.
                line.Arrange(new Vector2(layOutGroup.SizeDelta.X, SuccessLineHeight - 20));
                successContents.Add(line.GameObject);
            }
        }
        HideAll();
        IAPSuccessScreen?.SetActive(true);
    }

    public void HideAll()
    {
        foreach (var screen in new[] { IAPLoadingScreen, IAPCancelScreen, IAPSuccessScreen, IAPPendingScreen }) screen?.SetActive(false);
    }
}
