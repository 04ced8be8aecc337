using System.Globalization;
using System.Numerics;
using Pinfall.Ui.Controls;
using Varnel.LevelManager;

namespace Pinfall.Ui.Panels;

/// <summary>
/// The level-select screen, opened from the pause panel in its place: a page of tiles, one for each level
/// the player has reached (the player's own levels too), each with its number, its stars and its best
/// points; a tap on a tile closes the pause and plays that level (<see cref="chooseLevel"/>, which moves
/// no progress the way the next-level request does). More levels than a page holds go on further pages.
/// The tiles are made in code the first time the screen opens and reused.
/// </summary>
public class LevelSelectPanel : Component
{
    /// <summary>The levels, in order.</summary>
    public SharedList<SceneObject>? levelSet;

    /// <summary>The index of the level in play; its tile is marked, and it is listed even when the saves have not reached it.</summary>
    public SharedValue<int>? currentLevel;

    /// <summary>Raised with the chosen level's index.</summary>
    public EventChannel<int>? chooseLevel;

    /// <summary>Closes the pause panel (and resumes game time) when a level is chosen.</summary>
    public PauseMangerBehaviour? pauseManager;

    /// <summary>The pause panel's card, hidden while the screen shows.</summary>
    public SceneObject? pauseCard;

    /// <summary>The screen's own card.</summary>
    public SceneObject? screen;

    /// <summary>Where the tiles go: a box as large as a page of them.</summary>
    public RectTransform? grid;

    /// <summary>"page 1 / 2", shown when there is more than one page.</summary>
    public TextLabel? pageLabel;

    /// <summary>The buttons to the previous and the next page, shown when there is more than one page.</summary>
    public SceneObject? previousPageButton;

    public SceneObject? nextPageButton;

    /// <summary>A star's picture.</summary>
    public Sprite? starSprite;

    public Color litStar = new(1f, 0.76f, 0.2f);
    public Color dimStar = new(0.8f, 0.82f, 0.87f);
    public Color tileColor = new(0.93f, 0.945f, 0.97f);
    public Color currentTileColor = new(0.82f, 0.9f, 1f);
    public Color textColor = new(0.12f, 0.13f, 0.2f);
    public Color faintTextColor = new(0.35f, 0.37f, 0.45f);

    public int columns = 3;
    public int rows = 4;

    /// <summary>A tile's side and the gap between tiles, in canvas units.</summary>
    public float tileSize = 270f;

    public float gap = 30f;

    private readonly List<Tile> _tiles = [];
    private readonly List<int> _listed = [];
    private int _page;

    /// <summary>The indices of the levels listed, in order (as of the last opening).</summary>
    public IReadOnlyList<int> Listed => _listed;

    /// <summary>The page shown, from 0.</summary>
    public int Page => _page;

    private int PerPage => Math.Max(1, columns * rows);

    private int PageCount => Math.Max(1, (_listed.Count + PerPage - 1) / PerPage);

    /// <summary>Shows the screen instead of the pause card, at the page of the level in play.</summary>
    [Wired]
    public void Open()
    {
        ListLevels();
        var current = _listed.IndexOf(currentLevel?.Value ?? 0);
        _page = current < 0 ? 0 : current / PerPage;
        pauseCard?.SetActive(false);
        screen?.SetActive(true);
        ShowPage();
    }

    /// <summary>Shows the pause card again; the pause panel's opening calls it too, so the panel always opens on its card.</summary>
    [Wired]
    public void Close()
    {
        screen?.SetActive(false);
        pauseCard?.SetActive(true);
    }

    [Wired]

    public void NextPage()
    {
        _page = (_page + 1) % PageCount;
        ShowPage();
    }

    [Wired]

    public void PreviousPage()
    {
        _page = (_page + PageCount - 1) % PageCount;
        ShowPage();
    }

    /// <summary>Plays the level of the tile in <paramref name="slot"/> of the page shown: the pause closes and the level is asked for.</summary>
    [Wired]
    public void ChooseTile(int slot)
    {
        var at = _page * PerPage + slot;
        if (slot < 0 || slot >= PerPage || at >= _listed.Count)
            return;
        Close();
        if (pauseManager is not null && pauseManager.isOpen is { Value: true })
            pauseManager.ClickedPauseButton();
        chooseLevel?.Raise(_listed[at]);
    }

    private void ListLevels()
    {
        _listed.Clear();
        if (levelSet is null)
            return;
        var current = currentLevel?.Value ?? -1;
        for (var i = 0; i < levelSet.Count; i++)
        {
            if (i == current || LevelSaveManager.IsReached(levelSet, i))
                _listed.Add(i);
        }
    }

    private void ShowPage()
    {
        MakeTiles();
        var current = currentLevel?.Value ?? -1;
        for (var slot = 0; slot < _tiles.Count; slot++)
        {
            var at = _page * PerPage + slot;
            var tile = _tiles[slot];
            tile.Root.SetActive(at < _listed.Count);
            if (at < _listed.Count)
                tile.Show(levelSet![_listed[at]], _listed[at], _listed[at] == current, this);
        }
        var pages = PageCount;
        previousPageButton?.SetActive(pages > 1);
        nextPageButton?.SetActive(pages > 1);
        if (pageLabel is not null)
            pageLabel.Text = pages > 1 ? string.Create(CultureInfo.InvariantCulture, $"page {_page + 1} / {pages}") : "";
    }

    private void MakeTiles()
    {
        if (_tiles.Count > 0 || grid is null)
            return;
        var back = Sprites.RoundedPanel((int)tileSize, (int)tileSize, tileSize * 0.15f);
        for (var slot = 0; slot < PerPage; slot++)
        {
            var column = slot % columns;
            var row = slot / columns;
            var corner = new Vector2(0f, 1f);
            var rt = UiElements.Element(World!, $"Tile {slot + 1}", grid.Transform, corner, corner, corner,
                new Vector2(column * (tileSize + gap), -row * (tileSize + gap)), new Vector2(tileSize, tileSize));
            var image = rt.SceneObject.AddComponent<Image>();
            image.Sprite = back;
            var button = rt.SceneObject.AddComponent<Button>();
            button.Transition = ButtonTransition.None;
            button.OnClick.Add(this, nameof(ChooseTile), slot);
            var number = Label(rt, "Number", new Vector2(0f, tileSize * 0.16f), new Vector2(tileSize, tileSize * 0.4f), tileSize * 0.3f, textColor);
            var stars = new Image[3];
            var starSide = tileSize * 0.22f;
            for (var s = 0; s < stars.Length; s++)
            {
                var middle = new Vector2(0.5f, 0.5f);
                var star = UiElements.Element(World!, $"Star {s + 1}", rt.Transform, middle, middle, middle,
                    new Vector2((s - 1) * starSide * 1.1f, -tileSize * 0.1f), new Vector2(starSide, starSide));
                stars[s] = star.SceneObject.AddComponent<Image>();
                stars[s].Sprite = starSprite;
                stars[s].RaycastTarget = false;
            }
            var best = Label(rt, "Best", new Vector2(0f, -tileSize * 0.32f), new Vector2(tileSize, tileSize * 0.18f), tileSize * 0.12f, faintTextColor);
            _tiles.Add(new Tile(rt.SceneObject, image, number, stars, best));
        }
    }

    private TextLabel Label(RectTransform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color)
        => UiElements.Label(World!, name, parent.Transform, new Vector2(0.5f, 0.5f), position, size, fontSize, color, TextAlign.MiddleCenter);

    /// <summary>One tile: its background, its number, its three stars and its best line.</summary>
    private sealed record Tile(SceneObject Root, Image Back, TextLabel Number, Image[] Stars, TextLabel Best)
    {
        public void Show(SceneObject level, int index, bool isCurrent, LevelSelectPanel panel)
        {
            var name = level.Name;
            var own = level.GetComponent<LevelFileEntry>() is { root.Length: > 0 } || level.GetComponent<PlayerLevel>() is not null;
            Back.Color = isCurrent ? panel.currentTileColor : panel.tileColor;
            Number.Text = (index + 1).ToString("00", CultureInfo.InvariantCulture);
            var stars = LevelRecords.Stars(name);
            for (var s = 0; s < Stars.Length; s++)
                Stars[s].Color = s < stars ? panel.litStar : panel.dimStar;
            var best = LevelRecords.Best(name);
            var record = best > 0f ? "best " + best.ToString("0.##", CultureInfo.InvariantCulture) : "no record";
            Best.Text = own ? (best > 0f ? "yours, " + record : "yours") : record;
        }
    }
}
