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

    /// <summary>Builds the gallery into the engine's current scene, opening at page <paramref name="startPage"/> (0-based, wraps).</summary>
    public static void Build(Engine e, ArtLibrary art, int startPage = 0)
    {
        var cam = e.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 9.24f; c.BackgroundColor = Colour.Hex("#2A2240"); });
        var canvas = e.Ui.CreateCanvas("Gallery Canvas", 10);
        var root = e.CreateObject("Gallery");
        root.AddComponent<GalleryPager>(p => { p.art = art; p.canvas = canvas.Transform; p.startPage = startPage; });
    }

    /// <summary>World centre of a cell on the page.</summary>
    internal static Vector2 CellCentre(int k)
    {
        float cw = 10.4f / Columns, ch = 16.4f / Rows;
        int col = k % Columns, row = k / Columns;
        return new Vector2(-5.2f + cw * (col + 0.5f), 8.2f - 0.9f - ch * (row + 0.5f) + 0.6f);
    }
}
