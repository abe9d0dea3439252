/*
 * Lays out one page of the art library as a grid of tiles, pictures and captions, and rebuilds it
 * when the page changes. GalleryScene.Build hands over the library, the canvas and the opening
 * page; Start shows that page, and Update turns key presses and clicks into calls to Show. Show
 * alone sets Page, and it records the objects it creates in _shown so that the next call can
 * destroy them. The grid size and cell centres come from GalleryScene, and the cell sizes here
 * must agree with those in CellCentre.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game.Art;

/// <summary>Shows one page of the gallery and turns pages on keys and clicks.</summary>
public sealed class GalleryPager : Component, IKeyUser
{
    internal ArtLibrary art = new();
    internal Transform? canvas;
    internal int startPage;
    private readonly List<GameObject> _shown = new();

    public int Page { get; private set; }

    protected override void Start() => Show(startPage);

    /// <summary>The page-turning keys are the gallery's own.</summary>
    public bool UsesKey(Key key) => key is Key.Left or Key.Right or Key.A or Key.D or Key.Space;

    protected override void Update()
    {
        var input = Engine.Input;
        // Later tests overwrite earlier ones, so in one frame a click beats the keys and left
        // beats right. A click exactly on the middle turns forward.
        int turn = 0;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetKeyDown(Key.Space)) turn = 1;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) turn = -1;
        if (input.PointerDown) turn = input.PointerPosition.X >= Engine.Screen.Width / 2f ? 1 : -1;
        if (turn != 0) Show(Page + turn);
    }

    public void Show(int page)
    {
        int pages = GalleryScene.PageCount;
        // Wraps both ways: % keeps the sign of its left side, so with 5 pages -1 becomes -1, then
        // 4, while 5 becomes 0. Needs at least one name, as a page count of 0 would divide by
        // zero.
        Page = ((page % pages) + pages) % pages;
        foreach (var go in _shown) Engine.Destroy(go);
        _shown.Clear();
        var names = ArtLibrary.Names;
        float cellW = 10.4f / GalleryScene.Columns, cellH = 16.4f / GalleryScene.Rows;
        float cw = cellW - 0.2f, ch = cellH - 0.75f;
        var groups = new List<string>();
        for (int k = 0; k < GalleryScene.PerPage; k++)
        {
            int idx = Page * GalleryScene.PerPage + k;
            if (idx >= names.Count) break;
            var name = names[idx];
            var spec = ArtLibrary.Spec(name);
            if (spec != null && !groups.Contains(spec.Group)) groups.Add(spec.Group);
            var sprite = art.Get(name);
            var centre = GalleryScene.CellCentre(k);
            // a lighter tile behind each picture shows its bounds (white masks and soft particles included)
            var tile = CreateObject("Tile " + name);
            // The 0.25 lift makes room for captions: a 3.35 high tile in a 4.1 high cell leaves
            // 0.625 below it and 0.125 above.
            tile.Transform.Position = new Vector3(centre.X, centre.Y + 0.25f, 0);
            tile.AddComponent<SpriteRenderer>(r => { r.Size = new Vector2(cw, ch); r.Color = new Colour(1f, 1f, 1f, 0.06f); r.SortingOrder = -1; });
            _shown.Add(tile);
            var size = sprite.WorldSize;
            // Capped at 1, so small pictures keep their size and large ones shrink: a picture 6.33
            // wide has 3.17 to fill and is halved.
            float fit = MathF.Min(1f, MathF.Min((cw - 0.1f) / size.X, (ch - 0.1f) / size.Y));
            var go = CreateObject("Picture " + name);
            var piv = sprite.Pivot;
            var drawn = size * fit;
            // place the picture's rectangle centred in its cell whatever its pivot
            go.Transform.Position = new Vector3(centre.X + (piv.X - 0.5f) * drawn.X, centre.Y + 0.25f + (piv.Y - 0.5f) * drawn.Y, 0);
            go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.Size = drawn; r.SortingOrder = k; });
            _shown.Add(go);
            if (canvas != null)
            {
                // Bottom edge of the tile, converted from world to canvas units; both captions are
                // placed down from it.
                float labelY = (centre.Y - ch / 2f + 0.25f) * ArtLibrary.ReferencePixelsPerUnit;
                float labelW = cellW * ArtLibrary.ReferencePixelsPerUnit - 16f;
                // the font is sized so the longest names still fit the cell
                float fontSize = MathF.Min(30f, labelW / (0.62f * MathF.Max(1, name.Length)));
                _shown.Add(Label("Label " + name, name, new Vector2(centre.X * ArtLibrary.ReferencePixelsPerUnit, labelY - 24f), labelW, fontSize, Palette.Cream));
                if (spec != null)
                    _shown.Add(Label("Size " + name, $"{spec.Width} × {spec.Height}{(spec.Space == ArtSpace.World ? "  world" : "  UI")}",
                        new Vector2(centre.X * ArtLibrary.ReferencePixelsPerUnit, labelY - 58f), labelW, 22f, Palette.A(Palette.Cream, 0.6f)));
            }
        }
        if (canvas != null)
        {
            string title = $"Gallery  {Page + 1} / {GalleryScene.PageCount}  ·  {string.Join(", ", groups)}";
            _shown.Add(Label("Gallery Title", title, new Vector2(0, 910), 1040, 40, Palette.Gold));
            _shown.Add(Label("Gallery Help", "arrows, A / D or a click turn the page", new Vector2(0, -920), 1040, 26, Palette.A(Palette.Cream, 0.6f)));
        }
    }

    private GameObject Label(string objectName, string text, Vector2 at, float width, float fontSize, Colour colour)
    {
        var label = Engine.CreateUiObject(objectName, canvas);
        var rt = (RectTransform)label.Transform;
        rt.SizeDelta = new Vector2(width, fontSize * 1.5f);
        rt.AnchoredPosition = at;
        label.AddComponent<Text>(t => { t.Value = text; t.FontSize = fontSize; t.Color = colour; t.OutlineColor = Palette.Ink; });
        return label;
    }
}
