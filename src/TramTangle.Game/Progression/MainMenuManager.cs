using System.Globalization;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Monetisation;

namespace TramTangle.Game.Progression;

/// <summary>
/// The main menu over the loaded board: a drifting background, a path of upcoming level nodes
/// coloured by their predicted difficulty, and the play button, which waits for the board.
/// </summary>
public sealed class MainMenuManager : Manager<MainMenuManager>
{
    public const string LoadingText = "Loading";
    public const float DriftSpeed = 0.05f;
    public const float Tiles = 3f;

    public RawImage _backGroundImage = null!;
    public float uvRectY;

    /// <summary>The path nodes in path order; node 0 is the current level.</summary>
    public List<GameObject> levelAreas = new();
    public List<LevelAreaType> levelAreaTypes = new();

    public Sprite normalLevelSprite = null!;
    public Sprite hardLevelSprite = null!;
    public Sprite veryHardLevelSprite = null!;
    public Sprite imposibleLevelSprite = null!;

    public Button playButton = null!;
    public Text playButtonText = null!;

    /// <summary>Play-button looks: normal, hard, very hard, impossible.</summary>
    public List<LevelUIType> levelUITypes = new();

    private bool subscribed;

    protected override void Start()
    {
        playButton.Interactable = false;
        playButtonText.Value = LoadingText;
        if (subscribed) return;
        subscribed = true;
        SceneManagement.OnSceneLoaded += LevelLoaded;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        SceneManagement.OnSceneLoaded -= LevelLoaded;
    }

    protected override void Update()
    {
        uvRectY -= DriftSpeed * Time.DeltaTime;
        var cover = TileCover();
        _backGroundImage.UvRect = new RectangleF((Tiles - cover.X) / 2, uvRectY, cover.X, cover.Y);
    }

    // Three tiles span the portrait reference; a window of another shape shows more tiles of the
    // same size, centred on the reference ones, rather than stretched ones.
    private System.Numerics.Vector2 TileCover()
    {
        var canvas = _backGroundImage.Canvas;
        var size = _backGroundImage.RectTransform.Rect.Size;
        if (canvas == null || size.X <= 0 || size.Y <= 0 || canvas.ReferenceResolution.X <= 0 || canvas.ReferenceResolution.Y <= 0)
            return new System.Numerics.Vector2(Tiles, Tiles);
        return Tiles * size / canvas.ReferenceResolution;
    }

    /// <summary>The board exists: the path and the button show what comes, and the loading panel closes.</summary>
    public void LevelLoaded()
    {
        foreach (var area in levelAreas)
        {
            levelAreaTypes.Add(new LevelAreaType
            {
                levelAreaImage = area.GetComponent<Image>()!,
                levelAreaText = area.GetComponentInChildren<Text>(true)!,
            });
        }
        SetLevelAreas();
        SetPlayButtonText();
        // The menu hides the banner; a level that started at once (no menu) keeps it.
        if (GameManager.Instance?.IsPlaying() != true) AdsController.Instance?.HideBanner();
        playButton.Interactable = true;
        SetPlayButtonText();
        Unsubscribe();
        LoadingScreenCanvas.Instance?.CloseLoadingPanel();
    }

    public void SetLevelAreas()
    {
        var n = SceneManagement.LoadLastIndex();
        for (var k = 0; k < levelAreaTypes.Count; k++)
        {
            var area = levelAreaTypes[k];
            area.levelAreaImage.Sprite = normalLevelSprite;
            // At the highest level number there are no numbers ahead to show.
            if (n > int.MaxValue - k)
            {
                area.levelAreaText.Value = "";
                continue;
            }
            var setting = FindSetting(GetLevelIDXForMenuTags(n + k, k));
            if (setting != null)
            {
                var sprite = setting.LvDif switch
                {
                    4 => imposibleLevelSprite,
                    3 => veryHardLevelSprite,
                    2 => hardLevelSprite,
                    _ => null,
                };
                if (sprite != null) area.levelAreaImage.Sprite = sprite;
            }
            area.levelAreaText.Value = Number(n + k);
        }
    }

    public void SetPlayButtonText()
    {
        var n = SceneManagement.LoadLastIndex();
        var setting = FindSetting(GetLevelIDXForMenuTags(n, 0));
        var text = "Level " + Number(n);
        var index = 0;
        switch (setting?.LvDif)
        {
            case 4: text += "\n<size=45> Impossible Level"; index = 3; break;
            case 3: text += "\n<size=45> Very Hard Level"; index = 2; break;
            case 2: text += "\n<size=45> Hard Level"; index = 1; break;
        }
        playButtonText.Value = text;
        if (index >= levelUITypes.Count) return;
        if (playButton.TargetGraphic is { } graphic) graphic.Color = levelUITypes[index].buttonColor;
        playButtonText.Font = levelUITypes[index].fontAsset;
    }

    /// <summary>The level id an upcoming level number will most likely play, iCount levels ahead of
    /// the current one. It only colours the menu; sequencing makes the real choice.</summary>
    public int GetLevelIDXForMenuTags(int lvOrder, int iCount)
    {
        var lists = SceneRemoteInterconnect.Instance;
        var u = lists?.UniqLevels ?? [];
        var r = lists?.RecurLevels ?? [];
        var sequencing = SceneManagement.Instance;
        var cur = sequencing?.CurrentUniq ?? 0;
        // Every way the prediction can break (a position past a list, no play counts, an empty
        // or negative recurring pick) falls back to the direct mapping.
        int Fallback() => sequencing?.GetLevelID(lvOrder) ?? 0;

        var next = 0;
        var recurring = false;
        if (cur != 0)
        {
            var p = Array.IndexOf(u, cur);
            if (p < 0) recurring = true;
            else next = p + iCount;
        }
        if (!recurring && (next >= u.Length || lvOrder >= u.Length)) recurring = true;
        if (!recurring)
        {
            if (u.Length == 0) return 0;
            if (sequencing?.MyLevelDatas?.mLevelDatas is not { } counts) return Fallback();
            for (var i = 0; i < u.Length; i++)
            {
                if (next < 0 || next >= u.Length) return Fallback();
                var id = u[next];
                var entry = counts.FirstOrDefault(d => d != null && d.Id == id);
                if (entry == null || entry.PCount < 1) return id;
                next++;
            }
            return 0;
        }
        if (r.Length == 0) return Fallback();
        var at = (lvOrder - u.Length - 1) % r.Length;
        return at < 0 ? Fallback() : r[at];
    }

    private static LevelSetting? FindSetting(int id) =>
        SceneRemoteInterconnect.Instance?.LevelSettings.levelSettings.FirstOrDefault(s => s.Id == id);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
