using Brewzle.Game.Art;

namespace Brewzle.Game.Promo;

/// <summary>
/// The promotional pictures of the embedded kit, drawn by the art library: a game's pictures are made from its name
/// and size alone, so the same name always gives the same picture.
/// </summary>
public static class KitPictures
{
    /// <summary>Straight-alpha RGBA8 pixels (rows from the top) of a promotional picture of <paramref name="gameName"/>.</summary>
    public static byte[] Draw(string gameName, int width, int height) => PromoPictures.Render(gameName, width, height);
}
