using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class SceneCatalog
{
    public const int Splash = 0;
    public const int Main = 1;
    public const int Tutorial = 2;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(new SceneDefinition { BuildIndex = Splash, Name = "Splash", Build = TitleScene.Build });
    }
}

/// <summary>The first scene: the game's name on its backdrop.</summary>
public static class TitleScene
{
    public static void Build(Engine e)
    {
        var cam = e.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 9.24f; c.BackgroundColor = Colour.Hex("#1B1230"); });

        var backdrop = e.CreateObject("Backdrop");
        backdrop.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite("splash_backdrop", GradientTexture(64, 128, Colour.Hex("#2A1B4A"), Colour.Hex("#0E0A1C")), 64f / 10.4f);
            r.Size = new Vector2(10.4f, 18.48f);
            r.SortingOrder = -100;
        });
    }

    private static Texture GradientTexture(int w, int h, Colour top, Colour bottom)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            var c = Colour.Lerp(top, bottom, y / (float)(h - 1));
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = 255;
            }
        }
        return new Texture("gradient", w, h, px);
    }
}
