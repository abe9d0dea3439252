using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// Shares a fixed picture of the game with a line that carries this game's store link: at the end of the frame the
/// picture is written as "shared img.png" in the temporary cache folder and handed to the share sheet with its
/// subject and text. When the file cannot be written nothing is shared; the log and a toast say why.
/// </summary>
public sealed class ShareButton : Component
{
    public const string FileName = "shared img.png";
    public const string Subject = "Tessaroo";
    public const string TextStart = "Brewzle ";
    public const string FailedTitle = "Couldn't share the picture";

    /// <summary>The picture that is shared.</summary>
    public Sprite? tex_;
    /// <summary>Makes <see cref="tex_"/> when it is first shared, when the scene leaves it unset (it is large, and seldom shared).</summary>
    public Func<Sprite?>? makePicture;

    /// <summary>Where the picture is written.</summary>
    public string SharedPath => Path.Combine(Engine.App.TemporaryCachePath, FileName);

    public void OnShareButtonPressed()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        StartRoutine(TakeSSAndShare());
    }

    public IEnumerator<Wait> TakeSSAndShare()
    {
        yield return Wait.EndOfFrame;
        var path = SharedPath;
        if (!TryWrite(path, out var problem))
        {
            Log.Error($"The shared picture {path} could not be written ({problem}); nothing was shared");
            Toast.Say(Engine, FailedTitle, "Its file could not be saved.");
            yield break;
        }
        var text = TextStart + Engine.Prefs.GetString(Constant.RateURL, "");
        Engine.Services.Share.Share(new ShareRequest(text, Subject, path));
    }

    /// <summary>Writes a copy of <see cref="tex_"/> as a PNG, replacing an earlier file; false with the reason when it cannot.</summary>
    private bool TryWrite(string path, out string problem)
    {
        problem = "";
        tex_ ??= makePicture?.Invoke();
        if (tex_ == null) { problem = "there is no picture to share"; return false; }
        var rgba = StraightCopy(tex_);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            PngFile.Write(path, tex_.Rect.Width, tex_.Rect.Height, rgba);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The sprite's rectangle of its texture as straight-alpha RGBA8 (textures keep premultiplied alpha).</summary>
    public static byte[] StraightCopy(Sprite sprite)
    {
        var tex = sprite.Texture;
        var (x0, y0, w, h) = sprite.Rect;
        var src = tex.Pixels;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int si = ((y0 + y) * tex.Width + x0) * 4, di = y * w * 4;
            for (int x = 0; x < w; x++, si += 4, di += 4)
            {
                int a = src[si + 3];
                dst[di + 3] = (byte)a;
                if (a == 0) continue;
                dst[di] = (byte)Math.Min(255, (src[si] * 255 + a / 2) / a);
                dst[di + 1] = (byte)Math.Min(255, (src[si + 1] * 255 + a / 2) / a);
                dst[di + 2] = (byte)Math.Min(255, (src[si + 2] * 255 + a / 2) / a);
            }
        }
        return dst;
    }
}
