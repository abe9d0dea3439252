using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// A small runnable scene for looking at one part of the game by itself, built from the game's own scene code. Each
/// sandbox is a file of its own and one line of <see cref="Sandboxes.All"/>.
/// </summary>
public abstract class Sandbox
{
    /// <summary>The name on the command line (<c>--sandbox NAME</c>), lower case.</summary>
    public abstract string Name { get; }
    /// <summary>The name with its options, as the list of sandboxes shows it.</summary>
    public virtual string Usage => Name;
    public abstract string About { get; }

    /// <summary>Reads the option given after the name and a colon (empty when none); false when there is no such option.</summary>
    public virtual bool TryOption(string text, out string option)
    {
        option = "";
        return text.Length == 0;
    }

    /// <summary>The pictures the scene draws, made while it is prepared.</summary>
    public abstract IEnumerable<string> Pictures { get; }

    /// <summary>Builds the scene into <paramref name="e"/> with the option <see cref="TryOption"/> read.</summary>
    public abstract void Build(Engine e, string option);
}

/// <summary>The sandboxes, and the game of one scene each of them runs as.</summary>
public static class Sandboxes
{
    /// <summary>Every sandbox, in the order they are listed: one line each.</summary>
    public static readonly IReadOnlyList<Sandbox> All = new Sandbox[]
    {
        new LiquidSandbox(),
        new ColourSandbox(),
    };

    /// <summary>
    /// Reads a sandbox's name with its option ("liquid:toon"); false when there is no such sandbox or option. The name
    /// is matched whatever its case.
    /// </summary>
    public static bool TryParse(string text, out Sandbox? sandbox, out string option)
    {
        int colon = text.IndexOf(':');
        var name = (colon < 0 ? text : text[..colon]).Trim().ToLowerInvariant();
        var rest = colon < 0 ? "" : text[(colon + 1)..].Trim();
        option = "";
        sandbox = All.FirstOrDefault(s => s.Name == name);
        return sandbox != null && sandbox.TryOption(rest, out option);
    }

    /// <summary>The sandbox as a game of one scene; null when <paramref name="text"/> names none.</summary>
    public static IGameDefinition? Game(string text, float? density = null) =>
        TryParse(text, out var sandbox, out var option) ? Game(sandbox!, option, density) : null;

    /// <summary><paramref name="sandbox"/> with <paramref name="option"/> as a game of one scene.</summary>
    public static IGameDefinition Game(Sandbox sandbox, string option, float? density = null) => new SandboxGame(sandbox, option, density);

    private sealed class SandboxGame(Sandbox sandbox, string option, float? density) : IGameDefinition
    {
        public string Title => "Brewzle sandbox: " + sandbox.Name;

        public void Install(Engine engine)
        {
            GameStatics.Reset();
            GameAssets.Install(engine, density);
            engine.Rendering.FallbackFont = StrokeFont.AtlasFor;
            Vibration.Attach(engine.Services.Vibrator);
            engine.Scenes.Register(new SceneDefinition
            {
                BuildIndex = 0,
                Name = "Sandbox " + sandbox.Name,
                Build = e => sandbox.Build(e, option),
                Prepare = e => { var art = GameAssets.Art(e); var names = sandbox.Pictures.ToList(); return p => art.WarmUpAsync(names, p).Wait(); },
            });
        }
    }
}
