using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game.Art;

/// <summary>
/// The picture gallery: every picture with its name, a page at a time (left/right arrows, A/D, or a click on the
/// left or right half of the view turns the page).
/// </summary>
public static class GalleryScene
{
    public const int Columns = 3;
    public const int Rows = 4;
    public static int PerPage => Columns * Rows;
    public static int PageCount => (ArtLibrary.Names.Count + PerPage - 1) / PerPage;

    /// <summary>Builds the gallery into the engine's current scene.</summary>
    public static void Build(Engine e, ArtLibrary art)
    {
        var cam = e.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 9.24f; c.BackgroundColor = Colour.Hex("#2A2240"); });
        var canvas = e.Ui.CreateCanvas("Gallery Canvas", 10);
        var root = e.CreateObject("Gallery");
        root.AddComponent<GalleryPager>(p => { p.art = art; p.canvas = canvas.Transform; });
    }

    /// <summary>World centre of a cell on the page.</summary>
    internal static Vector2 CellCentre(int k)
    {
        float cw = 10.4f / Columns, ch = 16.4f / Rows;
        int col = k % Columns, row = k / Columns;
        return new Vector2(-5.2f + cw * (col + 0.5f), 8.2f - 0.9f - ch * (row + 0.5f) + 0.6f);
    }
}

/// <summary>Shows one page of the gallery and turns pages on keys and clicks.</summary>
public sealed class GalleryPager : Component
{
    internal ArtLibrary art = new();
    internal Transform? canvas;
    private readonly List<GameObject> _shown = new();

    public int Page { get; private set; }

    protected internal override void Start() => Show(0);

    protected internal override void Update()
    {
        var input = Engine.Input;
        int turn = 0;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetKeyDown(Key.Space)) turn = 1;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) turn = -1;
        if (input.PointerDown) turn = input.PointerPosition.X >= Engine.Screen.Width / 2f ? 1 : -1;
        if (turn != 0) Show(Page + turn);
    }

    public void Show(int page)
    {
        int pages = GalleryScene.PageCount;
        Page = ((page % pages) + pages) % pages;
        foreach (var go in _shown) Engine.Destroy(go);
        _shown.Clear();
        var names = ArtLibrary.Names;
        float cw = 10.4f / GalleryScene.Columns - 0.2f, ch = 16.4f / GalleryScene.Rows - 0.75f;
        for (int k = 0; k < GalleryScene.PerPage; k++)
        {
            int idx = Page * GalleryScene.PerPage + k;
            if (idx >= names.Count) break;
            var name = names[idx];
            var sprite = art.Get(name);
            var centre = GalleryScene.CellCentre(k);
            var size = sprite.WorldSize;
            float fit = MathF.Min(1f, MathF.Min(cw / size.X, ch / size.Y));
            var go = CreateObject("Picture " + name);
            var piv = sprite.Pivot;
            var drawn = size * fit;
            // place the picture's rectangle centred in its cell whatever its pivot
            go.Transform.Position = new Vector3(centre.X + (piv.X - 0.5f) * drawn.X, centre.Y + 0.25f + (piv.Y - 0.5f) * drawn.Y, 0);
            go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.Size = drawn; r.SortingOrder = k; });
            _shown.Add(go);
            if (canvas != null)
            {
                var label = Engine.CreateUiObject("Label " + name, canvas);
                var rt = (RectTransform)label.Transform;
                rt.SizeDelta = new Vector2(340, 44);
                rt.AnchoredPosition = new Vector2(centre.X * ArtLibrary.ReferencePixelsPerUnit, (centre.Y - ch / 2f - 0.05f) * ArtLibrary.ReferencePixelsPerUnit);
                label.AddComponent<Text>(t => { t.Value = name; t.FontSize = 30; t.Color = Palette.Cream; t.OutlineColor = Palette.Ink; });
                _shown.Add(label);
            }
        }
        if (canvas != null)
        {
            var title = Engine.CreateUiObject("Gallery Title", canvas);
            var rt = (RectTransform)title.Transform;
            rt.SizeDelta = new Vector2(1000, 70);
            rt.AnchoredPosition = new Vector2(0, 900);
            title.AddComponent<Text>(t => { t.Value = $"Gallery  {Page + 1} / {GalleryScene.PageCount}   (arrows or click to turn)"; t.FontSize = 44; t.Color = Palette.Gold; t.OutlineColor = Palette.Ink; });
            _shown.Add(title);
        }
    }
}
