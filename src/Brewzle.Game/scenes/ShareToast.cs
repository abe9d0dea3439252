using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>Shows the player what the share sheet received (the text was put on the clipboard), on the scene's toast.</summary>
public sealed class ShareToast : Component
{
    public const string Title = "Shared \u2014 copied to the clipboard";

    protected override void Awake()
    {
        if (Engine.Services.Share is DesktopShareSheet sheet) sheet.Shown += OnShown;
    }

    protected override void OnDestroy()
    {
        if (Engine.Services.Share is DesktopShareSheet sheet) sheet.Shown -= OnShown;
    }

    /// <summary>The lines the card shows under its title: the shared text, and the picture's file name.</summary>
    public static string BodyOf(ShareRequest request)
    {
        var body = request.Text?.Trim() ?? "";
        if (request.FilePath != null)
        {
            var name = Path.GetFileName(request.FilePath);
            body += (body.Length > 0 ? "\n" : "") + "With the picture \u201C" + name + "\u201D";
        }
        return body;
    }

    private void OnShown(ShareRequest request) => Toast.Say(Engine, Title, BodyOf(request), Toast.Kind.Done);
}
